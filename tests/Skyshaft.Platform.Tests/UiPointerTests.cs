/*
 * Drives the UI's pointer handling frame by frame and checks which control hears a press, drag or
 * release and whether the game may still use it. Tests build controls with UiBuilder on a
 * UiFixture, whose Press, Hold, Release and Touch set the next input and then run the host's
 * frame. Listeners append to a log, so the order of events is compared as well as their number.
 * ConsumedPointerThisFrame describes the last frame run, so it has to be read before another frame
 * follows.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

public class UiPointerTests
{
    // 540x960 view, canvas scale 2: canvas (135, 240) is the view's centre, screen (270, 480).
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Away = new(20, 20);

    /// <summary>
    /// Both buttons get the same rectangle, so creation order decides which is on top: Above is
    /// added last and takes the pointer. No frame is run here; callers first add objects or change
    /// state and then run one themselves.
    /// </summary>
    private static (UiFixture ui, Button below, Button above, List<string> log) TwoStackedButtons()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var log = new List<string>();
        var below = UiBuilder.Button(canvas.gameObject, "Below", "below", 10);
        var above = UiBuilder.Button(canvas.gameObject, "Above", "above", 10);
        foreach (var b in new[] { below, above })
        {
            var n = b.name;
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 30));
            b.onDown.AddListener(() => log.Add(n + ".down"));
            b.onUp.AddListener(() => log.Add(n + ".up"));
            b.onClick.AddListener(() => log.Add(n + ".click"));
        }
        return (ui, below, above, log);
    }

    /// <summary>
    /// The press and the release are separate frames and the UI claims both, because game code may
    /// act on either edge.
    /// </summary>
    [Fact]
    public void A_click_reaches_the_topmost_button_only_and_the_ui_takes_the_pointer()
    {
        var (ui, _, _, log) = TwoStackedButtons();
        ui.Frame();
        ui.Press(Centre);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame);
        ui.Release(Centre);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame);
        Assert.Equal(["Above.down", "Above.up", "Above.click"], log);

        // A tap beside the buttons is the game's.
        log.Clear();
        ui.Click(Away);
        Assert.False(ui.Host.Ui.ConsumedPointerThisFrame);
        Assert.False(ui.Host.Ui.PointerOverUi);
        Assert.Empty(log);
    }

    /// <summary>Game input as a thrower does it: skip releases the UI took.</summary>
    private sealed class ThrowProbe : Component
    {
        public readonly List<string> log = new();

        protected internal override void Update()
        {
            // Leaves only the frame with the release edge. The flag is already settled by then,
            // because the UI handles the pointer before the updates run.
            if (!Input.GetMouseButtonUp(0)) return;
            log.Add(Host.Ui.ConsumedPointerThisFrame ? "ui" : "throw");
        }
    }

    [Fact]
    public void Button_events_come_before_the_frame_updates_which_can_skip_the_tap()
    {
        var (ui, _, _, log) = TwoStackedButtons();
        var probe = ui.Host.CreateObject("Input").AddComponent<ThrowProbe>();
        ui.Frame();
        ui.Press(Centre);
        Assert.Equal(["Above.down"], log);
        ui.Release(Centre);
        Assert.Equal("Above.click", log[^1]);
        Assert.Equal(["ui"], probe.log);
        ui.Click(Away);
        Assert.Equal(["ui", "throw"], probe.log);
    }

    /// <summary>
    /// Greyed and inactive differ: a button with interactable off keeps its place and swallows the
    /// tap, while an inactive object is skipped and the tap falls to Below.
    /// </summary>
    [Fact]
    public void A_disabled_button_neither_clicks_nor_lets_the_press_through_to_the_one_below()
    {
        var (ui, below, above, log) = TwoStackedButtons();
        above.interactable = false;
        ui.Frame();
        ui.Click(Centre);
        Assert.Empty(log);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame);
        Assert.False(above.Click());

        // Switched off, it is out of the way.
        above.gameObject.SetActive(false);
        ui.Click(Centre);
        Assert.Equal(["Below.down", "Below.up", "Below.click"], log);
        Assert.True(below.isHeld == false);
    }
}

public class UiPointerGestureTests
{
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Away = new(20, 20);

    /// <summary>
    /// Runs one frame after wiring the listeners, so callers can press at once. Repeats are logged
    /// too, so an unwanted one would break the exact lists compared in the tests.
    /// </summary>
    private static (UiFixture ui, Button button, List<string> log) OneButton()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var log = new List<string>();
        var b = UiBuilder.Button(canvas.gameObject, "Buy", "$ 30", 10);
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 30));
        b.onDown.AddListener(() => log.Add("down"));
        b.onUp.AddListener(() => log.Add("up"));
        b.onClick.AddListener(() => log.Add("click"));
        b.onRepeat.AddListener(() => log.Add("repeat"));
        ui.Frame();
        return (ui, b, log);
    }

    [Fact]
    public void Dragging_off_and_releasing_outside_cancels_but_back_over_it_still_clicks()
    {
        var (ui, b, log) = OneButton();
        ui.Press(Centre);
        ui.Hold(Away);
        // isHeld follows the press wherever the pointer goes; isPressed also needs the pointer
        // over the button, so the two part here.
        Assert.True(b.isHeld);
        Assert.False(b.isPressed);
        ui.Release(Away);
        Assert.Equal(["down", "up"], log);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame); // the press began on the UI: no game throw

        log.Clear();
        ui.Press(Centre);
        ui.Hold(Away);
        // Leaving does not end the press. Only the place of the release decides, so the return
        // gives a click and no second down.
        ui.Hold(Centre);
        ui.Release(Centre);
        Assert.Equal(["down", "up", "click"], log);
    }

    /// <summary>
    /// The press ends in the frame that finds the button greyed, not at the release. The release
    /// then brings no second up, yet it still belongs to the UI because the press began there.
    /// </summary>
    [Fact]
    public void A_button_greyed_while_held_ends_the_press_without_a_click()
    {
        var (ui, b, log) = OneButton();
        ui.Press(Centre);
        b.interactable = false;
        ui.Hold(Centre);
        Assert.False(b.isHeld);
        ui.Release(Centre);
        Assert.Equal(["down", "up"], log);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame);
    }

    /// <summary>
    /// Both components sit on one object. The trigger ignores interactable, and when the button
    /// accepts the press as well, the trigger is heard first. Released outside, both get their up
    /// and neither a click.
    /// </summary>
    [Fact]
    public void A_pointer_trigger_hears_presses_on_a_greyed_button_that_the_button_refuses()
    {
        var (ui, b, log) = OneButton();
        var trigger = b.gameObject.AddComponent<PointerTrigger>();
        trigger.onPointerDown.AddListener(() => log.Add("trigger.down"));
        trigger.onPointerUp.AddListener(() => log.Add("trigger.up"));
        trigger.onPointerClick.AddListener(() => log.Add("trigger.click"));
        b.interactable = false;
        ui.Click(Centre);
        Assert.Equal(["trigger.down", "trigger.up", "trigger.click"], log);

        log.Clear();
        b.interactable = true;
        ui.Press(Centre);
        ui.Release(Away);
        Assert.Equal(["trigger.down", "down", "trigger.up", "up"], log);
    }

    [Fact]
    public void Holding_repeats_after_the_delay_then_every_interval_while_over_the_button()
    {
        var (ui, b, log) = OneButton();
        // Eighths of a second are exact in binary, so the sums meet the delay and the interval
        // exactly and each repeat falls on a known frame.
        ui.FrameTime = 0.125f;
        b.repeatDelay = 1f;
        b.repeatInterval = 0.25f;
        ui.Press(Centre); // the press frame counts: 0.125 s held
        ui.Hold(Centre, 6);
        Assert.Equal(["down"], log);
        ui.Hold(Centre); // 1 s
        Assert.Equal(1, log.Count(e => e == "repeat"));
        ui.Hold(Centre, 2); // 1.25 s
        Assert.Equal(2, log.Count(e => e == "repeat"));
        // Eight frames are a full second, enough for four more repeats if time off the button
        // counted.
        ui.Hold(Away, 8); // off the button nothing repeats
        Assert.Equal(2, log.Count(e => e == "repeat"));
        Assert.True(b.isHeld);
        ui.Release(Away);
        Assert.Equal("up", log[^1]);
        Assert.False(b.isHeld);
    }

    /// <summary>
    /// Touches last for one poll, so a finger is sent again in each frame it stays down. Finger 4
    /// is added before finger 3 in the shared frames, so the press has to be followed by finger id,
    /// not by place in the list.
    /// </summary>
    [Fact]
    public void Touches_press_with_the_first_finger_and_a_second_finger_does_not_steal_the_press()
    {
        var (ui, b, log) = OneButton();
        ui.Touch(3, TouchPhase.Began, Centre);
        Assert.True(b.isHeld);
        ui.Pointer.Next.Touches.Add(new Touch(4, TouchPhase.Began, Away));
        ui.Touch(3, TouchPhase.Stationary, Centre);
        ui.Pointer.Next.Touches.Add(new Touch(4, TouchPhase.Ended, Away));
        ui.Touch(3, TouchPhase.Moved, Centre);
        Assert.Equal(["down"], log);
        ui.Touch(3, TouchPhase.Ended, Centre);
        Assert.Equal(["down", "up", "click"], log);

        // A finger that vanishes without an end cancels.
        log.Clear();
        ui.Touch(5, TouchPhase.Began, Centre);
        // A frame with no touches: finger 5 is gone without Ended, so the button gets its up but
        // no click.
        ui.Frame();
        Assert.Equal(["down", "up"], log);
    }

    /// <summary>
    /// The value is the pointer's share of the track's width times the range of 5, rounded and
    /// clamped; height plays no part once the drag has begun. Listeners are called only when the
    /// rounded value changes.
    /// </summary>
    [Fact]
    public void Slider_drag_sets_whole_numbers_and_reports_each_change()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var slider = UiBuilder.Slider(canvas.gameObject, "Volume", 0, 5, 0, Color.Black, Color.White);
        slider.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 10));
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Frame();
        // The track spans screen x 170..370.
        ui.Press(new Vector2(170 + 200 * 0.33f, 480)); // 1.65 → 2
        ui.Hold(new Vector2(170 + 200 * 0.35f, 480)); // 1.75 → 2 again: no call
        ui.Hold(new Vector2(170 + 200 * 0.8f, 300)); // dragging may leave the slider: 4
        ui.Release(new Vector2(900, 100)); // past the end: 5
        Assert.Equal([2f, 4f, 5f], seen);
        Assert.Equal(5f, slider.value);
        Assert.Equal(1f, slider.normalizedValue);
        Assert.Equal(Vector2.One, slider.fillRect!.anchorMax);

        // Code sets fire too, unless told not to; out-of-range values clamp.
        slider.value = -3;
        slider.SetValueWithoutNotify(3.4f);
        // Setting -3 clamps to 0 and is reported. The silent 3.4 rounds to 3 and moves the fill to
        // 3 / 5 = 0.6 without a new entry.
        Assert.Equal([2f, 4f, 5f, 0f], seen);
        Assert.Equal(3f, slider.value);
        Assert.Equal(0.6f, slider.fillRect.anchorMax.X, 5);
    }

    /// <summary>
    /// Unlike a greyed button, a slider built with interactable off does not take the pointer, so a
    /// gauge may lie over the playing field.
    /// </summary>
    [Fact]
    public void A_plain_bar_lets_the_pointer_through_to_the_game()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var bar = UiBuilder.Slider(canvas.gameObject, "FuelSlider", 0, 1, 0.5f, Color.Black, Color.White, interactable: false);
        bar.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 10));
        ui.Frame();
        ui.Click(Centre);
        Assert.False(ui.Host.Ui.ConsumedPointerThisFrame);
        Assert.False(ui.Host.Ui.IsOverUi(Centre));
        Assert.Equal(0.5f, bar.value);

        // A panel over the view stops it, though it has no control.
        UiBuilder.Panel(canvas.gameObject, "Results", new Color(0, 0, 0, 0.5f));
        ui.Click(Centre);
        Assert.True(ui.Host.Ui.ConsumedPointerThisFrame);
        Assert.True(ui.Host.Ui.PointerOverUi);
    }
}

public class UiScrollTests
{
    [Fact]
    public void A_drag_on_a_carousel_scrolls_it_instead_of_clicking_and_masked_buttons_cannot_be_hit()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        // A 100×60 viewport in the middle (screen x 170..370), a row of 40-wide suits 10 apart.
        var viewport = UiBuilder.Rect(canvas.gameObject, "Viewport");
        viewport.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 60));
        viewport.gameObject.AddComponent<RectMask>();
        // The layout puts the suits at 0..40, 50..90 and 100..140 units from the left, which is
        // screen x 170..250, 270..350 and 370..450 before scrolling.
        var row = UiBuilder.HorizontalLayout(viewport.gameObject, "Content", 10);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>(s => s.content = row.rectTransform);
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var b = UiBuilder.Button(row.gameObject, "Suit" + i, "", 10);
            b.rectTransform.sizeDelta = new Vector2(40, 40);
            var n = b.name;
            b.onClick.AddListener(() => log.Add(n));
        }
        ui.Frame();

        var suit0 = new Vector2(190, 480);
        ui.Click(suit0 + new Vector2(0, 0));
        Assert.Equal(["Suit0"], log);

        // A small wobble is still a tap.
        ui.Press(suit0);
        // This move is 5 px long (4 by 3) and stays a tap, while the 20 px move below starts a
        // drag, so the threshold has to lie between them.
        ui.Hold(suit0 + new Vector2(4, 3));
        ui.Release(suit0 + new Vector2(4, 3));
        Assert.Equal(["Suit0", "Suit0"], log);

        // Suit2 lies beyond the viewport's right edge (screen x 370..450): clipped, not there to tap.
        ui.Click(new Vector2(400, 480));
        Assert.Equal(2, log.Count);
        Assert.False(ui.Host.Ui.ConsumedPointerThisFrame);

        // Dragging 60 px left moves the content 30 units and clicks nothing.
        ui.Press(suit0);
        ui.Hold(suit0 - new Vector2(20, 0));
        Assert.True(scroll.isDragging);
        // Travel counts from the press, including the 20 px that started the drag: 60 px at scale
        // 2 is 30 units.
        ui.Hold(suit0 - new Vector2(60, 0));
        ui.Release(suit0 - new Vector2(60, 0));
        Assert.Equal(2, log.Count);
        Assert.False(scroll.isDragging);
        Assert.Equal(-30f, row.rectTransform.anchoredPosition.X, 3);

        // Scrolled, Suit2 is in view and can be tapped; a tap on the empty viewport is still the UI's.
        ui.Frame();
        // The scroll shifted Suit2 by 60 px to screen x 310..390, of which 310..370 shows, so 340
        // hits it.
        ui.Click(new Vector2(340, 480));
        Assert.Equal("Suit2", log[^1]);
    }
}
