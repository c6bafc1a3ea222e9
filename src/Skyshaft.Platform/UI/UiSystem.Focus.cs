using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Menus without a pointer: Tab and the arrow keys move a visible focus over the buttons and
/// sliders that are shown and reachable (not under a card that covers them), in reading order;
/// Enter or Space presses the focused button, and Left and Right move a focused slider. The focus
/// appears with the first such key and goes at the next pointer press or when its control goes.
/// </summary>
public sealed partial class UiSystem
{
    public static readonly Color FocusColor = new(1f, 0.85f, 0.2f, 1f);
    /// <summary>The focus frame's width and its gap around the control, in view pixels.</summary>
    public const float FocusFrame = 2f;
    public const float FocusGap = 2f;
    /// <summary>A focused slider moves this share of its range a key press.</summary>
    public const float SliderStep = 0.05f;
    /// <summary>Controls whose centres are this close in height are in one row, ordered left to right.</summary>
    private const float RowTolerance = 6f;

    private readonly record struct FocusTarget(Selectable Control, Rect Screen);

    private static readonly Comparison<FocusTarget> ReadingOrder = static (a, b) =>
    {
        var dy = b.Screen.center.Y - a.Screen.center.Y; // screen y is up: the higher one first
        if (MathF.Abs(dy) > RowTolerance) return dy > 0 ? 1 : -1;
        return a.Screen.center.X.CompareTo(b.Screen.center.X);
    };

    private readonly List<FocusTarget> focusable = new(16);
    private readonly List<FocusTarget> reachable = new(16);

    /// <summary>The control the keys work now; null until a navigation key is pressed, and after a pointer press.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Moves the focus to a control (tests, a screen that wants a default); null takes it away.</summary>
    public void Focus(Selectable? control) => Focused = control;

    private void HandleFocusKeys()
    {
        if (Focused != null && !IsReachable(Focused, out _)) Focused = null;
        var slider = Focused as Slider;
        var next = Input.GetKeyDown(KeyName.Tab) || Input.GetKeyDown(KeyName.Down) || (slider == null && Input.GetKeyDown(KeyName.Right));
        var back = Input.GetKeyDown(KeyName.Up) || (slider == null && Input.GetKeyDown(KeyName.Left));
        if (next || back)
        {
            MoveFocus(next ? 1 : -1);
            return;
        }
        if (slider != null)
        {
            if (Input.GetKeyDown(KeyName.Right)) slider.normalizedValue += SliderStep;
            else if (Input.GetKeyDown(KeyName.Left)) slider.normalizedValue -= SliderStep;
        }
        if (Focused is Button button && (Input.GetKeyDown(KeyName.Enter) || Input.GetKeyDown(KeyName.Space))) button.Click();
    }

    private void MoveFocus(int step)
    {
        reachable.Clear();
        foreach (var t in focusable)
        {
            if (IsReachable(t.Control, out _)) reachable.Add(t);
        }
        if (reachable.Count == 0)
        {
            Focused = null;
            return;
        }
        reachable.Sort(ReadingOrder);
        var at = -1;
        for (var i = 0; i < reachable.Count; i++)
        {
            if (reachable[i].Control == Focused) at = i;
        }
        // The first key shows the focus on the first control (or the last, going back).
        at = at < 0 ? (step > 0 ? 0 : reachable.Count - 1) : (at + step + reachable.Count) % reachable.Count;
        Focused = reachable[at].Control;
    }

    /// <summary>Shown, interactable, and the topmost target at its own centre: a tap there would work it.</summary>
    private bool IsReachable(Selectable control, out Rect screen)
    {
        foreach (var t in focusable)
        {
            if (t.Control != control) continue;
            screen = t.Screen;
            return control.IsInteractable() && PressableFrom(TopmostAt(t.Screen.center)) == control;
        }
        screen = default;
        return false;
    }

    private void DrawFocus(UiDrawList list)
    {
        if (Focused == null || !IsReachable(Focused, out var s)) return;
        // The frame in view pixels (origin top left), just outside the control.
        var x = s.x - FocusGap - FocusFrame;
        var y = Screen.height - s.y - s.height - FocusGap - FocusFrame;
        var w = s.width + 2 * (FocusGap + FocusFrame);
        var h = s.height + 2 * (FocusGap + FocusFrame);
        list.AddRect(new Rect(x, y, w, FocusFrame), FocusColor);
        list.AddRect(new Rect(x, y + h - FocusFrame, w, FocusFrame), FocusColor);
        list.AddRect(new Rect(x, y + FocusFrame, FocusFrame, h - 2 * FocusFrame), FocusColor);
        list.AddRect(new Rect(x + w - FocusFrame, y + FocusFrame, FocusFrame, h - 2 * FocusFrame), FocusColor);
    }
}
