namespace Skyshaft.ArtGen;

/// <summary>One straight-alpha RGBA pixel, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From 0xRRGGBB, opaque.</summary>
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    public Rgba WithAlpha(float a) => new(R, G, B, (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255));

    public bool IsOpaque => A == 255;

    /// <summary>Straight interpolation toward another colour; t = 0 keeps this one.</summary>
    public Rgba Mix(Rgba o, float t) => new(
        Lerp(R, o.R, t), Lerp(G, o.G, t), Lerp(B, o.B, t), Lerp(A, o.A, t));

    /// <summary>Component-wise product, as a tint does at draw time.</summary>
    public Rgba Tint(float r, float g, float b, float a = 1f) => new(
        (byte)MathF.Round(R * r), (byte)MathF.Round(G * g), (byte)MathF.Round(B * b), (byte)MathF.Round(A * a));

    /// <summary>Source-over blend of <paramref name="top"/> onto this pixel.</summary>
    public Rgba Under(Rgba top)
    {
        if (top.A == 255 || A == 0) return top;
        if (top.A == 0) return this;
        float ta = top.A / 255f, ba = A / 255f;
        float oa = ta + ba * (1 - ta);
        byte C(byte t, byte b) => (byte)MathF.Round((t * ta + b * ba * (1 - ta)) / oa);
        return new Rgba(C(top.R, R), C(top.G, G), C(top.B, B), (byte)MathF.Round(oa * 255f));
    }

    public float[] ToFloats() => [R / 255f, G / 255f, B / 255f, A / 255f];

    static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);
}
