/*
 * Holds the shared colours as static read-only values that the drawing code, the particle systems
 * and the UI palette refer to by name. Single colours are opaque, and softer versions are derived
 * where needed with WithAlpha or Mix. Editing a value changes every picture that uses it, so the
 * generator must be run again or its --check mode will report the differing files.
 */
namespace Skyshaft.ArtGen;

/// <summary>
/// The one palette every picture is drawn from: a shared outline, then four-shade ramps per material.
/// Ramps run dark, mid, light, highlight.
/// </summary>
public static class Pal
{
    public static readonly Rgba Outline = Rgba.Hex(0x1b1426);
    public static readonly Rgba Ink = Rgba.Hex(0x2c2137);
    public static readonly Rgba White = Rgba.Hex(0xf4f1e8);
    public static readonly Rgba Black = Rgba.Hex(0x0d0a12);
    /// <summary>
    /// Same value as White but a separate literal, so either can change without the other.
    /// </summary>
    public static readonly Rgba EyeWhite = Rgba.Hex(0xf4f1e8);

    public static readonly Ramp Steel = Ramp.Of(0x3a3f58, 0x5d6685, 0x8e98b4, 0xc9d0e0);
    public static readonly Ramp DarkSteel = Ramp.Of(0x23253a, 0x363a55, 0x4f5674, 0x737b98);
    public static readonly Ramp Grey = Ramp.Of(0x5a5660, 0x88848c, 0xb8b4b8, 0xe8e4e2);
    /// <summary>
    /// Scenery.Wall speckles only pixels equal to Mid, so Mid must differ from the other shades or
    /// the noise would also eat into joints and highlights.
    /// </summary>
    public static readonly Ramp Stone = Ramp.Of(0x2e2630, 0x4a3e48, 0x6a5a62, 0x8e7c80);
    public static readonly Ramp Moss = Ramp.Of(0x2b3a2c, 0x3f5a3a, 0x5f8048, 0x8aa85a);
    public static readonly Ramp Rust = Ramp.Of(0x5a2a22, 0x8a4228, 0xb86a34, 0xe09a50);
    public static readonly Ramp Yellow = Ramp.Of(0x8a5a12, 0xd09018, 0xf4c430, 0xfff08a);
    public static readonly Ramp Gold = Ramp.Of(0x7a4a14, 0xc08a20, 0xf0c848, 0xfff4b0);
    public static readonly Ramp Orange = Ramp.Of(0x8a3414, 0xd0601c, 0xf49a2e, 0xffd27a);
    public static readonly Ramp Red = Ramp.Of(0x6a1424, 0xb02a30, 0xe0503c, 0xff9a7a);
    public static readonly Ramp Pink = Ramp.Of(0x7a2458, 0xc04a88, 0xec7ab0, 0xffc0dc);
    public static readonly Ramp Purple = Ramp.Of(0x3a2060, 0x6a3aa0, 0x9a64d0, 0xcaa0f0);
    public static readonly Ramp Blue = Ramp.Of(0x1c3070, 0x2c58b0, 0x4c8ce0, 0x9acaf8);
    public static readonly Ramp Cyan = Ramp.Of(0x125a6a, 0x1c94a4, 0x3ad0d0, 0xaaf4ee);
    public static readonly Ramp Teal = Ramp.Of(0x16504a, 0x22806c, 0x3cb08c, 0x8ae0b8);
    public static readonly Ramp Green = Ramp.Of(0x1e4a22, 0x2e7a2c, 0x56b040, 0xa8e070);
    public static readonly Ramp Lime = Ramp.Of(0x4a6a14, 0x7a9a1c, 0xb0cc3a, 0xe4f48a);
    public static readonly Ramp Tan = Ramp.Of(0x6a4a36, 0xa07a58, 0xd0aa7e, 0xf0d8b0);
    /// <summary>
    /// Levels repeats Mid and Light as literals for disabled buttons and dim text; change them
    /// together.
    /// </summary>
    public static readonly Ramp Lavender = Ramp.Of(0x4a4a6a, 0x76789e, 0xa4a8cc, 0xd8dcf0);
    /// <summary>
    /// Levels repeats Mid and Light as literals for the button colours.
    /// </summary>
    public static readonly Ramp Snow = Ramp.Of(0x8a9ab8, 0xbcc8dc, 0xe4ecf4, 0xffffff);
    public static readonly Ramp Flesh = Ramp.Of(0x6a2030, 0xa8404a, 0xd8706a, 0xf4a89a);
    public static readonly Ramp Glass = Ramp.Of(0x142a4a, 0x24507a, 0x4a8cb8, 0xc8f0ff);
    /// <summary>
    /// Close to pure grey, because the background tile drawn with it is multiplied by each level's
    /// "tiles" colour, and a strong hue here would shift that tint.
    /// </summary>
    public static readonly Ramp Neutral = Ramp.Of(0x6c6c74, 0x9a9aa2, 0xc4c4ca, 0xececf0);
}
