using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.UI;

/// <summary>
/// Menus without a pointer: a visible focus over the buttons and sliders that are shown and
/// reachable (not under a card that covers them). Tab moves it on in reading order and Shift+Tab
/// back; an arrow moves it to the nearest control in its direction (Left and Right move a focused
/// slider instead). Enter or Space presses the focused button. The focus appears with the first
/// such key and goes at the next pointer press or when its control goes.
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
    /// <summary>An arrow reaches controls up to tan 60° aside for each step ahead, and weighs a step aside as two ahead.</summary>
    private const float MaxAsideShare = 1.732f;
    private const float AsideWeight = 2f;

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
        if (Input.GetKeyDown(KeyName.Tab) || Input.GetKeyDown(KeyName.BackTab))
        {
            MoveFocus(Input.GetKeyDown(KeyName.BackTab) ? -1 : 1);
            return;
        }
        Vector2? arrow = Input.GetKeyDown(KeyName.Up) ? new Vector2(0, 1)
            : Input.GetKeyDown(KeyName.Down) ? new Vector2(0, -1)
            : slider == null && Input.GetKeyDown(KeyName.Left) ? new Vector2(-1, 0)
            : slider == null && Input.GetKeyDown(KeyName.Right) ? new Vector2(1, 0)
            : null;
        if (arrow is { } direction)
        {
            if (Focused == null) MoveFocus(direction.X + direction.Y < 0 ? 1 : -1);
            else MoveFocusToward(direction);
            return;
        }
        if (slider != null)
        {
            if (Input.GetKeyDown(KeyName.Right)) slider.normalizedValue += SliderStep;
            else if (Input.GetKeyDown(KeyName.Left)) slider.normalizedValue -= SliderStep;
        }
        if (Focused is Button button && (Input.GetKeyDown(KeyName.Enter) || Input.GetKeyDown(KeyName.Space))) button.Click();
    }

    private void CollectReachable()
    {
        reachable.Clear();
        foreach (var t in focusable)
        {
            if (IsReachable(t.Control, out _)) reachable.Add(t);
        }
    }

    private void MoveFocus(int step)
    {
        CollectReachable();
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

    /// <summary>
    /// The nearest control whose centre lies ahead in <paramref name="direction"/> (screen y up),
    /// within 60° either side of it; a control off to the side counts as farther than one straight
    /// ahead, and of two as near the first in reading order wins. With none there, the focus stays.
    /// </summary>
    private void MoveFocusToward(Vector2 direction)
    {
        if (Focused == null || !IsReachable(Focused, out var from)) return;
        CollectReachable();
        reachable.Sort(ReadingOrder);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var t in reachable)
        {
            if (t.Control == Focused) continue;
            var d = t.Screen.center - from.center;
            var ahead = Vector2.Dot(d, direction);
            if (ahead <= 0) continue;
            var aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (aside > ahead * MaxAsideShare) continue;
            var score = ahead + AsideWeight * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = t.Control;
            }
        }
        if (best != null) Focused = best;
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
