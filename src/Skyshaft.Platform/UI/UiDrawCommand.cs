using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

public enum UiDrawKind : byte
{
    /// <summary>A rectangle filled with <see cref="UiDrawCommand.Color"/>.</summary>
    Rect,
    /// <summary>The <see cref="UiDrawCommand.Source"/> cell of <see cref="UiDrawCommand.Sprite"/>'s texture stretched over the rectangle, tinted.</summary>
    Sprite,
    /// <summary>One line of <see cref="UiDrawCommand.Chars"/>, its top left at the rectangle's top left.</summary>
    Text,
    /// <summary>Clip everything up to the matching <see cref="ClipEnd"/> to the rectangle (clips nest: intersect).</summary>
    ClipBegin,
    ClipEnd,
}

/// <summary>
/// One flat thing to draw, in view pixels with the origin at the top left. Unused fields are default.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    /// <summary>Where to draw, in view pixels (origin top left, y down).</summary>
    public Rect Dest;
    /// <summary>Fill colour, sprite tint or text colour (alpha included).</summary>
    public Color Color;
    public Sprite? Sprite;
    /// <summary>The part of the sprite's texture to draw, in texture pixels (origin top left).</summary>
    public Rect Source;
    public bool FlipX;
    /// <summary>
    /// The line's characters: a slice of the label's own string or buffer, valid until the UI
    /// changes again (draw the list in the frame it was built).
    /// </summary>
    public ReadOnlyMemory<char> Chars;
    /// <summary>Text size in view pixels (the font's line height before line spacing).</summary>
    public float FontSize;

    /// <summary>The line as a string, or null for a command that is not text (a copy unless the line is a whole string: for tests and tools, not for drawing).</summary>
    public readonly string? Text => Kind == UiDrawKind.Text ? Chars.ToString() : null;
}
