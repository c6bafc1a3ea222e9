using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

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
