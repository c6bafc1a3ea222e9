using System.Numerics;

namespace Skyshaft.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill (its
/// <see cref="fillRect"/> spans the share of its parent that the value fills) and an optional handle.
/// Dragging anywhere on an interactable slider sets the value under the pointer. Every change of
/// <see cref="value"/>, from the pointer or from code, calls <see cref="onValueChanged"/>;
/// <see cref="SetValueWithoutNotify"/> does not. Not interactable, it is a plain bar that lets the
/// pointer through.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; }

    /// <summary>The pointer is dragging the value.</summary>
    public bool isDragging { get; private set; }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, true);
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, true);
        }
    }

    public float value
    {
        get => current;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => max == min ? 0 : (current - min) / (max - min);
        set => Set(min + (max - min) * Math.Clamp(value, 0f, 1f), true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    internal override bool BlocksWhenNotInteractable => false;

    private void Set(float v, bool notify)
    {
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (whole) v = MathF.Round(v);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    internal override void Refresh() => UpdateVisuals();

    private void UpdateVisuals()
    {
        var n = Math.Clamp(normalizedValue, 0f, 1f);
        if (fillRect != null)
        {
            if (direction == SliderDirection.LeftToRight)
            {
                fillRect.anchorMin = Vector2.Zero;
                fillRect.anchorMax = new Vector2(n, 1);
            }
            else
            {
                fillRect.anchorMin = new Vector2(1 - n, 0);
                fillRect.anchorMax = Vector2.One;
            }
        }
        if (handleRect != null)
        {
            var at = direction == SliderDirection.LeftToRight ? n : 1 - n;
            handleRect.anchorMin = new Vector2(at, 0);
            handleRect.anchorMax = new Vector2(at, 1);
        }
    }

    internal override void PointerDown(Vector2 screen)
    {
        isDragging = true;
        SetFromPointer(screen);
    }

    internal override void PointerMove(Vector2 screen, bool over)
    {
        if (isDragging && IsInteractable()) SetFromPointer(screen);
    }

    internal override void PointerUp(Vector2 screen, bool over)
    {
        if (isDragging && IsInteractable()) SetFromPointer(screen);
        isDragging = false;
    }

    internal override void PointerCancel() => isDragging = false;

    private void SetFromPointer(Vector2 screen)
    {
        var area = fillRect?.parent ?? handleRect?.parent ?? rectTransform;
        var r = area.ScreenRect;
        if (r.width <= 0) return;
        var n = Math.Clamp((screen.X - r.x) / r.width, 0f, 1f);
        if (direction == SliderDirection.RightToLeft) n = 1 - n;
        normalizedValue = n;
    }
}
