/*
 * Runs the install script under /bin/sh against a temporary home and data folder, then inspects
 * the menu entry and icons it leaves. Unpack builds a game folder with a tiny program, Run starts
 * the script with an environment that points into the test's root, and FilesUnder lists the data
 * folder for before-and-after comparisons. The launch test goes further and has the desktop's
 * tools start the program, which records its own path in a file.
 */
using System.Runtime.Versioning;

namespace Skyshaft.Pack.Tests;

/// <summary>
/// The Linux archive's install-desktop-entry.sh, run as a player would from the unpacked folder,
/// with a stand-in program that notes the path it was started as.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class DesktopEntryInstallerTests : IDisposable
{
    private const string Installer = "install-desktop-entry.sh";
    private readonly string root = Directory.CreateTempSubdirectory("installer-").FullName;
    /// <summary>
    /// Passed to the script as XDG_DATA_HOME, so whatever it installs should appear below here.
    /// </summary>
    private string Data => Path.Combine(root, "data");
    private string Entry => Path.Combine(Data, "applications", "skyshaft.desktop");
    private string Launched => Path.Combine(root, "launched.txt");

    public DesktopEntryInstallerTests() => Directory.CreateDirectory(Path.Combine(root, "home"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>Folder names players unpack into; every character the shell or the menu format treats specially.</summary>
    public static TheoryData<string> FolderNames => new()
    {
        "Skyshaft",
        "odd dir & co",
        "odd|dir",
        "say \"hi\" it's",
        "$HOME ${PATH} $(id)",
        "100% fun %f %u %%",
        "`date` back\\slash",
        "semi;colon <in> (out) * ? # ~ = [x]",
        "Spiele für Müller",
        "日本語のゲーム",
    };

    /// <summary>Lays out the Linux archive's menu files and a program in a folder of that name; returns the folder.</summary>
    private string Unpack(string folderName)
    {
        var folder = Path.Combine(root, "games", folderName);
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        foreach (var file in new[] { Installer, "skyshaft.desktop" }) File.Copy(RepoFiles.Packaging("linux", file), Path.Combine(folder, file));
        foreach (var png in Directory.GetFiles(RepoFiles.Packaging("icons"), "skyshaft-*.png")) File.Copy(png, Path.Combine(folder, "icons", Path.GetFileName(png)));
        var program = Path.Combine(folder, "skyshaft");
        // The program writes $0, the path it was started by, and a line feed to the file named in
        // the environment variable.
        File.WriteAllText(program, "#!/bin/sh\nprintf '%s\\n' \"$0\" > \"$SKYSHAFT_TEST_LAUNCHED\"\n");
        // WriteAllText creates a file without execute permission, so it is added for the owner.
        File.SetUnixFileMode(program, File.GetUnixFileMode(program) | UnixFileMode.UserExecute);
        return folder;
    }

    private Dictionary<string, string?> Environment() => new()
    {
        ["HOME"] = Path.Combine(root, "home"),
        ["XDG_DATA_HOME"] = Data,
        ["SKYSHAFT_TEST_LAUNCHED"] = Launched,
    };

    /// <summary>
    /// The script is handed to the shell as an argument, so the copied file needs no execute
    /// permission.
    /// </summary>
    private Processes.Result Run(string script, params string[] arguments) => Processes.Run("/bin/sh", [script, .. arguments], Environment());

    /// <summary>
    /// Lists folders as well as files, sorted so that two listings can be compared. A folder that
    /// does not exist gives an empty list. Only paths are compared, not contents.
    /// </summary>
    private string[] FilesUnder(string folder) =>
        Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [];

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void The_entry_and_the_icons_go_in_and_uninstalling_takes_all_of_them_out(string folderName)
    {
        var folder = Unpack(folderName);
        var installed = Run(Path.Combine(folder, Installer));
        Assert.True(installed.ExitCode == 0, installed.Errors);
        Assert.True(File.Exists(Entry));
        var icons = Directory.GetFiles(Path.Combine(Data, "icons", "hicolor"), "skyshaft.png", SearchOption.AllDirectories);
        // Every installed icon has the same file name in its own subfolder, so their number must
        // equal that of the source pictures.
        Assert.Equal(Directory.GetFiles(Path.Combine(folder, "icons")).Length, icons.Length);

        var removed = Run(Path.Combine(folder, Installer), "--uninstall");
        Assert.Equal(0, removed.ExitCode);
        // Folders count too, so uninstalling must also remove the directories that installing
        // created.
        Assert.Empty(FilesUnder(Data));
    }

    /// <summary>The entry as the desktop's own tools read it: the format's checker, and GLib's launcher (GNOME's and many menus').</summary>
    [SkippableTheory]
    [MemberData(nameof(FolderNames))]
    public void The_menu_starts_the_program_in_that_folder(string folderName)
    {
        Skip.IfNot(Processes.OnPath("desktop-file-validate") && Processes.OnPath("gio"), "needs desktop-file-utils and GLib's gio");
        var folder = Unpack(folderName);
        Assert.Equal(0, Run(Path.Combine(folder, Installer)).ExitCode);

        var check = Processes.Run("desktop-file-validate", [Entry]);
        Assert.True(check.ExitCode == 0 && check.Output.Length == 0, check.Output + check.Errors);
        // The entry is passed by its full path, so gio does not have to search the data folder for
        // it.
        var launch = Processes.Run("gio", ["launch", Entry], new Dictionary<string, string?> { ["SKYSHAFT_TEST_LAUNCHED"] = Launched });
        Assert.True(launch.ExitCode == 0, launch.Errors);
        // The launcher starts the program and returns; the program notes where it was started from.
        for (var waited = 0; waited < 100 && !File.Exists(Launched); waited++) Thread.Sleep(50);
        // The shell creates the file before printf fills it, so its existence does not yet mean
        // the line is there. The loop above waits up to 100 times 50 ms, or 5 s, for the file to
        // appear.
        Thread.Sleep(50);
        Assert.Equal(Path.Combine(folder, "skyshaft") + "\n", File.ReadAllText(Launched));
    }

    [Fact]
    public void Installing_again_from_a_moved_folder_points_the_one_entry_there()
    {
        var first = Unpack("first place");
        Assert.Equal(0, Run(Path.Combine(first, Installer)).ExitCode);
        var moved = Path.Combine(root, "games", "second place");
        Directory.Move(first, moved);
        Assert.Equal(0, Run(Path.Combine(moved, Installer)).ExitCode);

        // Single throws unless there is exactly one Exec line, so a second line added by the
        // reinstall would fail here.
        var exec = File.ReadAllLines(Entry).Single(line => line.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal($"Exec=\"{moved}/skyshaft\"", exec);
        Assert.Single(Directory.GetFiles(Path.Combine(Data, "applications")));
    }

    [Fact]
    public void Uninstalling_leaves_other_programs_entries_and_icons_alone()
    {
        var others = new[] { Path.Combine(Data, "applications", "other.desktop"), Path.Combine(Data, "icons", "hicolor", "48x48", "apps", "other.png") };
        foreach (var other in others)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(other)!);
            File.WriteAllText(other, "theirs");
        }
        // This snapshot includes the shared applications and icon folders, which must survive the
        // uninstall along with the other program's files.
        var before = FilesUnder(Data);
        var folder = Unpack("Skyshaft");
        Assert.Equal(0, Run(Path.Combine(folder, Installer)).ExitCode);
        Assert.Equal(0, Run(Path.Combine(folder, Installer), "--uninstall").ExitCode);
        Assert.Equal(before, FilesUnder(Data));

        // Uninstalling with nothing installed still counts as success and says so on standard
        // output.
        var again = Run(Path.Combine(folder, Installer), "--uninstall");
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("nothing to remove", again.Output, StringComparison.Ordinal);
    }

    /// <summary>What can go wrong, each set up on a fresh folder: the install fails in words and leaves the data folder as it was.</summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "applications is a file", "applications" },
        { "the program is missing", "missing" },
        { "a line break in the folder's name", "control character" },
        { "an unknown option", "unknown option" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_install_says_why_and_leaves_nothing(string failure, string said)
    {
        // The line break has to be in the name when the folder is made, so this case is set up
        // here and has no branch in the switch.
        var folder = Unpack(failure == "a line break in the folder's name" ? "two\nlines" : "Skyshaft");
        var arguments = new List<string>();
        switch (failure)
        {
            case "applications is a file":
                Directory.CreateDirectory(Data);
                // A plain file now occupies the place where the script needs a folder.
                File.WriteAllText(Path.Combine(Data, "applications"), "");
                break;
            case "the program is missing":
                File.Delete(Path.Combine(folder, "skyshaft"));
                break;
            case "an unknown option":
                arguments.Add("--install");
                break;
        }
        // Taken after the setup, so the file planted in the first case belongs to the state that
        // must be preserved.
        var before = FilesUnder(Data);

        var result = Run(Path.Combine(folder, Installer), [.. arguments]);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains(said, result.Errors, StringComparison.Ordinal);
        Assert.StartsWith("install-desktop-entry: ", result.Errors, StringComparison.Ordinal);
        Assert.Equal(before, FilesUnder(Data));
        // Searches the whole games folder, so a temporary file left beside the program would be
        // found as well as one next to its folder.
        Assert.DoesNotContain(FilesUnder(Path.GetDirectoryName(folder)!), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_name_that_is_not_UTF8_is_refused()
    {
        var folder = Unpack("Skyshaft");
        // .NET names files in UTF-8 only, so the shell gives the folder a Latin-1 name, starts the
        // installer there, and names the folder back afterwards.
        const string InLatin1 = "f=\"$1$(printf '\\351')\"; mv \"$1\" \"$f\"; sh \"$f/install-desktop-entry.sh\"; s=$?; mv \"$f\" \"$1\"; exit $s";
        // The argument "sh" becomes $0 and the folder becomes $1. Octal 351 is the single byte E9,
        // é in Latin-1, which is not valid UTF-8 when followed by a slash. The installer's exit
        // code is kept in s, because the mv that restores the name would otherwise replace it.
        var result = Processes.Run("/bin/sh", ["-c", InLatin1, "sh", folder], Environment());
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("not UTF-8", result.Errors, StringComparison.Ordinal);
        Assert.Empty(FilesUnder(Data));
    }
}
