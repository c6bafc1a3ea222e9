namespace Skyshaft.ArtGen;

/// <summary>One picture and how the game places it.</summary>
/// <param name="Ppu">Pixels per world unit for world sprites; 1 for UI art, which is laid out in pixels of the 270x480 reference screen.</param>
/// <param name="PivotX">Pivot from the left edge, 0..1.</param>
/// <param name="PivotY">Pivot from the bottom edge, 0..1.</param>
/// <param name="Frames">Equal cells of the horizontal strip.</param>
/// <param name="Border">Nine-slice borders in pixels (left, bottom, right, top), or null.</param>
public sealed record SpriteArt(string Path, Canvas Image, int Ppu, float PivotX, float PivotY, int Frames, float Fps, int[]? Border, bool IsUi)
{
    public int CellWidth => Image.Width / Frames;

    public Canvas Cell(int i) => Image.Crop(i * CellWidth, 0, CellWidth, Image.Height);
}

/// <param name="Walls">The level's wall tiles (a strip of four), or null for the stone of the lower sky.</param>
/// <param name="Piece">The loose piece that drifts past in the level's background, or null for the plate of the lower sky.</param>
public sealed record LevelArt(string Name, Rgba Background, Rgba Tiles, Rgba Bar, Rgba Stars, string? Walls = null, string? Piece = null);

public sealed record ParticleArt(string Path, string Sprite, Rgba StartColor, Rgba EndColor,
    float[] StartSize, float[] StartSpeed, float[] Lifetime, float Rate, int Burst, float Gravity, float Spread);

public sealed record FontArt(string Sprite, int CellWidth, int CellHeight, int First);

/// <summary>Everything the generator makes, before it becomes files.</summary>
public sealed class ArtSet
{
    public const int WorldPpu = 16;

    public SortedDictionary<string, SpriteArt> Sprites { get; } = new(StringComparer.Ordinal);
    public List<LevelArt> Levels { get; } = [];
    public List<ParticleArt> Particles { get; } = [];
    public List<(string Name, Rgba Colour)> Palette { get; } = [];
    public FontArt? Font { get; set; }

    /// <summary>A world sprite; the pivot is given in pixels of one cell, measured from its top-left.</summary>
    public SpriteArt WorldAt(string path, Canvas image, float pivotPxX, float pivotPxY, int frames = 1, float fps = 0)
    {
        int cellW = image.Width / frames;
        return Add(new SpriteArt(path, image, WorldPpu, pivotPxX / cellW, 1f - pivotPxY / image.Height, frames, fps, null, false));
    }

    /// <summary>A world sprite pivoted at its centre.</summary>
    public SpriteArt World(string path, Canvas image, int frames = 1, float fps = 0) =>
        Add(new SpriteArt(path, image, WorldPpu, 0.5f, 0.5f, frames, fps, null, false));

    public SpriteArt Ui(string path, Canvas image, int[]? border = null, int frames = 1, float fps = 0) =>
        Add(new SpriteArt(path, image, 1, 0.5f, 0.5f, frames, fps, border, true));

    SpriteArt Add(SpriteArt s)
    {
        if (s.Image.Width % s.Frames != 0) throw new InvalidOperationException($"{s.Path}: width {s.Image.Width} does not split into {s.Frames} frames");
        if (!Sprites.TryAdd(s.Path, s)) throw new InvalidOperationException($"{s.Path} is made twice");
        return s;
    }

    public SpriteArt this[string path] => Sprites[path];
}
