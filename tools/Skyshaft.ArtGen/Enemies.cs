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
            a.WorldAt($"Enemies/{name}_tail", Recolour(Canvas.Strip(SquirmTail(0), SquirmTail(1)), map), 6, 4, 2, 4);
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
        art.World("Enemies/Sore", Canvas.Strip(Sore(true), Sore(true), Sore(true), Sore(false)), 4, 3);
        art.World("Enemies/Sore_shell", SoreShell());
        art.WorldAt("Enemies/Worm", Canvas.Strip(Worm(0), Worm(1)), 40, 40, 2, 3);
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

    /// <summary>The tail: a glowing bulb that pulses, the one place a Squirm can be hurt.</summary>
    public static Canvas SquirmTail(int frame)
    {
        var c = new Canvas(12, 14);
        var g = Pal.Green;
        c.Ball(6, 4.5f, 3.6f, 3.6f, g);
        var glow = frame == 0 ? Pal.Pink : new Ramp(Pal.Pink.Mid, Pal.Pink.Light, Pal.Pink.Highlight, Pal.White);
        c.Ball(6, 8.5f, 3.2f, 3.4f, glow);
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

    /// <summary>The stocky walker: a plated shell, a bone horn on the snout, a big eye, stubby legs that swing over four frames.</summary>
    public static Canvas Snuff(int frame, bool walking)
    {
        var c = new Canvas(26, 20);
        var t = Pal.Tan;
        int bob = walking && (frame % 2 == 1) ? -1 : 0;
        int[] swing = walking ? [0, 1, 0, -1] : [0, 0, 0, 0];
        int s = swing[frame];
        int[] legX = [4, 8, 13, 17];
        for (int i = 0; i < 4; i++)
        {
            int off = (i % 2 == 0) ? s : -s;
            bool far = i % 2 == 1;
            c.Rect(legX[i] + off, 14, 3, 4, far ? t.Dark : t.Mid);
            c.Rect(legX[i] + off + 2, 17, 2, 1, Pal.Snow.Mid);
        }
        Body(c, bob, t, true);
        return c.Outline(Pal.Outline);
    }

    static void Body(Canvas c, int bob, Ramp t, bool awake)
    {
        var belly = Ramp.Of(0x8a7a6a, 0xc8b8a0, 0xe8dcc4, 0xfff4e0);
        c.Ellipse(11.5f, 13.5f + bob, 8.5f, 3f, belly.Mid);
        // Three shell plates, each its own lit dome, seams between them.
        c.Ball(6.5f, 10f + bob, 5f, 5.5f, t);
        c.Ball(11.5f, 8.5f + bob, 5f, 6f, t);
        c.Ball(16f, 9.5f + bob, 4.5f, 5.5f, t);
        c.Line(9, 4 + bob, 9, 13 + bob, t.Dark);
        c.Line(14, 4 + bob, 14, 13 + bob, t.Dark);
        c.Rect(3, 13 + bob, 16, 1, t.Dark);
        c.Rect(4, 14 + bob, 15, 1, belly.Light);
        // Head with snout and horn.
        c.Ball(21f, 11.5f + bob, 4.5f, 4f, t);
        c.Ellipse(24.2f, 13f + bob, 1.8f, 1.6f, t.Light);
        c.Polygon(Pal.Snow.Light, (22.5f, 9.5f + bob), (25.5f, 6f + bob), (24.5f, 10.5f + bob));
        c.Set(25, 13 + bob, Pal.Outline);
        c.Line(21, 14 + bob, 23, 14 + bob, Pal.Outline);
        if (awake)
        {
            c.Rect(19, 9 + bob, 3, 3, Pal.EyeWhite);
            c.Rect(20, 10 + bob, 2, 2, Pal.Outline);
            c.Line(18, 8 + bob, 21, 8 + bob, t.Dark);
        }
        else c.Rect(19, 10 + bob, 3, 1, Pal.Outline);
    }

    public static Canvas SnuffAsleep()
    {
        var c = new Canvas(26, 20);
        var t = Pal.Tan;
        c.Rect(4, 17, 3, 1, t.Dark); c.Rect(16, 17, 3, 1, t.Dark);
        Body(c, 3, t, false);
        c.Outline(Pal.Outline);
        // Zz drawn after the outline, so they float free of the body.
        Zed(c, 17, 2);
        Zed(c, 22, 0);
        return c;
    }

    static void Zed(Canvas c, int x, int y)
    {
        c.Rect(x, y, 4, 1, Pal.White);
        c.Set(x + 2, y + 1, Pal.White);
        c.Set(x + 1, y + 2, Pal.White);
        c.Rect(x, y + 3, 4, 1, Pal.White);
    }

    /// <summary>The drifting body: a lumpy one-eyed blob that blinks now and then.</summary>
    public static Canvas Sore(bool open)
    {
        var c = new Canvas(18, 18);
        var l = Pal.Lime;
        c.Ball(9, 9, 7f, 6.6f, l);
        c.Set(5, 12, l.Dark); c.Set(12, 5, l.Dark); c.Set(13, 12, l.Dark); c.Set(4, 7, l.Dark);
        if (open)
        {
            c.Ball(9, 8, 2.8f, 2.8f, Pal.Snow);
            c.Rect(9, 8, 2, 2, Pal.Red.Dark);
        }
        else c.Rect(7, 8, 5, 1, Pal.Outline);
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
                float a = Trig.Atan2(y + 0.5f - 18, x + 0.5f - 18) * 180 / MathF.PI + 360;
                if ((a + 15) % 90 < 22) c[x, y] = Rgba.Clear;
            }
        for (int k = 0; k < 4; k++)
        {
            float a = (k * 90 + 52) * MathF.PI / 180;
            float dx = Trig.Cos(a), dy = Trig.Sin(a), tx = -dy, ty = dx;
            c.Polygon(Pal.Lavender.Light, (18 + dx * 14 + tx * 2, 18 + dy * 14 + ty * 2), (18 + dx * 14 - tx * 2, 18 + dy * 14 - ty * 2), (18 + dx * 17.5f, 18 + dy * 17.5f));
            c.Set((int)(18 + dx * 12.5f), (int)(18 + dy * 12.5f), Pal.Red.Light);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>The huge worm's head seen rising: a ringed maw of teeth facing up, beady eyes round it.</summary>
    public static Canvas Worm(int frame)
    {
        float m = frame == 0 ? 1f : 1.12f;  // the maw breathes open
        var c = new Canvas(80, 56);
        var f = Pal.Flesh;
        Trunk(c, 6, 74, 40, 16, f);
        c.Ball(40, 30, 36f, 24f, f);
        // Folds of the hide, bowing toward the viewer.
        foreach (int fold in new[] { 37, 46 })
            for (int x = 7; x < 73; x++)
            {
                float u = (x - 40) / 34f;
                int y = fold + (int)MathF.Round(4 * (1 - u * u));
                c.Set(x, y, f.Dark);
                c.Set(x, y + 1, f.Light.Mix(f.Mid, 0.5f));
            }
        c.Ellipse(40, 19, 20f * m, 10f * m, f.Light);
        c.Ellipse(40, 19.5f, 17.5f * m, 8.2f * m, f.Dark);
        c.Ellipse(40, 20, 14.5f * m, 6.6f * m, Pal.Outline);
        c.Ellipse(40, 21, 7f * m, 3f * m, Pal.Red.Dark);
        c.Ellipse(40, 21.5f, 3.5f * m, 1.5f * m, Pal.Red.Mid);
        for (int k = 0; k < 14; k++)
        {
            float a = k * MathF.PI / 7;
            (float, float) Rim(float ang, float rx, float ry) => (40 + Trig.Cos(ang) * rx * m, 20 + Trig.Sin(ang) * ry * m);
            c.Polygon(Pal.Snow.Light, Rim(a - 0.16f, 14.6f, 6.8f), Rim(a + 0.16f, 14.6f, 6.8f), Rim(a, 10.2f, 4.2f));
        }
        foreach (var (x, y, r) in new[] { (15f, 29f, 2.4f), (65f, 29f, 2.4f), (24f, 35f, 1.7f), (56f, 35f, 1.7f) })
        {
            c.Circle(x, y, r + 0.9f, Pal.Outline);
            c.Circle(x, y, r, Pal.Yellow.Light);
            c.Set((int)x, (int)y, Pal.Outline);
        }
        return c.Outline(Pal.Outline);
    }

    /// <summary>The worm's round trunk: columns lit from the left, as a cylinder seen side-on.</summary>
    static void Trunk(Canvas c, int x0, int x1, int y, int h, Ramp f)
    {
        float mid = (x0 + x1) / 2f, half = (x1 - x0) / 2f;
        for (int x = x0; x < x1; x++)
        {
            float u = (x - mid) / half;
            c.Rect(x, y, 1, h, u < -0.75f ? f.Mid : u < -0.35f ? f.Light : u < 0.35f ? f.Mid : f.Dark);
        }
    }

    /// <summary>One ring of the worm's body, 72 wide; it repeats every 24 pixels along y.</summary>
    public static Canvas WormBody()
    {
        var c = new Canvas(74, 24);
        var f = Pal.Flesh;
        Trunk(c, 1, 73, 0, 24, f);
        c.Rect(1, 0, 72, 2, f.Dark);
        c.Rect(1, 2, 72, 1, f.Highlight.Mix(f.Light, 0.5f));
        c.Rect(1, 12, 72, 1, f.Dark.Mix(f.Mid, 0.5f));
        c.Rect(0, 0, 1, 24, Pal.Outline);
        c.Rect(73, 0, 1, 24, Pal.Outline);
        return c;
    }
}
