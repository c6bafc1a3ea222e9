using Raylib_cs;
using Skyshaft.Platform;
using RlColor = Raylib_cs.Color;

namespace Skyshaft.Desktop;

/// <summary>The window's last picture after a crash: the one line that says why and where the report is, until the player closes the window or presses a key or button.</summary>
internal static class CrashNotice
{
    private const int FontSize = 20;
    private const int Margin = 24;
    private static readonly RlColor Background = new(12, 12, 16, 255);
    private static readonly RlColor Ink = new(236, 236, 240, 255);
    private static readonly RlColor Hint = new(150, 150, 165, 255);

    public static void Show(string message)
    {
        Raylib.EndTextureMode(); // a crash while drawing the view may have left it bound
        Raylib.SetTargetFPS(30);
        while (!Raylib.WindowShouldClose() && !StopSignals.Process.StopRequested)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            var width = Raylib.GetScreenWidth() - 2 * Margin;
            var y = Margin;
            foreach (var line in Wrap(message, width))
            {
                Raylib.DrawText(line, Margin, y, FontSize, Ink);
                y += FontSize + 6;
            }
            Raylib.DrawText("Press any key to close.", Margin, y + FontSize, FontSize, Hint);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Breaks the text at spaces (a path with none, anywhere) so each line fits the width.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(candidate, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
            while (line.Length > 1 && Raylib.MeasureText(line, FontSize) > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], FontSize) > width) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
