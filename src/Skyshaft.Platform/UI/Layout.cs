using System.Numerics;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Lays its active children out left to right in sibling order, <see cref="spacing"/> apart, each at
/// its own size. It sets their anchors (to the left edge, at the row's height from
/// <see cref="childAlignment"/>) and anchored positions on every layout pass, so moving this
/// object's own anchored position scrolls the whole row.
/// </summary>
public sealed class HorizontalLayout : Component
{
    private RectTransform? rt;

    public float spacing { get; set; }
    public float paddingLeft { get; set; }
    public float paddingRight { get; set; }
    public float paddingTop { get; set; }
    public float paddingBottom { get; set; }
    /// <summary>Where the row sits: left, centre or right, and its children upper, middle or lower.</summary>
    public TextAnchor childAlignment { get; set; } = TextAnchor.MiddleLeft;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached() => rectTransform.layout = this;

    internal override void OnDetached()
    {
        if (rt != null && rt.layout == this) rt.layout = null;
    }

    /// <summary>Places the children inside <paramref name="own"/>, this object's rectangle in canvas units.</summary>
    internal void Apply(Rect own)
    {
        var children = transform.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = ChildRect(children[i]);
            if (c == null) continue;
            total += c.sizeDelta.X;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        var free = own.width - paddingLeft - paddingRight - total;
        var x = paddingLeft + free * TextAnchors.Horizontal(childAlignment);
        var row = 1f - TextAnchors.Vertical(childAlignment); // 1 upper, 0.5 middle, 0 lower (y up)
        for (var i = 0; i < children.Count; i++)
        {
            var c = ChildRect(children[i]);
            if (c == null) continue;
            var size = c.sizeDelta;
            var anchor = new Vector2(0, row);
            if (c.anchorMin != anchor) c.anchorMin = anchor;
            if (c.anchorMax != anchor) c.anchorMax = anchor;
            float y;
            if (row >= 1f) y = -paddingTop - (1 - c.pivot.Y) * size.Y;
            else if (row <= 0f) y = paddingBottom + c.pivot.Y * size.Y;
            else y = (c.pivot.Y - 0.5f) * size.Y;
            var at = new Vector2(x + c.pivot.X * size.X, y);
            if (c.anchoredPosition != at) c.anchoredPosition = at; // unchanged rows leave the transforms alone
            x += size.X + spacing;
        }
    }

    private static RectTransform? ChildRect(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;
}

/// <summary>Clips what its children draw (and where they can be tapped) to this object's rectangle.</summary>
public sealed class RectMask : Component
{
    private RectTransform? rt;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached() => rectTransform.mask = this;

    internal override void OnDetached()
    {
        if (rt != null && rt.mask == this) rt.mask = null;
    }
}

/// <summary>
/// A viewport whose <see cref="content"/> the pointer drags. A press anywhere on it, on one of its
/// buttons too, that moves more than <see cref="dragThreshold"/> pixels becomes a drag: the
/// button's press is cancelled (no click) and the content follows the pointer along the enabled
/// axes. Letting go leaves the content where it is; snapping back is the game's to do.
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? rt;

    public RectTransform? content { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; }
    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    public bool isDragging { get; internal set; }

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached() => rectTransform.scroll = this;

    internal override void OnDetached()
    {
        if (rt != null && rt.scroll == this) rt.scroll = null;
    }

    /// <summary>Moves the content by a pointer movement of <paramref name="screenDelta"/> pixels.</summary>
    internal void DragBy(Vector2 screenDelta)
    {
        if (content == null || !content.IsAlive) return;
        var scale = rectTransform.canvas?.scaleFactor ?? 1f;
        if (scale <= 0) return;
        var p = content.anchoredPosition;
        if (horizontal) p.X += screenDelta.X / scale;
        if (vertical) p.Y += screenDelta.Y / scale;
        content.anchoredPosition = p;
    }
}
