namespace Skyshaft.ArtGen;

/// <summary>
/// The pieces that tell a run's story in the shaft: the dashed line at the record height with its
/// "BEST" tag, and the wheel's outline that blinks at the avatar when a tap finds the wheel still out.
/// </summary>
public static class Story
{
    public static void Make(ArtSet art)
    {
        art.World("Run/BestLine", BestLine());
        art.WorldAt("Run/BestLabel", BestLabel(), 0, 0);
        art.World("Launchers/WheelCue", WheelCue());
        art.Ui("UI/NextArrow", NextArrow());
        art.Ui("UI/HistoryIcon", HistoryIcon());
    }

    /// <summary>The store's "now → next level" arrow, in the accent's light.</summary>
    static Canvas NextArrow()
    {
        var c = new Canvas(7, 7);
        c.Rect(0, 3, 5, 1, Pal.Cyan.Highlight);
        c.Line(3, 1, 5, 3, Pal.Cyan.Highlight);
        c.Line(3, 5, 5, 3, Pal.Cyan.Highlight);
        return c;
    }

    /// <summary>Four bars rising, the best one gold: the run history.</summary>
    static Canvas HistoryIcon()
    {
        var c = new Canvas(16, 16);
        int[] heights = [5, 8, 6, 12];
        for (int i = 0; i < heights.Length; i++)
        {
            var ramp = i == 3 ? Pal.Gold : Pal.Cyan;
            int x = 1 + i * 4, h = heights[i];
            c.Rect(x - 1, 15 - h - 1, 4, h + 1, Pal.Outline);
            c.Rect(x, 15 - h, 2, h, ramp.Light);
            c.Rect(x, 15 - h, 2, 1, ramp.Highlight);
        }
        c.Rect(0, 15, 16, 1, Pal.Outline);
        return c;
    }

    /// <summary>One tile of the dashed line: a gold dash on a dark outline, then a gap; tiled across the shaft.</summary>
    static Canvas BestLine()
    {
        var c = new Canvas(16, 3);
        c.Rect(0, 0, 11, 3, Pal.Outline);
        c.Rect(1, 1, 9, 1, Pal.Gold.Light);
        return c;
    }

    /// <summary>"BEST" in the pixel font, gold on a dark outline; its pivot is the bottom-left corner, on the line.</summary>
    static Canvas BestLabel()
    {
        var c = new Canvas(Font.Width("BEST") + 4, Font.CellHeight + 3);
        Font.Text(c, "BEST", 2, 1, Pal.Gold.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>The wheel's silhouette as a bright two-pixel ring, nothing inside.</summary>
    static Canvas WheelCue()
    {
        var wheel = new Canvas(26, 26);
        wheel.Draw(Gear.Wheel(22), 2, 2);
        var ring = wheel.Clone().Outline(Pal.White);
        ring.Outline(Pal.White);
        for (int y = 0; y < ring.Height; y++)
            for (int x = 0; x < ring.Width; x++)
                if (wheel[x, y].A != 0) ring[x, y] = Rgba.Clear;
        return ring;
    }
}
