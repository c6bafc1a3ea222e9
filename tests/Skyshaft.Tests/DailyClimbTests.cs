/*
 * Plays the date-seeded daily climb and checks its seed and loadout, its score, its replay and the
 * career it runs beside. Headless tests go through AutoplayDaily, which plays one run into a
 * temporary data folder and returns the trace's run line. They then read the folder back with
 * Progress, or replay a file in a second folder with Check. Windowed tests start a GameSession,
 * open the climb with DailySide.Begin, step it frame by frame and close it with End. The console
 * writers and SaveData.saveData are shared by the whole process, so redirected writers go back in
 * finally blocks and the career's record is compared by reference.
 */
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Shell;
using Skyshaft.Shell.Daily;

namespace Skyshaft.Tests;

public sealed class DailyClimbTests
{
    /// <summary>
    /// A fixed day keeps the seed test independent of the clock.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 2);

    /// <summary>Plays the daily climb of <paramref name="date"/> headless with the autoplayer for one run; the trace's run line.</summary>
    private static JsonElement AutoplayDaily(string dataDir, DateOnly date, string trace)
    {
        // With the autoplayer and one run the game ends without input. The exit code is checked
        // before the trace is read, so a failed start shows as a code and not as a missing line.
        var code = HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = dataDir, Daily = date, Autoplay = true, Runs = 1, Trace = trace });
        Assert.Equal(0, code);
        // Single throws on no run line and on two, so this also proves that one run was played.
        // The returned element reads from its JsonDocument, so disposing the document here would
        // break the callers.
        return File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .Single(l => l.TryGetProperty("event", out var e) && e.GetString() == "autoplay-run");
    }

    [Fact]
    public void The_day_gives_its_seed_and_the_loadout_gives_the_record_whatever_the_start()
    {
        // The second date is built separately, so the seed must come from the date's value.
        Assert.Equal(DailyClimb.SeedOf(Day), DailyClimb.SeedOf(new DateOnly(2027, 1, 2)));
        // 366 days from 2 January 2027 end on 2 January 2028, so one month and day occur in two
        // years. A seed that left out the year would repeat there and fail the distinct count.
        var year = Enumerable.Range(0, 366).Select(d => DailyClimb.SeedOf(Day.AddDays(d))).ToList();
        Assert.Equal(year.Count, year.Distinct().Count());
        Assert.All(year, s => Assert.True(s >= 0));

        var data = DataLoader.BuiltInData;
        // Byte arrays are compared by content: building the record twice from the same loadout
        // must give the same bytes.
        Assert.Equal(DailyClimb.RecordBytes(data.Daily, data), DailyClimb.RecordBytes(data.Daily, data));
        var record = DailyClimb.Record(data.Daily, data);
        Assert.Equal(data.Daily.Suit, record.launcher);
        // Wearing the suit is not enough: the unlock list must hold it once, as purchased.
        Assert.Equal(Data.UnlockStatus.purchased, record.launcherUnlocks.Single(u => u.name == data.Daily.Suit).unlockStatus);
        Assert.Equal(data.Daily.Levels["Speed"], record.sliderSpeed);
        // The record stores a stat twice, as a bought level and as the value that level gives. The
        // two must agree under the same data.
        Assert.Equal(Data.StatFormulas.Value(data, Data.StatName.Speed, record.sliderSpeed), record.launcherSpeed);
        Assert.Equal(0, record.money);
        Assert.Empty(record.Mend()); // a record the game could have written
    }

    /// <summary>The progress file without its daily section: the career's part of it.</summary>
    private static string CareerProgress(byte[] file)
    {
        // Parsing and writing again drops differences of whitespace, while the order of properties
        // still counts. Remove does nothing when there is no daily section, so a file from before
        // the first climb passes through too.
        var node = System.Text.Json.Nodes.JsonNode.Parse(file)!.AsObject();
        node.Remove("daily");
        return node.ToJsonString();
    }

    [Fact]
    public void A_daily_run_climbs_the_same_every_time_and_leaves_the_career_byte_for_byte()
    {
        using var career = new TempFolder();
        // Traces go to a folder of their own, or they would turn up among the career's new files
        // below.
        using var work = new TempFolder();
        // A career of two runs: a save, a history, rings, progress, replays.
        Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = career.Path, Seed = 5, Autoplay = true, Runs = 2 }));
        var before = career.Contents();
        // Shows that the career did write its save, so the comparison of files below has something
        // to compare.
        Assert.Contains("saveData.dix", before.Keys);

        // Read once and passed on, so the two climbs compared below are of one date even if
        // midnight falls between them.
        var today = DailyClimb.Today();
        var first = AutoplayDaily(career.Path, today, work.File("a.jsonl"));
        var after = career.Contents();
        // Only the progress file's own daily section and the day's replay are new; its backups hold the career as it was.
        foreach (var (name, bytes) in before)
        {
            // Looking the name up in the later snapshot throws if the file is gone, so a deleted
            // career file fails here as well. Backups are left out because the climb's own write
            // to the progress file adds to them.
            if (name == "progress.json") Assert.Equal(CareerProgress(bytes), CareerProgress(after[name]));
            else if (!name.StartsWith("progress.backup", StringComparison.Ordinal)) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name);
        }
        // New names may be replays under daily or numbered progress backups, nothing else.
        // Backslashes are turned round first so that one pattern serves both kinds of path
        // separator.
        Assert.All(after.Keys.Except(before.Keys), name => Assert.Matches(@"^(daily/.*\.skyreplay|progress\.backup\d\.json)$", name.Replace('\\', '/')));
        Assert.Equal(CareerProgress(before["progress.json"]), CareerProgress(after["progress.backup1.json"]));

        // Another folder, another day before it: the same height and cause.
        using var elsewhere = new TempFolder();
        // The day before is played first, so this folder holds another day's progress when today's
        // climb starts. None of that may change the climb.
        AutoplayDaily(elsewhere.Path, today.AddDays(-1), work.File("other.jsonl"));
        var again = AutoplayDaily(elsewhere.Path, today, work.File("b.jsonl"));
        // Compared with no tolerance: the same date must give the same float, not a near one.
        Assert.Equal(first.GetProperty("height").GetSingle(), again.GetProperty("height").GetSingle());
        Assert.Equal(first.GetProperty("death").GetString(), again.GetProperty("death").GetString());
        // Keeps the equalities above from holding merely because both runs stayed on the ground.
        Assert.True(first.GetProperty("height").GetSingle() > 0);

        // It wore the day's loadout, not the career's suit and levels.
        var loaded = File.ReadLines(work.File("a.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .First(l => l.TryGetProperty("event", out var e) && e.GetString() == "save-loaded");
        Assert.Equal(DataLoader.BuiltInData.Daily.Suit, loaded.GetProperty("launcher").GetString());
        Assert.Equal(0, loaded.GetProperty("money").GetInt64());
    }

    /// <summary>
    /// Reads the file from disk afresh, so it shows what was written and not what a session holds
    /// in memory. It throws if there is no progress file, and the list of mended entries is
    /// dropped.
    /// </summary>
    private static Goals.ProgressRecord Progress(string dataDir) =>
        Goals.ProgressRecord.FromJson(File.ReadAllBytes(Path.Combine(dataDir, "progress.json")), DataLoader.BuiltInData.Goals, out _);

    [Fact]
    public void The_first_launch_of_the_day_is_its_score_and_later_runs_are_practice()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        var today = DailyClimb.Today();
        var key = DailyClimb.DateText(today);
        var first = AutoplayDaily(data.Path, today, work.File("a.jsonl"));
        var score = Progress(data.Path).Daily[key];
        // The score may stand up to 5 above the run line's height but not below it: a run line of
        // 100 admits 100 to 105, both ends included.
        Assert.InRange(score.Height, first.GetProperty("height").GetSingle(), first.GetProperty("height").GetSingle() + 5);
        Assert.Equal(first.GetProperty("death").GetString(), score.Cause);
        Assert.True(score.Ended);
        Assert.True(File.Exists(data.File($"daily/{key}.skyreplay")));
        // Kept in memory so that the practice run can be seen to leave the attempt's file alone.
        var attemptReplay = File.ReadAllBytes(data.File($"daily/{key}.skyreplay"));

        // Again today: practice, the score stands; its replay is kept apart.
        AutoplayDaily(data.Path, today, work.File("b.jsonl"));
        var later = Progress(data.Path).Daily[key];
        Assert.Equal(score.Height, later.Height);
        // The autoplayer repeats its climb on the same shaft, so practice reaches the score's own
        // height.
        Assert.Equal(score.Height, later.PracticeBest, 0.01f);
        Assert.Equal(attemptReplay, File.ReadAllBytes(data.File($"daily/{key}.skyreplay")));
        Assert.True(File.Exists(data.File($"daily/{key}-practice.skyreplay")));
        // Checked elsewhere, each says what it was: only the attempt is the day's score.
        var title = DailyClimb.Title(today);
        var height = HeightFormat.Format(score.Height);
        // Each check starts from an empty folder, so the verdict rests on the replay file and not
        // on the player's progress. Both replays show the same height, which leaves the practice
        // mark as the difference between the two lines.
        using (var checker = new TempFolder())
            Assert.Equal((0, $"{title}: {height}, checked"), Check(data.File($"daily/{key}.skyreplay"), checker.Path));
        using (var checker = new TempFolder())
            Assert.Equal((0, $"{title} (practice): {height}, checked"), Check(data.File($"daily/{key}-practice.skyreplay"), checker.Path));

        // Another day's shaft played today is practice of a day never attempted: nothing is kept.
        AutoplayDaily(data.Path, today.AddDays(-3), work.File("c.jsonl"));
        // Three days ago has gained no entry, so today's key still stands alone.
        Assert.Equal([key], Progress(data.Path).Daily.Keys);
    }

    [Fact]
    public void A_modded_daily_climb_plays_but_is_no_score()
    {
        using var data = new TempFolder();
        using var work = new TempFolder();
        Directory.CreateDirectory(data.File("mods/data"));
        // Starts from the whole shipped store and changes one number, so the rest of the file
        // still passes the data check.
        var store = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Platform.Rendering.AssetStore.FindDefaultRoot(), "data", "store.json")))!;
        store["stats"]!["Speed"]!["topLevel"] = 6; // below the loadout's 12: played at 6
        File.WriteAllText(data.File("mods/data/store.json"), store.ToJsonString());
        // AutoplayDaily also asserts exit code 0, so the mod must not stop the climb from being
        // played.
        var run = AutoplayDaily(data.Path, DailyClimb.Today(), work.File("a.jsonl"));
        Assert.True(run.GetProperty("height").GetSingle() > 0);
        // Neither a progress file nor a daily folder appears: with changed data the climb leaves
        // no score and no replay.
        Assert.False(File.Exists(data.File("progress.json")));
        Assert.False(Directory.Exists(data.File("daily")));
    }

    [Fact]
    public void The_daily_section_of_the_progress_file_reads_back_and_a_hostile_one_is_mended()
    {
        var goals = DataLoader.BuiltInData.Goals;
        var record = Goals.ProgressRecord.FromJson("""{"format":1}"""u8, goals, out _);
        // An empty daily section is left out of the written file altogether.
        Assert.DoesNotContain("daily", System.Text.Encoding.UTF8.GetString(record.ToJson()));
        // 1234.5 has an exact float form, so it can be compared without tolerance after the trip
        // through JSON.
        record.Daily["2027-01-02"] = new Goals.DailyScore(1234.5f, "Ran out of fuel", ended: true) { PracticeBest = 1500 };
        var back = Goals.ProgressRecord.FromJson(record.ToJson(), goals, out var mended);
        Assert.Empty(mended);
        Assert.Equal(1234.5f, back.Daily["2027-01-02"].Height);
        Assert.Equal("Ran out of fuel", back.Daily["2027-01-02"].Cause);
        Assert.Equal(1500, back.Daily["2027-01-02"].PracticeBest);

        // Three damaged entries: a key that is no date, a dated entry with a negative height and a
        // number for its cause, and a dated entry that is an array. The first and last are
        // dropped. The middle one stays with height 0 and an empty cause, and the reader reports
        // three notes in all.
        var hostile = """{"format":1,"daily":{"yesterday":{"height":5},"2027-01-03":{"height":-4,"cause":7},"2027-01-04":[]}}"""u8;
        var fixedUp = Goals.ProgressRecord.FromJson(hostile, goals, out mended);
        Assert.Equal(["2027-01-03"], fixedUp.Daily.Keys);
        Assert.Equal(0, fixedUp.Daily["2027-01-03"].Height);
        Assert.Equal("", fixedUp.Daily["2027-01-03"].Cause);
        Assert.Equal(3, mended.Count);
    }

    /// <summary>Plays a replay headless in a fresh folder; its exit code and what it printed.</summary>
    private static (int Code, string Output) Check(string replay, string dataDir)
    {
        // Console.Out belongs to the whole process, so the old writer is put back in the finally
        // block even when the run throws. Trim takes off the line end, which lets callers compare
        // the whole line.
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            // No date and no seed are given: which climb this is has to come from the replay
            // itself.
            var code = HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = dataDir, Replay = replay });
            return (code, output.ToString().Trim());
        }
        finally
        {
            Console.SetOut(old);
        }
    }

    /// <summary>
    /// Builds a new replay with the named parts replaced; a null argument keeps the part from r.
    /// Frames and frameCount are separate arguments, so new input needs both. A property added to
    /// Replay must be copied here too, or the tampered copy differs in more than its case intends.
    /// </summary>
    private static Shell.Replays.Replay With(Shell.Replays.Replay r, byte[]? frames = null, int? frameCount = null, float? reached = null,
        IReadOnlyList<Shell.Replays.ReplayDataFile>? files = null) => new()
    {
        GameVersion = r.GameVersion, GameplayVersion = r.GameplayVersion, DataHash = r.DataHash, Seed = r.Seed, Scene = r.Scene,
        StartedAt = r.StartedAt, Width = r.Width, Height = r.Height, DataFiles = files ?? r.DataFiles, Reached = reached ?? r.Reached,
        Finished = r.Finished, FrameCount = frameCount ?? r.FrameCount, Frames = frames ?? r.Frames,
    };

    [Fact]
    public void A_daily_replay_carries_only_the_climb_and_is_checked_elsewhere_while_tampering_is_caught()
    {
        using var player = new TempFolder();
        using var work = new TempFolder();
        var today = DailyClimb.Today();
        AutoplayDaily(player.Path, today, work.File("a.jsonl"));
        var path = player.File($"daily/{DailyClimb.DateText(today)}.skyreplay");
        var replay = Shell.Replays.Replay.Load(path);
        // The list must hold the daily file alone, so none of the career's files travel with a
        // replay that is handed on.
        Assert.Equal([DailyClimb.ReplayFileName], replay.DataFiles.Select(f => f.Name));
        Assert.Equal(DailyClimb.SeedOf(today), replay.Seed);

        var title = DailyClimb.Title(today);
        // The untouched replay passes first, so the refusals further down can be put down to what
        // was changed.
        using (var checker = new TempFolder())
            Assert.Equal((0, $"{title}: {Data.HeightFormat.Format(replay.Reached)}, checked"), Check(path, checker.Path));

        // A career run's input under this day's claim climbs elsewhere.
        Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Headless = true, DataDir = work.File("career"), Seed = 5, Autoplay = true, Runs = 1 }));
        var other = Shell.Replays.Replay.Load(work.File("career/replays/best.skyreplay"));
        var loadout = DailyClimb.ReadReplayFile(replay.DataFiles[0].Bytes).Loadout;
        loadout.Levels["Speed"] += 3;
        // Each case changes one claim. Foreign input and a height raised by 100 show when the
        // replay is climbed again and ends elsewhere; a loadout with Speed three levels up is told
        // apart from the day's own.
        var cases = new (string Name, Shell.Replays.Replay Tampered, string Says)[]
        {
            ("input", With(replay, frames: other.Frames, frameCount: other.FrameCount), "not checked: it climbs to"),
            ("height", With(replay, reached: replay.Reached + 100), "not checked: it climbs to"),
            ("loadout", With(replay, files: [new(DailyClimb.ReplayFileName, DailyClimb.ReplayFile(today, loadout))]), "not checked: its loadout is not the day's"),
        };
        foreach (var (name, tampered, says) in cases)
        {
            // Written by the replay's own ToBytes, so the file is well formed and the refusal is
            // about the climb it claims.
            File.WriteAllBytes(work.File(name + ".skyreplay"), tampered.ToBytes());
            using var checker = new TempFolder();
            var (code, output) = Check(work.File(name + ".skyreplay"), checker.Path);
            Assert.Equal(1, code);
            // Compares the start of the line, because the first two messages go on with the height
            // that was reached.
            Assert.StartsWith($"{title}: {says}", output);
        }
    }

    [Fact]
    public void A_daily_replay_on_other_data_says_so_in_one_line()
    {
        using var player = new TempFolder();
        using var work = new TempFolder();
        var today = DailyClimb.Today();
        AutoplayDaily(player.Path, today, work.File("a.jsonl"));
        using var checker = new TempFolder();
        Directory.CreateDirectory(checker.File("mods/data"));
        var texts = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Platform.Rendering.AssetStore.FindDefaultRoot(), "data", "texts.json")))!;
        // One changed tip is enough for the checker's data to count as other data.
        texts["tips"]![0] = "A tip of our own";
        File.WriteAllText(checker.File("mods/data/texts.json"), texts.ToJsonString());
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            // Goes through the command line because its error line and exit code are what is
            // tested here.
            var code = CommandLine.Build().Parse(["--headless", "--data-dir", checker.Path, "--replay", player.File($"daily/{DailyClimb.DateText(today)}.skyreplay")]).Invoke();
            Assert.Equal(1, code);
        }
        finally
        {
            Console.SetError(old);
        }
        // Empty pieces are removed so that the final line end does not count as a second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skyshaft: error: {DailyClimb.Title(today)}: ", line);
        Assert.Contains("other game data", line);
    }

    /// <summary>A window's pointer that never moves: the career then offers the daily climb.</summary>
    private sealed class StillPointer : Platform.IInputSource
    {
        public void Poll(Platform.InputState state) { }
    }

    [Fact]
    public void From_the_career_the_daily_climb_plays_aside_scores_the_day_and_gives_the_career_back_as_it_was()
    {
        using var data = new TempFolder();
        var options = new RunOptions { DataDir = data.Path, Seed = 2, AttractAfter = 0 };
        using var live = GameSession.Start(options, new StillPointer(), null, false, null);
        for (var i = 0; i < 10; i++) live.Step(HeadlessRunner.FrameTime);
        var desk = Assert.IsType<DailyDesk>(live.Host.Daily);
        Assert.Equal("Today: not played yet", desk.TodayLine);
        Assert.NotNull(live.Host.FindComponent<Run.RunMoney>());
        var career = Data.SaveData.saveData!;
        // An odd sum set in memory alone. Finding 77 again after the climb shows that the career's
        // record was put back and not read anew from disk.
        career.money = 77;
        // The career must not advance by a frame while the climb plays beside it.
        var frame = live.Host.FrameCount;

        // Play leaves the wanted day in Requested. Forget clears the request before the test
        // begins the climb itself.
        desk.Play();
        Assert.Equal(DailyClimb.Today(), desk.Requested);
        desk.Forget();
        // The career's seed is taken out of the options, since the climb's seed comes from its
        // date. Begin starts the second session through the function passed last, here a windowed
        // one like the career's.
        var daily = DailySide.Begin(live, DailyClimb.Today(), options with { Seed = null, Autoplay = true, Runs = 1 }, desk.Scores,
            dailyOptions => GameSession.Start(dailyOptions, new StillPointer(), null, false, null));
        Assert.NotSame(career, Data.SaveData.saveData);
        Assert.Null(daily.Session.Host.Daily); // the climb offers no climb of its own
        Assert.Null(daily.Session.Shelf);
        Assert.Null(daily.Session.Host.FindComponent<Run.RunMoney>()); // the climb pays nothing, so no money shows
        var autoplayer = daily.Session.Autoplayer!;
        // The bound turns an autoplayer that gets stuck into a failed assertion instead of an
        // endless test.
        for (var i = 0; i < 20_000 && !autoplayer.Finished; i++) daily.Session.Step(HeadlessRunner.FrameTime);
        Assert.True(autoplayer.Finished);
        Assert.Same(live, daily.End());

        Assert.Same(career, Data.SaveData.saveData);
        Assert.Equal(77, career.money);
        Assert.Equal(frame, live.Host.FrameCount);
        // File writes are queued, so the queue has to be emptied before the progress file is read
        // from disk.
        live.Host.Files.Writes.Drain();
        var score = Progress(data.Path).Daily[DailyClimb.DateText(DailyClimb.Today())];
        Assert.True(score.Height > 0);
        Assert.StartsWith("Today: " + Data.HeightFormat.Format(score.Height), desk.TodayLine);
        Assert.True(File.Exists(desk.Scores.ReplayPath(DailyClimb.Today())));
        // The career's own record stands in memory for its next save: the day's score stays in it.
        Assert.Same(Goals.PlayerProgress.For(live.Host.Files).Record, desk.Scores.Record);
    }

    /// <summary>
    /// --daily --autoplay in the window: the climb plays itself run after run, its trips to the store
    /// between them part of the climb (as headless), never a way back to the career.
    /// </summary>
    [Fact]
    public void An_autoplayed_daily_climb_from_the_career_plays_each_of_its_runs_on_the_days_shaft()
    {
        using var data = new TempFolder();
        var options = new RunOptions { DataDir = data.Path, AttractAfter = 0 };
        using var live = GameSession.Start(options, new StillPointer(), null, false, null);
        live.Step(HeadlessRunner.FrameTime);
        var desk = Assert.IsType<DailyDesk>(live.Host.Daily);
        var day = DailyClimb.Today().AddDays(-1);
        var daily = DailySide.Begin(live, day, options with { Autoplay = true, Runs = 2 }, desk.Scores,
            dailyOptions => GameSession.Start(dailyOptions, new StillPointer(), null, false, null));
        var loadout = Data.GameData.Current.Daily;
        var autoplayer = daily.Session.Autoplayer!;
        var scenes = new HashSet<string>();
        var launchedAs = new List<(string Suit, long Money)>();
        var wasLaunched = false;
        // Ends when both runs are over, when the climb is left for the career, or at the frame
        // bound. The assertions after the loop tell the three apart.
        for (var i = 0; i < 20_000 && !autoplayer.Finished && !daily.Session.DailyLeft; i++)
        {
            daily.Session.Step(HeadlessRunner.FrameTime);
            scenes.Add(daily.Session.Host.SceneName);
            // A scene without a launcher gives null, and the comparison with true makes that count
            // as not launched.
            var launched = daily.Session.Host.FindComponent<Avatar.Launcher>()?.GetLaunched() == true;
            // Notes the moment a launch begins, not each frame of flight, so two runs give two
            // entries.
            if (launched && !wasLaunched) launchedAs.Add((Data.SaveData.saveData!.launcher, Data.SaveData.saveData.money));
            wasLaunched = launched;
        }

        Assert.False(daily.Session.DailyLeft);
        Assert.True(autoplayer.Finished);
        Assert.Contains(Names.SceneNames.Store, scenes); // it went to the store between its runs, and came back
        // Both launches wear the day's suit with no money, so nothing earned in the first run
        // carries into the second.
        Assert.Equal([(loadout.Suit, 0L), (loadout.Suit, 0L)], launchedAs);
        Assert.Same(live, daily.End());
    }

    /// <summary>
    /// Covers a month that does not exist, a word, and a real day written without leading zeros,
    /// which is refused as well.
    /// </summary>
    [Theory]
    [InlineData("2027-13-01")]
    [InlineData("yesterday")]
    [InlineData("2027-1-2")]
    public void A_date_that_is_no_date_is_refused_in_words(string text)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            // Ten frames keep the run short should the date be accepted after all.
            var code = CommandLine.Build().Parse(["--headless", "--frames", "10", "--daily", text, "--data-dir", Path.GetTempPath()]).Invoke();
            Assert.NotEqual(0, code);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("--daily expects a date as in 2027-01-02", error.ToString());
    }
}
