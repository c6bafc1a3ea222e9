using System.Numerics;

namespace Skyshaft.Platform.Rendering;

public enum SpriteDrawMode { Simple, Tiled }

/// <summary>Draws a sprite at its object's transform. Lower sorting orders are drawn first.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.White;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public int sortingOrder { get; set; }
    public SpriteDrawMode drawMode { get; set; }

    /// <summary>Drawn size in world units for the tiled mode: the sprite repeats to fill it.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>World-space bounds of what is drawn (ignoring rotation).</summary>
    public Vector2 DrawnSize => drawMode == SpriteDrawMode.Tiled ? size : sprite?.WorldSize ?? Vector2.Zero;

    internal override void OnAttached() => Host.Rendering.Add(this);
    internal override void OnDetached() => Host.Rendering.Remove(this);
}
