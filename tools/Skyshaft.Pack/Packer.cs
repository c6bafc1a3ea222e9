using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Skyshaft.Shell.Startup;

namespace Skyshaft.Pack;

/// <summary>
/// Publishes the game self-contained for one system and lays out its release folder:
/// 1. Linux: the program folder, skyshaft.desktop, icons/skyshaft-N.png and install-desktop-entry.sh;
/// 2. Windows: the program folder (skyshaft.exe carries the icon);
/// 3. macOS: Skyshaft.app (Contents/MacOS the program, Contents/Resources the icon and assets, Info.plist);
/// each with README.txt (for players, from packaging/README.txt, with the oldest system the
/// published files run on as read from them), LICENSE.txt and THIRD-PARTY-NOTICES.txt,
/// then packs it as artifacts/skyshaft-VERSION-RID (.tar.gz for Linux, .zip for the others).
/// </summary>
internal sealed class Packer(string root)
{
    public static readonly string[] AllRids = ["linux-x64", "win-x64", "osx-x64", "osx-arm64"];
    public const string Program = "skyshaft";
    public const string BundleName = "Skyshaft.app";

    private string Artifacts => Path.Combine(root, "artifacts");

    public static string FindRepoRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Skyshaft.slnx"))) return dir.FullName;
        }
        throw new PackException("run it inside the Skyshaft checkout (no Skyshaft.slnx found)");
    }

    /// <summary>The version every assembly carries, from Directory.Build.props.</summary>
    public string Version()
    {
        var props = XDocument.Load(Path.Combine(root, "Directory.Build.props"));
        return props.Descendants("Version").FirstOrDefault()?.Value.Trim() is { Length: > 0 } v
            ? v : throw new PackException("Directory.Build.props sets no <Version>");
    }

    /// <summary>
    /// The time every archive entry carries: SOURCE_DATE_EPOCH when it is set (the reproducible
    /// builds' convention), else the time of the commit packed, so the same commit packs the same bytes.
    /// </summary>
    public DateTimeOffset SourceDate()
    {
        var epoch = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH");
        if (string.IsNullOrEmpty(epoch))
        {
            var git = new ProcessStartInfo("git") { ArgumentList = { "-C", root, "log", "-1", "--format=%ct" }, RedirectStandardOutput = true, UseShellExecute = false };
            try
            {
                using var process = Process.Start(git) ?? throw new PackException("could not start git");
                epoch = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit();
                if (process.ExitCode != 0) epoch = "";
            }
            catch (System.ComponentModel.Win32Exception)
            {
                epoch = "";
            }
            if (epoch.Length == 0) throw new PackException("no commit to date the archives by: pack in a git checkout, or set SOURCE_DATE_EPOCH");
        }
        if (!long.TryParse(epoch, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || seconds < ZipEpoch)
            throw new PackException($"SOURCE_DATE_EPOCH={epoch}: expected seconds since 1970, from 1980 on (zip has no earlier dates)");
        return DateTimeOffset.FromUnixTimeSeconds(seconds);
    }

    /// <summary>1980-01-01, the earliest time a zip entry can hold.</summary>
    private const long ZipEpoch = 315532800;

    /// <summary>Publishes and packs one system; returns the archive's path.</summary>
    public string Pack(string rid)
    {
        var version = Version();
        var published = Path.Combine(Artifacts, "publish", rid);
        Publish(rid, published);
        var need = NativeMinimum.Of(published, rid);
        if (need == null && !rid.StartsWith("win", StringComparison.Ordinal)) throw new PackException($"no file of the {rid} folder says what system it needs");
        var minimum = NativeMinimum.Describe(rid, need?.Version);
        CheckReadmeStates(minimum);
        StateMinimum(Path.Combine(published, Program + ".runtimeconfig.json"), minimum);
        var name = $"skyshaft-{version}-{rid}";
        var stage = Path.Combine(Artifacts, "stage", name);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);

        if (rid.StartsWith("osx", StringComparison.Ordinal)) LayOutBundle(published, Path.Combine(stage, BundleName), version, need!.Version);
        else CopyTree(published, stage);
        if (rid.StartsWith("linux", StringComparison.Ordinal)) AddLinuxDesktopFiles(stage);
        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerReadme(File.ReadAllText(Path.Combine(root, "packaging", "README.txt")), rid, version, minimum), new UTF8Encoding(false));
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(stage, "LICENSE.txt"));
        var notices = new Notices(root, PackagesFolder()).Gather(published, rid);
        File.WriteAllText(Path.Combine(stage, "THIRD-PARTY-NOTICES.txt"), Notices.Write(notices, version, SystemName(rid)), new UTF8Encoding(false));

        var archive = Path.Combine(Artifacts, name + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));
        var stamp = SourceDate();
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) Archive.WriteZip(stage, name, archive, stamp);
        else Archive.WriteTarGz(stage, name, archive, stamp);
        Directory.Delete(Path.Combine(Artifacts, "stage"), recursive: true);
        return archive;
    }

    private void Publish(string rid, string output)
    {
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        var start = new ProcessStartInfo("dotnet")
        {
            // Built apart from the checkout's own builds, as a CI build, which maps the checkout's
            // paths to /_/: the programs (and crash reports' stacks) carry no trace of the folder
            // they were built in, and the same commit builds the same bytes in any folder.
            ArgumentList =
            {
                "publish", Path.Combine(root, "src", "Skyshaft.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "quiet",
                "--artifacts-path", Path.Combine(Artifacts, "build"), "-p:ContinuousIntegrationBuild=true",
            },
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new PackException("could not start dotnet");
        process.WaitForExit();
        if (process.ExitCode != 0) throw new PackException($"dotnet publish for {rid} failed (exit {process.ExitCode})");
        foreach (var required in new[] { "assets/art.json", NativeLibrary(rid) })
        {
            if (!File.Exists(Path.Combine(output, required))) throw new PackException($"the {rid} folder lacks {required}");
        }
    }

    /// <summary>SDL's native library (the window, drawing, input and sound) as ppy.SDL3-CS ships it for the system.</summary>
    public static string NativeLibrary(string rid) =>
        rid.StartsWith("win", StringComparison.Ordinal) ? "SDL3.dll" : rid.StartsWith("osx", StringComparison.Ordinal) ? "libSDL3.dylib" : "libSDL3.so";

    private void LayOutBundle(string published, string bundle, string version, Version macOS)
    {
        var contents = Path.Combine(bundle, "Contents");
        var resources = Path.Combine(contents, "Resources");
        CopyTree(published, Path.Combine(contents, "MacOS"), skipTopFolder: "assets");
        CopyTree(Path.Combine(published, "assets"), Path.Combine(resources, "assets"));
        File.Copy(Path.Combine(root, "packaging", "icons", "skyshaft.icns"), Path.Combine(resources, "skyshaft.icns"));
        var plist = File.ReadAllText(Path.Combine(root, "packaging", "macos", "Info.plist"))
            .Replace("@VERSION@", version, StringComparison.Ordinal)
            .Replace("@MINIMUM_MACOS@", macOS.ToString(2), StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(contents, "Info.plist"), plist, new UTF8Encoding(false));
    }

    private void AddLinuxDesktopFiles(string stage)
    {
        var linux = Path.Combine(root, "packaging", "linux");
        File.Copy(Path.Combine(linux, "skyshaft.desktop"), Path.Combine(stage, "skyshaft.desktop"));
        File.Copy(Path.Combine(linux, "install-desktop-entry.sh"), Path.Combine(stage, "install-desktop-entry.sh"));
        var icons = Path.Combine(stage, "icons");
        Directory.CreateDirectory(icons);
        foreach (var png in Directory.GetFiles(Path.Combine(root, "packaging", "icons"), "skyshaft-*.png"))
            File.Copy(png, Path.Combine(icons, Path.GetFileName(png)));
    }

    /// <summary>The NuGet packages folder the publishes restored into, as their restore recorded it.</summary>
    private string PackagesFolder()
    {
        var assets = Path.Combine(Artifacts, "build", "obj", "Skyshaft.Desktop", "project.assets.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(assets));
        return json.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
    }

    /// <summary>Names of the systems for the player's README.</summary>
    private static string SystemName(string rid) => rid switch
    {
        "linux-x64" => "Linux (64-bit)",
        "win-x64" => "Windows (64-bit)",
        "osx-x64" => "macOS (Intel)",
        "osx-arm64" => "macOS (Apple silicon)",
        _ => rid,
    };

    /// <summary>
    /// The player's README.txt from its template (packaging/README.txt): the version, the system
    /// and its minimum filled in, and of the lines marked "linux| ", "windows| " or "macos| " only
    /// the system's own, unmarked.
    /// </summary>
    internal static string PlayerReadme(string template, string rid, string version, string minimum)
    {
        var system = rid.StartsWith("linux", StringComparison.Ordinal) ? "linux" : rid.StartsWith("win", StringComparison.Ordinal) ? "windows" : "macos";
        var text = new StringBuilder();
        foreach (var line in template.ReplaceLineEndings("\n").Split('\n'))
        {
            var bar = line.IndexOf('|', StringComparison.Ordinal);
            var marker = bar > 0 ? line[..bar] : "";
            if (marker is "linux" or "windows" or "macos")
            {
                var rest = line.AsSpan(bar + 1);
                if (marker == system) text.Append(rest.StartsWith(" ") ? rest[1..] : rest).Append('\n');
            }
            else text.Append(line).Append('\n');
        }
        var filled = text.ToString().TrimEnd().Replace("@VERSION@", version, StringComparison.Ordinal)
            .Replace("@SYSTEM@", SystemName(rid), StringComparison.Ordinal)
            .Replace("@MINIMUM@", minimum, StringComparison.Ordinal);
        return string.Join('\n', filled.Split('\n').Select(Wrap)) + "\n";
    }

    /// <summary>The README's width: it reads in any terminal.</summary>
    public const int ReadmeWidth = 78;

    /// <summary>A line that a filled-in value made too long, broken at spaces, keeping its indentation.</summary>
    private static string Wrap(string line)
    {
        var indent = line[..(line.Length - line.TrimStart(' ').Length)];
        var lines = new StringBuilder();
        while (line.Length > ReadmeWidth && line.LastIndexOf(' ', ReadmeWidth) is var cut && cut > indent.Length)
        {
            lines.Append(line.AsSpan(0, cut)).Append('\n');
            line = indent + line[(cut + 1)..];
        }
        return lines.Append(line).ToString();
    }

    /// <summary>Writes the minimum into the program's runtime settings, where the game reads it when a library will not load.</summary>
    private static void StateMinimum(string runtimeConfig, string minimum)
    {
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(runtimeConfig))!;
        var options = config["runtimeOptions"]!.AsObject();
        if (options["configProperties"] is not System.Text.Json.Nodes.JsonObject properties) options["configProperties"] = properties = [];
        properties[NativeMinimum.StatedSetting] = minimum;
        File.WriteAllText(runtimeConfig, config.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
    }

    /// <summary>The README's Install part lists each system's minimum; a list that disagrees with the natives stops the pack.</summary>
    private void CheckReadmeStates(string minimum)
    {
        var readme = File.ReadAllText(Path.Combine(root, "README.md")).ReplaceLineEndings("\n");
        if (!readme.Contains($"\n- {minimum}\n", StringComparison.Ordinal))
            throw new PackException($"README.md's minimum systems lack \"- {minimum}\", which is what the published files need: correct the list");
    }

    private static void CopyTree(string from, string to, string? skipTopFolder = null)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from))
        {
            if (Path.GetFileName(dir) == skipTopFolder) continue;
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
