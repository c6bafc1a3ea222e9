/*
 * Checks the README.txt that players get, both as the template in the repository and as
 * Packer.PlayerReadme fills it in for each system. The theory takes one phrase peculiar to each
 * system and demands it there and nowhere else, then checks the layout of the finished text. The
 * other test looks for the section headings in the template itself.
 */
namespace Skyshaft.Pack.Tests;

public sealed class PlayerReadmeTests
{
    /// <summary>
    /// Read once for the class, so an unreadable template fails all its tests.
    /// </summary>
    private static readonly string Template = File.ReadAllText(RepoFiles.Packaging("README.txt"));

    /// <summary>What only each system's README says, and what the others' must not.</summary>
    public static TheoryData<string, string> OwnLines => new()
    {
        { "linux-x64", "./install-desktop-entry.sh --uninstall" },
        { "win-x64", "\"More info\", then \"Run anyway\"" },
        { "osx-x64", "xattr -dr com.apple.quarantine Skyshaft.app" },
        { "osx-arm64", "xattr -dr com.apple.quarantine Skyshaft.app" },
    };

    [Theory]
    [MemberData(nameof(OwnLines))]
    public void Each_system_gets_plain_text_with_its_own_parts_and_its_minimum(string rid, string own)
    {
        // The same version serves every system, because only the passing on of the description is
        // tested, not the real minimum.
        var minimum = Skyshaft.Shell.Startup.NativeMinimum.Describe(rid, new Version(2, 35));
        var text = Packer.PlayerReadme(Template, rid, "1.2.3", minimum);
        var lines = text.Split('\n');

        Assert.StartsWith("SKYSHAFT 1.2.3 for ", text, StringComparison.Ordinal);
        // The sentence may be wrapped over two lines, so line ends are turned into spaces before
        // the search.
        Assert.Contains($"It needs {minimum}.", text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.Contains(own, text, StringComparison.Ordinal);
        // Phrases are compared, not system names, because the two macOS rows share one.
        foreach (var theirs in OwnLines.Select(row => (string)row[1]))
            if (theirs != own) Assert.DoesNotContain(theirs, text, StringComparison.Ordinal);
        // No marker, placeholder or Markdown is left, and it reads in any terminal.
        Assert.DoesNotContain(lines, l => l.StartsWith("linux|", StringComparison.Ordinal) || l.StartsWith("windows|", StringComparison.Ordinal) || l.StartsWith("macos|", StringComparison.Ordinal));
        Assert.DoesNotContain("@", text, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith('|') || l.StartsWith("##", StringComparison.Ordinal) || l.Contains('`', StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length <= Packer.ReadmeWidth, $"longer than {Packer.ReadmeWidth}: {l}"));
        Assert.EndsWith(".\n", text, StringComparison.Ordinal);
    }

    /// <summary>The README.txt sections a player looks for, as the issue of shipping to strangers asked.</summary>
    [Fact]
    public void The_template_covers_start_controls_settings_data_log_uninstall_command_line_and_scripts()
    {
        // The line ends on both sides make the heading a line of its own, so a mention within a
        // sentence doesn't count.
        foreach (var heading in new[] { "STARTING THE GAME", "PLAYING", "SETTINGS", "YOUR PROGRESS: THE DATA FOLDER", "THE LOG AND CRASH REPORTS", "REMOVING THE GAME", "THE COMMAND LINE", "SCRIPTS", "LICENCE" })
            Assert.Contains("\n" + heading + "\n", Template, StringComparison.Ordinal);
    }
}
