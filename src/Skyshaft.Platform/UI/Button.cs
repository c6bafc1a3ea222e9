using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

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
