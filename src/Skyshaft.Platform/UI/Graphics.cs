using System.Globalization;
using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Something a UI object shows: an image or a text. One per object; adding one gives the object a
/// <see cref="RectTransform"/> if it has none. A graphic with <see cref="raycastTarget"/> stops the
/// pointer (the controls under it and the game behind it do not get the tap).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rt;

    public Color color { get; set; } = Color.White;
    public bool raycastTarget { get; set; }

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        var r = rectTransform;
        if (r.graphic != null && r.graphic.IsAlive)
            throw new InvalidOperationException($"UI object \"{name}\" already shows a {r.graphic.GetType().Name}; give the {GetType().Name} its own child object.");
        r.graphic = this;
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.graphic == this) rt.graphic = null;
    }

    /// <summary>Adds this graphic's draw commands for its rectangle <paramref name="view"/> (view pixels) at <paramref name="scale"/> view pixels per canvas unit.</summary>
    internal abstract void Emit(UiDrawList list, Rect view, float scale, UiSystem ui);

    /// <summary>Whole-pixel edges, so pixel art and thin bars stay crisp.</summary>
    internal static Rect Snap(Rect r)
    {
        var x0 = MathF.Round(r.x);
        var y0 = MathF.Round(r.y);
        return new Rect(x0, y0, MathF.Round(r.x + r.width) - x0, MathF.Round(r.y + r.height) - y0);
    }
}

public enum ImageType
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: the <see cref="Image.border"/> keeps its size, edges and middle stretch.</summary>
    Sliced,
    /// <summary>Only the left <see cref="Image.fillAmount"/> of the rectangle is shown.</summary>
    Filled,
    /// <summary>The sprite repeated at one canvas unit per texture pixel from the top left, cut at the right and bottom edges.</summary>
    Tiled,
}

/// <summary>A sprite, or a plain colour when it has no sprite, tinted by <see cref="Graphic.color"/>.</summary>
public class Image : Graphic
{
    public Sprite? sprite { get; set; }
    public ImageType type { get; set; }
    /// <summary>Share shown from the left, 0 to 1, for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount { get; set; } = 1f;
    /// <summary>
    /// Nine-slice border for <see cref="ImageType.Sliced"/>, in texture pixels, drawn at one canvas
    /// unit per texture pixel; null takes the sprite's border from the art manifest.
    /// </summary>
    public SliceBorder? border { get; set; }
    /// <summary>Keep the sprite's shape, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }
    public bool flipX { get; set; }

    /// <summary>The button whose looks this image shows, if any.</summary>
    internal Button? button;

    internal override void Emit(UiDrawList list, Rect view, float scale, UiSystem ui)
    {
        var tint = color;
        var spr = sprite;
        button?.ApplyLook(ref spr, ref tint);
        if (type == ImageType.Filled)
        {
            var f = Math.Clamp(fillAmount, 0f, 1f);
            if (f <= 0) return;
            view = view with { width = view.width * f };
            if (spr == null)
            {
                list.AddRect(Snap(view), tint);
                return;
            }
            list.AddSprite(spr, Snap(view), new Rect(spr.X, spr.Y, spr.Width * f, spr.Height), tint, flipX);
            return;
        }
        if (spr == null)
        {
            list.AddRect(Snap(view), tint);
            return;
        }
        if (type == ImageType.Tiled && spr.Width > 0 && spr.Height > 0)
        {
            EmitTiled(list, spr, view, scale, tint);
            return;
        }
        if (type == ImageType.Sliced)
        {
            var b = border ?? ui.BorderOf(spr);
            if (!b.IsZero)
            {
                EmitSliced(list, spr, b, view, scale, tint);
                return;
            }
        }
        if (preserveAspect && spr.Height > 0 && view.height > 0)
        {
            var aspect = spr.Width / (float)spr.Height;
            if (view.width / view.height > aspect)
            {
                var w = view.height * aspect;
                view = new Rect(view.x + (view.width - w) * 0.5f, view.y, w, view.height);
            }
            else
            {
                var h = view.width / aspect;
                view = new Rect(view.x, view.y + (view.height - h) * 0.5f, view.width, h);
            }
        }
        list.AddSprite(spr, Snap(view), tint, flipX);
    }

    private static void EmitTiled(UiDrawList list, Sprite spr, Rect view, float scale, Color tint)
    {
        var tw = spr.Width * scale;
        var th = spr.Height * scale;
        if (!(tw >= 1) || !(th >= 1)) return;
        for (var y = view.y; y < view.yMax; y += th)
        {
            var h = MathF.Min(th, view.yMax - y);
            for (var x = view.x; x < view.xMax; x += tw)
            {
                var w = MathF.Min(tw, view.xMax - x);
                var src = new Rect(spr.X, spr.Y, spr.Width * (w / tw), spr.Height * (h / th));
                list.AddSprite(spr, Snap(new Rect(x, y, w, h)), src, tint);
            }
        }
    }

    private static void EmitSliced(UiDrawList list, Sprite spr, SliceBorder b, Rect view, float scale, Color tint)
    {
        // Borders wider than the sprite or the rectangle shrink in proportion.
        float l = Math.Clamp(b.left, 0, spr.Width), r = Math.Clamp(b.right, 0, spr.Width - (int)l);
        float bt = Math.Clamp(b.bottom, 0, spr.Height), t = Math.Clamp(b.top, 0, spr.Height - (int)bt);
        var fx = (l + r) * scale > view.width && l + r > 0 ? view.width / ((l + r) * scale) : 1f;
        var fy = (t + bt) * scale > view.height && t + bt > 0 ? view.height / ((t + bt) * scale) : 1f;
        Span<float> dx = [view.x, view.x + l * scale * fx, view.xMax - r * scale * fx, view.xMax];
        Span<float> dy = [view.y, view.y + t * scale * fy, view.yMax - bt * scale * fy, view.yMax];
        Span<float> sx = [spr.X, spr.X + l, spr.X + spr.Width - r, spr.X + spr.Width];
        Span<float> sy = [spr.Y, spr.Y + t, spr.Y + spr.Height - bt, spr.Y + spr.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var src = Rect.MinMax(sx[col], sy[row], sx[col + 1], sy[row + 1]);
                if (src.width <= 0 || src.height <= 0) continue;
                list.AddSprite(spr, Snap(Rect.MinMax(dx[col], dy[row], dx[col + 1], dy[row + 1])), src, tint);
            }
        }
    }
}

/// <summary>Nine-slice border widths in texture pixels, in the art manifest's order: left, bottom, right, top.</summary>
public readonly record struct SliceBorder(int left, int bottom, int right, int top)
{
    public static SliceBorder All(int n) => new(n, n, n, n);

    public bool IsZero => left == 0 && bottom == 0 && right == 0 && top == 0;
}

/// <summary>An image that stops the pointer: a page or a dialog behind its own controls.</summary>
public sealed class Panel : Image
{
    public Panel() => raycastTarget = true;
}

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

    /// <summary>Lines of the last layout (after the text was drawn or measured).</summary>
    public int lineCount => layout.LineCount;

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

/// <summary>
/// A text label in which "&lt;sprite=N&gt;" draws frame N of a sprite sheet inline, one line high
/// (the sheet is a sprite strip, such as "UI/TipIcons"). Other tags are shown as typed.
/// </summary>
public sealed class RichText : Text
{
    private Sprite[]? sheet;
    private string? sheetPath;
    private bool sheetFailed;

    /// <summary>Resource path of the sprite strip; loaded when first drawn.</summary>
    public string? spriteSheetPath
    {
        get => sheetPath;
        set
        {
            sheetPath = value;
            sheet = null;
            sheetFailed = false;
        }
    }

    /// <summary>The inline sprites, by number; set directly or loaded from <see cref="spriteSheetPath"/>.</summary>
    public Sprite[]? spriteSheet
    {
        get
        {
            if (sheet == null && sheetPath != null && !sheetFailed)
            {
                try
                {
                    sheet = Host.Assets.SpriteFrames(sheetPath);
                }
                catch (AssetException e)
                {
                    // Said once, loudly; the label still shows its words.
                    sheetFailed = true;
                    Log.Error($"Text \"{name}\" draws no inline sprites: {e.Message}");
                }
            }
            return sheet;
        }
        set
        {
            sheet = value;
            sheetPath = null;
        }
    }

    private protected override bool Rich => true;

    private protected override Sprite[]? Sheet => spriteSheet;
}
