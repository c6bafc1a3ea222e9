using Skyshaft.Pack;

// Skyshaft release packer.
//   dotnet run --project tools/Skyshaft.Pack -c Release                      every system
//   dotnet run --project tools/Skyshaft.Pack -c Release -- linux-x64 win-x64  some of them
// Writes artifacts/skyshaft-VERSION-RID.tar.gz (Linux) or .zip (Windows, macOS), with the
// published folders they were made from under artifacts/publish/.
var rids = args.Length > 0 ? args : Packer.AllRids;
foreach (var rid in rids)
{
    if (!Packer.AllRids.Contains(rid))
    {
        Console.Error.WriteLine($"pack: unknown system \"{rid}\" (choose from {string.Join(", ", Packer.AllRids)})");
        return 2;
    }
}
var packer = new Packer(Packer.FindRepoRoot());
try
{
    foreach (var rid in rids) Console.WriteLine($"pack: {packer.Pack(rid)}");
    return 0;
}
catch (PackException e)
{
    Console.Error.WriteLine($"pack: {e.Message}");
    return 1;
}
