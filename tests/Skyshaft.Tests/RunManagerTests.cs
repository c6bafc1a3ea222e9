/*
 * Steps a headless game frame by frame and checks how the run manager handles heights, money,
 * rings, freezes, the play clock, the equipped suit and the start screen's buttons. RunHost's
 * constructor loads "Main" and runs one frame, so a test normally begins with the manager started.
 * Where the saved record must differ before that start, the test passes loadMain: false, loads the
 * scene, edits SaveData.saveData and only then calls Frame.
 */
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class RunManagerTests
{
    /// <summary>The height label once the run has ended.</summary>
    public const string Ended = "";

    /// <summary>
    /// A level's lower bound belongs to it: 249.9 is still "Sky", 250 is "High Sky". Past the last
    /// bound the walk stays on the last level, so 300000 gives the same answer as 221850. The walk
    /// only moves forward, so the rows can't share a host.
    /// </summary>
    [Theory]
    [InlineData(0f, "Sky", 0, 0, 250)]
    [InlineData(249.9f, "Sky", 0, 0, 250)]
    [InlineData(250f, "High Sky", 1, 250, 1450)]
    [InlineData(1449.9f, "High Sky", 1, 250, 1450)]
    [InlineData(1450f, "Atmosphere", 2, 1450, 3850)]
    [InlineData(19850f, "Outer Space", 4, 19850, 51850)]
    [InlineData(221850f, "Meteorite", 6, 121850, 221850)]
    [InlineData(300000f, "Meteorite", 6, 121850, 221850)]
    public void The_level_walk_names_each_height(float height, string name, int index, int begin, int end)
    {
        using var run = new RunHost();
        var levels = run.Manager.levelData;

        Assert.Equal((name, index, begin, end),
            (levels.GetLevelName(height), levels.GetLevelNumber(height), levels.GetLevelHeight(height), levels.GetNextLevelHeight(height)));
    }

    [Fact]
    public void The_level_walk_never_goes_back()
    {
        using var run = new RunHost();
        var levels = run.Manager.levelData;

        levels.GetLevelName(1450);

        // The lookups share one position: once 1450 has moved it to level 2, the name at 0 and the
        // number at 10 both come from there.
        Assert.Equal(("Atmosphere", 2), (levels.GetLevelName(0), levels.GetLevelNumber(10)));
    }

    [Fact]
    public void The_height_label_shows_the_whole_part_and_the_height_accumulates()
    {
        using var run = new RunHost();
        var manager = run.Manager;
        manager.lastHeight = 12.5f;

        // The argument is a climb to add, not a height: 12.5 + 0.49 = 12.99, which the label cuts
        // to 12 where rounding would show 13.
        manager.UpdateHeightText(0.49f);

        Assert.Equal("12 m", manager.heightText.text);
        Assert.Equal(12.99f, manager.lastHeight);
        manager.UpdateHeightText(0.02f);
        Assert.Equal("13 m", manager.heightText.text);
        Assert.Equal(13.01f, manager.lastHeight, 5);
    }

    /// <summary>
    /// The product is cut, not the height: 99.9 * 2 = 199.8 pays 199, while cutting the height
    /// first would pay 198.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 2f, 199)]
    [InlineData(100.6f, 1f, 100)]
    [InlineData(0.5f, 1f, 0)]
    [InlineData(400.25f, 2f, 800)]
    public void AddMoney_truncates_after_the_multiplier(float height, float multiplier, long added)
    {
        using var run = new RunHost();
        run.Save.money = 1_000;
        run.Save.moneyMultiplier = multiplier;
        run.Manager.lastHeight = height;

        run.Manager.AddMoney();

        Assert.Equal(1_000 + added, run.Save.money);
    }

    [Theory]
    [InlineData(-2f, false)]
    [InlineData(0f, false)]
    [InlineData(0.01f, true)]
    public void SetRing_passes_only_heights_above_zero_to_the_generator(float y, bool stored)
    {
        using var run = new RunHost();
        var generator = run.Manager.obstaclesManager;

        run.Manager.SetRing(y, 10);

        Assert.Equal(stored ? [new Skyshaft.Data.RingData(y, 10)] : [], generator.Rings);
    }

    [Fact]
    public void A_freeze_stops_scaled_time_until_its_unscaled_countdown_falls_below_zero()
    {
        using var run = new RunHost();
        var manager = run.Manager;
        manager.FreezeGame(0.032f);
        Assert.Equal((true, 0f), (GameFreeze.on, Time.timeScale));

        // 0.032 - 1/60 is still above 0: the first frame stays frozen, the second lifts the freeze.
        run.Frame();
        Assert.Equal((true, 0f, 0f), (GameFreeze.on, Time.timeScale, Time.deltaTime));
        run.Frame();
        // The frame that lifts the freeze restores the scale but still reports a delta of 0;
        // scaled time moves again on the frame after.
        Assert.Equal((false, 1f, 0f), (GameFreeze.on, Time.timeScale, Time.deltaTime));
        run.Frame();
        Assert.Equal(RunHost.Dt, Time.deltaTime);
    }

    [Fact]
    public void A_freeze_during_a_freeze_replaces_the_remaining_time()
    {
        using var run = new RunHost();
        var manager = run.Manager;
        manager.FreezeGame(0.032f);
        run.Frame();

        manager.FreezeGame(0.032f);

        Assert.Equal(0.032f, manager.freezeCounter);
        // One frame has used 0.0167 of the first freeze. Adding the rest to the new one would give
        // about 0.047 and take three frames; replacing it takes two.
        Assert.Equal(2, run.FramesUntil(() => !GameFreeze.on));
        manager.FreezeGame(0.01f);
        manager.FreezeGame(0.05f);
        Assert.Equal(3, run.FramesUntil(() => !GameFreeze.on));
    }

    [Fact]
    public void The_play_clock_runs_before_the_launch_and_not_while_frozen()
    {
        using var run = new RunHost();
        var manager = run.Manager;
        var start = manager.gameTime;
        run.Frame(30);
        Assert.Equal(start + 30 * RunHost.Dt, manager.gameTime, 4);

        manager.FreezeGame(0.5f);
        // Ten frames are 0.167 s, well inside the 0.5 s freeze.
        run.Frame(10);
        Assert.Equal(start + 30 * RunHost.Dt, manager.gameTime, 4);
    }

    [Fact]
    public void The_play_clock_begins_at_the_saved_time_and_stops_when_the_run_is_done()
    {
        using var run = new RunHost(beforeLoad: h => ProbeLauncher.Install(h), loadMain: false);
        run.Host.LoadSceneNow(SceneNames.Main);
        // The record exists once the scene is loaded, and the manager takes over its time during
        // the first frame, which also adds its own 1/60.
        SaveData.saveData!.gameTime = 100;
        run.Frame();
        var manager = run.Manager;
        Assert.Equal(100 + RunHost.Dt, manager.gameTime, 4);

        run.Avatar.LAUNCH();
        run.FramesUntil(() => run.Avatar.GetDone());
        var stopped = manager.gameTime;
        run.Frame(5);
        Assert.Equal(stopped, manager.gameTime);
    }

    [Theory]
    [InlineData("Jump", typeof(Jump))]
    [InlineData("Float", typeof(Float))]
    [InlineData("Winged", typeof(Winged))]
    [InlineData("Astro", typeof(Astro))]
    [InlineData("Golden", typeof(Golden))]
    [InlineData("Neon", typeof(Jump))]
    public void The_run_manager_creates_the_avatar_of_the_equipped_suit(string suit, Type expected)
    {
        using var run = new RunHost(loadMain: false);
        run.Host.LoadSceneNow(SceneNames.Main);
        // Has to be set before the first frame, because that frame creates the avatar.
        SaveData.saveData!.launcher = suit;
        run.Frame();

        var avatars = new List<GameObject>();
        run.Host.FindAllWithTag(Tags.Launcher, avatars);
        var avatar = Assert.Single(avatars);
        Assert.IsType(expected, run.Manager.launcher);
        Assert.Equal(new System.Numerics.Vector3(0, -3.23f, 0), avatar.Transform.Position);
        Assert.Equal(suit, SaveData.saveData.launcher);
        // True only for "Neon", which has no avatar of its own: the run falls back to Jump and
        // logs the name, while the record keeps "Neon".
        Assert.Equal(expected == typeof(Jump) && suit != "Jump", run.Messages.Exists(m => m.Text.Contains("\"Neon\"", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, SceneNames.Store)]
    [InlineData(false, SceneNames.Settings)]
    public void The_start_screen_buttons_leave_for_the_store_and_the_settings(bool store, string scene)
    {
        using var run = new RunHost();
        var button = run.Host.Objects.First(o => o.Name == (store ? "ShopButton" : "SettingsButton"));

        Assert.True(button.GetComponent<Skyshaft.Platform.UI.Button>()!.Click());
        run.Frame();

        Assert.Equal(scene, run.Host.SceneName);
        Assert.NotNull(SaveData.saveData);
    }
}
