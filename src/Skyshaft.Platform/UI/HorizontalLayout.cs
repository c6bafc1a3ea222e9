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

    private float gap;
    private float left;
    private float right;
    private float top;
    private float bottom;
    private TextAnchor alignment = TextAnchor.MiddleLeft;

    public float spacing { get => gap; set { gap = value; Moved(); } }
    public float paddingLeft { get => left; set { left = value; Moved(); } }
    public float paddingRight { get => right; set { right = value; Moved(); } }
    public float paddingTop { get => top; set { top = value; Moved(); } }
    public float paddingBottom { get => bottom; set { bottom = value; Moved(); } }
    /// <summary>Where the row sits: left, centre or right, and its children upper, middle or lower.</summary>
    public TextAnchor childAlignment { get => alignment; set { alignment = value; Moved(); } }

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        rectTransform.layout = this;
        Moved();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.layout == this) rt.layout = null;
        Moved();
    }

    internal override void OnEnabledChanged() => Moved();

    /// <summary>The row's children are laid out again (before they are placed).</summary>
    private void Moved()
    {
        if (rt != null) Host.Ui.LayoutChanged(rt);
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
