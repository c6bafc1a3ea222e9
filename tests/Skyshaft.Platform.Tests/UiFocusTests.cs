/*
 * Checks keyboard focus and the layout check by driving a fresh UiFixture in each test, so no
 * focus or click carries over between them. Most focus tests start from Menu's three-button
 * screen, send keys or clicks through the fixture, then read Ui.Focused, the click log or the draw
 * list. The layout tests instead ask CheckLayout for a list of fault messages. Positions are in
 * canvas units, while clicks and drawn rectangles are in view pixels, two to a unit.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

public class UiFocusTests
{
    /// <summary>Three buttons: two side by side at the top, one below them; each click is logged by name.</summary>
    private static (UiFixture Ui, Button Left, Button Right, Button Below, List<string> Clicks) Menu()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas().gameObject;
        var clicks = new List<string>();
        Button Make(string name, Vector2 at)
        {
            var b = UiBuilder.Button(canvas, name, name, 10);
            // Anchored and centred on the canvas middle, the top buttons span x -70 to -10 and 10
            // to 70, and Below spans -30 to 30. Below is therefore equally far from both, which
            // the tie case for the Up arrow relies on.
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(60, 20));
            b.onClick.AddListener(() => clicks.Add(name));
            return b;
        }
        var below = Make("Below", new Vector2(0, -40)); // made first: the order is the screen's, not the build's
        var right = Make("Right", new Vector2(40, 40));
        var left = Make("Left", new Vector2(-40, 40));
        ui.Frame();
        return (ui, left, right, below, clicks);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_round_Shift_Tab_back_and_Enter_or_Space_press()
    {
        var (ui, left, right, below, clicks) = Menu();
        Assert.Null(ui.Host.Ui.Focused);
        ui.Key(KeyName.Tab);
        Assert.Same(left, ui.Host.Ui.Focused);
        ui.Key(KeyName.Tab);
        Assert.Same(right, ui.Host.Ui.Focused);
        ui.Key(KeyName.Tab);
        Assert.Same(below, ui.Host.Ui.Focused);
        ui.Key(KeyName.Tab);
        Assert.Same(left, ui.Host.Ui.Focused); // round again
        ui.Key(KeyName.BackTab);
        Assert.Same(below, ui.Host.Ui.Focused);
        ui.Key(KeyName.BackTab);
        Assert.Same(right, ui.Host.Ui.Focused);
        // Focus is on Right here, so Enter logs "Right". The focus survives the press, since
        // BackTab then steps to Left for Space to log "Left".
        ui.Key(KeyName.Enter);
        ui.Key(KeyName.BackTab);
        ui.Key(KeyName.Space);
        Assert.Equal(["Right", "Left"], clicks);
    }

    [Theory]
    [InlineData("Left", KeyName.Down, "Below")] // the control below, not the next in reading order
    [InlineData("Right", KeyName.Down, "Below")]
    [InlineData("Below", KeyName.Up, "Left")] // as near as Right: the first in reading order
    [InlineData("Left", KeyName.Right, "Right")]
    [InlineData("Right", KeyName.Left, "Left")]
    [InlineData("Left", KeyName.Up, "Left")] // nothing above: the focus stays
    [InlineData("Below", KeyName.Down, "Below")]
    [InlineData("Below", KeyName.Left, "Below")] // Left is up and aside, past the arrow's reach
    public void An_arrow_moves_the_focus_to_the_nearest_control_in_its_direction(string from, string key, string to)
    {
        var (ui, left, right, below, _) = Menu();
        Button[] all = [left, right, below];
        // Focus sets the starting control directly, so the one key that follows is all that moves
        // it. Single throws unless exactly one button has the name, so a mistyped row fails here.
        ui.Host.Ui.Focus(all.Single(b => b.name == from));
        ui.Key(key);
        Assert.Equal(to, ui.Host.Ui.Focused?.name);
    }

    [Fact]
    public void The_first_arrow_shows_the_focus_at_the_top_going_down_and_at_the_foot_going_up()
    {
        var (ui, left, _, below, _) = Menu();
        ui.Key(KeyName.Down);
        Assert.Same(left, ui.Host.Ui.Focused);
        // The click lands on an empty corner and drops the focus. Without it, Up would start from
        // Left, which has nothing above it, and the focus would stay there instead of going to
        // Below.
        ui.Click(new Vector2(10, 10));
        ui.Key(KeyName.Up);
        Assert.Same(below, ui.Host.Ui.Focused);
    }

    [Fact]
    public void The_focus_is_drawn_as_a_frame_around_its_control_only_once_a_key_asked_for_it()
    {
        var (ui, left, _, _, _) = Menu();
        var list = new UiDrawList();
        ui.Host.Ui.BuildDrawList(list);
        // This also shows that the buttons themselves draw nothing in FocusColor, so the colour
        // filter below picks out the frame alone.
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Kind == UiDrawKind.Rect && c.Color == UiSystem.FocusColor);
        ui.Key(KeyName.Tab);
        ui.Host.Ui.BuildDrawList(list);
        var frame = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Rect && c.Color == UiSystem.FocusColor).ToArray();
        Assert.Equal(4, frame.Length);
        var r = left.rectTransform.ScreenRect;
        // ScreenRect measures y upwards from the bottom, draw commands downwards from the top.
        // Left has y 540 and height 40, so its top is 960 - 540 - 40 = 380 and the frame starts at
        // 376, four pixels outside.
        var top = 960 - r.y - r.height; // view pixels, origin top left
        Assert.Equal(r.x - 4, frame.Min(c => c.Dest.x));
        Assert.Equal(top - 4, frame.Min(c => c.Dest.y));
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_away_and_covered_or_hidden_controls_are_passed_over()
    {
        var (ui, _, _, below, _) = Menu();
        ui.Key(KeyName.Tab);
        ui.Click(new Vector2(10, 10));
        Assert.Null(ui.Host.Ui.Focused);

        // A card over the top row: only what is not under it can take the focus.
        var card = UiBuilder.Panel(ui.Canvas("Card", 1).gameObject, "Card", Color.Black);
        // The card covers y 20 to 60 and x -100 to 100, all of Left and Right (y 30 to 50), but
        // not Below at -50 to -30.
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(200, 40));
        ui.Frame();
        ui.Key(KeyName.Tab);
        Assert.Same(below, ui.Host.Ui.Focused);
        // With one control in reach, going round ends on that same control.
        ui.Key(KeyName.Tab);
        Assert.Same(below, ui.Host.Ui.Focused);

        below.gameObject.SetActive(false);
        ui.Frame();
        Assert.Null(ui.Host.Ui.Focused); // its control went, and the focus with it
    }

    [Fact]
    public void A_focused_slider_moves_with_left_and_right()
    {
        var ui = new UiFixture();
        var slider = UiBuilder.Slider(ui.Canvas().gameObject, "Volume", 0, 1, 0.5f, Color.Black, Color.White);
        slider.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 10));
        ui.Frame();
        ui.Key(KeyName.Tab);
        ui.Key(KeyName.Right);
        Assert.Equal(0.55f, slider.value, 4);
        // One Left would only return to 0.5; the second shows the value going below where it
        // began, in steps of 0.05.
        ui.Key(KeyName.Left);
        ui.Key(KeyName.Left);
        Assert.Equal(0.45f, slider.value, 4);
        Assert.Same(slider, ui.Host.Ui.Focused);
    }
}

public class UiFitTests
{
    [Fact]
    public void A_text_past_its_box_and_controls_on_top_of_each_other_are_named_and_a_fitting_screen_has_none()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas().gameObject;
        var fits = UiBuilder.Text(canvas, "Fits", "SHORT", 10);
        fits.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 20));
        fits.wrap = false;
        var a = UiBuilder.Button(canvas, "A", "A", 10);
        a.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-60, 0), new Vector2(100, 30));
        var b = UiBuilder.Button(canvas, "B", "B", 10);
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(100, 30));
        ui.Frame();
        var faults = new List<string>();
        ui.Host.Ui.CheckLayout(faults);
        Assert.Empty(faults);

        // 38 characters at 6 units each need 228 units, more than the 200 wide box, and with wrap
        // off the line cannot break.
        fits.text = "A LINE FAR TOO LONG FOR ITS LITTLE BOX";
        var wrapped = UiBuilder.Text(canvas, "Wrapped", "many words that wrap onto more lines than the box can hold", 10);
        // About 13 characters fit in 80 units, so the words take six lines of 12 units, 72 in a
        // box 20 high.
        wrapped.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(80, 20));
        // B now spans x -30 to 70 and A still -110 to -10, so they share 20 units.
        b.rectTransform.anchoredPosition = new Vector2(20, 0); // now over A
        ui.Frame();
        ui.Host.Ui.CheckLayout(faults);
        Assert.Contains(faults, f => f.Contains("(Fits) is", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("(Wrapped) takes", StringComparison.Ordinal));
        // Either order of the names passes, as the test does not fix which button is reported
        // first.
        Assert.Contains(faults, f => f.Contains("\"B\" and \"A\" overlap", StringComparison.Ordinal) || f.Contains("\"A\" and \"B\" overlap", StringComparison.Ordinal));
        // The exact count proves that the overlap is reported once, not once from each side, and
        // that the captions inside the buttons add no faults.
        Assert.Equal(3, faults.Count);
    }
}
