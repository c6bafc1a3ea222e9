using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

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
