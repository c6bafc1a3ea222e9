using System.Text.Json;

namespace Skyshaft.Pack.Tests;

/// <summary>
/// The native programs and libraries a system's archive ships, found without publishing: the
/// natives of the game's packages (as the game's restore lists them) and, where a publish has
/// fetched them, the .NET runtime's and its program host's.
/// </summary>
internal static class ShippedNatives
{
    public static string[] RuntimePacks { get; } = ["microsoft.netcore.app.runtime", "microsoft.netcore.app.host"];

    public static List<string> For(string rid, out bool withRuntime)
    {
        var assets = Path.Combine(RepoFiles.Root, "src", "Skyshaft.Desktop", "obj", "project.assets.json");
        using var json = JsonDocument.Parse(File.ReadAllBytes(assets));
        var packages = json.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
        var files = new List<string>();
        foreach (var library in json.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (!library.Value.TryGetProperty("path", out var path) || !library.Value.TryGetProperty("files", out var listed)) continue;
            // A package may ship one native for every machine of a system (runtimes/osx/native).
            string[] folders = [$"runtimes/{rid}/native/", $"runtimes/{rid.Split('-')[0]}/native/"];
            foreach (var file in listed.EnumerateArray().Select(f => f.GetString()!))
                if (folders.Any(f => file.StartsWith(f, StringComparison.Ordinal))) files.Add(Path.Combine(packages, path.GetString()!, file));
        }
        withRuntime = true;
        foreach (var pack in RuntimePacks)
        {
            var folder = Path.Combine(packages, $"{pack}.{rid}");
            var newest = Directory.Exists(folder)
                ? Directory.GetDirectories(folder).Where(v => Path.GetFileName(v).StartsWith($"{Environment.Version.Major}.", StringComparison.Ordinal)).Order(StringComparer.Ordinal).LastOrDefault()
                : null;
            if (newest == null)
            {
                withRuntime = false;
                continue;
            }
            files.AddRange(Directory.GetFiles(Path.Combine(newest, "runtimes", rid, "native")));
        }
        return files;
    }
}
