namespace Skyshaft.ArtGen;

/// <summary>
/// Colours of the seven levels, from daylight to meteor glow, and the named UI colours.
/// "tiles" tints the background tiles, pipes and scaffolding (multiplied); "stars" tints the
/// star layer (its alpha is how much of it shows); "bar" fills the level's slice of the progress bar;
/// "walls" names the strip of wall tiles the level is built of (the stone ones where it is missing);
/// "piece" the loose piece drifting past behind (the riveted plate where it is missing).
/// </summary>
public static class Levels
{
    /// <summary>
    /// Same names and order as the literals in Make, which does not read this array, so a rename
    /// has to be made in both places.
    /// </summary>
    public static readonly string[] Names = ["Sky", "High Sky", "Atmosphere", "Space", "Outer Space", "Moon", "Meteorite"];

    /// <summary>
    /// Scales 0..1 to a byte: 0.45 gives 114.75, stored as 115. There is no clamp, unlike
    /// Rgba.WithAlpha, so arguments must stay within 0..1.
    /// </summary>
    static Rgba F(float r, float g, float b, float a = 1f) =>
        new((byte)MathF.Round(r * 255), (byte)MathF.Round(g * 255), (byte)MathF.Round(b * 255), (byte)MathF.Round(a * 255));

    public static void Make(ArtSet art)
    {
        art.Levels.Add(new("Sky", F(0.45f, 0.72f, 0.95f), F(0.78f, 0.9f, 1f, 0.6f), F(0.36f, 0.76f, 1f), F(1, 1, 1, 0)));
        art.Levels.Add(new("High Sky", F(0.25f, 0.47f, 0.86f), F(0.58f, 0.72f, 0.98f, 0.6f), F(0.2f, 0.42f, 0.95f), F(1, 1, 1, 0.08f)));
        art.Levels.Add(new("Atmosphere", F(0.4f, 0.26f, 0.5f), F(0.9f, 0.6f, 0.62f, 0.6f), F(0.98f, 0.56f, 0.28f), F(1, 0.9f, 0.8f, 0.35f), "Walls/Plate", "Background/Balloon"));
        art.Levels.Add(new("Space", F(0.07f, 0.07f, 0.18f), F(0.42f, 0.44f, 0.66f, 0.55f), F(0.5f, 0.38f, 0.92f), F(1, 1, 1, 0.85f), "Walls/Hull", "Background/Satellite"));
        art.Levels.Add(new("Outer Space", F(0.02f, 0.02f, 0.05f), F(0.34f, 0.3f, 0.5f, 0.55f), F(0.8f, 0.3f, 0.86f), F(0.9f, 0.92f, 1, 1), "Walls/Hull", "Background/Satellite"));
        art.Levels.Add(new("Moon", F(0.3f, 0.3f, 0.33f), F(0.7f, 0.7f, 0.72f, 0.6f), F(0.8f, 0.8f, 0.76f), F(1, 1, 1, 0.4f), "Walls/Rock", "Background/Boulder"));
        art.Levels.Add(new("Meteorite", F(0.27f, 0.06f, 0.05f), F(0.86f, 0.42f, 0.28f, 0.6f), F(0.98f, 0.26f, 0.12f), F(1, 0.7f, 0.5f, 0.45f), "Walls/Rock", "Background/Boulder"));

        art.Palette.Add(("text", Pal.White));
        art.Palette.Add(("textDim", Rgba.Hex(0xa4a8cc)));
        art.Palette.Add(("textDark", Pal.Outline));
        art.Palette.Add(("outline", Pal.Outline));
        art.Palette.Add(("panel", Rgba.Hex(0x232540).WithAlpha(0.92f)));
        art.Palette.Add(("panelLight", Rgba.Hex(0x3a3f60)));
        art.Palette.Add(("overlay", Rgba.Hex(0x0d0a12).WithAlpha(0.6f)));
        art.Palette.Add(("button", Rgba.Hex(0xe4ecf4)));
        art.Palette.Add(("buttonPressed", Rgba.Hex(0xbcc8dc)));
        art.Palette.Add(("buttonDisabled", Rgba.Hex(0x76789e)));
        art.Palette.Add(("buttonText", Pal.Outline));
        art.Palette.Add(("money", Pal.Gold.Light));
        art.Palette.Add(("fuel", Pal.Orange.Light));
        art.Palette.Add(("health", Pal.Red.Light));
        art.Palette.Add(("accent", Pal.Cyan.Light));
        art.Palette.Add(("good", Pal.Green.Light));
        art.Palette.Add(("bad", Pal.Red.Mid));
        art.Palette.Add(("height", Pal.White));
        art.Palette.Add(("shadow", Pal.Outline.WithAlpha(0.5f)));
    }
}
