using System.Numerics;

namespace Skyshaft.Shell.View;

/// <summary>
/// The logical view as the window shows it: the rectangle of window pixels it fills, its logical
/// size, and whether it is a whole multiple (drawn crisp) or shrunk smoothly.
/// </summary>
internal readonly record struct ViewPlacement(PixelRect Rect, int LogicalWidth, int LogicalHeight, bool Crisp)
{
    /// <summary>A view shown one to one at the rectangle.</summary>
    public static ViewPlacement OneToOne(PixelRect rect) => new(rect, rect.Width, rect.Height, true);

    /// <summary>
    /// A window point (pixels, origin top left) as a point of the logical view (pixels, origin
    /// bottom left, as the engine's screen). False when the point lies in the bars.
    /// </summary>
    public bool ToLogical(Vector2 windowPoint, out Vector2 logicalPoint)
    {
        var inside = Letterbox.ToView(Rect, windowPoint, out var p);
        var sx = LogicalWidth / (float)Math.Max(1, Rect.Width);
        var sy = LogicalHeight / (float)Math.Max(1, Rect.Height);
        logicalPoint = new Vector2(p.X * sx, p.Y * sy);
        return inside;
    }

    /// <summary>A point of the logical view (pixels, origin top left) as a window point (pixels, origin top left).</summary>
    public Vector2 ToWindow(Vector2 logicalTopLeft) => new(
        Rect.X + logicalTopLeft.X * Rect.Width / (float)Math.Max(1, LogicalWidth),
        Rect.Y + logicalTopLeft.Y * Rect.Height / (float)Math.Max(1, LogicalHeight));
}
