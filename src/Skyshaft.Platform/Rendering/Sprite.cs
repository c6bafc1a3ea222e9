using System.Numerics;

namespace Skyshaft.Platform.Rendering;

/// <summary>
/// One picture: a cell of a PNG texture, with a pivot (0..1 from the bottom left) and a pixel
/// density. The backend draws it from <see cref="TexturePath"/>; the engine only needs its size.
/// </summary>
public sealed class Sprite(string resourcePath, string texturePath, int frame, int x, int y, int width, int height, Vector2 pivot, float pixelsPerUnit)
{
    public string ResourcePath { get; } = resourcePath;
    public string TexturePath { get; } = texturePath;
    public int Frame { get; } = frame;
    /// <summary>The cell in texture pixels, origin top left.</summary>
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Vector2 Pivot { get; } = pivot;
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Frame == 0 ? ResourcePath : $"{ResourcePath}#{Frame}";
}
