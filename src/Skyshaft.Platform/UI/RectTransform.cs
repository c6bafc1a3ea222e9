using System.Numerics;

namespace Skyshaft.Platform.UI;

public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The rectangle of a UI object, placed inside its parent's rectangle (the parent is the object's
/// transform parent). Anchors are fractions of the parent's rectangle; the anchored position is the
/// pivot's offset from the anchors' reference point; the size is the anchors' span plus
/// <see cref="sizeDelta"/>. Everything is in canvas units, y up.
/// The anchored position lives in the transform's local x and y, so moving a UI object's transform
/// (as a bobbing button does) moves it on its canvas by the same number of units.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 min = Half;
    private Vector2 max = Half;
    private Vector2 pivotPoint = Half;
    private Vector2 size = new(100, 100);

    // A change tells the UI to lay out again; setting what is already there does not.
    public Vector2 anchorMin { get => min; set { if (value != min) { min = value; Host.Ui.LayoutChanged(this); } } }
    public Vector2 anchorMax { get => max; set { if (value != max) { max = value; Host.Ui.LayoutChanged(this); } } }
    public Vector2 pivot { get => pivotPoint; set { if (value != pivotPoint) { pivotPoint = value; Host.Ui.LayoutChanged(this); } } }
    public Vector2 sizeDelta { get => size; set { if (value != size) { size = value; Host.Ui.LayoutChanged(this); } } }

    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => transform.LocalPosition = new Vector3(value.X, value.Y, transform.LocalPosition.Z);
    }

    internal Graphic? graphic;
    internal Selectable? selectable;
    internal HorizontalLayout? layout;
    internal RectMask? mask;
    internal ScrollRect? scroll;
    internal PointerTrigger? trigger;
    /// <summary>Where the UI's kept layout last had it, or -1.</summary>
    internal int laidAt = -1;

    internal override void OnAttached()
    {
        gameObject.uiRect = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (gameObject.uiRect == this) gameObject.uiRect = null;
        Host.Ui.TreeChanged();
    }

    /// <summary>The parent object's rectangle, or null at a canvas root.</summary>
    public RectTransform? parent => transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas at the root of this rectangle's tree, or null when it is on none.</summary>
    public Canvas? canvas
    {
        get
        {
            var root = this;
            for (var p = parent; p != null; p = p.parent) root = p;
            return root.GetComponent<Canvas>();
        }
    }

    /// <summary>The rectangle relative to the pivot, as its own object sees it.</summary>
    public Rect rect
    {
        get
        {
            var r = CanvasRect;
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    public float width
    {
        get => CanvasRect.width;
        set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value);
    }

    public float height
    {
        get => CanvasRect.height;
        set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value);
    }

    /// <summary>Where the rectangle is on its canvas, canvas units from the canvas's bottom left.</summary>
    public Rect CanvasRect
    {
        get
        {
            if (Host.Ui.TryKeptRect(this, out var kept)) return kept;
            var p = parent;
            if (p != null) return Place(p.CanvasRect);
            var c = GetComponent<Canvas>();
            return c != null ? c.RootRect(this) : Place(default);
        }
    }

    /// <summary>Screen pixels with the origin at the bottom left, as pointer input sees them.</summary>
    public Rect ScreenRect => canvas is { } c ? c.Map().ToScreen(CanvasRect) : default;

    /// <summary>View pixels with the origin at the top left, as the draw list uses them.</summary>
    public Rect ViewRect => canvas is { } c ? c.Map().ToView(CanvasRect) : default;

    /// <summary>The centre in screen pixels: where a scripted tap on this control lands.</summary>
    public Vector2 ScreenCenter => ScreenRect.center;

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        var d = sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        sizeDelta = d;
    }

    /// <summary>Fills the parent's rectangle, less <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors both corners (and the pivot) at one point of the parent, with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    private Vector2 ParentSize()
    {
        var p = parent;
        if (p != null) return p.CanvasRect.size;
        var c = GetComponent<Canvas>();
        return c != null ? c.RootRect(this).size : Vector2.Zero;
    }

    /// <summary>This rectangle inside a parent rectangle.</summary>
    internal Rect Place(Rect parentRect)
    {
        var pos = anchoredPosition;
        var x0 = parentRect.x + anchorMin.X * parentRect.width;
        var x1 = parentRect.x + anchorMax.X * parentRect.width;
        var y0 = parentRect.y + anchorMin.Y * parentRect.height;
        var y1 = parentRect.y + anchorMax.Y * parentRect.height;
        var w = x1 - x0 + sizeDelta.X;
        var h = y1 - y0 + sizeDelta.Y;
        var px = x0 + (x1 - x0) * pivot.X + pos.X;
        var py = y0 + (y1 - y0) * pivot.Y + pos.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }
}

/// <summary>How a canvas's units land on the view: view = origin + canvas × scale, with y flipped.</summary>
internal readonly record struct CanvasMap(float OriginX, float OriginY, float Scale, bool Valid)
{
    public Rect ToView(Rect r) => new(OriginX + r.x * Scale, OriginY - (r.y + r.height) * Scale, r.width * Scale, r.height * Scale);

    public Rect ToScreen(Rect r) => new(OriginX + r.x * Scale, Screen.height - OriginY + r.y * Scale, r.width * Scale, r.height * Scale);

    public static Rect ViewToScreen(Rect v) => new(v.x, Screen.height - v.y - v.height, v.width, v.height);
}
