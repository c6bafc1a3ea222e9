/*
 * Plays runs to their end on a RunHost and checks the money, saves, analytics report and results
 * page that follow. End sets up the save, launches without speed and steps frames until the beep,
 * gathering trace events, label texts and frame numbers in an Ending that the tests then examine.
 * The allocation test and the analytics file test drive a RunHost themselves, since they need to
 * stop mid-count or keep the host's own analytics.
 */
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;

namespace Skyshaft.Tests;

/// <summary>The end of a run in the scene "Main": money, the two saves, the report and the results page's count-up.</summary>
public sealed class RunEndTests
{
    private sealed class AnalyticsLog : IAnalytics
    {
        public readonly List<(string Name, List<KeyValuePair<string, object>> Values, int Frame)> Events = [];

        /// <summary>
        /// The values are copied into a new list, so a caller that reuses its own list cannot alter
        /// what was recorded.
        /// </summary>
        public void CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object>> values) => Events.Add((name, [.. values], Time.frameCount));
    }

    /// <summary>What one run's end showed and did, frame by frame.</summary>
    private sealed class Ending
    {
        public required RunHost Run;
        public required long MoneyBefore;
        public readonly AnalyticsLog Analytics = new();
        public readonly List<TraceEvent> Events = [];
        /// <summary>Each new text of the money label, in order.</summary>
        public readonly List<string> Counts = [];
        /// <summary>
        /// Both frame numbers stay at -1 until first seen, which is how the recorder in End knows
        /// to set them just once.
        /// </summary>
        public int GameOverFrame = -1;
        public int PageFrame = -1;
        public bool LoopSoundedWhileCounting = true;

        /// <summary>
        /// Filters lazily, so a result enumerated later also covers events traced in the meantime.
        /// </summary>
        public IEnumerable<TraceEvent> Named(string name) => Events.Where(e => e.Name == name);

        /// <summary>
        /// A missing key throws here, so a renamed trace field fails the test instead of passing as
        /// null.
        /// </summary>
        public object? Field(TraceEvent e, string key) => e.Fields.First(f => f.Key == key).Value;
    }

    /// <summary>A run that reached <paramref name="height"/> ends (speed 0 at the launch) and plays out until the beep.</summary>
    private static Ending End(float height, float multiplier = 1, float best = 0)
    {
        // The run is returned undisposed inside the Ending, and each test disposes it through its
        // own using.
        var run = new RunHost();
        var save = run.Save;
        save.moneyMultiplier = multiplier;
        save.maxHeight = best;
        // The money is read before the launch, so that the difference afterwards is what the end
        // of the run paid.
        var end = new Ending { Run = run, MoneyBefore = save.money };
        run.Host.Analytics = end.Analytics;
        // Attached before the launch, because the end begins with the first launched frame; what
        // was traced while the run was being built is not in the list.
        Trace.Listener = end.Events.Add;
        var manager = run.Manager;
        var page = manager.panel!;
        var label = manager.heightResultsText!;
        var loop = Skyshaft.Audio.MainSoundManager.mainSoundManager!.loopSfxSource!;
        manager.lastHeight = height;
        run.Avatar.LAUNCH(); // no speed: the first launched frame ends the run

        var shown = label.text;
        // The stop condition doubles as the recorder: every check notes the first frame of the
        // game over and of the open page, and each change of the label, before it looks for the
        // beep. The text present at the launch is not counted, so a run that earns nothing leaves
        // Counts empty.
        run.FramesUntil(() =>
        {
            if (end.GameOverFrame < 0 && run.Avatar.GetDone()) end.GameOverFrame = run.Host.FrameCount;
            if (end.PageFrame < 0 && page.ActiveSelf) end.PageFrame = run.Host.FrameCount;
            if (label.text != shown)
            {
                shown = label.text;
                end.Counts.Add(shown);
                if (!loop.isPlaying) end.LoopSoundedWhileCounting = false;
            }
            return end.Events.Any(e => e.Name == "sound" && (string)e.Fields[0].Value! == "SoundEffects/beep");
        }, 1200);
        return end;
    }

    /// <summary>
    /// The money is the height times the multiplier with the fraction dropped: 100.6 pays 100, and
    /// 0.5 pays 0 and takes no steps. In each paying row step times steps is exactly the amount, as
    /// in 250 x 40 = 10000.
    /// </summary>
    public static TheoryData<float, float, long, int, int> Counts() => new()
    {
        // height, multiplier, money added, step, steps
        { 400, 1, 400, 5, 80 },
        { 400, 2, 800, 10, 80 },
        { 100.6f, 1, 100, 1, 100 },
        { 10000, 1, 10000, 250, 40 },
        { 0.5f, 1, 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_money_counts_up_in_steps_to_what_was_added_then_beeps(float height, float multiplier, long added, int step, int steps)
    {
        var end = End(height, multiplier);
        using var _ = end.Run;

        // A mission the run completed pays on top of the run's money.
        var missions = end.Named("mission-complete").Sum(e => Convert.ToInt64(end.Field(e, "reward"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(added + missions, end.Run.Save.money - end.MoneyBefore);
        // The cast unboxes, so it also demands that the trace holds an int; this amount leaves out
        // the mission rewards that the saved money includes.
        Assert.Equal(added, (int)end.Field(end.Named("money").Single(), "added")!);
        // For 400 in steps of 5 this yields the texts for 5, 10 and so on up to 400, and comparing
        // whole sequences catches a skipped or repeated step as well as a wrong total.
        var expected = Enumerable.Range(1, steps).Select(k => Skyshaft.Data.MoneyFormat.Format(Math.Min((long)k * step, added)));
        Assert.Equal(expected, end.Counts);
        // The multiplier is used up by the run: the row that starts with 2 must also end with 1.
        Assert.Equal(1f, end.Run.Save.moneyMultiplier);
        Assert.True(end.LoopSoundedWhileCounting);
        Assert.False(Skyshaft.Audio.MainSoundManager.mainSoundManager!.loopSfxSource!.isPlaying);
        // The loop starts as the page opens and gives way to the beep, even when there is nothing to count.
        var sounds = end.Named("sound").Select(e => (string)e.Fields[0].Value!).Where(n => n is not "Music/Main" and not "SoundEffects/newBest" and not "SoundEffects/levelArrive" and not "SoundEffects/missionComplete").ToList();
        // Exact equality means the loop is started once for the whole count, not again at each
        // step.
        Assert.Equal(["SoundEffects/Money_Loop", "SoundEffects/beep"], sounds);
    }

    [Fact]
    public void The_count_up_shows_its_numbers_without_garbage()
    {
        using var run = new RunHost();
        var manager = run.Manager;
        var label = manager.heightResultsText!;
        var list = new Skyshaft.Platform.UI.UiDrawList();
        manager.lastHeight = 100_000; // a long count: at least 40 steps of two frames each
        run.Avatar.LAUNCH();
        // Waits for the label's first characters, so that the frames measured below fall within
        // the count.
        run.FramesUntil(() => label.chars.Length > 0, 600);
        void Frame()
        {
            run.Host.Frame(RunHost.Dt);
            run.Host.Ui.BuildDrawList(list);
        }
        // Six unmeasured frames come first, so one-off costs such as growing buffers do not count
        // as garbage of the steady count.
        for (var i = 0; i < 6; i++) Frame();
        var first = label.text;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var aether = run.Host.Physics.AetherStepAllocatedBytes; // the physics library's own, counted apart
        // Together with the six before, 46 frames pass, fewer than the 80 or more that the count
        // lasts.
        for (var i = 0; i < 40; i++) Frame();
        // Drawing is measured along with the frame, and the physics library's share over the same
        // stretch is subtracted; a single allocated byte on this thread fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before - (run.Host.Physics.AetherStepAllocatedBytes - aether));
        Assert.NotEqual(first, label.text);
        // Read outside the measured stretch, the text must be a dollar sign and a number grouped
        // in threes without a leading zero, such as $12,500.
        Assert.Matches("^\\$[1-9][0-9]{0,2}(,[0-9]{3})*$", label.text);
        Assert.True(long.Parse(label.text[1..].Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture) < 100_000, label.text); // still counting
    }

    /// <summary>
    /// The run reaches 400.25: it replaces a best of 0 but leaves a best of 1000 alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 400.25f)]
    [InlineData(1000f, 1000f)]
    public void The_best_height_is_stored_before_the_first_of_the_two_saves(float best, float stored)
    {
        var end = End(400.25f, best: best);
        using var _ = end.Run;

        var saves = end.Named("save").ToList();
        Assert.Equal(2, saves.Count);
        // Both saves must already carry the final best, so storing it between them would fail on
        // the first.
        Assert.All(saves, s => Assert.Equal(stored, end.Field(s, "maxHeight")));
        Assert.Equal(stored, end.Run.Save.maxHeight);
        // The first save comes a second after the end, and the page opens after the report.
        Assert.InRange(saves[0].Frame - end.GameOverFrame, 59, 62);
        var reported = Assert.Single(end.Analytics.Events).Frame;
        // The report goes out in the same frame as the first save, and the page may open from then
        // until the second save, both frames included.
        Assert.Equal(saves[0].Frame, reported);
        Assert.InRange(end.PageFrame, reported, saves[1].Frame);
    }

    [Fact]
    public void The_report_carries_the_height_as_a_float_and_the_upgrade_levels_in_order()
    {
        var end = End(400.25f);
        using var _ = end.Run;
        var save = end.Run.Save;

        var (name, values, _) = Assert.Single(end.Analytics.Events);
        Assert.Equal("Single_Run", name);
        Assert.Equal(
            ["height_reached", "sliderHealth", "sliderDamage", "sliderSpeed", "sliderFuel", "sliderThrow", "sliderPull", "Time_Played"],
            values.Select(v => v.Key));
        // IsType wants the exact boxed type, so a height sent as a double or a level sent as an
        // int fails even with an equal value.
        Assert.Equal(400.25f, Assert.IsType<float>(values[0].Value));
        Assert.All(values.Skip(1).Take(6), v => Assert.Equal((short)1, Assert.IsType<short>(v.Value)));
        var played = Assert.IsType<float>(values[7].Value);
        Assert.Equal(end.Run.Manager.gameTime, played);
        Assert.InRange(played, 0, 0.1f); // the clock stops at the end, before the second's wait
    }

    [Fact]
    public void The_embedded_analytics_file_keeps_the_values_as_numbers()
    {
        // End is not used here because it replaces the host's analytics, which is what writes this
        // file.
        var run = new RunHost();
        using var _ = run;
        run.Manager.lastHeight = 400.25f;
        run.Avatar.LAUNCH();
        var file = Path.Combine(run.DataDir, "analytics.jsonl");
        run.FramesUntil(() => File.Exists(file), 200);

        using var line = System.Text.Json.JsonDocument.Parse(Assert.Single(File.ReadAllLines(file)));
        var values = line.RootElement.GetProperty("values");
        Assert.Equal("Single_Run", line.RootElement.GetProperty("event").GetString());
        // 400.25 has an exact binary form, so the float survives the trip through text and
        // compares equal as a double.
        Assert.Equal(400.25, values.GetProperty("height_reached").GetDouble());
        Assert.Equal(1, values.GetProperty("sliderPull").GetInt16());
        Assert.Equal(System.Text.Json.JsonValueKind.Number, values.GetProperty("Time_Played").ValueKind);
    }

    [Fact]
    public void The_height_label_blanks_and_the_page_names_the_cause()
    {
        var end = End(400);
        using var _ = end.Run;
        var manager = end.Run.Manager;

        Assert.Equal("", manager.heightText.text);
        Assert.Equal("Ran out of fuel", manager.deathText!.text);
        Assert.Equal("Ran out of fuel", end.Field(end.Named("results").Single(), "deathText"));
        Assert.Equal("Ran out of fuel", end.Field(end.Named("game-over").Single(), "deathText"));
        Assert.True(manager.panel!.ActiveSelf);
    }

    [Theory]
    [InlineData("StoreButton", SceneNames.Store)]
    [InlineData("SettingsButton", SceneNames.Settings)]
    public void The_results_page_leads_to_the_store_and_the_settings(string button, string scene)
    {
        var end = End(400);
        using var _ = end.Run;
        // Matching the parent as well picks the results page's own button, and Single fails if
        // there is none or more than one.
        var target = end.Run.Host.Objects
            .Single(o => o.Name == button && o.Transform.Parent?.GameObject.Name == "ResultsPanel")
            .GetComponent<Skyshaft.Platform.UI.Button>()!;

        Assert.True(target.Click());
        // The scene name is checked only after a further frame has run, not straight after the
        // click.
        end.Run.Frame();
        Assert.Equal(scene, end.Run.Host.SceneName);
    }
}
