using System.Numerics;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Platform.Tests;

public class UiPointerTests
{
    // 540x960 view, canvas scale 2: canvas (135, 240) is the view's centre, screen (270, 480).
    private static readonly Vector2 Centre = new(270, 480);
    private static readonly Vector2 Away = new(20, 20);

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
