namespace Skyshaft.ArtGen;

/// <summary>
/// The shaft: four wall tiles (drawn for the left wall, whose face looks right, plus mirrored
/// copies for the right wall), the loose background tile, a star layer, and the pipe and
/// scaffolding pieces that stack every 14.3 world units.
/// </summary>
public static class Scenery
{
    public const int WallWidth = 16, WallHeight = 32;      // 1 x 2 world units; 2 divides the 12-unit column
    public const float ColumnStep = 14.3f * ArtSet.WorldPpu; // 228.8 pixels between stacked pieces
    public const int ColumnHeight = 229;                    // covers the step, overlapping by a fifth of a pixel

    public static void Make(ArtSet art)
    {
        for (int i = 0; i < 4; i++)
        {
            var wall = Wall(i);
            art.World($"Walls/Wall{i}", wall);
            art.World($"Walls/Wall{i}_flipped", wall.FlipX());
        }
        // The higher levels' walls: one strip of four tiles each, named in the manifest's levels.
        foreach (var (path, material) in WallSets)
            art.World(path, Canvas.Strip(Enumerable.Range(0, 4).Select(i => Wall(i, material)).ToArray()), frames: 4);
        art.World("Background/Tile", BackgroundTile());
        // The loose pieces drifting past the higher levels, in greys for the level colour to tint.
        art.World("Background/Balloon", Balloon());
        art.World("Background/Satellite", Satellite());
        art.World("Background/Boulder", Boulder());
        art.World("Background/Stars", Stars());
        art.World("Background/Pipes", Pipes());
        art.World("Background/Scaffolding", Scaffolding());
    }

    /// <summary>What a wall is built of, from the stone of the lower sky to the meteor's rock.</summary>
    public enum WallMaterial { Stone, Plate, Hull, Rock }

    /// <summary>The wall sets beyond the stone, by resource path; <see cref="Levels"/> names one for each higher level.</summary>
    public static readonly (string Path, WallMaterial Material)[] WallSets =
        [("Walls/Plate", WallMaterial.Plate), ("Walls/Hull", WallMaterial.Hull), ("Walls/Rock", WallMaterial.Rock)];

    public static Canvas Wall(int variant) => Wall(variant, WallMaterial.Stone);

    public static Canvas Wall(int variant, WallMaterial material)
    {
        var c = new Canvas(WallWidth, WallHeight);
        switch (material)
        {
            case WallMaterial.Plate: Plate(c, variant); break;
            case WallMaterial.Hull: Hull(c, variant); break;
            case WallMaterial.Rock: Rock(c, variant); break;
            default: Stone(c, variant); break;
        }
        Rail(c);
        return c;
    }

    static void Stone(Canvas c, int variant)
    {
        var st = Pal.Stone;
        c.Fill(st.Mid);
        // Staggered courses of stone, 8 pixels high.
        int[] joints = [5, 10, 3, 8];
        for (int course = 0; course < 4; course++)
        {
            int y0 = course * 8;
            c.Rect(0, y0, 12, 1, st.Dark);
            c.Rect(joints[course], y0, 1, 8, st.Dark);
            c.Rect(0, y0 + 1, 12, 1, st.Light);
            c.Rect(joints[course] + 1, y0 + 1, 1, 7, st.Light);
            c.Rect(0, y0 + 7, 12, 1, Pal.Stone.Dark.Mix(st.Mid, 0.5f));
        }
        for (int y = 0; y < WallHeight; y++)
            for (int x = 0; x < 12; x++)
            {
                float n = Noise.Unit(x, y, 11 + variant);
                if (c[x, y] == st.Mid && n < 0.08f) c[x, y] = st.Dark.Mix(st.Mid, 0.4f);
                else if (c[x, y] == st.Mid && n > 0.95f) c[x, y] = st.Light;
            }

        switch (variant)
        {
            case 1: // a cracked stone
                c.Line(2, 9, 4, 12, st.Dark);
                c.Line(4, 12, 3, 15, st.Dark);
                c.Line(4, 12, 7, 13, st.Dark);
                c.Line(7, 13, 8, 18, st.Dark);
                c.Set(5, 12, Pal.Outline);
                break;
            case 2: // moss creeping down the joints
                for (int x = 0; x < 12; x++)
                {
                    int len = 1 + (int)(Noise.Unit(x, 0, 7) * 4);
                    for (int j = 0; j < len; j++) c.Set(x, 17 + j, j == 0 ? Pal.Moss.Light : Pal.Moss.Mid);
                    if (Noise.Unit(x, 1, 7) > 0.6f) c.Set(x, 17 + len, Pal.Moss.Dark);
                }
                c.Rect(1, 1, 3, 1, Pal.Moss.Light);
                c.Set(2, 2, Pal.Moss.Mid);
                break;
            case 3: // an iron vent set into the stone
                c.ShadedRect(2, 10, 9, 12, Pal.DarkSteel);
                for (int y = 12; y < 21; y += 2) c.Rect(3, y, 7, 1, Pal.Outline);
                c.Set(2, 10, Pal.Steel.Light);
                c.Set(10, 21, Pal.Outline);
                break;
        }
    }

    /// <summary>The lit face along the shaft, the same on every wall: a riveted steel rail, then a dark edge that reads on any sky.</summary>
    static void Rail(Canvas c)
    {
        c.Rect(11, 0, 1, WallHeight, Pal.Outline);
        c.Rect(12, 0, 1, WallHeight, Pal.Steel.Mid);
        c.Rect(13, 0, 1, WallHeight, Pal.Steel.Light);
        c.Rect(14, 0, 1, WallHeight, Pal.Steel.Highlight);
        c.Rect(15, 0, 1, WallHeight, Pal.Outline);
        for (int y = 4; y < WallHeight; y += 8)
        {
            c.Set(13, y, Pal.White);
            c.Set(13, y + 1, Pal.Steel.Dark);
        }
        c.Rect(12, 0, 3, 1, Pal.Steel.Dark);
    }

    /// <summary>Riveted steel plates in two rows, for the thin air: a dent, a rust streak or a hazard band on some.</summary>
    static void Plate(Canvas c, int variant)
    {
        var st = Pal.Steel;
        c.Rect(0, 0, 11, WallHeight, st.Mid);
        for (int y0 = 0; y0 < WallHeight; y0 += 16)
        {
            c.Rect(0, y0, 11, 1, st.Dark);
            c.Rect(0, y0 + 1, 11, 1, st.Light);
            c.Rect(0, y0 + 15, 11, 1, st.Dark.Mix(st.Mid, 0.5f));
            foreach (var x in new[] { 2, 8 })
            {
                c.Set(x, y0 + 3, st.Highlight);
                c.Set(x, y0 + 4, st.Dark);
                c.Set(x, y0 + 12, st.Highlight);
                c.Set(x, y0 + 13, st.Dark);
            }
        }
        for (int y = 0; y < WallHeight; y++)
            for (int x = 0; x < 11; x++)
                if (c[x, y] == st.Mid && Noise.Unit(x, y, 31 + variant) < 0.06f) c[x, y] = st.Light;
        switch (variant)
        {
            case 1: // a dent
                c.Ellipse(5.5f, 23.5f, 2.6f, 2f, st.Dark);
                c.Ellipse(5f, 23f, 1.4f, 1f, st.Light);
                break;
            case 2: // rust running down from a rivet
                for (int y = 5; y < 14; y++) c.Set(8, y, y < 9 ? Pal.Rust.Light : Pal.Rust.Mid);
                c.Set(7, 6, Pal.Rust.Mid);
                break;
            case 3: // a hazard band
                for (int x = 0; x < 11; x++)
                    for (int y = 6; y < 10; y++) c.Set(x, y, ((x + y) / 2) % 2 == 0 ? Pal.Yellow.Light : Pal.Outline);
                break;
        }
    }

    /// <summary>Dark hull panels of the ship-like shaft in space, with a lamp, a grille or a porthole on some.</summary>
    static void Hull(Canvas c, int variant)
    {
        var d = Pal.DarkSteel;
        c.Rect(0, 0, 11, WallHeight, d.Mid);
        for (int y0 = 0; y0 < WallHeight; y0 += 8)
        {
            c.Rect(0, y0, 11, 1, d.Dark);
            c.Rect(0, y0 + 1, 11, 1, d.Light);
        }
        c.Rect(5, 0, 1, WallHeight, d.Dark);
        switch (variant)
        {
            case 1: // a running lamp
                c.Rect(2, 11, 3, 3, Pal.Outline);
                c.Set(3, 12, Pal.Cyan.Highlight);
                c.Set(2, 12, Pal.Cyan.Mid); c.Set(4, 12, Pal.Cyan.Mid);
                break;
            case 2: // a grille
                c.ShadedRect(1, 17, 9, 10, Pal.DarkSteel);
                for (int y = 18; y < 27; y += 2) c.Rect(2, y, 7, 1, Pal.Outline);
                break;
            case 3: // a porthole onto the stars
                c.Circle(5.5f, 16.5f, 4.5f, d.Highlight);
                c.Circle(5.5f, 16.5f, 3.5f, Pal.Black);
                c.Set(4, 15, Pal.White); c.Set(7, 18, Pal.Glass.Light);
                break;
        }
    }

    /// <summary>Grey rock pitted with craters, for the moon and the meteor beyond it.</summary>
    static void Rock(Canvas c, int variant)
    {
        var g = Pal.Grey;
        for (int y = 0; y < WallHeight; y++)
            for (int x = 0; x < 11; x++)
            {
                float n = Noise.Unit(x / 4, (y + variant * 5) / 4, 41) * 0.7f + Noise.Unit(x, y, 43 + variant) * 0.3f;
                c.Set(x, y, n < 0.22f ? g.Dark.Mix(g.Mid, 0.5f) : n > 0.8f ? g.Light : g.Mid);
            }
        (float X, float Y, float R)[] craters = variant switch
        {
            0 => [(4.5f, 9.5f, 3f)],
            1 => [(6f, 21f, 3.5f), (2.5f, 5f, 1.8f)],
            2 => [(5f, 14f, 2.5f), (7f, 27f, 2f)],
            _ => [(4.5f, 24f, 3f)],
        };
        foreach (var (x, y, r) in craters)
        {
            // Lit from the top left: the bowl's far rim catches the light, its near side is in shadow.
            c.Circle(x + 0.5f, y + 0.5f, r, g.Light);
            c.Circle(x, y, r, g.Dark);
            c.Circle(x + 0.6f, y + 0.6f, r - 1, g.Mid.Mix(g.Dark, 0.4f));
        }
    }

    /// <summary>A weather balloon on its line, for the thin air.</summary>
    public static Canvas Balloon()
    {
        var c = new Canvas(24, 24);
        var n = Pal.Neutral;
        c.Ball(12, 8, 6.5f, 7, n);
        c.Line(12, 15, 12, 19, n.Dark);
        c.ShadedRect(10, 19, 5, 4, Pal.Neutral);
        c.Set(9, 5, n.Highlight); c.Set(10, 4, n.Highlight);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A small satellite with its two panels, for space.</summary>
    public static Canvas Satellite()
    {
        var c = new Canvas(24, 24);
        var n = Pal.Neutral;
        c.ShadedRect(9, 8, 6, 8, n);
        foreach (var x0 in new[] { 1, 16 })
        {
            c.Rect(x0, 9, 7, 6, n.Dark);
            for (int x = x0 + 1; x < x0 + 7; x += 2) c.Rect(x, 10, 1, 4, n.Light);
        }
        c.Line(12, 8, 12, 3, n.Light);
        c.Set(12, 2, n.Highlight);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A drifting boulder with a crater or two, for the moon and the meteor.</summary>
    public static Canvas Boulder()
    {
        var c = new Canvas(24, 24);
        var n = Pal.Neutral;
        c.Ball(12, 12.5f, 9, 8, n);
        c.Circle(15, 15, 2.5f, n.Dark);
        c.Circle(15.6f, 15.6f, 1.5f, n.Mid);
        c.Circle(8, 15, 1.5f, n.Dark);
        c.Circle(11, 8, 1.2f, n.Mid);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A riveted plate of the far wall, in greys so the level colour can tint it.</summary>
    public static Canvas BackgroundTile()
    {
        var c = new Canvas(24, 24);
        var n = Pal.Neutral;
        c.ShadedRect(0, 0, 24, 24, n);
        c.Rect(1, 1, 22, 1, n.Highlight);
        c.Rect(11, 2, 1, 20, n.Dark);
        c.Rect(12, 2, 1, 20, n.Light);
        c.Rect(2, 11, 20, 1, n.Dark);
        c.Rect(2, 12, 20, 1, n.Light);
        foreach (var (x, y) in new[] { (3, 3), (19, 3), (3, 19), (19, 19) })
        {
            c.Set(x, y, n.Highlight);
            c.Set(x + 1, y + 1, n.Dark);
        }
        c.Line(14, 15, 19, 17, n.Dark);
        return c;
    }

    /// <summary>A 64x64 star field that repeats in both directions; white, so a tint colours it.</summary>
    public static Canvas Stars()
    {
        var c = new Canvas(64, 64);
        for (int i = 0; i < 26; i++)
        {
            int x = (int)(Noise.Unit(i, 0, 3) * 64), y = (int)(Noise.Unit(i, 1, 3) * 64);
            float b = Noise.Unit(i, 2, 3);
            if (b > 0.85f)
            {
                c.Set(x, y, Pal.White);
                c.Set((x + 1) % 64, y, Pal.White.WithAlpha(0.5f));
                c.Set((x + 63) % 64, y, Pal.White.WithAlpha(0.5f));
                c.Set(x, (y + 1) % 64, Pal.White.WithAlpha(0.5f));
                c.Set(x, (y + 63) % 64, Pal.White.WithAlpha(0.5f));
            }
            else c.Set(x, y, Pal.White.WithAlpha(0.35f + b * 0.6f));
        }
        return c;
    }

    /// <summary>Draws a shape at y and one column step above and below, so stacked pieces meet without a seam.</summary>
    static void Wrapped(Action<float> draw)
    {
        draw(0);
        draw(-ColumnStep);
        draw(ColumnStep);
    }

    /// <summary>Three upright pipes with flanges, brackets and a valve; tinted by the level like the tiles.</summary>
    public static Canvas Pipes()
    {
        var c = new Canvas(40, ColumnHeight);
        var m = Pal.Steel;
        (int X, int W)[] pipes = [(3, 10), (16, 6), (26, 8)];
        foreach (var (px, pw) in pipes)
            for (int i = 0; i < pw; i++)
            {
                float u = (i + 0.5f) / pw * 2 - 1;  // -1..1 across the pipe
                var col = u < -0.55f ? m.Light : u < -0.2f ? m.Highlight : u < 0.45f ? m.Mid : m.Dark;
                c.Rect(px + i, 0, 1, ColumnHeight, col);
            }
        void Flange(int px, int pw, float y) => Wrapped(o =>
        {
            int yy = (int)MathF.Round(y + o);
            c.ShadedRect(px - 1, yy, pw + 2, 4, m);
            c.Set(px, yy + 1, m.Highlight);
            c.Set(px + pw - 1, yy + 1, m.Highlight);
        });
        Flange(3, 10, 40); Flange(3, 10, 150);
        Flange(16, 6, 96); Flange(16, 6, 204);
        Flange(26, 8, 18); Flange(26, 8, 124);
        foreach (float y in new[] { 62f, 178f })
        {
            c.ShadedRect(1, (int)y, 38, 3, Pal.DarkSteel);
            c.Rect(1, (int)y + 3, 38, 1, Pal.DarkSteel.Dark.WithAlpha(0.6f));
        }
        c.Ring(19, 118, 5f, 3f, Pal.Red);
        c.Line(15, 118, 23, 118, Pal.Red.Dark);
        c.Line(19, 114, 19, 122, Pal.Red.Dark);
        c.Ball(19, 118, 1.5f, 1.5f, Pal.Steel);
        // A gauge on the wide pipe.
        c.Ball(8, 100, 3.5f, 3.5f, Pal.Snow);
        c.Line(8, 100, 10, 98, Pal.Red.Mid);
        c.Ring(8, 100, 4f, 3f, Pal.DarkSteel);
        return c;
    }

    /// <summary>Two posts, cross beams every quarter piece and X bracing; drawn wrapped so the bracing runs over the seam.</summary>
    public static Canvas Scaffolding()
    {
        var c = new Canvas(72, ColumnHeight);
        var r = Ramp.Of(0x5a4a4a, 0x8a7066, 0xb0948a, 0xd4bcb0);  // weathered iron, quieter than the foreground
        float bay = ColumnStep / 4;
        for (int k = 0; k < 4; k++)
        {
            float y0 = 28 + k * bay, y1 = y0 + bay;
            Wrapped(o =>
            {
                c.Line(6, y0 + o + 2, 65, y1 + o - 1, r.Dark, 2);
                c.Line(65, y0 + o + 2, 6, y1 + o - 1, r.Mid, 2);
            });
        }
        for (int y = 0; y < ColumnHeight; y++)
        {
            c.Rect(2, y, 1, 1, r.Light); c.Rect(3, y, 2, 1, r.Mid); c.Rect(5, y, 1, 1, r.Dark);
            c.Rect(66, y, 1, 1, r.Light); c.Rect(67, y, 2, 1, r.Mid); c.Rect(69, y, 1, 1, r.Dark);
        }
        for (int k = 0; k < 4; k++)
        {
            int y = (int)MathF.Round(28 + k * bay);
            c.ShadedRect(1, y, 70, 4, r);
            for (int x = 6; x < 66; x += 10) c.Set(x, y + 1, r.Highlight);
            c.Rect(1, y + 4, 70, 1, r.Dark.WithAlpha(0.5f));
        }
        return c;
    }
}
