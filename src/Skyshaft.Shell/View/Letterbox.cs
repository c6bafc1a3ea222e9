using System.Numerics;

namespace Skyshaft.Shell.View;

/// <summary>
/// Where the portrait game view sits in the window. The view keeps a shape between 9:16 and 9:21
/// (width:height); the rest are bars. A landscape window therefore gets a 9:16 view with bars at
/// the sides, never a view wider than it is tall. The game draws the view at a fixed logical size,
/// <see cref="LogicalWidth"/> wide and as tall as that shape makes it, so every text, layout and
/// sprite is the same at every window size; the window shows it scaled as a whole
/// (<see cref="Place"/>).
/// </summary>
internal static class Letterbox
{
    public const int AspectWidth = 9;
    public const int WidestHeight = 16;
    public const int TallestHeight = 21;
    public const int LogicalWidth = 540;
    public const int LogicalMinHeight = LogicalWidth * WidestHeight / AspectWidth;
    public const int LogicalMaxHeight = LogicalWidth * TallestHeight / AspectWidth;

    /// <summary>The logical view for a window: 540 wide, its height from the shape the window gives the view.</summary>
    public static (int Width, int Height) LogicalSize(int windowWidth, int windowHeight)
    {
        var h = (int)Math.Round((double)LogicalWidth * Math.Max(1, windowHeight) / Math.Max(1, windowWidth));
        return (LogicalWidth, Math.Clamp(h, LogicalMinHeight, LogicalMaxHeight));
    }

    /// <summary>
    /// Where a view of the given logical size is drawn in the window, centred: at the largest whole
    /// multiple that fits, drawn crisp (nearest neighbour); in a window too small for even one,
    /// shrunk smoothly to fit, keeping its shape.
    /// </summary>
    public static ViewPlacement Place(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        var ww = Math.Max(1, windowWidth);
        var wh = Math.Max(1, windowHeight);
        var lw = Math.Max(1, logicalWidth);
        var lh = Math.Max(1, logicalHeight);
        var k = Math.Min(ww / lw, wh / lh);
        int w, h;
        if (k >= 1)
        {
            w = lw * k;
            h = lh * k;
        }
        else
        {
            var s = Math.Min(ww / (double)lw, wh / (double)lh);
            w = Math.Clamp((int)Math.Round(lw * s), 1, ww);
            h = Math.Clamp((int)Math.Round(lh * s), 1, wh);
        }
        return new ViewPlacement(new PixelRect((ww - w) / 2, (wh - h) / 2, w, h), lw, lh, k >= 1);
    }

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
    /// View heights at which the world's pixel art lands on whole screen pixels: the camera shows
    /// ten world units of 16 art pixels over a 9:16 view's height.
    /// </summary>
    public const int CrispHeightStep = 160;

    /// <summary>
    /// The window to open on a monitor of the given size when none was asked for: the default
    /// size when it fits in 90% of the monitor's height; otherwise the tallest 9:16 window within
    /// 85% of it whose height is a whole multiple of <see cref="CrispHeightStep"/>, so the art
    /// is scaled by a whole number (870 pixels would give 5.44 screen pixels per art pixel, 800 gives 5).
    /// </summary>
    public static (int Width, int Height) DefaultWindow(int width, int height, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || height <= monitorHeight * 0.9f) return (width, height);
        var h = (int)(monitorHeight * 0.85f);
        if (h >= CrispHeightStep) h = h / CrispHeightStep * CrispHeightStep;
        h = Math.Max(minHeight, h);
        var w = Math.Max(minWidth, (int)((long)width * h / height));
        return (w, h);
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
