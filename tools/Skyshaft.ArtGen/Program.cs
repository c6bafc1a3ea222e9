using Skyshaft.ArtGen;

// Skyshaft art generator.
//   dotnet run --project tools/Skyshaft.ArtGen -- assets          write every picture and art.json, plus out/contact-sheet.png
//   dotnet run --project tools/Skyshaft.ArtGen -- --check assets  exit 1 if any file under assets/ differs from what would be written
// The program's icons for the packages go to packaging/icons beside the assets folder (or --icons DIR).
bool check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToList();
string? iconsArg = null;
var iconsAt = rest.IndexOf("--icons");
if (iconsAt >= 0 && iconsAt + 1 < rest.Count)
{
    iconsArg = rest[iconsAt + 1];
    rest.RemoveRange(iconsAt, 2);
}
if (rest.Count != 1)
{
    Console.Error.WriteLine("usage: Skyshaft.ArtGen [--check] <assets folder> [--icons <folder>]");
    return 2;
}

string assets = Path.GetFullPath(rest[0]);
string icons = Path.GetFullPath(iconsArg ?? Path.Combine(Path.GetDirectoryName(assets) ?? ".", "packaging", "icons"));
var art = Generator.Build();
var files = Generator.Files(art);
var iconFiles = AppIcons.Files(art);

if (check)
{
    var problems = AssetFolder.Compare(assets, files);
    problems.AddRange(AssetFolder.Compare(icons, iconFiles).Select(p => $"{p} (in {icons})"));
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? $"art: {files.Count + iconFiles.Count} files match" : $"art: {problems.Count} files differ; run the generator");
    return problems.Count == 0 ? 0 : 1;
}

var (written, removed) = AssetFolder.Write(assets, files);
var (iconsWritten, iconsRemoved) = AssetFolder.Write(icons, iconFiles);
written += iconsWritten;
removed += iconsRemoved;
string outDir = Path.Combine(Path.GetDirectoryName(assets) ?? ".", "out");
Directory.CreateDirectory(outDir);
Parallel.ForEach(ContactSheet.Make(art), sheet =>
    File.WriteAllBytes(Path.Combine(outDir, sheet.Name), Png.Encode(sheet.Image, System.IO.Compression.CompressionLevel.Fastest)));
Console.WriteLine($"art: {files.Count + iconFiles.Count} files, {written} written, {removed} stale removed; contact sheet in {outDir}");
return 0;
