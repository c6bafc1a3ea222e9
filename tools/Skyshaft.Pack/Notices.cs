using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Skyshaft.Pack;

/// <summary>
/// THIRD-PARTY-NOTICES.txt, made from what a published folder ships rather than written by hand:
/// 1. every file of the folder is traced to where it came from, by the program's deps.json: the
///    game's own projects, a NuGet package, or the .NET runtime pack (the program's host too);
///    a file that traces to nothing stops the pack;
/// 2. each package's licence and notice files as the package carries them (LICENSE, NOTICE,
///    THIRD-PARTY-NOTICES, a Notices folder), else the licence its nuspec names, in the text
///    kept under packaging/licenses/, with the nuspec's copyright line;
/// 3. what a package's native code has compiled into it that the package does not say itself,
///    from packaging/notices/ID.txt; a package that ships native code with neither its own
///    third-party notices nor such a file stops the pack, as does one with no licence at all.
/// </summary>
internal sealed partial class Notices
{
    /// <summary>Where a shipped file comes from, and what its origin's licence and notices are.</summary>
    public sealed record Entry(string Name, string Version, string Licence, string Text)
    {
        public List<string> Files { get; } = [];
    }

    private const string GameName = "Skyshaft";

    private readonly string root;
    private readonly string packages;

    /// <param name="root">The checkout: packaging/licenses/ and packaging/notices/ are read from it.</param>
    /// <param name="packages">The NuGet packages folder the publish restored into.</param>
    public Notices(string root, string packages)
    {
        this.root = root;
        this.packages = packages;
    }

    /// <summary>The program's own files, which LICENSE.txt covers: its assemblies, their debug files, its settings for the runtime, its assets.</summary>
    private static bool IsGames(string file) =>
        file.StartsWith("assets/", StringComparison.Ordinal) || file.StartsWith("Skyshaft.", StringComparison.Ordinal) ||
        file.StartsWith(Packer.Program + ".", StringComparison.Ordinal) && !file.EndsWith(".r2r.dll", StringComparison.Ordinal) && !file.EndsWith(".exe", StringComparison.Ordinal);

    /// <summary>Traces every file of <paramref name="published"/>; throws <see cref="PackException"/> naming what cannot be traced or has no licence.</summary>
    public List<Entry> Gather(string published, string rid)
    {
        var deps = Path.Combine(published, Packer.Program + ".deps.json");
        if (!File.Exists(deps)) throw new PackException($"the {rid} folder has no {Packer.Program}.deps.json to trace its files by");
        using var json = JsonDocument.Parse(File.ReadAllBytes(deps));
        var target = json.RootElement.GetProperty("targets").EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object) throw new PackException($"{Packer.Program}.deps.json has no {rid} target");
        var libraries = json.RootElement.GetProperty("libraries");

        var byFile = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var entries = new List<Entry>();
        Entry? runtime = null;
        foreach (var library in target.Value.EnumerateObject())
        {
            var kind = libraries.GetProperty(library.Name).GetProperty("type").GetString();
            if (kind is "project" or "reference") continue;
            var slash = library.Name.IndexOf('/', StringComparison.Ordinal);
            var (id, version) = (library.Name[..slash], library.Name[(slash + 1)..]);
            var shipped = new List<string>();
            foreach (var assets in new[] { "runtime", "native" })
                if (library.Value.TryGetProperty(assets, out var listed))
                    shipped.AddRange(listed.EnumerateObject().Select(a => Path.GetFileName(a.Name)));
            if (shipped.Count == 0) continue;
            var entry = kind == "runtimepack" ? RuntimeEntry(version, rid) : PackageEntry(id, version, native: library.Value.TryGetProperty("native", out _));
            if (kind == "runtimepack") runtime = entry;
            entries.Add(entry);
            foreach (var file in shipped) byFile.TryAdd(file, entry);
        }
        if (runtime == null) throw new PackException($"the {rid} folder is not self-contained: {Packer.Program}.deps.json names no runtime pack");
        // The program itself is the runtime's host with the game's name; the composite image is the runtime's code and the game's, compiled together.
        foreach (var host in new[] { Packer.Program, Packer.Program + ".exe", Packer.Program + ".r2r.dll" }) byFile.TryAdd(host, runtime);

        var untraced = new List<string>();
        foreach (var path in Directory.EnumerateFiles(published, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var file = Path.GetRelativePath(published, path).Replace('\\', '/');
            if (byFile.TryGetValue(file, out var entry)) entry.Files.Add(file);
            else if (!IsGames(file)) untraced.Add(file);
        }
        if (untraced.Count > 0) throw new PackException($"no licence entry for {string.Join(", ", untraced)}: {Packer.Program}.deps.json does not say where they come from");
        return [runtime, .. entries.Where(e => e != runtime && e.Files.Count > 0).OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase)];
    }

    private Entry RuntimeEntry(string version, string rid)
    {
        var folder = Path.Combine(packages, $"microsoft.netcore.app.runtime.{rid}", version);
        var text = NoticeFiles(folder);
        if (text.Length == 0) throw new PackException($"the runtime pack in {folder} has no licence or notices to ship");
        return new Entry(".NET runtime", version, "MIT", text);
    }

    private Entry PackageEntry(string id, string version, bool native)
    {
        var folder = Path.Combine(packages, id.ToLowerInvariant(), version.ToLowerInvariant());
        var nuspec = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.nuspec").FirstOrDefault() : null;
        if (nuspec == null) throw new PackException($"the package {id} {version} is not in {packages}");
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var expression = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license" && (string?)e.Attribute("type") == "expression")?.Value.Trim();

        var text = new StringBuilder(NoticeFiles(folder));
        var ownNotices = text.Length > 0 && Directory.EnumerateFileSystemEntries(folder).Any(f => NoticeName().IsMatch(Path.GetFileName(f)) && !LicenceName().IsMatch(Path.GetFileName(f)));
        if (text.Length == 0 && expression != null)
        {
            // "Unlicense OR MIT": the first choice whose text is kept.
            var choices = expression.Split(" OR ", StringSplitOptions.TrimEntries);
            var licence = choices.Select(c => Path.Combine(root, "packaging", "licenses", c + ".txt")).FirstOrDefault(File.Exists);
            if (licence == null) throw new PackException($"{id} {version} is under {expression}, whose text packaging/licenses/{choices[0]}.txt lacks");
            if (choices.Length > 1) text.Append(CultureInfo.InvariantCulture, $"Under {expression}; shipped here under {Path.GetFileNameWithoutExtension(licence)}.\n\n");
            if (Field("copyright") is { Length: > 0 } copyright) text.Append(copyright).Append("\n\n");
            text.Append(File.ReadAllText(licence).ReplaceLineEndings("\n").Trim()).Append('\n');
        }
        var supplement = Path.Combine(root, "packaging", "notices", id + ".txt");
        if (File.Exists(supplement)) text.Append('\n').Append(File.ReadAllText(supplement).ReplaceLineEndings("\n").Trim()).Append('\n');
        else if (native && !ownNotices)
            throw new PackException($"{id} {version} ships native code and names nothing compiled into it: add packaging/notices/{id}.txt");
        if (text.Length == 0) throw new PackException($"{id} {version} names no licence: add packaging/notices/{id}.txt");
        return new Entry(id, version, expression ?? "see below", text.ToString());
    }

    [GeneratedRegex(@"^(licen[cs]e|copying|notices?|third[-_]party[-_]notices)(\.(txt|md))?$", RegexOptions.IgnoreCase)]
    private static partial Regex NoticeName();

    [GeneratedRegex(@"^(licen[cs]e|copying)(\.(txt|md))?$", RegexOptions.IgnoreCase)]
    private static partial Regex LicenceName();

    /// <summary>A package's licence and notice files (and those of a Notices folder), licence first, each whole.</summary>
    private static string NoticeFiles(string folder)
    {
        var files = Directory.GetFiles(folder).Where(f => NoticeName().IsMatch(Path.GetFileName(f))).ToList();
        foreach (var sub in Directory.GetDirectories(folder).Where(d => Path.GetFileName(d).Equals("Notices", StringComparison.OrdinalIgnoreCase)))
            files.AddRange(Directory.GetFiles(sub));
        var text = new StringBuilder();
        foreach (var file in files.OrderBy(f => LicenceName().IsMatch(Path.GetFileName(f)) ? 0 : 1).ThenBy(f => f, StringComparer.Ordinal))
            text.Append(File.ReadAllText(file).ReplaceLineEndings("\n").Trim()).Append("\n\n");
        return text.ToString().TrimEnd() is { Length: > 0 } all ? all + "\n" : "";
    }

    private const string Rule = "================================================================================";

    /// <summary>The file: what ships, from where, under which licence, then each licence and notice in full.</summary>
    public static string Write(IReadOnlyList<Entry> entries, string version, string system)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"Third-party notices for {GameName} {version} for {system}\n");
        s.Append(Rule).Append("\n\n");
        s.Append(CultureInfo.InvariantCulture, $"{GameName} itself is under the MIT licence (LICENSE.txt), and so are its pictures, sounds\n");
        s.Append("and music, which it makes itself. It ships with the software below, each under its own\n");
        s.Append("licence. Every file of this folder that is not the game's own comes from one of them.\n\n");
        for (var i = 0; i < entries.Count; i++)
            s.Append(CultureInfo.InvariantCulture, $"  {i + 1,2}. {entries[i].Name} {entries[i].Version} ({entries[i].Licence})\n");
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            s.Append('\n').Append(Rule).Append('\n');
            s.Append(CultureInfo.InvariantCulture, $"{i + 1}. {e.Name} {e.Version}\n");
            s.Append(CultureInfo.InvariantCulture, $"Licence: {e.Licence}\n");
            s.Append(Wrap("Files: " + string.Join(", ", e.Files), "       ")).Append('\n');
            s.Append(Rule).Append("\n\n");
            s.Append(e.Text);
        }
        return s.ToString();
    }

    private static string Wrap(string text, string indent)
    {
        var lines = new StringBuilder();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > Rule.Length)
            {
                lines.Append(line).Append('\n');
                line.Clear().Append(indent);
            }
            else if (line.Length > 0 && line.ToString() != indent) line.Append(' ');
            line.Append(word);
        }
        return lines.Append(line).ToString();
    }
}
