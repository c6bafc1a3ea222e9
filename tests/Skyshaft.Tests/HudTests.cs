/*
 * Checks the display of the scene "Main" by running the game without a window and reading what its
 * components hold or what the UI would draw. Start builds a RunHost, loads the scene, lets the
 * test change the save record and runs one frame. Tests then move the run on through the manager,
 * the avatar or the next frame's input, and run more frames before they look. Where it matters
 * what reaches the screen, they build a UiDrawList and search its commands. One test also holds
 * steady play to zero allocated bytes.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Scenes;

namespace Skyshaft.Tests;

/// <summary>The heads-up display of the scene "Main", run headless frame by frame.</summary>
public sealed class HudTests
{
    /// <summary>The scene built and its record loaded; <paramref name="save"/> changes the record before anything starts.</summary>
    private static RunHost Start(Action<SaveData>? save = null, int seed = 1)
    {
        // The scene is loaded by hand so that the record can be changed between the load and the
        // first frame. A change made after that frame would come too late for whatever reads the
        // record as it starts.
        var run = new RunHost(loadMain: false, seed: seed);
        run.Host.LoadSceneNow(SceneNames.Main);
        save?.Invoke(run.Save);
        run.Frame();
        return run;
    }

    private static T Find<T>(RunHost run) where T : class => run.Host.FindComponent<T>()!;

    /// <summary>
    /// Widths are running right edges, all measured from the left of the bar. A level that is not
    /// current takes 700 / 60 = 11.667 and the current one the remaining 630. At 3850 the fourth
    /// level is current: it spans 35 to 665, with the dot at its start. At 11850 the dot is
    /// halfway, (35 + 665) / 2 = 350. At 300000 it stands at the end of the last level.
    /// </summary>
    public static TheoryData<float, float[], float> LevelBars() => new()
    {
        // height, the seven rectangles' widths on a 700-wide bar, the dot
        { 0, [630, 641.667f, 653.333f, 665, 676.667f, 688.333f, 700], 0 },
        { 3850, [11.667f, 23.333f, 35, 665, 676.667f, 688.333f, 700], 35 },
        { 11850, [11.667f, 23.333f, 35, 665, 676.667f, 688.333f, 700], 350 },
        { 300000, [11.667f, 23.333f, 35, 46.667f, 58.333f, 70, 700], 700 },
    };

    [Theory]
    [MemberData(nameof(LevelBars))]
    public void The_level_bar_widens_the_current_level_and_places_the_dot_within_it(float height, float[] widths, float dot)
    {
        using var run = Start();
        // A separate bar of exactly 700 keeps the expected widths independent of the scene's own
        // layout.
        var canvas = UiBuilder.Canvas(run.Host, "Wide", new Vector2(800, 100));
        var bar = UiBuilder.Rect(canvas.gameObject, "Bar");
        bar.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(700, 10));
        var rects = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            var r = UiBuilder.Rect(bar.gameObject, "Level" + i);
            r.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(50, 10));
            rects.Add(r);
        }
        // Starts at x 0 and y 3; only x may move, which the end of the test checks.
        var pointer = UiBuilder.Rect(bar.gameObject, "Dot");
        pointer.Place(new Vector2(0, 0.5f), new Vector2(0, 3), new Vector2(9, 9));
        bar.gameObject.AddComponent<ProgressPanel>(p =>
        {
            p.levelManager = run.Manager;
            p.rectangles.AddRange(rects);
            p.pointer = pointer;
        });
        // Set directly, so the bar meets the new height in one jump and its easing can be measured
        // from a known start.
        run.Manager.lastHeight = height;

        run.Frame();
        // One frame covers 0.3 of the way from where each started.
        Assert.Equal(50 + (widths[0] - 50) * 0.3f, rects[0].width, 0.01f);
        // The dot starts from 0, so a target of 35 gives 10.5 after one frame. A rectangle going
        // from 50 to 630 reaches 224.
        Assert.Equal(dot * 0.3f, pointer.anchoredPosition.X, 0.01f);

        // At 0.3 a frame, 0.7 to the power 81 of the distance is left, far below the tolerance of
        // 0.01.
        run.Frame(80);
        Assert.Equal(widths, rects.Select(r => r.width), (a, b) => MathF.Abs(a - b) < 0.01f);
        Assert.Equal(dot, pointer.anchoredPosition.X, 0.01f);
        Assert.Equal(3, pointer.anchoredPosition.Y);
        Assert.Equal(10, rects[6].height);
    }

    [Fact]
    public void The_scene_has_one_bar_rectangle_per_level_in_its_colour_the_first_drawn_on_top()
    {
        using var run = Start();
        var panel = Find<ProgressPanel>(run);
        string[] levels = ["Sky", "High Sky", "Atmosphere", "Space", "Outer Space", "Moon", "Meteorite"];

        Assert.Equal(7, panel.recCount);
        for (var i = 0; i < levels.Length; i++)
            Assert.Equal(run.Host.Assets.LevelColor(levels[i], "bar"), panel.rectangles[i].GetComponent<Image>()!.color);
        // Later siblings are drawn over earlier ones. The rectangles overlap from the left edge,
        // so the narrow first one must come after the wide last one or it would be hidden.
        var siblings = panel.transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()).ToList();
        Assert.True(siblings.IndexOf(panel.rectangles[0]) > siblings.IndexOf(panel.rectangles[6]));
        Assert.Equal(panel.width, panel.rectangles[6].width, 0.01f);
    }

    /// <summary>
    /// Dividers stand at whole points strictly below the maximum. A maximum of 3 gives two and none
    /// at the full end; 4.5 gives four, the last segment being half a point.
    /// </summary>
    [Theory]
    [InlineData(1, new float[0])]
    [InlineData(2, new[] { 1 / 2f })]
    [InlineData(3, new[] { 1 / 3f, 2 / 3f })]
    [InlineData(4.5f, new[] { 1 / 4.5f, 2 / 4.5f, 3 / 4.5f, 4 / 4.5f })]
    [InlineData(1e9f, new float[0])] // a tampered save: no millions of marks, a plain bar
    public void Health_dividers_split_the_bar_into_one_segment_per_point_from_the_right(float maxHp, float[] shares)
    {
        using var run = Start(s => s.launcherHealth = maxHp);
        var health = Find<HealthSlider>(run);
        run.Frame(3);

        // Filtered by name, so other children of the fill area do not count as dividers.
        var marks = health.fillArea.Transform.Children
            .Select(c => c.GameObject.GetComponent<RectTransform>()!)
            .Where(r => r.name == "HealthBar_divider").ToList();
        // Offsets are negative because the dividers are anchored to the right edge: with 2 points
        // the only one sits at minus half the width.
        Assert.Equal(shares.Select(s => -health.width * s), marks.Select(m => m.anchoredPosition.X), (a, b) => MathF.Abs(a - b) < 1e-3f);
        Assert.All(marks, m => Assert.Equal(new Vector2(1, 0.5f), m.anchorMin));
        Assert.Equal(1f, health.slider.value);
    }

    [Fact]
    public void The_fuel_bar_shows_the_share_of_the_tank_left()
    {
        using var run = Start(s => s.launcherFuel = 2);
        var fuel = Find<FuelSlider>(run);
        Assert.Equal(1f, fuel.slider.value);

        run.Avatar.AddFuel(-0.5f);
        run.Frame();
        // Half a unit out of a tank of 2 leaves 1.5 / 2 = 0.75, a value a float holds exactly.
        Assert.Equal(0.75f, fuel.slider.value);
    }

    [Fact]
    public void The_start_hint_bobs_and_goes_in_the_first_frame_after_the_launch()
    {
        using var run = Start();
        var hint = Find<TapHereText>(run);
        var start = hint.startPos;
        Assert.Equal(MainSceneUi.HintPosition, start);

        run.Frame(40);
        // The height is worked out from the start position and the clock, not added up frame by
        // frame, so the hint cannot drift. It moves at most 0.125 to either side.
        Assert.Equal(start.Y + MathF.Sin(Time.time / 1.2f) * 0.125f, hint.transform.Position.Y, 1e-5f);
        Assert.Equal(start.X, hint.transform.Position.X);

        run.Avatar.LAUNCH();
        run.Frame();
        Assert.True(hint.gameObject.IsDestroyed);
    }

    [Fact]
    public void The_start_screen_buttons_and_tip_go_at_the_launch_and_a_button_tap_throws_nothing()
    {
        using var run = Start();
        var throws = 0;
        // Counts the traced "throw" events, so a tap that passed through the button to the game
        // would show.
        Trace.Listener = e => throws += e.Name == "throw" ? 1 : 0;
        var settings = run.Manager.SettingsButton!;
        var at = settings.GetComponent<RectTransform>()!.ScreenCenter;
        // A tap takes two frames: pressed and held in the first, released over the same point in
        // the second.
        run.Input.Next.MousePosition = at;
        run.Input.Next.MousePressed = run.Input.Next.MouseHeld = true;
        run.Frame();
        run.Input.Next.MousePosition = at;
        run.Input.Next.MouseReleased = true;
        run.Frame();
        Assert.Equal(0, throws);
        Assert.Equal(SceneNames.Settings, run.Host.SceneName);

        // The tap has left the scene, so the launch needs a run of its own. No frame follows
        // LAUNCH, so the launch itself has to hide all three.
        using var next = Start();
        next.Avatar.LAUNCH();
        Assert.False(next.Manager.SettingsButton!.ActiveSelf);
        Assert.False(next.Manager.ShopButton!.ActiveSelf);
        Assert.False(next.Manager.toolTip!.ActiveSelf);
    }

    [Fact]
    public void The_first_run_ever_keeps_the_scene_tip_and_the_squirm_count()
    {
        // The record's maxHeight is left as a new save has it; the later-run tests set it to 12.
        // Five bonks would otherwise be enough for the squirm tip and a reset, as the next test
        // shows with 4.
        using var run = Start(s => s.squirmBonks = 5);
        Assert.Equal(MainSceneUi.FirstTip, Find<TooltipText>(run).text.text);
        Assert.Equal(5, run.Save.squirmBonks);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    public void Many_squirm_hooks_bring_the_squirm_tip_and_reset_the_count(short bonks)
    {
        // The tip is drawn at random, so thirty seeds are tried; each must give one of the two
        // allowed texts and clear the count.
        for (var seed = 1; seed <= 30; seed++)
        {
            using var run = Start(s =>
            {
                s.maxHeight = 12;
                s.squirmBonks = bonks;
            }, seed);
            Assert.Contains(Find<TooltipText>(run).text.text, new[] { TooltipText.Tips[0], TooltipText.EasterEggs[0] });
            Assert.Equal(0, run.Save.squirmBonks);
        }
    }

    [Fact]
    public void Later_runs_get_a_random_tip_from_the_lists()
    {
        var shown = new HashSet<string>();
        for (var seed = 1; seed <= 30; seed++)
        {
            using var run = Start(s =>
            {
                s.maxHeight = 12;
                // Three is just below the lowest count tested for the squirm tip, so the choice is
                // open to both lists. The count is cleared all the same.
                s.squirmBonks = 3;
            }, seed);
            var tip = Find<TooltipText>(run);
            Assert.Contains(tip.text.text, TooltipText.Tips.Concat(TooltipText.EasterEggs));
            // The label must hold the list's own string object, and Single also fails if the list
            // holds that tip twice.
            Assert.Same(tip.text.text, tip.tipList.Single(t => t == tip.text.text));
            Assert.Equal(0, run.Save.squirmBonks);
            shown.Add(tip.text.text);
        }
        // A loose bound that catches a choice stuck on a few tips without depending on the exact
        // draw.
        Assert.True(shown.Count > 5, $"only {shown.Count} different tips in 30 runs");
        Assert.Equal(string.Join(' ', Enumerable.Repeat("TAVRENZ", 31)), TooltipText.EasterEggs[0]);
        Assert.Equal(17, TooltipText.Tips.Count);
    }

    [Fact]
    public void The_frame_rate_readout_is_off_until_F3_and_F3_hides_it_again()
    {
        using var run = Start();
        var list = new UiDrawList();
        // Looks for the readout among the drawn texts, so null means that nothing of it reaches
        // the screen, whatever the component's state.
        string? Readout()
        {
            run.Host.Ui.BuildDrawList(list);
            foreach (var c in list.Commands)
            {
                if (c.Text != null && c.Text.EndsWith(" fps)", StringComparison.Ordinal)) return c.Text;
            }
            return null;
        }

        // Two seconds of frames let the smoothed frame time settle, so that it reads 16.7 ms as
        // soon as it is shown.
        run.Frame(120);
        Assert.Null(Readout());

        run.Input.Next.KeysPressed.Add(FPSDisplay.ToggleKey);
        run.Frame();
        Assert.Equal("16.7 ms (60 fps)", Readout());
        var labels = list.Commands.ToArray().Where(c => c.Text == "16.7 ms (60 fps)").ToArray();
        Assert.Equal(2, labels.Length); // its shadow first, then the readout over it
        var (shadow, label) = (labels[0], labels[1]);
        Assert.Equal(2 * Screen.height / 100, label.FontSize);
        Assert.Equal(new Skyshaft.Platform.Rendering.Color(1, 0, 0.5f, 1), label.Color);
        Assert.Equal(1, label.Dest.y); // one font pixel off the top edge, so the glyphs' tops show
        Assert.Equal(FPSDisplay.ShadowColor, shadow.Color);
        Assert.Equal((label.Dest.x + 1, label.Dest.y + 1), (shadow.Dest.x, shadow.Dest.y));

        run.Input.Next.KeysPressed.Add(FPSDisplay.ToggleKey);
        run.Frame();
        Assert.Null(Readout());
    }

    [Fact]
    public void The_readout_smooths_the_frame_time_and_reuses_its_texts()
    {
        using var run = Start();
        var fps = Find<FPSDisplay>(run);
        // One frame moves a tenth of the way to the real frame time: from 0.05 towards 0.016667
        // gives about 0.046667.
        fps.deltaTime = 0.05f;
        run.Frame();
        Assert.Equal(0.05f + (1f / 60 - 0.05f) * 0.1f, fps.deltaTime, 1e-6f);
        Assert.Equal("25.0 ms (40 fps)", fps.Text(0.025f));
        // Both times read 16.6 ms and 60 fps, so the same string object must come back instead of
        // a new one.
        Assert.Same(fps.Text(0.0166f), fps.Text(0.01661f));
    }

    [Fact]
    public void Steady_play_with_every_bar_and_the_readout_makes_no_garbage()
    {
        using var run = Start(s => s.launcherHealth = 3);
        var manager = run.Manager;
        var list = new UiDrawList();
        Find<FPSDisplay>(run).visible = true;
        void Step()
        {
            manager.UpdateHeightText(0.001f); // climbing, within one whole number
            run.Host.Frame(RunHost.Dt);
            run.Host.Ui.BuildDrawList(list);
        }
        // Warms up first, so that one-time allocations are over before the count begins.
        for (var i = 0; i < 200; i++) Step();
        // Puts the height mid-metre and takes one step to change the label. The 19 measured steps
        // add only 0.019, so it stays at 10 and must not be rebuilt.
        manager.lastHeight = 10.5f;
        Step();
        var shown = manager.heightText.text;
        // The per-thread counter leaves out allocations by tests running on other threads.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 19; i++) Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(shown, manager.heightText.text);

        // Climbing more than a metre a frame: the readout changes every frame, still without garbage.
        manager.lastHeight = 9_000;
        void Fast()
        {
            manager.UpdateHeightText(1.25f);
            run.Host.Frame(RunHost.Dt);
            run.Host.Ui.BuildDrawList(list);
        }
        // Climbs 75 m to 9,075 unmeasured; the 600 measured frames add 750 m and end at 9,825. A
        // step of 1.25 is exact in a float, so the final text is certain.
        for (var i = 0; i < 60; i++) Fast();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Fast();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("9,825 m", manager.heightText.text);
    }

    /// <summary>
    /// The multiplier applies before the fraction is dropped: 100.7 × 2 = 201.4 shows 201, where
    /// doubling the whole 100 would give 200.
    /// </summary>
    [Theory]
    [InlineData(1f, 100.7f, "+$100", false)]
    [InlineData(2f, 100.7f, "+$201", true)]
    [InlineData(1f, 12_345.9f, "+$12,345", false)]
    public void The_money_readout_shows_the_players_money_then_what_the_climb_has_earned(float multiplier, float height, string earned, bool doubled)
    {
        using var run = Start(s =>
        {
            s.money = 1234;
            s.moneyMultiplier = multiplier;
        });
        var money = Find<RunMoney>(run);
        Assert.Equal("$1,234", money.text.text);
        Assert.Equal(doubled, money.doubled.ActiveInHierarchy);
        run.Avatar.LAUNCH();
        run.Manager.UpdateHeightText(height);
        run.Frame();
        Assert.Equal(earned, money.text.text);
        Assert.Equal(doubled, money.doubled.ActiveInHierarchy);
        // The run's end spends the multiplier; what the climb earned stays as it was paid.
        run.Save.moneyMultiplier = 1;
        // With the multiplier already back at 1, a readout worked out anew would fall from $201 to
        // $100 in the doubled case.
        run.Avatar.GiveUp();
        run.Frame();
        Assert.Equal(earned, money.text.text);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 999.9 stays 999 and gets no thousands comma. The last
    /// case is 2 to the power 24, beyond which a float no longer holds every whole number.
    /// </summary>
    [Theory]
    [InlineData(0f, "0 m")]
    [InlineData(0.99f, "0 m")]
    [InlineData(9.99f, "9 m")]
    [InlineData(10f, "10 m")]
    [InlineData(999.9f, "999 m")]
    [InlineData(1000f, "1,000 m")]
    [InlineData(123_456.5f, "123,456 m")]
    [InlineData(16_777_216f, "16,777,216 m")]
    public void The_height_readout_shows_the_whole_metres_climbed(float height, string shown)
    {
        using var run = Start();
        var manager = run.Manager;
        manager.UpdateHeightText(height);
        Assert.Equal(shown, manager.heightText.text);
        // The label's text alone does not prove it is shown, so the draw list must carry it too,
        // at a real font size.
        var list = new UiDrawList();
        run.Host.Ui.BuildDrawList(list);
        Assert.Contains(list.Commands.ToArray(), c => c.Text == shown && c.FontSize > 0);
        // A fraction more is the same number: the label is left as it is.
        var text = manager.heightText.text;
        manager.UpdateHeightText(0.001f);
        Assert.Same(text, manager.heightText.text);
    }
}
