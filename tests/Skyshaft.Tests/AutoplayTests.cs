/*
 * Lets the autoplayer play whole sessions on fresh data folders and judges it by what it leaves
 * behind: trace events, its list of run records, the scenes it passed through and the save on
 * disk. AutoplaySession owns the folder, the session and the listener, and its PlayOut is the
 * usual way to move frames on. Tests that need to look between frames call PlayOut(1) or step the
 * session themselves. The command-line tests go without that helper and run the program's own
 * entry points, reading its exit code, console text and trace file.
 */
using System.Globalization;
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Shell;
using Skyshaft.Shell.Autoplay;
using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>An autoplayed session on a fresh data folder, stepped the way the headless runner steps it.</summary>
internal sealed class AutoplaySession : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "skyshaft-autoplay-" + Guid.NewGuid().ToString("N"));
    public readonly GameSession Session;
    public readonly List<TraceEvent> Events = new();
    public readonly HashSet<string> ScenesSeen = new();

    /// <param name="prepare">Lays files into the data folder (mods, say) before the session starts.</param>
    public AutoplaySession(int runs, int seed = 1, bool listen = true, Action<string>? prepare = null)
    {
        Directory.CreateDirectory(Dir);
        // This has to happen before the session starts, because the data files are read during the
        // start; a mod written later would not be in force.
        prepare?.Invoke(Dir);
        Session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, Runs = runs, DataDir = Dir, Seed = seed }, null, null, false, null);
        // Attached only after the start, so events raised while starting are not in Events. With
        // listen false the list stays empty.
        if (listen) Trace.Listener = Events.Add;
    }

    public GameHost Host => Session.Host;
    public Autoplayer Player => Session.Autoplayer!;

    /// <summary>Steps until the runs are played; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool PlayOut(int maxFrames)
    {
        // Finished is checked before each frame, so PlayOut(1) moves at most one frame and a
        // finished session moves none. The frame limit is per call, and a second call carries on
        // from where the first stopped.
        for (var i = 0; i < maxFrames && !Player.Finished; i++)
        {
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            Session.Step(HeadlessRunner.FrameTime);
            // Scenes are noted only here, so frames stepped directly on Session leave no mark in
            // ScenesSeen.
            ScenesSeen.Add(Host.SceneName);
        }
        return Player.Finished;
    }

    /// <summary>
    /// Reads the file instead of the record in memory, so a purchase that was never written would
    /// show up as missing.
    /// </summary>
    public Skyshaft.Data.SaveDataSerialized SaveOnDisk() => Skyshaft.Data.SaveDataSerialized.FromBytes(File.ReadAllBytes(Host.Files.PathOf(SaveData.FileName)));

    public void Dispose()
    {
        // The order matters: the listener is dropped before the session closes, so closing adds no
        // events, and the folder is deleted only when the session no longer works in it.
        Trace.Listener = null;
        Session.Dispose();
        // A session on mods leaves their data in force for whatever runs next without a host.
        GameData.Current = DataLoader.Shipped().Data;
        Directory.Delete(Dir, recursive: true);
    }
}

public sealed class AutoplayTests
{
    [Fact]
    public void The_first_tap_is_a_release_at_the_start_ring_and_launches_the_climb()
    {
        using var play = new AutoplaySession(runs: 1);
        // One frame is enough for the ring and avatar to be in place. Their positions are taken
        // now, before the launch moves the avatar, since the throw is measured from where it
        // stood.
        play.PlayOut(1);
        var ring = play.Host.FindWithTag(Tags.Ring);
        Assert.NotNull(ring);
        var avatar = play.Host.FindWithTag(Tags.Launcher)!.Transform.Position;
        var toRing = ring.Transform.Position - avatar;
        Assert.True(play.PlayOut(3000), "one run did not end within 3000 frames");

        // The throw event gives the direction from the avatar to the released point.
        var firstThrow = play.Events.First(e => e.Name == "throw");
        var aim = new System.Numerics.Vector2(Value(firstThrow, "x"), Value(firstThrow, "y"));
        // It lands around the ring by the player's hand: within four spreads.
        Assert.True(System.Numerics.Vector2.Distance(aim, new(toRing.X, toRing.Y)) < 4 * Autoplayer.CasualAimSpread, $"the first throw aimed {aim}, not at the ring ({toRing})");
        // The first hook must be the ring; the event's "what" field carries the tag of the thing
        // that was hit.
        var hook = play.Events.First(e => e.Name == "wheel-hook");
        Assert.Equal(Tags.Ring, hook.Fields.Single(f => f.Key == "what").Value);
        Assert.Contains(play.Events, e => e.Name == "launch");
        // After the launch it goes on throwing: walls bitten for wall jumps.
        Assert.Contains(play.Events, e => e.Name == "wheel-hook" && (string?)e.Fields.Single(f => f.Key == "what").Value == Tags.Wall);
    }

    [Fact]
    public void A_run_begun_by_reloading_the_run_scene_from_itself_is_played_from_its_start_ring()
    {
        // Three runs are asked for so that the autoplayer is not finished when the scene is
        // reloaded in the middle of the first.
        using var play = new AutoplaySession(runs: 3);
        // Going one frame at a time stops right after the launch, with the run still under way.
        // The 600 frames are a limit for the case where no launch comes.
        for (var i = 0; i < 600 && !play.Events.Any(e => e.Name == "launch"); i++) play.PlayOut(1);
        Assert.Contains(play.Events, e => e.Name == "launch");
        // Emptied so that the hook and launch found below can only belong to the reloaded run.
        play.Events.Clear();

        // A fresh run on the same scene's name, as "Play again" and the benchmarks start one.
        play.Host.LoadSceneNow(SceneNames.Main);
        for (var i = 0; i < 600 && !play.Events.Any(e => e.Name == "launch"); i++) play.PlayOut(1);
        Assert.Contains(play.Events, e => e.Name == "wheel-hook" && (string?)e.Fields.Single(f => f.Key == "what").Value == Tags.Ring);
        Assert.Contains(play.Events, e => e.Name == "launch");
    }

    [Fact]
    public void Runs_go_through_the_store_and_the_settings_buy_upgrades_and_climb_higher()
    {
        // A session is over in the frame its last run is recorded, so one run beyond SettingsEvery
        // leaves room for the visit to the settings to happen.
        using var play = new AutoplaySession(runs: Autoplayer.SettingsEvery + 1);
        Assert.True(play.PlayOut(40_000), $"only {play.Player.Runs.Count} runs were played");

        var runs = play.Player.Runs;
        // The records must be numbered 1, 2, 3 and so on, with no run skipped, repeated or out of
        // order.
        Assert.Equal(Enumerable.Range(1, runs.Count), runs.Select(r => r.Run));
        Assert.All(runs, r =>
        {
            Assert.True(r.Height > 0, $"run {r.Run} shows no height");
            Assert.True(r.Money > 0, $"run {r.Run} shows no money");
            Assert.False(string.IsNullOrWhiteSpace(r.DeathText), $"run {r.Run} shows no cause of death");
            Assert.True(r.SaveReadable, $"the save was unreadable after run {r.Run}");
        });
        Assert.True(runs[^1].Height > runs[0].Height, "the upgrades bought did not carry a later run higher");
        Assert.Contains(SceneNames.Store, play.ScenesSeen);
        Assert.Contains(SceneNames.Settings, play.ScenesSeen);

        var save = play.SaveOnDisk();
        var levels = new[] { save.sliderHealth, save.sliderDamage, save.sliderSpeed, save.sliderFuel, save.sliderThrow, save.sliderPull };
        // Six levels of 1 add up to 6, so a sum of 7 or more needs at least one level above 1.
        Assert.True(levels.Sum(l => l) > levels.Length, "nothing was bought in the store");
        // Each run's money as the results page showed it is what the game added.
        var added = play.Events.Where(e => e.Name == "money").Select(e => Convert.ToInt64(e.Fields.Single(f => f.Key == "added").Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(added, runs.Select(r => r.Money));
    }

    [Fact]
    public void A_mod_that_renames_the_buttons_it_reads_still_gets_played_through_results_store_and_settings()
    {
        using var play = new AutoplaySession(runs: Autoplayer.SettingsEvery + 1, prepare: dir =>
        {
            // Starts from the complete shipped file and changes only eight lines, so every other
            // text stays as the game expects it.
            var texts = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Skyshaft.Platform.Rendering.AssetStore.FindDefaultRoot(), DataLoader.Folder, "texts.json")))!;
            var lines = texts["lines"]!;
            (string Key, string Text)[] renamed =
            [
                (GameTexts.ResultsTitle, "HOW IT WENT"), (GameTexts.StoreButton, "SHOP"), (GameTexts.SettingsButton, "OPTIONS"), (GameTexts.Back, "Leave"),
                (GameTexts.WatchAdvert, "Double up"), (GameTexts.AdvertTag, "SPONSOR"), (GameTexts.AdvertSkip, "Pass"), (GameTexts.AdvertContinue, "Onward"),
            ];
            foreach (var (key, text) in renamed) lines[key] = text;
            // The mod repeats the layout of the shipped data below the mods folder; the same
            // relative path and file name are what make it take the place of the shipped texts.
            var mod = Path.Combine(dir, DataLoader.ModsFolder, DataLoader.Folder, "texts.json");
            Directory.CreateDirectory(Path.GetDirectoryName(mod)!);
            File.WriteAllText(mod, texts.ToJsonString());
        });
        Assert.Equal("HOW IT WENT", GameTexts.Get(GameTexts.ResultsTitle)); // the mod is in force
        // An autoplayer that searched for the shipped wording would not find these buttons and
        // would use up the frames before its runs were played.
        Assert.True(play.PlayOut(40_000), $"only {play.Player.Runs.Count} runs were played on the renamed texts");
        Assert.Contains(SceneNames.Store, play.ScenesSeen);
        Assert.Contains(SceneNames.Settings, play.ScenesSeen);
    }

    [Fact]
    public void In_the_store_it_buys_the_cheapest_upgrade_it_can_afford_until_none_is_left_then_goes_back()
    {
        using var play = new AutoplaySession(runs: 2, listen: false);
        play.Host.LoadSceneNow(SceneNames.Store);
        // 60 is set on the record in memory, which is the one the store spends from, so no run has
        // to be played to earn it.
        SaveData.saveData!.money = 60;
        var rows = new List<StoreSlider>();
        var bought = 0;
        for (var i = 0; i < 2000 && play.Host.SceneName == SceneNames.Store; i++)
        {
            // The rows are gathered afresh before each frame, as prices and buttons change with a
            // purchase. After the loop the list still holds the rows seen before the last frame in
            // the store.
            rows.Clear();
            foreach (var go in play.Host.Objects)
                if (go.GetComponent<StoreSlider>() is { } row && row.gameObject.ActiveInHierarchy) rows.Add(row);
            var money = SaveData.saveData.money;
            // Worked out before the step, from what the autoplayer is about to see. With 60 in
            // hand and prices of 20, 35 and 80 it is 20. When nothing can be bought it is -1,
            // which no purchase can match, so buying in that frame fails the test.
            var cheapest = rows.Where(r => r.price <= money && r.button.interactable).Select(r => r.price).DefaultIfEmpty(-1).Min();
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            play.Session.Step(HeadlessRunner.FrameTime);
            // The drop in money over one frame is the price paid. Two purchases in the same frame
            // would add up and no longer equal the cheapest price.
            var spent = money - SaveData.saveData.money;
            if (spent == 0) continue;
            Assert.Equal(cheapest, spent);
            bought++;
        }
        Assert.True(bought >= 2, $"only {bought} upgrades were bought with 60");
        Assert.Equal(SceneNames.Main, play.Host.SceneName); // back for the next run
        // Leaving is right only if each row was too dear or had its button disabled; one
        // affordable row left over means it went back too early.
        Assert.All(rows, r => Assert.True(r.price > SaveData.saveData.money || !r.button.interactable,
            $"it left with {SaveData.saveData.money} though an upgrade cost {r.price}"));
    }

    /// <summary>
    /// Text that is not wholly an amount gives null and not 0, so "Max" or an empty label cannot be
    /// taken for something free, while "$ 0" is a real zero. A trailing letter spoils the whole
    /// number: "$ 12x" is not read as 12.
    /// </summary>
    [Theory]
    [InlineData("$ 1,200", 1200L)]
    [InlineData("$40", 40L)]
    [InlineData("$ 0", 0L)]
    [InlineData("Max", null)]
    [InlineData("", null)]
    [InlineData("$ 12x", null)]
    public void Money_is_read_as_the_ui_writes_it(string text, long? expected) => Assert.Equal(expected, PlayerView.Money(text));

    /// <summary>
    /// The rows cover a run count without autoplay, a headless autoplay with no end given, and a
    /// count below 1. Each must return exit code 1 and explain itself on the error stream.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--runs", "2" }, "--runs counts autoplayed runs")]
    [InlineData(new[] { "--headless", "--autoplay" }, "needs --runs N or --frames N")]
    [InlineData(new[] { "--headless", "--autoplay", "--runs", "0" }, "--runs must be at least 1")]
    public void The_command_line_refuses_an_autoplay_it_cannot_end(string[] args, string message)
    {
        // A scratch folder of its own: the player's, or another run's lock, must not decide the answer.
        using var data = new TempFolder();
        var error = new StringWriter();
        // The error stream belongs to the whole process, so it is put back in the finally block
        // even when the exit code is wrong.
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(1, CommandLine.Run([.. args, "--data-dir", data.Path]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void A_headless_autoplay_traces_every_run_and_stops_after_the_runs_asked_for()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-autoplay-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var old = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            var trace = Path.Combine(dir, "t.jsonl");
            // The trace file lies beside the data folder, not in it, and is read only after Invoke
            // has returned.
            var code = CommandLine.Build().Parse(["--headless", "--autoplay", "--runs", "2", "--seed", "4", "--data-dir", Path.Combine(dir, "data"), "--trace", trace]).Invoke();
            Assert.Equal(0, code);
            var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            // Not every trace line has to carry an "event" property, so it is looked up with
            // TryGetProperty; GetProperty would throw on a line without one.
            var runs = lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "autoplay-run").ToList();
            Assert.Equal([1, 2], runs.Select(r => r.GetProperty("run").GetInt32()));
            Assert.All(runs, r =>
            {
                Assert.True(r.GetProperty("height").GetSingle() > 0);
                Assert.True(r.GetProperty("money").GetInt64() > 0);
                Assert.False(string.IsNullOrEmpty(r.GetProperty("death").GetString()));
                Assert.True(r.GetProperty("saveReadable").GetBoolean());
            });
            // It stops in the frame the second run is recorded.
            Assert.Equal(runs[1].GetProperty("frame").GetInt32(), lines[^1].GetProperty("frame").GetInt32());
            Assert.Contains("run 2:", output.ToString());
            Assert.Contains("autoplay end:", output.ToString());
        }
        finally
        {
            Console.SetOut(old);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The window asks the session whether its frames are played; --runs ends them as --frames does.</summary>
    [Fact]
    public void An_autoplay_of_some_runs_has_played_its_frames_once_they_are_played_and_not_before()
    {
        using var run = new AutoplaySession(runs: 1, listen: false);
        // 60 frames are too few to finish a run, so this shows that FramesDone stays false in the
        // middle of one. The next call continues the same session to its end.
        Assert.False(run.PlayOut(60));
        Assert.False(run.Session.FramesDone);
        Assert.True(run.PlayOut(20_000));
        Assert.True(run.Session.FramesDone);
    }

    /// <summary>
    /// Single makes a missing or repeated field fail at once, and the invariant culture keeps the
    /// conversion the same on every machine.
    /// </summary>
    private static float Value(TraceEvent e, string key) => Convert.ToSingle(e.Fields.Single(f => f.Key == key).Value, CultureInfo.InvariantCulture);
}
