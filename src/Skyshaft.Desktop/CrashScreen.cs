using Skyshaft.Platform;

namespace Skyshaft.Desktop;

/// <summary>The window's last picture after a crash: the one line that says why and where the report is, until the player closes the window or presses a key or button.</summary>
internal static class CrashScreen
{
    public const int LineHeight = 26;
    public const int Margin = 24;
    public const int FrameRate = 30;
    public const string Hint = "Press any key to close.";

    public static void Show(IWindowBackend window, string message)
    {
        window.PaceAt(FrameRate);
        List<string>? lines = null;
        var wrappedAt = -1;
        var hintLines = 0;
        while (!StopSignals.Process.StopRequested)
        {
            window.PumpEvents();
            if (window.CloseRequested || window.AnyPress()) break;
            var width = window.PixelSize.Width - 2 * Margin;
            if (lines == null || width != wrappedAt)
            {
                lines = Wrap(message, width, window.NoticeTextWidth);
                lines.Add("");
                var hint = Wrap(Hint, width, window.NoticeTextWidth);
                hintLines = hint.Count;
                lines.AddRange(hint);
                wrappedAt = width;
            }
            window.ShowNotice(lines, hintLines, LineHeight, Margin);
            window.Present();
        }
    }

    /// <summary>Breaks the text at spaces (a path with none, anywhere) so each line fits the width.</summary>
    public static List<string> Wrap(string text, int width, Func<string, int> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(candidate) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
            while (line.Length > 1 && measure(line) > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && measure(line[..cut]) > width) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
