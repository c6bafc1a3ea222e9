namespace Skyshaft.ArtGen;

/// <summary>
/// A small RGBA picture with the drawing steps the sprites are built from.
/// Pixel (0, 0) is the top-left corner; y grows downward, as in the PNG rows.
/// Shapes are sampled at pixel centres so that the same numbers always give the same pixels.
/// </summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height}");
        Width = width;
        Height = height;
        Pixels = new Rgba[width * height];
    }

    public Rgba this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public Rgba Get(int x, int y) => InBounds(x, y) ? Pixels[y * Width + x] : Rgba.Clear;

    /// <summary>Writes a pixel (replacing), ignoring points off the canvas.</summary>
    public void Set(int x, int y, Rgba c)
    {
        if (InBounds(x, y)) Pixels[y * Width + x] = c;
    }

    /// <summary>Blends a pixel over what is there.</summary>
    public void Blend(int x, int y, Rgba c)
    {
        if (InBounds(x, y)) Pixels[y * Width + x] = Pixels[y * Width + x].Under(c);
    }

    public void Fill(Rgba c) => Array.Fill(Pixels, c);

    public void Rect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Set(i, j, c);
    }

    public void BlendRect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                Blend(i, j, c);
    }

    /// <summary>A filled box whose corners are cut by <paramref name="corner"/> pixels (1 or 2), the frame of every button and panel.</summary>
    public void RoundBox(int x, int y, int w, int h, Rgba c, int corner)
    {
        Rect(x + corner, y, w - 2 * corner, h, c);
        Rect(x, y + corner, w, h - 2 * corner, c);
        if (corner > 1) Rect(x + 1, y + 1, w - 2, h - 2, c);
    }

    /// <summary>A box lit from the top-left: light top row and left column, dark bottom row and right column.</summary>
    public void ShadedRect(int x, int y, int w, int h, Ramp ramp)
    {
        Rect(x, y, w, h, ramp.Mid);
        Rect(x, y, w, 1, ramp.Light);
        Rect(x, y, 1, h, ramp.Light);
        Rect(x, y + h - 1, w, 1, ramp.Dark);
        Rect(x + w - 1, y, 1, h, ramp.Dark);
    }

    /// <summary>Fills every pixel whose centre lies inside the ellipse.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        ForEllipse(cx, cy, rx, ry, (x, y, _, _) => Set(x, y, c));
    }

    public void Circle(float cx, float cy, float r, Rgba c) => Ellipse(cx, cy, r, r, c);

    /// <summary>A ball lit from the top-left, in the four shades of the ramp.</summary>
    public void Ball(float cx, float cy, float rx, float ry, Ramp ramp, float lightX = -0.55f, float lightY = -0.6f)
    {
        float lz = MathF.Sqrt(MathF.Max(0.05f, 1 - lightX * lightX - lightY * lightY));
        ForEllipse(cx, cy, rx, ry, (x, y, nx, ny) =>
        {
            float nz = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
            float lit = nx * lightX + ny * lightY + nz * lz;
            Set(x, y, ramp.Shade(lit));
        });
    }

    /// <summary>An annulus between two radii, lit like a torus from the top-left.</summary>
    public void Ring(float cx, float cy, float rOuter, float rInner, Ramp ramp)
    {
        for (int y = (int)MathF.Floor(cy - rOuter); y <= (int)MathF.Ceiling(cy + rOuter); y++)
            for (int x = (int)MathF.Floor(cx - rOuter); x <= (int)MathF.Ceiling(cx + rOuter); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > rOuter || d < rInner) continue;
                // Across the band the surface bulges: outer half faces out, inner half faces in.
                float across = (d - rInner) / MathF.Max(0.001f, rOuter - rInner) * 2 - 1;
                float ux = d > 0 ? dx / d : 0, uy = d > 0 ? dy / d : 0;
                float nx = ux * across * 0.8f, ny = uy * across * 0.8f;
                float nz = MathF.Sqrt(MathF.Max(0, 1 - nx * nx - ny * ny));
                float lit = nx * -0.55f + ny * -0.6f + nz * 0.58f;
                Set(x, y, ramp.Shade(lit));
            }
    }

    void ForEllipse(float cx, float cy, float rx, float ry, Action<int, int, float, float> plot)
    {
        for (int y = (int)MathF.Floor(cy - ry); y <= (int)MathF.Ceiling(cy + ry); y++)
            for (int x = (int)MathF.Floor(cx - rx); x <= (int)MathF.Ceiling(cx + rx); x++)
            {
                float nx = (x + 0.5f - cx) / rx, ny = (y + 0.5f - cy) / ry;
                if (nx * nx + ny * ny <= 1f) plot(x, y, nx, ny);
            }
    }

    /// <summary>Fills a polygon (pixel centres inside by the even-odd rule).</summary>
    public void Polygon(Rgba c, params (float X, float Y)[] pts)
    {
        float minX = pts.Min(p => p.X), maxX = pts.Max(p => p.X), minY = pts.Min(p => p.Y), maxY = pts.Max(p => p.Y);
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
            for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
                if (Inside(pts, x + 0.5f, y + 0.5f)) Set(x, y, c);
    }

    static bool Inside((float X, float Y)[] pts, float px, float py)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            if ((pts[i].Y > py) != (pts[j].Y > py) &&
                px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>A one-pixel line between two points (rounded ends), DDA so float ends are allowed.</summary>
    public void Line(float x0, float y0, float x1, float y1, Rgba c, int thickness = 1)
    {
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0 : (float)i / steps;
            int x = (int)MathF.Floor(x0 + (x1 - x0) * t), y = (int)MathF.Floor(y0 + (y1 - y0) * t);
            if (thickness == 1) Set(x, y, c);
            else Rect(x - (thickness - 1) / 2, y - (thickness - 1) / 2, thickness, thickness, c);
        }
    }

    /// <summary>
    /// Surrounds every visible shape with a one-pixel outline on the transparent pixels
    /// that touch it side-on (rounder than eight-way outlines at this size).
    /// </summary>
    public Canvas Outline(Rgba c)
    {
        var src = (Rgba[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (src[y * Width + x].A != 0) continue;
                bool touch = (x > 0 && src[y * Width + x - 1].A > 127) || (x < Width - 1 && src[y * Width + x + 1].A > 127)
                    || (y > 0 && src[(y - 1) * Width + x].A > 127) || (y < Height - 1 && src[(y + 1) * Width + x].A > 127);
                if (touch) Pixels[y * Width + x] = c;
            }
        return this;
    }

    /// <summary>Draws another canvas over this one, blending, with its top-left at (dx, dy).</summary>
    public void Draw(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var p = src[x, y];
                if (p.A != 0) Blend(dx + x, dy + y, p);
            }
    }

    /// <summary>Draws another canvas scaled up by a whole factor and tinted, nearest neighbour.</summary>
    public void DrawScaled(Canvas src, int dx, int dy, int scale, float tr = 1, float tg = 1, float tb = 1, float ta = 1, bool flipX = false)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                var p = src[flipX ? src.Width - 1 - x : x, y];
                if (p.A == 0) continue;
                var t = p.Tint(tr, tg, tb, ta);
                for (int j = 0; j < scale; j++)
                    for (int i = 0; i < scale; i++)
                        Blend(dx + x * scale + i, dy + y * scale + j, t);
            }
    }

    public Canvas Clone()
    {
        var c = new Canvas(Width, Height);
        Array.Copy(Pixels, c.Pixels, Pixels.Length);
        return c;
    }

    public Canvas FlipX()
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c[Width - 1 - x, y] = this[x, y];
        return c;
    }

    public Canvas FlipY()
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                c[x, Height - 1 - y] = this[x, y];
        return c;
    }

    /// <summary>A quarter turn; clockwise as seen on screen when <paramref name="clockwise"/>.</summary>
    public Canvas Rotate90(bool clockwise)
    {
        var c = new Canvas(Height, Width);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (clockwise) c[Height - 1 - y, x] = this[x, y];
                else c[y, Width - 1 - x] = this[x, y];
        return c;
    }

    public Canvas Crop(int x, int y, int w, int h)
    {
        var c = new Canvas(w, h);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                c[i, j] = Get(x + i, y + j);
        return c;
    }

    public Canvas Scaled(int scale)
    {
        var c = new Canvas(Width * scale, Height * scale);
        c.DrawScaled(this, 0, 0, scale);
        return c;
    }

    /// <summary>Moves every pixel by a whole offset (what falls off is lost).</summary>
    public Canvas Shifted(int dx, int dy)
    {
        var c = new Canvas(Width, Height);
        c.Draw(this, dx, dy);
        return c;
    }

    /// <summary>Lays equal frames side by side: the animation strip format.</summary>
    public static Canvas Strip(params Canvas[] frames)
    {
        int w = frames[0].Width, h = frames[0].Height;
        if (frames.Any(f => f.Width != w || f.Height != h)) throw new ArgumentException("strip frames differ in size");
        var c = new Canvas(w * frames.Length, h);
        for (int i = 0; i < frames.Length; i++) c.Draw(frames[i], i * w, 0);
        return c;
    }

    /// <summary>Replaces one exact colour by another (used to recolour the enemy variants).</summary>
    public Canvas Recolour(IReadOnlyDictionary<Rgba, Rgba> map)
    {
        var c = Clone();
        for (int i = 0; i < c.Pixels.Length; i++)
            if (map.TryGetValue(c.Pixels[i], out var to)) c.Pixels[i] = to;
        return c;
    }
}

/// <summary>Four shades of one material, darkest first, and the rule that picks one for a lit surface.</summary>
public sealed record Ramp(Rgba Dark, Rgba Mid, Rgba Light, Rgba Highlight)
{
    public static Ramp Of(uint dark, uint mid, uint light, uint highlight) =>
        new(Rgba.Hex(dark), Rgba.Hex(mid), Rgba.Hex(light), Rgba.Hex(highlight));

    public Rgba Shade(float lit) => lit > 0.93f ? Highlight : lit > 0.62f ? Light : lit > 0.25f ? Mid : Dark;

    public Rgba[] All => [Dark, Mid, Light, Highlight];
}
