using System.Globalization;
using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// A text label. Sizes are canvas units; lines wrap at the rectangle's width when <see cref="wrap"/>
/// is on and "\n" always breaks. Text overflows the rectangle rather than being cut.
/// A readout that changes while the game runs (a height, a count) sets its characters with
/// <see cref="SetNumber(long)"/> or <see cref="SetText"/>: they are written into a buffer the label
/// owns and drawn from there, so a changing number makes no new string. <see cref="text"/> then
/// makes its string only when asked, once per change.
/// </summary>
public class Text : Graphic
{
    // A first buffer holds any number with a short prefix, so a readout never grows it.
    private const int FirstBuffer = 32;
    // The most characters a long takes ("-9223372036854775808").
    private const int LongDigits = 20;

    // The shown characters are asString's when it is set, else buffer's first `length`.
    private string? asString = "";
    private char[]? buffer;
    private int length;
    internal readonly TextLayout layout = new();

    public string text
    {
        get => asString ??= new string(buffer.AsSpan(0, length));
        set
        {
            value ??= "";
            if (ReferenceEquals(value, asString)) return;
            // The same words again (a label set every frame) keep the layout; the new string is kept, as asked.
            if (!chars.SequenceEqual(value)) layout.Invalidate();
            asString = value;
            length = 0;
        }
    }

    /// <summary>The shown characters, read without making a string.</summary>
    public ReadOnlySpan<char> chars => asString != null ? asString.AsSpan() : buffer.AsSpan(0, length);

    private ReadOnlyMemory<char> Memory => asString != null ? asString.AsMemory() : buffer.AsMemory(0, length);

    /// <summary>Shows <paramref name="characters"/>, copied into the label's own buffer; nothing is allocated once the buffer is long enough.</summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (characters.SequenceEqual(chars)) return;
        if (buffer == null || buffer.Length < characters.Length) buffer = new char[Math.Max(FirstBuffer, characters.Length * 2)];
        characters.CopyTo(buffer);
        Wrote(characters.Length);
    }

    /// <summary>Shows <paramref name="number"/> as <c>number.ToString(CultureInfo.InvariantCulture)</c> would, without the string.</summary>
    public void SetNumber(long number) => SetNumber(default, number);

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="number"/> (invariant culture, as <c>"$ " + n</c> would).</summary>
    public void SetNumber(ReadOnlySpan<char> prefix, long number)
    {
        Span<char> line = prefix.Length + LongDigits <= 64 ? stackalloc char[64] : new char[prefix.Length + LongDigits];
        prefix.CopyTo(line);
        number.TryFormat(line[prefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        SetText(line[..(prefix.Length + digits)]);
    }

    private void Wrote(int count)
    {
        length = count;
        asString = count == 0 ? "" : null;
        // The layout's runs are slices of the buffer just rewritten.
        layout.Invalidate();
    }

    public int fontSize { get; set; } = 14;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool wrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.2f;

    /// <summary>A copy of the words drawn first, offset and in this colour, so text reads over busy art (clear: none).</summary>
    public Color shadowColor { get; set; } = Color.Clear;

    /// <summary>The shadow's offset in canvas units (y up).</summary>
    public Vector2 shadowOffset { get; set; } = new(1, -1);

    /// <summary>A ring of this colour one font pixel wide around every letter, for readouts over the moving scene (clear: none).</summary>
    public Color outlineColor { get; set; } = Color.Clear;

    /// <summary>Lines of the last layout (after the text was drawn or measured).</summary>
    public int lineCount => layout.LineCount;

    private static readonly (int X, int Y)[] OutlineOffsets = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1)];

    private protected virtual bool Rich => false;

    private protected virtual Sprite[]? Sheet => null;

    internal override void Emit(UiDrawList list, Rect view, float scale, UiSystem ui)
    {
        var px = ui.FontPixels(fontSize * scale);
        var sheet = Sheet;
        layout.WholePixelSprites = ui.FontPixelStep > 0;
        layout.Update(Memory, px, wrap ? view.width : 0, view.width, lineSpacing, TextAnchors.Horizontal(alignment), Rich, sheet, ui.TextMeasurer);
        if (shadowColor.a > 0)
        {
            var shifted = view with { x = view.x + MathF.Round(shadowOffset.X * scale), y = view.y - MathF.Round(shadowOffset.Y * scale) };
            EmitLayout(list, layout, shifted, px, alignment, shadowColor with { a = shadowColor.a * color.a }, null, wordsOnly: true);
        }
        if (outlineColor.a > 0)
        {
            // One pixel of the font: its cell is drawn at a whole multiple where the UI keeps font pixels whole.
            var step = ui.FontPixelStep > 0 ? px / ui.FontPixelStep : MathF.Max(1, MathF.Round(scale));
            var ring = outlineColor with { a = outlineColor.a * color.a };
            foreach (var (dx, dy) in OutlineOffsets)
                EmitLayout(list, layout, view with { x = view.x + dx * step, y = view.y + dy * step }, px, alignment, ring, null, wordsOnly: true);
        }
        EmitLayout(list, layout, view, px, alignment, color, this);
    }

    internal static void EmitLayout(UiDrawList list, TextLayout layout, Rect view, float px, TextAnchor alignment, Color color, Text? owner, bool wordsOnly = false)
    {
        var top = view.y + (view.height - layout.Height) * TextAnchors.Vertical(alignment);
        var inset = (layout.LineHeight - px) * 0.5f;
        foreach (ref readonly var run in layout.Runs)
        {
            var x = MathF.Round(view.x + run.X);
            var y = MathF.Round(top + run.Y + inset);
            if (!run.IsSprite)
            {
                list.AddText(layout.CharsOf(run), new Rect(x, y, run.Width, px), px, color);
                continue;
            }
            if (wordsOnly) continue;
            var s = layout.SpriteAt(run.SpriteIndex);
            if (s != null)
            {
                // As wide as laid out; as high as that width keeps the sprite's shape, centred on the line.
                var h = run.Width * s.Height / Math.Max(1, s.Width);
                var sy = MathF.Round(top + run.Y + inset + (px - h) * 0.5f);
                list.AddSprite(s, new Rect(x, sy, MathF.Round(run.Width), MathF.Round(h)), new Color(1, 1, 1, color.a));
            }
            else if (owner != null) Log.WarnOnce($"ui-sprite-{owner.gameObject.Id}-{run.SpriteIndex}", $"Text \"{owner.name}\" asks for <sprite={run.SpriteIndex}>, which its sprite sheet does not have.");
        }
    }
}
