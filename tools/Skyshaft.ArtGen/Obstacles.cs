namespace Skyshaft.ArtGen;

/// <summary>The harmless things met on the way up: a cloud and a small propeller plane.</summary>
public static class Obstacles
{
    public static void Make(ArtSet art)
    {
        art.World("Obstacles/Cloud", Cloud());
        art.World("Obstacles/Plane", Canvas.Strip(Plane(0), Plane(1)), 2, 16);
    }

    public static Canvas Cloud()
    {
        var c = new Canvas(50, 26);
        var s = Pal.Snow;
        (float X, float Y, float R)[] puffs = [(11, 16, 7), (21, 11, 9), (32, 12, 8), (40, 17, 6.5f), (25, 18, 7.5f)];
        foreach (var (x, y, r) in puffs) c.Ball(x, y, r, r, s, -0.3f, -0.8f);
        c.Rect(6, 20, 38, 4, s.Mid);
        c.Rect(8, 23, 34, 1, s.Dark);
        // Clouds take a soft blue outline instead of the ink one: they are vapour, not things.
        return c.Outline(Pal.Snow.Dark.Mix(Pal.Blue.Dark, 0.45f));
    }

    public static Canvas Plane(int frame)
    {
        var c = new Canvas(42, 20);
        var r = Pal.Red;
        c.Polygon(r.Dark, (15, 9), (23, 9), (19, 2), (16, 2));           // far wing, seen past the body
        c.Polygon(r.Mid, (4, 9), (34, 8), (37, 11), (34, 14), (6, 13));  // body
        c.Rect(6, 10, 28, 1, r.Light);
        c.Rect(8, 12, 26, 1, r.Dark);
        c.Polygon(r.Mid, (3, 4), (7, 4), (10, 10), (4, 10));             // tail fin
        c.Rect(10, 11, 22, 1, Pal.White);
        c.Polygon(r.Light, (16, 12), (24, 12), (20, 18), (16, 18));      // near wing
        c.Rect(17, 17, 3, 1, r.Dark);
        c.Rect(25, 9, 5, 2, Pal.Glass.Light);
        c.Set(26, 9, Pal.Glass.Highlight);
        c.Rect(35, 10, 2, 3, Pal.DarkSteel.Mid);
        if (frame == 0) c.Rect(38, 4, 1, 12, Pal.Grey.Light.WithAlpha(0.9f));
        else { c.Rect(38, 9, 1, 4, Pal.Grey.Light.WithAlpha(0.9f)); c.Set(38, 5, Pal.Grey.Light.WithAlpha(0.5f)); c.Set(38, 15, Pal.Grey.Light.WithAlpha(0.5f)); }
        c.Outline(Pal.Outline);
        return c;
    }
}
