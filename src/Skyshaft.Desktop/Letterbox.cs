using System.Numerics;

namespace Skyshaft.Desktop;

/// <summary>A rectangle of window pixels, origin top left.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Where the portrait game view sits in the window. The view keeps a shape between 9:16 and 9:21
/// (width:height) and fills as much of the window as it can; the rest are bars. A landscape window
/// therefore gets a 9:16 view with bars at the sides, never a view wider than it is tall.
/// </summary>
internal static class Letterbox
{
    public const int AspectWidth = 9;
    public const int WidestHeight = 16;
    public const int TallestHeight = 21;

    /// <summary>The view's rectangle inside a window of the given size (both in the same pixels).</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        if ((long)w * WidestHeight > (long)h * AspectWidth)
        {
            // Wider than 9:16: full height, bars left and right.
            var vw = Math.Max(1, (int)((long)h * AspectWidth / WidestHeight));
            return new PixelRect((w - vw) / 2, 0, vw, h);
        }
        if ((long)w * TallestHeight < (long)h * AspectWidth)
        {
            // Taller than 9:21: full width, bars above and below.
            var vh = Math.Max(1, (int)((long)w * TallestHeight / AspectWidth));
            return new PixelRect(0, (h - vh) / 2, w, vh);
        }
        return new PixelRect(0, 0, w, h);
    }

    /// <summary>
    /// A window point (pixels, origin top left) as a point of the view (pixels, origin bottom left,
    /// as the engine's screen). False when the point lies in the bars.
    /// </summary>
    public static bool ToView(PixelRect view, Vector2 windowPoint, out Vector2 viewPoint)
    {
        var x = windowPoint.X - view.X;
        var yDown = windowPoint.Y - view.Y;
        viewPoint = new Vector2(x, view.Height - yDown);
        return x >= 0 && x < view.Width && yDown >= 0 && yDown < view.Height;
    }
}
