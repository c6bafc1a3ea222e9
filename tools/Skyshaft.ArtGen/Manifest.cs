/*
 * Serialises an ArtSet into the UTF-8 bytes of the JSON manifest, which Generator.Files stores
 * under art.json beside the encoded sprites. Write goes through the set in one pass, section by
 * section, and hands number arrays to Floats and colours to Colour, which round before writing.
 * Rounding, enumeration order and line ends all shape the bytes, and the --check run compares them
 * with the assets folder, so a change to any of them makes an existing art.json count as
 * different.
 */
using System.Text;
using System.Text.Json;

namespace Skyshaft.ArtGen;

/// <summary>
/// Writes assets/art.json: how to cut and place every sprite, the level colours, the particle
/// systems, the named UI colours and the font. camelCase keys, colours as four floats 0..1.
/// </summary>
public static class Manifest
{
    public static byte[] Write(ArtSet art)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this block must close, which flushes it, before ms is
        // read below. Disposing the writer leaves the stream open for the final newline.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();

            w.WriteStartObject("sprites");
            foreach (var s in art.Sprites.Values)
            {
                w.WriteStartObject(s.Path);
                w.WriteNumber("ppu", s.Ppu);
                Floats(w, "pivot", s.PivotX, s.PivotY);
                w.WriteNumber("frames", s.Frames);
                w.WriteNumber("fps", Round(s.Fps));
                // Optional values are left out rather than written as null, so a reader must treat
                // a missing key as the default.
                if (s.Border is { } b)
                {
                    w.WriteStartArray("border");
                    foreach (int v in b) w.WriteNumberValue(v);
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("levels");
            foreach (var l in art.Levels)
            {
                w.WriteStartObject(l.Name);
                Colour(w, "background", l.Background);
                Colour(w, "tiles", l.Tiles);
                Colour(w, "bar", l.Bar);
                Colour(w, "stars", l.Stars);
                if (l.Walls != null) w.WriteString("walls", l.Walls);
                if (l.Piece != null) w.WriteString("piece", l.Piece);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("particles");
            foreach (var p in art.Particles)
            {
                w.WriteStartObject(p.Path);
                w.WriteString("sprite", p.Sprite);
                Colour(w, "startColor", p.StartColor);
                Colour(w, "endColor", p.EndColor);
                Floats(w, "startSize", p.StartSize);
                Floats(w, "startSpeed", p.StartSpeed);
                Floats(w, "lifetime", p.Lifetime);
                w.WriteNumber("rate", Round(p.Rate));
                w.WriteNumber("burst", p.Burst);
                w.WriteNumber("gravity", Round(p.Gravity));
                w.WriteNumber("spread", Round(p.Spread));
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("palette");
            // Names become JSON keys and the writer does not reject repeats, so they must be
            // unique within the palette.
            foreach (var (name, c) in art.Palette) Colour(w, name, c);
            w.WriteEndObject();

            if (art.Font is { } f)
            {
                w.WriteStartObject("font");
                w.WriteString("sprite", f.Sprite);
                w.WriteNumber("cellWidth", f.CellWidth);
                w.WriteNumber("cellHeight", f.CellHeight);
                w.WriteNumber("first", f.First);
                w.WriteEndObject();
            }

            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        // Line ends are LF on every machine, so the file is the same bytes everywhere.
        return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(ms.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// Widening to double first lets a float such as 0.18f come out as 0.18 instead of
    /// 0.18000000715.
    /// </summary>
    static double Round(float v) => Math.Round((double)v, 4);

    static void Floats(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WriteStartArray(name);
        foreach (float v in values) w.WriteNumberValue(Round(v));
        w.WriteEndArray();
    }

    /// <summary>
    /// Three decimals are enough to recover each 8-bit channel: 115 / 255 is written as 0.451, and
    /// 0.451 * 255 rounds back to 115.
    /// </summary>
    static void Colour(Utf8JsonWriter w, string name, Rgba c)
    {
        w.WriteStartArray(name);
        foreach (float v in c.ToFloats()) w.WriteNumberValue(Math.Round((double)v, 3));
        w.WriteEndArray();
    }
}
