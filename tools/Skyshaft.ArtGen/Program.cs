using Skyshaft.ArtGen;

// Skyshaft art generator.
//   dotnet run --project tools/Skyshaft.ArtGen -- assets          write every picture and art.json, plus out/contact-sheet.png
//   dotnet run --project tools/Skyshaft.ArtGen -- --check assets  exit 1 if any file under assets/ differs from what would be written
bool check = args.Contains("--check");
var rest = args.Where(a => a != "--check").ToArray();
if (rest.Length != 1)
{
    Console.Error.WriteLine("usage: Skyshaft.ArtGen [--check] <assets folder>");
    return 2;
}

string assets = Path.GetFullPath(rest[0]);
var art = Generator.Build();
var files = Generator.Files(art);

if (check)
{
    var problems = AssetFolder.Compare(assets, files);
    foreach (var p in problems) Console.Error.WriteLine(p);
    Console.WriteLine(problems.Count == 0 ? $"art: {files.Count} files match" : $"art: {problems.Count} files differ; run the generator");
    return problems.Count == 0 ? 0 : 1;
}

var (written, removed) = AssetFolder.Write(assets, files);
string outDir = Path.Combine(Path.GetDirectoryName(assets) ?? ".", "out");
Directory.CreateDirectory(outDir);
Parallel.ForEach(ContactSheet.Make(art), sheet =>
    File.WriteAllBytes(Path.Combine(outDir, sheet.Name), Png.Encode(sheet.Image, System.IO.Compression.CompressionLevel.Fastest)));
Console.WriteLine($"art: {files.Count} files, {written} written, {removed} stale removed; contact sheet in {outDir}");
return 0;
