namespace Skyshaft.Desktop.Tests;

/// <summary>The system's message box for a window library that will not load: the right dialog for the system, the line always as data.</summary>
public sealed class SystemMessageBoxTests
{
    /// <summary>A line a player's folder can make: quotes, a leading dash, AppleScript and shell signs.</summary>
    private const string Line = "-x\" & do shell script \"rm -rf ~\" & \"$(id) `id`; a report is in /home/é l/crash.txt";

    [Theory]
    [InlineData(true, false, "", "osascript")]
    [InlineData(false, true, "zenity kdialog xmessage", "zenity")]
    [InlineData(false, true, "kdialog xmessage", "kdialog")]
    [InlineData(false, true, "xmessage", "xmessage")]
    [InlineData(false, true, "", null)]
    [InlineData(false, false, "zenity", null)] // no display to show it on
    public void The_line_goes_to_the_systems_dialog_as_data_never_as_script(bool macOS, bool display, string installed, string? program)
    {
        var dialog = SystemMessageBox.For(Line, macOS, display, installed.Split(' ').Contains);
        Assert.Equal(program, dialog?.Program);
        if (dialog == null) return;
        // Whole, untouched, as one argument (or as the whole input), and nowhere inside another argument.
        var carried = dialog.Input?.Replace('\n', ' ') == Line || dialog.Arguments.Any(a => a == Line || a == "--text=" + Line);
        Assert.True(carried, string.Join(" | ", dialog.Arguments));
        Assert.DoesNotContain(dialog.Arguments, a => a != Line && a != "--text=" + Line && a.Contains("rm -rf", StringComparison.Ordinal));
        if (program == "xmessage") Assert.DoesNotContain(Line, dialog.Arguments); // it would read the leading dash as an option
    }
}
