namespace Skyshaft.ArtGen;

/// <summary>
/// The enemies. Each numbered variant is the same drawing in other colours: the first ramp of a
/// kind is swapped shade for shade. Squirms point their head along +y (their up axis);
/// Pukes stand upright with the mouth at the bottom, where the lasers come out; Snuffs stand on
/// the ground facing +x, the way they walk once turned onto a wall.
/// </summary>
public static class Enemies
{
    public static void Make(ArtSet art)
    {
        Variants(art, "Squirm", Pal.Green, [("", Pal.Green), ("1", Pal.Orange), ("2", Pal.Purple)], (a, name, map) =>
        {
            a.WorldAt($"Enemies/{name}", Recolour(Canvas.Strip(Squirm(false, 0), Squirm(false, 1)), map), 9, 8, 2, 6);
            a.WorldAt($"Enemies/{name}_Attacking", Recolour(Canvas.Strip(Squirm(true, 0), Squirm(true, 1)), map), 9, 8, 2, 12);
            a.WorldAt($"Enemies/{name}_tail", Recolour(SquirmTail(), map), 6, 4);
        });
        Variants(art, "Puke", Pal.Pink, [("", Pal.Pink), ("1", Pal.Cyan), ("2", Pal.Orange)], (a, name, map) =>
        {
            a.World($"Enemies/{name}", Recolour(Puke(false, 0), map));
            a.World($"Enemies/{name}_Attacking", Recolour(Canvas.Strip(Puke(true, 0), Puke(true, 1)), map), 2, 12);
        });
        art.WorldAt("Enemies/Blast", Canvas.Strip(Blast(0), Blast(1)), 4, 0, 2, 15);
        Variants(art, "Snuff", Pal.Tan, [("", Pal.Tan), ("1", Pal.Lavender)], (a, name, map) =>
        {
            a.WorldAt($"Enemies/{name}", Recolour(Snuff(0, false), map), 13, 18);
            a.WorldAt($"Enemies/{name}_Walking", Recolour(Canvas.Strip(Snuff(0, true), Snuff(1, true), Snuff(2, true), Snuff(3, true)), map), 13, 18, 4, 8);
            a.WorldAt($"Enemies/{name}_sleeping", Recolour(SnuffAsleep(), map), 13, 18);
        });
        art.World("Enemies/Sore", Sore());
        art.World("Enemies/Sore_shell", SoreShell());
        art.WorldAt("Enemies/Worm", Worm(), 40, 40);
        art.WorldAt("Enemies/Worm_body", WormBody(), 37, 0);
    }

    static void Variants(ArtSet art, string kind, Ramp baseRamp, (string Suffix, Ramp Ramp)[] looks, Action<ArtSet, string, Dictionary<Rgba, Rgba>> make)
    {
        foreach (var (suffix, ramp) in looks)
        {
            var map = new Dictionary<Rgba, Rgba>();
            for (int i = 0; i < 4; i++)
                if (baseRamp.All[i] != ramp.All[i]) map[baseRamp.All[i]] = ramp.All[i];
            make(art, kind + suffix, map);
        }
    }

    static Canvas Recolour(Canvas c, Dictionary<Rgba, Rgba> map) => map.Count == 0 ? c : c.Recolour(map);

    /// <summary>Head and three body segments, the body swinging side to side over two frames.</summary>
    public static Canvas Squirm(bool attacking, int frame)
    {
        var c = new Canvas(18, 28);
        var g = Pal.Green;
        int w = frame == 0 ? 1 : -1;
        (float X, float Y, float R)[] segs = [(9 + w, 24, 2.6f), (9 - w, 19.5f, 3.2f), (9 + w * 0.5f, 14.5f, 3.8f)];
        foreach (var (x, y, r) in segs)
        {
            c.Ball(x, y, r, r, g);
            c.Rect((int)(x - r + 1), (int)(y + r - 1.5f), (int)(2 * r - 1), 1, g.Dark);
        }
        c.Ball(9, 8, 6f, 5.6f, g);
        // Mandibles at the front (+y up is the top of the picture).
        var jaw = Pal.Rust;
        if (attacking)
        {
            c.Ellipse(9, 3.2f, 3.2f, 2.2f, Pal.Outline);
            c.Set(9, 3, Pal.Red.Light);
            c.Line(5, 3, 2, 0, jaw.Mid);
            c.Line(13, 3, 16, 0, jaw.Mid);
            c.Set(2, 0, jaw.Highlight);
            c.Set(16, 0, jaw.Highlight);
        }
        else
        {
            c.Line(5, 3, 7, 1, jaw.Mid);
            c.Line(13, 3, 11, 1, jaw.Mid);
            c.Set(7, 1, jaw.Highlight);
            c.Set(11, 1, jaw.Highlight);
        }
        var eye = attacking ? Pal.Yellow.Highlight : Pal.EyeWhite;
        var pupil = attacking ? Pal.Red.Mid : Pal.Outline;
        foreach (int ex in new[] { 6, 12 })
        {
            c.Rect(ex - 1, 5, 2, 3, eye);
            c.Rect(ex - 1, 5, 2, 1, pupil);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>The tail: a pale glowing bulb, the one place a Squirm can be hurt.</summary>
    public static Canvas SquirmTail()
    {
        var c = new Canvas(12, 14);
        var g = Pal.Green;
        c.Ball(6, 4.5f, 3.6f, 3.6f, g);
        c.Ball(6, 8.5f, 3.2f, 3.4f, Pal.Pink);
        c.Set(5, 7, Pal.White);
        c.Polygon(g.Mid, (4, 11), (8, 11), (6, 14));
        c.Set(6, 12, g.Light);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A round hopper with one big eye; attacking, its mouth opens on the laser's glow.</summary>
    public static Canvas Puke(bool attacking, int frame)
    {
        var c = new Canvas(22, 22);
        var p = Pal.Pink;
        c.Ellipse(6.5f, 18.5f, 2.5f, 1.6f, p.Dark);
        c.Ellipse(15.5f, 18.5f, 2.5f, 1.6f, p.Dark);
        c.Ball(11, 10.5f, 8.5f, 8f, p);
        c.Set(3, 9, p.Dark);
        c.Set(18, 11, p.Dark);
        c.Ball(11, 7.5f, 3.6f, 3.4f, Pal.Snow);
        if (attacking)
        {
            c.Rect(9, 8, 4, 2, Pal.Outline);
            c.Line(7, 4, 12, 5, Pal.Outline);
            c.Ellipse(11, 15, 4f, 2.6f, Pal.Outline);
            c.Ellipse(11, 15.5f, 2.4f - frame * 0.6f, 1.5f, Pal.Red.Light);
            c.Set(11, 15, Pal.White);
        }
        else
        {
            c.Rect(10, 7, 2, 3, Pal.Outline);
            c.Set(11, 7, Pal.White);
            c.Line(8, 15, 14, 15, Pal.Outline);
            c.Set(9, 16, Pal.White);
            c.Set(13, 16, Pal.White);
        }
        c.Set(6, 5, p.Highlight);
        c.Set(7, 4, p.Highlight);
        return c.Outline(Pal.Outline);
    }

    /// <summary>A stretch of laser beam running along y; it repeats every 8 pixels.</summary>
    public static Canvas Blast(int frame)
    {
        var c = new Canvas(8, 8);
        for (int y = 0; y < 8; y++)
        {
            bool pulse = ((y + frame * 4) / 2) % 4 == 0;
            c.Rect(0, y, 8, 1, Pal.Red.Mid.WithAlpha(0.35f));
            c.Rect(1, y, 6, 1, Pal.Red.Light.WithAlpha(0.85f));
            c.Rect(2, y, 4, 1, Pal.Red.Highlight);
            c.Rect(3, y, 2, 1, pulse ? Pal.Yellow.Highlight : Pal.White);
        }
        return c;
    }

    /// <summary>The stocky walker: a ridged back, stubby legs that swing over four frames, a blunt snout.</summary>
    public static Canvas Snuff(int frame, bool walking)
    {
        var c = new Canvas(26, 20);
        var t = Pal.Tan;
        int bob = walking && (frame % 2 == 1) ? -1 : 0;
        int[] swing = walking ? [0, 1, 0, -1] : [0, 0, 0, 0];
        int s = swing[frame];
        int[] legX = [5, 9, 14, 18];
        for (int i = 0; i < 4; i++)
        {
            int off = (i % 2 == 0) ? s : -s;
            c.Rect(legX[i] + off, 15, 3, 3, i % 2 == 0 ? t.Dark : t.Mid);
            c.Rect(legX[i] + off, 17, 3, 1, Pal.Outline);
        }
        Body(c, bob, t);
        Eyes(c, bob, true);
        return c.Outline(Pal.Outline);
    }

    static void Body(Canvas c, int bob, Ramp t)
    {
        c.Ball(11.5f, 10.5f + bob, 9.5f, 6.5f, t);
        for (int k = 0; k < 3; k++)
            c.Line(6 + k * 5, 5 + bob, 5 + k * 5, 10 + bob, t.Dark);
        c.Ball(20.5f, 11.5f + bob, 4.5f, 4.2f, t);
        c.Ellipse(24f, 12.5f + bob, 1.8f, 1.6f, t.Light);
        c.Set(25, 12 + bob, Pal.Outline);
        c.Set(13, 4 + bob, t.Highlight);
        c.Set(9, 5 + bob, t.Highlight);
    }

    public static Canvas Eyes(Canvas c, int bob, bool open)
    {
        if (open)
        {
            c.Rect(21, 9 + bob, 2, 2, Pal.Outline);
            c.Set(21, 9 + bob, Pal.White);
        }
        else c.Rect(20, 10 + bob, 3, 1, Pal.Outline);
        return c;
    }

    public static Canvas SnuffAsleep()
    {
        var c = new Canvas(26, 20);
        var t = Pal.Tan;
        c.Rect(5, 16, 16, 2, t.Dark);
        Body(c, 3, t);
        c.Rect(20, 13, 3, 1, Pal.Outline);
        c.Outline(Pal.Outline);
        // Zz drawn after the outline, so they float free of the body.
        c.Rect(19, 2, 3, 1, Pal.White); c.Set(20, 3, Pal.White); c.Rect(19, 4, 3, 1, Pal.White);
        c.Rect(23, 0, 2, 1, Pal.White); c.Set(23, 1, Pal.White); c.Rect(23, 2, 2, 1, Pal.White);
        return c;
    }

    public static Canvas Sore()
    {
        var c = new Canvas(18, 18);
        var l = Pal.Lime;
        c.Ball(9, 9, 7f, 6.6f, l);
        c.Set(5, 12, l.Dark); c.Set(12, 5, l.Dark); c.Set(13, 12, l.Dark); c.Set(4, 7, l.Dark);
        c.Ball(9, 8, 2.8f, 2.8f, Pal.Snow);
        c.Rect(9, 8, 2, 2, Pal.Red.Dark);
        c.Line(7, 13, 11, 13, Pal.Outline);
        return c.Outline(Pal.Outline);
    }

    /// <summary>Four curved plates with spikes and gaps between them; the gaps show the spin.</summary>
    public static Canvas SoreShell()
    {
        var c = new Canvas(36, 36);
        c.Ring(18, 18, 14.5f, 11f, Pal.Lavender);
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 36; x++)
            {
                float a = MathF.Atan2(y + 0.5f - 18, x + 0.5f - 18) * 180 / MathF.PI + 360;
                if ((a + 15) % 90 < 22) c[x, y] = Rgba.Clear;
            }
        for (int k = 0; k < 4; k++)
        {
            float a = (k * 90 + 52) * MathF.PI / 180;
            float dx = MathF.Cos(a), dy = MathF.Sin(a), tx = -dy, ty = dx;
            c.Polygon(Pal.Lavender.Light, (18 + dx * 14 + tx * 2, 18 + dy * 14 + ty * 2), (18 + dx * 14 - tx * 2, 18 + dy * 14 - ty * 2), (18 + dx * 17.5f, 18 + dy * 17.5f));
            c.Set((int)(18 + dx * 12.5f), (int)(18 + dy * 12.5f), Pal.Red.Light);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>The huge worm's head seen rising: a ringed maw of teeth facing up, beady eyes round it.</summary>
    public static Canvas Worm()
    {
        var c = new Canvas(80, 56);
        var f = Pal.Flesh;
        c.Rect(6, 40, 68, 16, f.Mid);
        for (int x = 6; x < 74; x++)
        {
            float u = (x - 40) / 34f;
            var col = u < -0.6f ? f.Light : u < 0.2f ? f.Mid : f.Dark;
            c.Rect(x, 40, 1, 16, col);
        }
        c.Ball(40, 32, 36f, 23f, f);
        foreach (int y in new[] { 44, 51 }) c.Line(8, y, 72, y, f.Dark);
        c.Ellipse(40, 19, 19f, 9.5f, Pal.Flesh.Dark);
        c.Ellipse(40, 20, 15f, 7f, Pal.Outline);
        c.Ellipse(40, 21, 7f, 3f, Pal.Red.Dark);
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            float x = 40 + MathF.Cos(a) * 15, y = 20 + MathF.Sin(a) * 7;
            float ix = 40 + MathF.Cos(a) * 11, iy = 20 + MathF.Sin(a) * 4.6f;
            c.Polygon(Pal.White, (x - 1.5f, y), (x + 1.5f, y), (ix, iy));
        }
        foreach (var (x, y) in new[] { (14, 28), (66, 28), (20, 38), (60, 38) })
        {
            c.Rect(x - 1, y - 1, 3, 3, Pal.Outline);
            c.Set(x - 1, y - 1, Pal.Yellow.Highlight);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>One ring of the worm's body, 72 wide; it repeats every 24 pixels along y.</summary>
    public static Canvas WormBody()
    {
        var c = new Canvas(74, 24);
        var f = Pal.Flesh;
        for (int x = 1; x < 73; x++)
        {
            float u = (x - 37) / 36f;
            var col = u < -0.75f ? f.Mid : u < -0.35f ? f.Light : u < 0.35f ? f.Mid : f.Dark;
            c.Rect(x, 0, 1, 24, col);
        }
        c.Rect(1, 0, 72, 2, f.Dark);
        c.Rect(1, 2, 72, 1, f.Highlight.Mix(f.Light, 0.5f));
        c.Rect(1, 12, 72, 1, f.Dark.Mix(f.Mid, 0.5f));
        c.Rect(0, 0, 1, 24, Pal.Outline);
        c.Rect(73, 0, 1, 24, Pal.Outline);
        return c;
    }
}
