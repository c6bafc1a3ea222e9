/*
 * Checks how Notices gathers the licences and notices of what a release ships, and when it refuses
 * to. The constructor lays out a published folder, a packages folder and a checkout under one
 * temporary root, complete enough for Gather to succeed. The fault cases then spoil one file
 * before they call Gather. Each case has its own instance and root, so the damage stays within it.
 * The last test leaves the made-up folders alone and checks the repository's real notices.
 */
namespace Skyshaft.Pack.Tests;

/// <summary>The notices made from a small published folder, its deps.json and a packages folder of two packages.</summary>
public sealed class NoticesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("notices-").FullName;
    private string Published => Path.Combine(root, "published");
    private string Packages => Path.Combine(root, "packages");
    private string Checkout => Path.Combine(root, "checkout");

    public NoticesTests()
    {
        // The runtime's entry carries the prefix "runtimepack.", which its packages folder below
        // lacks. Assets are listed by their path in the package, such as lib/net8.0/Physics.dll,
        // but are published under the bare file name, so files have to be matched by name.
        Write(Published, "skyshaft.deps.json", """
            {"targets": {".NETCoreApp,Version=v10.0/linux-x64": {
              "skyshaft/1.0.0": {"runtime": {"skyshaft.dll": {}}},
              "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1": {"runtime": {"System.Runtime.dll": {}}, "native": {"libcoreclr.so": {}}},
              "Physics/2.0.0": {"runtime": {"lib/net8.0/Physics.dll": {}}},
              "Window/3.0.0": {"runtime": {"lib/net8.0/Window.dll": {}}, "native": {"runtimes/linux-x64/native/libwindow.so": {}}}}},
             "libraries": {"skyshaft/1.0.0": {"type": "project"},
              "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.1": {"type": "runtimepack"},
              "Physics/2.0.0": {"type": "package"}, "Window/3.0.0": {"type": "package"}}}
            """);
        // The game's own files, such as Skyshaft.Game.dll and assets/art.json, are here to show
        // that they raise no fault, though the deps.json doesn't list them all.
        foreach (var file in new[] { "skyshaft", "skyshaft.dll", "skyshaft.runtimeconfig.json", "Skyshaft.Game.dll", "assets/art.json", "System.Runtime.dll", "libcoreclr.so", "Physics.dll", "Window.dll", "libwindow.so" })
            Write(Published, file, "bytes");
        Write(Path.Combine(Packages, "microsoft.netcore.app.runtime.linux-x64", "10.0.1"), "LICENSE.TXT", "The runtime's licence");
        Write(Path.Combine(Packages, "microsoft.netcore.app.runtime.linux-x64", "10.0.1"), "THIRD-PARTY-NOTICES.TXT", "What the runtime has in it");
        // Physics has no licence file of its own, so its text must come from the checkout's
        // MS-PL.txt. Window has one, but it ships native code and so needs a notice in the
        // checkout as well.
        Write(Path.Combine(Packages, "physics", "2.0.0"), "physics.nuspec", Nuspec("MS-PL", "Copyright (c) the physics people"));
        Write(Path.Combine(Packages, "window", "3.0.0"), "window.nuspec", Nuspec("Zlib", "Copyright (c) the window people"));
        Write(Path.Combine(Packages, "window", "3.0.0"), "LICENSE.txt", "The window binding's licence");
        Write(Path.Combine(Checkout, "packaging", "licenses"), "MS-PL.txt", "The MS-PL's text");
        Write(Path.Combine(Checkout, "packaging", "notices"), "Window.txt", "What the window library has compiled in");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name);
        // The name may hold folders, as "assets/art.json" does, so the parent of the full path is
        // created and not just the given folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The licence expression is also the name of the kept text: MS-PL leads to
    /// packaging/licenses/MS-PL.txt.
    /// </summary>
    private static string Nuspec(string licence, string copyright) =>
        $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><license type="expression">{licence}</license><copyright>{copyright}</copyright></metadata></package>""";

    /// <summary>
    /// Reads the folders as they are at the time of the call, so a test must make its changes
    /// first.
    /// </summary>
    private List<Notices.Entry> Gather() => new Notices(Checkout, Packages).Gather(Published, "linux-x64");

    [Fact]
    public void Every_shipped_file_is_named_under_its_origin_with_its_licence_and_notices()
    {
        var entries = Gather();
        Assert.Equal([".NET runtime", "Physics", "Window"], entries.Select(e => e.Name));
        // The program host "skyshaft" counts as part of the .NET runtime. Ordinal order puts
        // capitals first, hence "System" before "libcoreclr".
        Assert.Equal(["System.Runtime.dll", "libcoreclr.so", "skyshaft"], entries[0].Files.Order(StringComparer.Ordinal));
        // Compared without sorting, so this also fixes the order in which Gather lists a package's
        // files.
        Assert.Equal(["Window.dll", "libwindow.so"], entries[2].Files);
        var text = Notices.Write(entries, "1.0.0", "Linux (64-bit)");
        foreach (var part in new[] { "The runtime's licence", "What the runtime has in it", "Copyright (c) the physics people\n\nThe MS-PL's text", "The window binding's licence", "What the window library has compiled in" })
            Assert.Contains(part, text, StringComparison.Ordinal);
        Assert.DoesNotContain("the window people", text, StringComparison.Ordinal); // its own licence file stands for the nuspec's words
    }

    /// <summary>
    /// The first text picks the damage in the test's switch and the second is how the error must
    /// begin. The last fault is reached through the switch's default, so a new row needs a case of
    /// its own or it would delete MS-PL.txt instead.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "a file nothing lists", "no licence entry for stray.so" },
        { "native code with no word of what is in it", "Window 3.0.0 ships native code and names nothing compiled into it: add packaging/notices/Window.txt" },
        { "a licence whose text is not kept", "Physics 2.0.0 is under MS-PL, whose text packaging/licenses/MS-PL.txt lacks" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_or_package_without_a_licence_entry_stops_the_pack(string fault, string said)
    {
        switch (fault)
        {
            case "a file nothing lists": Write(Published, "stray.so", "bytes"); break;
            case "native code with no word of what is in it": File.Delete(Path.Combine(Checkout, "packaging", "notices", "Window.txt")); break;
            default: File.Delete(Path.Combine(Checkout, "packaging", "licenses", "MS-PL.txt")); break;
        }
        var e = Assert.Throws<PackException>(Gather);
        Assert.StartsWith(said, e.Message, StringComparison.Ordinal);
    }

    /// <summary>A notice of what a package compiles in goes when the package goes, or it would speak of code that does not ship.</summary>
    [Fact]
    public void Every_kept_notice_is_of_a_package_the_game_uses()
    {
        // Written by a restore of the desktop project, which must have run before this test.
        var assets = File.ReadAllText(Path.Combine(RepoFiles.Root, "src", "Skyshaft.Desktop", "obj", "project.assets.json"));
        // Package keys look like "Window/3.0.0". Searching from the opening quote to the slash
        // matches the whole name, so Window.txt is not satisfied by a package called Window.Extra.
        foreach (var notice in Directory.GetFiles(RepoFiles.Packaging("notices"), "*.txt"))
            Assert.True(assets.Contains($"\"{Path.GetFileNameWithoutExtension(notice)}/", StringComparison.OrdinalIgnoreCase), $"{Path.GetFileName(notice)} names a package the game does not use");
    }
}
