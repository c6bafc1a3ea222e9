using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Handlers bound to a control's event, called in the order they were added. Adding or removing
/// during a call takes effect from the next call; calling allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++) current[i]();
    }
}

/// <summary>Handlers of an event that carries a value (a slider's new value).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int listenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners.AsSpan(0, i), .. listeners.AsSpan(i + 1)];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        var current = listeners;
        for (var i = 0; i < current.Length; i++) current[i](value);
    }
}

/// <summary>
/// A control the pointer can work: it is pressed when a press lands on it (it is the topmost
/// target there) while it is interactable. One per UI object.
/// </summary>
public abstract class Selectable : Component
{
    private RectTransform? rt;

    public bool interactable { get; set; } = true;

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, enabled, alive and on an active object: a press would work it.</summary>
    public bool IsInteractable() => interactable && enabled && IsAlive && gameObject.ActiveInHierarchy;

    /// <summary>Whether the control stops the pointer while not interactable (a greyed button does; a plain bar does not).</summary>
    internal abstract bool BlocksWhenNotInteractable { get; }

    internal override void OnAttached()
    {
        var r = rectTransform;
        if (r.selectable != null && r.selectable.IsAlive)
            throw new InvalidOperationException($"UI object \"{name}\" already has a {r.selectable.GetType().Name}; give the {GetType().Name} its own object.");
        r.selectable = this;
    }

    internal override void OnDetached()
    {
        if (rt != null && rt.selectable == this) rt.selectable = null;
    }

    /// <summary>Called once per layout pass before the control's rectangle is used.</summary>
    internal virtual void Refresh() { }

    internal abstract void PointerDown(Vector2 screen);

    /// <summary>The pointer, still down, is at <paramref name="screen"/>; <paramref name="over"/>: this control is the topmost there.</summary>
    internal abstract void PointerMove(Vector2 screen, bool over);

    internal abstract void PointerUp(Vector2 screen, bool over);

    /// <summary>The press ended without a release (the control was switched off, the finger lost).</summary>
    internal abstract void PointerCancel();

    /// <summary>Once per frame while pressed, after the pointer events, with unscaled seconds.</summary>
    internal virtual void Tick(float unscaledDelta) { }
}

public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>
/// A push button. A press that starts on it and is released over it clicks it; released elsewhere
/// the press is cancelled. The calls, in order:
/// 1. <see cref="onDown"/> when the press lands (then <see cref="isHeld"/> is true);
/// 2. <see cref="onRepeat"/> after <see cref="repeatDelay"/> and then every <see cref="repeatInterval"/>
///    seconds (unscaled) while held over the button, when <see cref="repeatDelay"/> is above 0;
/// 3. <see cref="onUp"/> when the press ends, wherever it ends (also on a cancel);
/// 4. <see cref="onClick"/> after <see cref="onUp"/>, only when released over the button while it is interactable.
/// Its looks (normal, pressed, disabled) tint or swap the sprite of <see cref="targetGraphic"/>,
/// by default the image on its own object. Its label is the first text among its children.
/// </summary>
public sealed class Button : Selectable
{
    private Image? target;
    private bool over;
    private float repeatClock;

    public UiEvent onClick { get; } = new();
    public UiEvent onDown { get; } = new();
    public UiEvent onUp { get; } = new();
    public UiEvent onRepeat { get; } = new();

    public ButtonTransition transition { get; set; } = ButtonTransition.ColorTint;
    public Color normalColor { get; set; } = Color.White;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Sprite? pressedSprite { get; set; }
    public Sprite? disabledSprite { get; set; }

    /// <summary>Seconds of holding before the first <see cref="onRepeat"/>; 0 switches repeating off.</summary>
    public float repeatDelay { get; set; }
    public float repeatInterval { get; set; } = 0.1f;

    /// <summary>A press began on this button and has not ended.</summary>
    public bool isHeld { get; private set; }

    /// <summary>Held and the pointer is over it: the pressed look.</summary>
    public bool isPressed => isHeld && over;

    public Image? targetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.button == this) target.button = null;
            target = value;
            if (value != null) value.button = this;
        }
    }

    /// <summary>The button's text label: the first text on it or among its children.</summary>
    public Text? label => GetComponentInChildren<Text>();

    internal override bool BlocksWhenNotInteractable => true;

    /// <summary>Clicks the button from code (a script, a key): <see cref="onClick"/> runs when it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }

    protected internal override void Awake() => Refresh();

    internal override void Refresh()
    {
        if (target == null || !target.IsAlive) targetGraphic = GetComponent<Image>();
    }

    internal override void PointerDown(Vector2 screen)
    {
        isHeld = true;
        over = true;
        repeatClock = repeatDelay;
        onDown.Invoke();
    }

    internal override void PointerMove(Vector2 screen, bool isOver) => over = isOver;

    internal override void PointerUp(Vector2 screen, bool isOver)
    {
        var click = isOver && IsInteractable();
        End();
        if (click) onClick.Invoke();
    }

    internal override void PointerCancel() => End();

    private void End()
    {
        if (!isHeld) return;
        isHeld = false;
        over = false;
        onUp.Invoke();
    }

    internal override void Tick(float unscaledDelta)
    {
        if (!isHeld || !over || repeatDelay <= 0) return;
        repeatClock -= unscaledDelta;
        // A long frame may owe several repeats; a zero interval repeats once per frame.
        var guard = 0;
        while (repeatClock <= 0 && isHeld && guard++ < 100)
        {
            repeatClock += repeatInterval > 0 ? repeatInterval : -repeatClock + 1e-6f;
            onRepeat.Invoke();
        }
    }

    internal void ApplyLook(ref Sprite? sprite, ref Color tint)
    {
        if (transition == ButtonTransition.None) return;
        var disabled = !IsInteractable();
        var pressed = !disabled && isPressed;
        if (transition == ButtonTransition.ColorTint)
        {
            tint *= disabled ? disabledColor : pressed ? pressedColor : normalColor;
            return;
        }
        if (disabled && disabledSprite != null) sprite = disabledSprite;
        else if (pressed && pressedSprite != null) sprite = pressedSprite;
    }
}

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

/// <summary>
/// Pointer events of its object, whatever the state of a control on it: a press that lands on the
/// object (or on a child of it) calls <see cref="onPointerDown"/> even when its button is greyed, so
/// the game can answer a press it refuses (a deny sound). The calls, in order:
/// 1. <see cref="onPointerDown"/> when the press lands;
/// 2. <see cref="onPointerUp"/> when it ends, wherever (also when a drag of a scroll view takes it over);
/// 3. <see cref="onPointerClick"/> after <see cref="onPointerUp"/>, when released over the object.
/// </summary>
public sealed class PointerTrigger : Component
{
    private RectTransform? rt;

    public UiEvent onPointerDown { get; } = new();
    public UiEvent onPointerUp { get; } = new();
    public UiEvent onPointerClick { get; } = new();

    public RectTransform rectTransform => rt ??= gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal override void OnAttached() => rectTransform.trigger = this;

    internal override void OnDetached()
    {
        if (rt != null && rt.trigger == this) rt.trigger = null;
    }
}
