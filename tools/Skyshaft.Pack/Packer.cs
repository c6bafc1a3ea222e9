using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace Skyshaft.Pack;

/// <summary>
/// Publishes the game self-contained for one system and lays out its release folder:
/// 1. Linux: the program folder, skyshaft.desktop, icons/skyshaft-N.png and install-desktop-entry.sh;
/// 2. Windows: the program folder (skyshaft.exe carries the icon);
/// 3. macOS: Skyshaft.app (Contents/MacOS the program, Contents/Resources the icon and assets, Info.plist);
/// each with README.txt (the README's Install and Play sections), LICENSE.txt and THIRD-PARTY-NOTICES.txt,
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

    /// <summary>Publishes and packs one system; returns the archive's path.</summary>
    public string Pack(string rid)
    {
        var version = Version();
        var published = Path.Combine(Artifacts, "publish", rid);
        Publish(rid, published);
        var name = $"skyshaft-{version}-{rid}";
        var stage = Path.Combine(Artifacts, "stage", name);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        Directory.CreateDirectory(stage);

        if (rid.StartsWith("osx", StringComparison.Ordinal)) LayOutBundle(published, Path.Combine(stage, BundleName), version);
        else CopyTree(published, stage);
        if (rid.StartsWith("linux", StringComparison.Ordinal)) AddLinuxDesktopFiles(stage);
        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerReadme(rid), new UTF8Encoding(false));
        File.Copy(Path.Combine(root, "LICENSE"), Path.Combine(stage, "LICENSE.txt"));
        File.Copy(Path.Combine(root, "packaging", "THIRD-PARTY-NOTICES.txt"), Path.Combine(stage, "THIRD-PARTY-NOTICES.txt"));

        var archive = Path.Combine(Artifacts, name + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) Archive.WriteZip(stage, name, archive);
        else Archive.WriteTarGz(stage, name, archive);
        Directory.Delete(Path.Combine(Artifacts, "stage"), recursive: true);
        return archive;
    }

    private void Publish(string rid, string output)
    {
        if (Directory.Exists(output)) Directory.Delete(output, recursive: true);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "publish", Path.Combine(root, "src", "Skyshaft.Desktop"), "-c", "Release", "-r", rid, "-o", output, "-nologo", "-v", "quiet" },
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

    private void LayOutBundle(string published, string bundle, string version)
    {
        var contents = Path.Combine(bundle, "Contents");
        var resources = Path.Combine(contents, "Resources");
        CopyTree(published, Path.Combine(contents, "MacOS"), skipTopFolder: "assets");
        CopyTree(Path.Combine(published, "assets"), Path.Combine(resources, "assets"));
        File.Copy(Path.Combine(root, "packaging", "icons", "skyshaft.icns"), Path.Combine(resources, "skyshaft.icns"));
        var plist = File.ReadAllText(Path.Combine(root, "packaging", "macos", "Info.plist")).Replace("@VERSION@", version, StringComparison.Ordinal);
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

    /// <summary>The README's "Install" and "Play" sections, for the player who unpacked the archive.</summary>
    private string PlayerReadme(string rid)
    {
        var readme = File.ReadAllLines(Path.Combine(root, "README.md"));
        var text = new StringBuilder($"Skyshaft {Version()} for {rid}\n\n");
        foreach (var section in new[] { "## Install", "## Play" })
        {
            var at = Array.IndexOf(readme, section);
            if (at < 0) throw new PackException($"README.md has no \"{section}\" section");
            var title = readme[at][3..];
            text.AppendLine(title).AppendLine(new string('=', title.Length));
            for (var i = at + 1; i < readme.Length && !readme[i].StartsWith("## ", StringComparison.Ordinal); i++) text.AppendLine(readme[i]);
        }
        return text.ToString().TrimEnd() + "\n";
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
