using System.Numerics;

namespace Skyshaft.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the view, drawn over the world.</summary>
    ScreenSpaceOverlay,
    /// <summary>Stands in the world at its object's position, seen through the main camera.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a tree of UI objects. A screen canvas is laid out at its reference resolution and
/// scaled to the view by the smaller of the two fits, so nothing falls off a view of another shape;
/// the spare length on the other axis widens (or heightens) the canvas, and stretched anchors use it.
/// A world canvas's rectangle (its size delta, around its pivot) stands at its object's world
/// position, one canvas unit being <see cref="worldUnitsPerUnit"/> world units.
/// Canvases draw in ascending <see cref="sortingOrder"/>, then in creation order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 reference = new(270, 480);
    private CanvasRenderMode mode;
    private float unitsPerUnit = 1f / 16f;
    private bool wholeScale;

    // The kept layout hears of a change to what places the canvas's objects.
    public Vector2 referenceResolution { get => reference; set { reference = value; Host.Ui.CanvasChanged(); } }
    public int sortingOrder { get; set; }
    public CanvasRenderMode renderMode { get => mode; set { mode = value; Host.Ui.CanvasChanged(); } }
    public float worldUnitsPerUnit { get => unitsPerUnit; set { unitsPerUnit = value; Host.Ui.CanvasChanged(); } }
    /// <summary>Round a scale above 1 down to a whole number, for crisp pixel art (the spare view grows the canvas).</summary>
    public bool integerScale { get => wholeScale; set { wholeScale = value; Host.Ui.CanvasChanged(); } }

    private RectTransform? rt;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>View pixels per canvas unit.</summary>
    public float scaleFactor => Map().Scale;

    internal override void OnAttached()
    {
        _ = rectTransform;
        Host.Ui.Add(this);
    }

    internal override void OnDetached() => Host.Ui.Remove(this);

    internal float ScreenScale()
    {
        var rx = MathF.Max(referenceResolution.X, 1);
        var ry = MathF.Max(referenceResolution.Y, 1);
        var s = MathF.Min(Screen.width / rx, Screen.height / ry);
        if (integerScale && s >= 1) s = MathF.Floor(s);
        return s;
    }

    internal CanvasMap Map()
    {
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay) return new CanvasMap(0, Screen.height, ScreenScale(), true);
        var cam = Host.Rendering.MainCamera;
        if (cam == null || cam.orthographicSize <= 0) return default;
        var at = cam.WorldToScreenPoint(transform.Position);
        return new CanvasMap(at.X, Screen.height - at.Y, Screen.height / (2f * cam.orthographicSize) * worldUnitsPerUnit, true);
    }

    internal Rect RootRect(RectTransform root)
    {
        if (renderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            var s = ScreenScale();
            return new Rect(0, 0, Screen.width / s, Screen.height / s);
        }
        var size = root.sizeDelta;
        return new Rect(-root.pivot.X * size.X, -root.pivot.Y * size.Y, size.X, size.Y);
    }
}
