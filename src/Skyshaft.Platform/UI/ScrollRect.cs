using System.Numerics;

namespace Skyshaft.Platform.UI;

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

    internal override void OnAttached()
    {
        rectTransform.scroll = this;
        Host.Ui.TreeChanged();
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.scroll == this) rt.scroll = null;
        Host.Ui.TreeChanged();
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
