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

/// <summary>
/// The UI of one drawn frame as a flat list of commands in draw order (first drawn first). The
/// backend keeps one list and passes it to <see cref="UiSystem.BuildDrawList"/> every frame; the
/// list reuses its storage, so steady frames allocate nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => items.AsSpan(0, Count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public void Clear()
    {
        // Drop references so sprites and strings of a left scene can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public void AddRect(Rect dest, Color color)
    {
        if (color.a <= 0 || dest.width <= 0 || dest.height <= 0) return;
        ref var c = ref Next();
        c.Kind = UiDrawKind.Rect;
        c.Dest = dest;
        c.Color = color;
    }

    public void AddSprite(Sprite sprite, Rect dest, Rect source, Color tint, bool flipX = false)
    {
        if (tint.a <= 0 || dest.width <= 0 || dest.height <= 0) return;
        ref var c = ref Next();
        c.Kind = UiDrawKind.Sprite;
        c.Sprite = sprite;
        c.Dest = dest;
        c.Source = source;
        c.Color = tint;
        c.FlipX = flipX;
    }

    /// <summary>A whole sprite cell over <paramref name="dest"/>.</summary>
    public void AddSprite(Sprite sprite, Rect dest, Color tint, bool flipX = false) =>
        AddSprite(sprite, dest, new Rect(sprite.X, sprite.Y, sprite.Width, sprite.Height), tint, flipX);

    /// <summary>One line of text; <paramref name="dest"/> is its box (top left, measured width, line height).</summary>
    public void AddText(string text, Rect dest, float fontSize, Color color) => AddText(text.AsMemory(), dest, fontSize, color);

    /// <summary>One line of text from characters the caller keeps unchanged until the list is drawn.</summary>
    public void AddText(ReadOnlyMemory<char> text, Rect dest, float fontSize, Color color)
    {
        if (color.a <= 0 || text.Length == 0) return;
        ref var c = ref Next();
        c.Kind = UiDrawKind.Text;
        c.Chars = text;
        c.Dest = dest;
        c.FontSize = fontSize;
        c.Color = color;
    }

    public void AddClipBegin(Rect dest)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.ClipBegin;
        c.Dest = dest;
    }

    public void AddClipEnd() => Next().Kind = UiDrawKind.ClipEnd;

    private ref UiDrawCommand Next()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        return ref c;
    }
}
