using System.ComponentModel;
using System.Diagnostics;

namespace Skyshaft.Desktop;

/// <summary>
/// The system's own message box, for what must be said when the window library itself will not
/// load and a player who started the game from a menu has no terminal to read: Windows'
/// MessageBox; on macOS the system's alert; on Linux the desktop's dialog (zenity, kdialog or
/// xmessage, whichever is installed). The message always travels as an argument or on standard
/// input, never inside script or shell text, so no path in it can change what runs.
/// </summary>
internal static class SystemMessageBox
{
    public const string Title = "Skyshaft";

    /// <summary>A program to run and what to hand it.</summary>
    internal sealed record Dialog(string Program, IReadOnlyList<string> Arguments, string? Input);

    /// <summary>Shows <paramref name="message"/> until the player closes it; where the system has no way to, nothing happens.</summary>
    public static void Show(string message)
    {
        if (OperatingSystem.IsWindows())
        {
            Program.ShowErrorBox(message);
            return;
        }
        var dialog = For(message, OperatingSystem.IsMacOS(), HasDisplay(), Installed);
        if (dialog == null) return;
        var start = new ProcessStartInfo(dialog.Program) { UseShellExecute = false, RedirectStandardInput = dialog.Input != null };
        foreach (var a in dialog.Arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return;
            if (dialog.Input != null)
            {
                process.StandardInput.Write(dialog.Input);
                process.StandardInput.Close();
            }
            process.WaitForExit();
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            // The line on the terminal and in the log stands alone.
        }
    }

    /// <summary>The dialog to run on this system: null where there is no display or no dialog program.</summary>
    internal static Dialog? For(string message, bool macOS, bool display, Func<string, bool> installed)
    {
        if (macOS)
            return new Dialog("osascript", ["-e", "on run argv", "-e", $"display alert \"{Title}\" message (item 1 of argv) as critical", "-e", "end run", message], null);
        if (!display) return null;
        if (installed("zenity")) return new Dialog("zenity", ["--error", "--no-markup", "--title=" + Title, "--text=" + message], null);
        if (installed("kdialog")) return new Dialog("kdialog", ["--title", Title, "--error", message], null);
        // xmessage would read a message that begins with "-" as an option: it reads it from standard input instead.
        // It shows lines as they come, so the line is broken for it to fit a screen.
        if (installed("xmessage")) return new Dialog("xmessage", ["-center", "-title", Title, "-buttons", "OK:0", "-file", "-"], Wrapped(message, XmessageColumns));
        return null;
    }

    private const int XmessageColumns = 72;

    /// <summary>The text broken at spaces into lines of at most <paramref name="columns"/> characters (a longer word stands alone).</summary>
    internal static string Wrapped(string text, int columns)
    {
        var lines = new System.Text.StringBuilder();
        var line = 0;
        foreach (var word in text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > columns)
            {
                lines.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                lines.Append(' ');
                line++;
            }
            lines.Append(word);
            line += word.Length;
        }
        return lines.ToString();
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Whether a program of that name is on the PATH.</summary>
    private static bool Installed(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, name))) return true;
        }
        return false;
    }
}
