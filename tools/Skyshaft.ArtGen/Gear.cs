namespace Skyshaft.ArtGen;

/// <summary>The wheel, its chain and the ring it throws at.</summary>
public static class Gear
{
    public static void Make(ArtSet art)
    {
        art.World("Launchers/Wheel", Wheel(22));
        art.WorldAt("Launchers/Chain", Chain(), 3, 8);
        art.World("Launchers/Hook", Hook());
        art.World("Ring", Canvas.Strip(Ring(0), Ring(1)), 2, 4);
    }

    /// <summary>
    /// An excavator wheel: yellow rim, dark spokes, six steel buckets leaning the same way round,
    /// so the spin direction shows even when it turns fast.
    /// </summary>
    public static Canvas Wheel(int size)
    {
        var c = new Canvas(size, size);
        float cx = size / 2f, cy = size / 2f, s = size / 22f;
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3 + MathF.PI / 6;
            float rx = Trig.Cos(a), ry = Trig.Sin(a), tx = -ry, ty = rx;
            (float, float) P(float r, float t) => (cx + (rx * r + tx * t) * s, cy + (ry * r + ty * t) * s);
            // A scoop: its leading lip sticks out furthest, so the outline is a sawtooth that shows the turn.
            c.Polygon(Pal.Steel.Light, P(5.5f, -3.2f), P(5.5f, 2.6f), P(10.6f, 3.6f), P(9.4f, -1.2f), P(8.2f, -3.2f));
            c.Polygon(Pal.Steel.Dark, P(7.0f, -1.4f), P(7.0f, 1.9f), P(9.8f, 2.8f), P(9.0f, -0.5f));
            var tip = P(10.2f, 3.3f);
            c.Set((int)tip.Item1, (int)tip.Item2, Pal.Steel.Highlight);
        }
        c.Circle(cx, cy, 5.4f * s, Pal.Yellow.Dark);
        c.Ring(cx, cy, 7.2f * s, 5.0f * s, Pal.Yellow);
        for (int k = 0; k < 3; k++)
        {
            float a = k * 2 * MathF.PI / 3 + 0.5f;
            c.Circle(cx + Trig.Cos(a) * 3.3f * s, cy + Trig.Sin(a) * 3.3f * s, 1.2f * s, Pal.Outline);
        }
        c.Ball(cx, cy, 2.3f * s, 2.3f * s, Pal.Steel);
        c.Set((int)cx, (int)cy, Pal.DarkSteel.Dark);
        return c.Outline(Pal.Outline);
    }

    /// <summary>One face-on link and one edge-on link; the strip repeats every 8 pixels along y.</summary>
    public static Canvas Chain()
    {
        string[] rows =
        [
            ".OMMO.",
            "OL..DO",
            "OL..DO",
            "OL..DO",
            ".OMMO.",
            ".OLDO.",
            ".OLDO.",
            ".OLDO.",
        ];
        var c = new Canvas(6, 8);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < 6; x++)
                c[x, y] = rows[y][x] switch
                {
                    'O' => Pal.Outline,
                    'L' => Pal.Grey.Highlight,
                    'M' => Pal.Grey.Light,
                    'D' => Pal.Grey.Mid,
                    _ => Rgba.Clear,
                };
        return c;
    }

    /// <summary>A grappling hook flying point first along +y: three steel tines on a shank with an eye for the chain.</summary>
    public static Canvas Hook()
    {
        string[] rows =
        [
            "...O.O.O...",
            "..OLOOLOLO.",
            ".OLDOLDODLO",
            ".OLDOLDODLO",
            "..OLLLLLDO.",
            "...OLLLDO..",
            "....OLDO...",
            "....OLDO...",
            "....OLDO...",
            "...OMMMO...",
            "...OM.MO...",
            "...OMMMO...",
            "....OOO....",
        ];
        var c = new Canvas(11, rows.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < 11; x++)
                c[x, y] = rows[y][x] switch
                {
                    'O' => Pal.Outline,
                    'L' => Pal.Steel.Light,
                    'D' => Pal.Steel.Dark,
                    'M' => Pal.Grey.Light,
                    _ => Rgba.Clear,
                };
        return c;
    }

    /// <summary>A golden hoop in a soft yellow glow; the glow breathes over two frames.</summary>
    public static Canvas Ring(int frame)
    {
        var c = new Canvas(28, 28);
        float g = frame == 0 ? 0f : 1f;
        var glow = Pal.Yellow.Highlight;
        c.Circle(14, 14, 12.5f + g * 0.8f, glow.WithAlpha(0.18f));
        c.Circle(14, 14, 11f + g * 0.6f, glow.WithAlpha(0.32f));
        var band = new Canvas(28, 28);
        band.Ring(14, 14, 9.2f, 6.4f, Pal.Gold);
        band.Outline(Pal.Outline);
        // Clear the middle before the inner glow so the hole reads as a hole.
        for (int y = 0; y < 28; y++)
            for (int x = 0; x < 28; x++)
            {
                float dx = x + 0.5f - 14, dy = y + 0.5f - 14;
                if (dx * dx + dy * dy < 5.4f * 5.4f) c[x, y] = glow.WithAlpha(0.22f + g * 0.1f);
            }
        c.Draw(band, 0, 0);
        c.Set(8, 8, Pal.White);
        c.Set(9, 7, Pal.White);
        if (frame == 1) { c.Set(20, 5, Pal.White); c.Set(4, 20, Pal.Yellow.Highlight); }
        else { c.Set(22, 18, Pal.White); c.Set(6, 4, Pal.Yellow.Highlight); }
        return c;
    }
}
