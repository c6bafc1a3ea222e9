/*
 * Checks the progress record: statistics, missions and achievements, from the JSON file up to the
 * pages that show them. Some tests hand bytes to ProgressRecord.FromJson, which mends single bad
 * values but throws on broken JSON; others go through PlayerProgress, which sets unreadable files
 * aside and keeps backups. The rest play runs or buy suits and then look at the record, the save,
 * the trace and the screens. Writes are queued, so a test that reads files back settles them first
 * or lets the host close.
 */
using System.Text;
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Names;
using Skyshaft.Platform.Files;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>The progress record: its file kept as safely as the save, its values mended, and what runs add to it.</summary>
public sealed class ProgressTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-progress-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static GoalsFile Goals => GameData.Current.Goals;

    /// <summary>
    /// A name with a leading slash would make Path.Combine drop the folder, so the slash is taken
    /// off first.
    /// </summary>
    private string FilePath => Path.Combine(dir, PlayerProgress.FileName.TrimStart('/'));

    /// <summary>Ends a run at <paramref name="height"/> with no speed at the launch, and waits for its results page.</summary>
    private static void EndRun(RunHost run, float height)
    {
        run.Manager.lastHeight = height;
        run.Avatar.LAUNCH();
        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 200);
        // Waits for queued writes, so a caller can look at the files straight away.
        run.Host.Files.Writes.Settle();
    }

    [Fact]
    public void A_fresh_record_shows_the_first_three_missions_and_reads_back_as_it_was_written()
    {
        var record = PlayerProgress.Load(new DataFolder(dir), Goals).Record;
        // A new record takes its missions from the top of the table, in table order; later tests
        // rely on this to know which one is drawn next.
        Assert.Equal(Goals.Missions.Take(3).Select(m => m.Id), record.Active.Select(a => a.Id));

        record.Runs = 7;
        record.TotalHeight = 1234.5;
        record.Kills["Squirm"] = 3;
        record.Deaths["Ran out of fuel"] = 4;
        record.Active[1].Count = 2;
        record.Completed = 4;
        record.Unlocked["liftOff"] = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var back = ProgressRecord.FromJson(record.ToJson(), Goals, out var mended);

        Assert.Empty(mended);
        // Comparing the two JSON outputs covers every field that is written, including those not
        // set above.
        Assert.Equal(record.ToJson(), back.ToJson());
        Assert.Equal(1, back.Rank(Goals));
    }

    /// <summary>
    /// Each text is valid JSON of format 1 with one bad part, so FromJson returns a record and
    /// names what it changed instead of refusing the file.
    /// </summary>
    public static TheoryData<string, string> Hostile() => new()
    {
        // what the file holds, and what the game is to say it mended
        { """{"format":1,"stats":{"runs":-5}}""", "runs -5 became 0" },
        { """{"format":1,"stats":{"totalHeight":1e300}}""", "totalHeight 1e300 became 0" },
        { """{"format":1,"stats":{"kills":{"Squirm":"many"}}}""", "kills.Squirm \"many\" was dropped" },
        { """{"format":1,"stats":[]}""", "stats was no object" },
        { """{"format":1,"missions":{"active":[{"id":"noSuchMission"}]}}""", "missions.active dropped noSuchMission" },
        { """{"format":1,"missions":{"active":[{"id":"kills3"},{"id":"kills3"}]}}""", "missions.active dropped kills3" },
        { """{"format":1,"achievements":{"liftOff":"yesterday"}}""", "achievements dropped liftOff" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Values_the_game_could_not_have_written_are_mended_and_said(string json, string said)
    {
        var record = ProgressRecord.FromJson(Encoding.UTF8.GetBytes(json), Goals, out var mended);

        Assert.Contains(said, mended);
        Assert.Equal(ProgressRecord.ActiveMissions, record.Active.Count); // the slots are filled again
        // Filling the free slots must not draw a mission that is already active, as could happen
        // after the row that lists kills3 twice.
        Assert.Equal(record.Active.Count, record.Active.Select(a => a.Id).Distinct().Count());
    }

    [Fact]
    public void A_map_of_endless_keys_is_bounded()
    {
        // A thousand different keys with valid values, so only the limit on entries can cut them
        // down; MaxEntries has to stay below 1000 for this to test anything.
        var kills = string.Join(",", Enumerable.Range(0, 1000).Select(i => $"\"k{i}\":1"));
        var json = "{\"format\":1,\"stats\":{\"kills\":{" + kills + "}}}";
        var record = ProgressRecord.FromJson(Encoding.UTF8.GetBytes(json), Goals, out _);

        Assert.Equal(ProgressRecord.MaxEntries, record.Kills.Count);
    }

    /// <summary>
    /// Text that is no JSON, a root that is no object, another format number, an empty file and an
    /// invalid byte must all end the same way: file set aside, backup loaded.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"format":2}""")]
    [InlineData("")]
    [InlineData(NotText)]
    public void An_unreadable_file_is_set_aside_and_said_and_the_newest_backup_plays(string content)
    {
        var files = new DataFolder(dir);
        // The 12 runs mark this record, as a fresh one would have 0.
        var backup = new ProgressRecord { Runs = 12 };
        backup.DrawMissions(Goals);
        File.WriteAllBytes(Path.Combine(dir, PlayerProgress.BackupName(1).TrimStart('/')), backup.ToJson());
        if (content == NotText) File.WriteAllBytes(FilePath, NotTextBytes);
        else File.WriteAllText(FilePath, content);

        var progress = PlayerProgress.Load(files, Goals);

        Assert.Equal(12, progress.Record.Runs);
        Assert.StartsWith("Your progress file could not be read; restored the backup", progress.TakeLoadProblem(), StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(dir, "progress.unreadable-*.json"));
        // The bytes are compared, not text, because decoding the invalid byte would already change
        // it.
        Assert.Equal(content == NotText ? NotTextBytes : System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>A mission id with a byte that is no UTF-8 in it: the reader takes it, the text would not come out of it.</summary>
    private const string NotText = "a byte that is no UTF-8";
    /// <summary>
    /// The 0xFF comes after 30 ASCII bytes, which is why the message expected below names column
    /// 31. Rows pass NotText as a marker, since encoding a string as UTF-8 can never produce this
    /// byte.
    /// </summary>
    private static readonly byte[] NotTextBytes = [.. """{"format":1,"active":[{"id":"k"""u8, 0xFF, .. "\"}]}"u8];

    /// <summary>
    /// Columns count from 1. The first text is 12 characters long and its end is reported at column
    /// 12; in the second, the brace too many is the 13th character.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,""", "line 1, column 12: not valid JSON: the file ends before its JSON does (a closing bracket, brace or quote is missing)")]
    [InlineData("""{"format":1}}""", "line 1, column 13: not valid JSON: '}' cannot stand there")]
    [InlineData(NotText, "line 1, column 31: not valid JSON: a byte that is no UTF-8 text")]
    public void A_broken_file_is_said_in_the_games_words_with_where(string content, string said)
    {
        var bytes = content == NotText ? NotTextBytes : System.Text.Encoding.UTF8.GetBytes(content);
        Assert.Equal(said, Assert.Throws<System.Text.Json.JsonException>(() => ProgressRecord.FromJson(bytes, Goals, out _)).Message);
    }

    [Fact]
    public void A_fifo_in_the_files_place_is_set_aside_without_waiting()
    {
        if (OperatingSystem.IsWindows()) return;
        // Opening a fifo for reading blocks until someone opens it for writing, so a plain read of
        // the file would hang here. The process is not waited for; the loop below gives it up to
        // 100 times 10 ms, one second, to make the fifo.
        using (System.Diagnostics.Process.Start("mkfifo", FilePath)!) { }
        for (var i = 0; i < 100 && !File.Exists(FilePath); i++) Thread.Sleep(10);

        var progress = PlayerProgress.Load(new DataFolder(dir), Goals);

        Assert.Equal(0, progress.Record.Runs);
        Assert.NotNull(progress.TakeLoadProblem());
        Assert.Single(Directory.GetFiles(dir, "progress.unreadable-*.json"));
    }

    [Fact]
    public void Each_write_keeps_the_record_it_replaces_as_backup_1_and_clearing_keeps_the_record_for_restoring()
    {
        var files = new DataFolder(dir);
        var progress = PlayerProgress.Load(files, Goals);
        for (var runs = 1; runs <= 5; runs++)
        {
            progress.Record.Runs = runs;
            progress.Save();
            // Each record must be on the disk before the next is saved, so that every write has a
            // file to turn into backup 1.
            files.Writes.Settle();
        }
        // Reads the named file from the folder, so the numbers compared are those on the disk and
        // not the record in memory.
        long RunsIn(string name) => PlayerProgress.Read(files, name, Goals, out _).Runs;
        // After the fifth save the file holds 5 runs and backups 1 to 3 hold 4, 3 and 2: each
        // write pushes the older records one place down.
        Assert.Equal([5L, 4, 3, 2], [RunsIn(PlayerProgress.FileName), .. Enumerable.Range(1, 3).Select(n => RunsIn(PlayerProgress.BackupName(n)))]);

        progress.Clear();

        Assert.Equal(0, progress.Record.Runs);
        Assert.False(File.Exists(FilePath));
        // Clearing moves the record with 5 runs into backup 1, which is what lets the restore
        // below bring it back.
        Assert.Equal(5, RunsIn(PlayerProgress.BackupName(1)));
        Assert.Equal(0, Shell.StatsCommand.Restore(dir, 1, TextWriter.Null, TextWriter.Null));
        Assert.Equal(5, RunsIn(PlayerProgress.FileName));
    }

    [Fact]
    public void A_run_completes_a_mission_pays_it_says_it_and_draws_the_next_and_a_second_start_keeps_it()
    {
        var events = new List<string>();
        using (var run = new RunHost(dir))
        {
            Platform.Trace.Listener = e => events.Add(e.Name);
            var before = run.Save.money;
            EndRun(run, 200); // "Climb 150 m in all" and the first launch

            var climb = Goals.Missions.Single(m => m.Id == "climb150");
            // The run's 200 m pay 200, and as 200 is past the 150 the mission asks for, its reward
            // comes on top.
            Assert.Equal(before + 200 + climb.Reward, run.Save.money);
            Assert.Contains("mission-complete", events);
            Assert.Contains("achievement", events);
            var record = PlayerProgress.current!.Record;
            Assert.Equal(1, record.Completed);
            Assert.DoesNotContain(record.Active, a => a.Id == "climb150");
            // The record began with table rows 0 to 2, so finishing one of them brings in row 3.
            Assert.Contains(record.Active, a => a.Id == Goals.Missions[3].Id); // the next in the table
            Assert.Contains("liftOff", record.Unlocked.Keys);
            var results = run.Host.Ui.Find("ResultsMissions")!.GetComponent<MissionList>()!;
            Assert.Contains(results.counts, c => c.text == GameTexts.Format(GameTexts.MissionDone, climb.Reward));
        }
        // The first host is disposed by now, so this one starts from what the run left in the
        // folder.
        using var again = new RunHost(dir);
        var kept = PlayerProgress.For(again.Host.Files).Record;
        Assert.Equal((1L, 1L, 200f), (kept.Runs, kept.Completed, kept.BestHeight));
        Assert.Equal(1, kept.Levels["Sky"]);
        Assert.Contains("liftOff", kept.Unlocked.Keys);
        var start = again.Host.Ui.Find("StartMissions")!.GetComponent<MissionList>()!;
        // The start screen must list the active missions in the record's own order, worded by
        // Describe.
        Assert.Equal(kept.Active.Select(a => Goals.Missions.Single(m => m.Id == a.Id).Describe()), start.lines.Select(l => l.text));
    }

    [Fact]
    public void A_mission_counted_over_runs_keeps_its_count_and_one_within_a_run_starts_again()
    {
        using var run = new RunHost(dir);
        var tracker = run.Manager.GetComponent<MissionTracker>()!;
        run.Avatar.LAUNCH();
        // Two kills of different kinds both count towards kills3, while the record also keeps a
        // count for each kind.
        tracker.Kill("Puke");
        tracker.Kill("Squirm");
        for (var i = 0; i < 3; i++) tracker.WallJump();
        run.Manager.lastHeight = 10;
        run.FramesUntil(() => run.Avatar.GetDone(), 200);
        var record = PlayerProgress.current!.Record;

        Assert.Equal(2, record.Active.Single(a => a.Id == "kills3").Count);
        // The three wall jumps are gone from the mission, which has to be done within one run, but
        // stay in the lifetime total checked below.
        Assert.Equal(0, record.Active.Single(a => a.Id == "wallJumps5").Count);
        Assert.Equal((1L, 1L, 3L), (record.Kills["Puke"], record.Kills["Squirm"], record.WallJumps));
    }

    [Fact]
    public void The_start_screens_demo_counts_nothing()
    {
        using var run = new RunHost(dir, loadMain: false);
        // Scratch mode must be on before the Main scene loads, so that everything the scene sets
        // up already runs under it.
        run.Host.Files.BeginScratch();
        run.Host.LoadSceneNow(SceneNames.Main);
        run.Frame();
        Assert.Null(run.Host.Ui.Find("StartMissions")); // no missions on the demo's start screen
        // 500 m would complete climb150 in a counted run, so a record that stays at zero really
        // shows that nothing was counted.
        EndRun(run, 500);
        // Ended before the checks, so that the record asked for below is the player's own.
        run.Host.Files.EndScratch();

        Assert.False(run.Manager.GetComponent<MissionTracker>()!.Counting);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, PlayerProgress.For(run.Host.Files).Record.Runs);
    }

    [Fact]
    public void A_daily_climb_counts_no_missions_or_achievements_where_a_career_run_does()
    {
        using var work = new TempFolder();
        // Reads a trace line by line and keeps the names of mission and achievement events,
        // passing over lines without an event. Inside this test the name hides the class's Goals
        // property.
        string[] Goals(string trace) =>
        [
            .. File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
                .Where(l => l.TryGetProperty("event", out var e) && (e.GetString()!.StartsWith("mission-", StringComparison.Ordinal) || e.GetString() == "achievement"))
                .Select(l => l.GetProperty("event").GetString()!),
        ];
        Assert.Equal(0, Shell.HeadlessRunner.Run(new Shell.RunOptions { Headless = true, DataDir = work.File("daily"), Daily = Shell.Daily.DailyClimb.Today(), Autoplay = true, Runs = 1, Trace = work.File("daily.jsonl") }));
        // The career run is the control: it shows that such events do reach a trace, so their
        // absence from the daily one means something. Separate data folders keep the two records
        // apart.
        Assert.Equal(0, Shell.HeadlessRunner.Run(new Shell.RunOptions { Headless = true, DataDir = work.File("career"), Seed = 3, Autoplay = true, Runs = 1, Trace = work.File("career.jsonl") }));

        Assert.Empty(Goals(work.File("daily.jsonl")));
        Assert.Contains("achievement", Goals(work.File("career.jsonl"))); // the first launch
    }

    [Fact]
    public void A_purchase_counts_as_money_spent_and_unlocks_the_suits_achievement()
    {
        using var run = new RunHost(dir);
        // AfterPurchase does not buy anything itself, so the suit is marked as purchased in the
        // save by hand first.
        run.Save.SetLauncherUnlock("Float", Data.UnlockStatus.purchased);

        var unlocked = Achievements.AfterPurchase(run.Host, 500);

        Assert.Contains(unlocked, a => a.Id == "suitFloat");
        Assert.Equal(500, PlayerProgress.current!.Record.MoneySpent);
        // The suit is still owned, but its achievement is already in the record, so a second call
        // returns nothing new.
        Assert.Empty(Achievements.AfterPurchase(run.Host, 0)); // once only
    }

    /// <summary>
    /// Each row breaks one rule: a target that does not exist, a level without a target, a measure
    /// that runs do not count, and a text too long for its card. The second value is a fragment of
    /// the expected message.
    /// </summary>
    [Theory]
    [InlineData("""{"id":"a","measure":"kills","target":"Dragon","goal":1,"oneRun":true,"reward":1,"text":"x","unit":"y"}""", "is none of")]
    [InlineData("""{"id":"a","measure":"level","goal":1,"oneRun":true,"reward":1,"text":"x","unit":"y"}""", "needs a target")]
    [InlineData("""{"id":"a","measure":"rank","goal":1,"oneRun":false,"reward":1,"text":"x","unit":"y"}""", "a mission counts what runs do")]
    [InlineData("""{"id":"a","measure":"kills","goal":1,"oneRun":true,"reward":1,"text":"Kill every single enemy you ever meet {goal}","unit":"enemies"}""", "the missions' card holds")]
    public void A_mods_mission_table_is_checked_like_the_other_data(string mission, string problem)
    {
        var mods = Path.Combine(dir, "mods", "data");
        Directory.CreateDirectory(mods);
        // The table is built from the shipped one, so the rest of it stays valid when the game's
        // missions change.
        var shipped = JsonDocument.Parse(DataLoader.Embedded(DataLoader.Goals)).RootElement;
        // The row's mission takes the place of the first shipped one, which keeps the table at its
        // usual length.
        var rest = string.Join(",", shipped.GetProperty("missions").EnumerateArray().Skip(1).Select(m => m.GetRawText()));
        // With two dollar signs only double braces are filled in, so the single ones remain as
        // JSON.
        File.WriteAllText(Path.Combine(mods, DataLoader.Goals),
            $$"""{"missionsPerRank":3,"missions":[{{mission}},{{rest}}],"achievements":{{shipped.GetProperty("achievements").GetRawText()}}}""");

        var set = DataLoader.Load(Platform.Rendering.AssetStore.FindDefaultRoot(), Path.Combine(dir, "mods"));

        // Loading collects problems instead of throwing; one and the same entry must name both the
        // file and the reason.
        Assert.Contains(set.Problems, p => p.Contains("goals.json", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal));
    }
}

/// <summary>The store's pages of the statistics and the achievements, and the toast of an achievement unlocked there.</summary>
public sealed class StoreGoalsTests
{
    [Fact]
    public void Buying_a_suit_unlocks_its_achievement_with_a_toast_and_the_pages_show_the_record()
    {
        using var f = new StoreFixture(save => save.money = 10_000).Open(SceneNames.Store);
        f.Suit("Float").Purchase();
        f.Frame();
        // The record is changed in memory before any page opens, to give the pages known numbers
        // to show.
        var progress = PlayerProgress.For(f.Host.Files).Record;
        progress.Runs = 3;
        progress.Kills["Squirm"] = 2;
        progress.Levels["Sky"] = 3;

        var toast = f.Find<AchievementToast>();
        Assert.True(toast.Showing);
        Assert.Equal(GameTexts.Format(GameTexts.AchievementUnlocked, "Light on your feet"), toast.text.text);
        // At 60 frames a second this is the toast's whole time and two frames more, so its card
        // must be hidden by then.
        f.Frame((int)(AchievementToast.ShowSeconds * 60) + 2);
        Assert.False(toast.card.ActiveSelf);

        f.Click(f.CentreOf("HistoryButton"));
        f.Frame();
        f.Click(f.CentreOf("StatsButton"));
        f.Frame();
        var stats = f.Find<Store.StatsPanel>();
        Assert.True(stats.IsShowing);
        Assert.Equal("3", stats.values[0].text);
        // The row is found by its label, as names and values run in parallel; the amount is
        // formatted in the invariant culture so the test does not depend on the machine's
        // language.
        Assert.Equal("$" + GameData.Current.Suits.Single(s => s.Name == "Float").Price.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture),
            stats.values[Array.FindIndex(stats.names, n => n.text == GameTexts.Get(GameTexts.StatSpent))].text);
        // The label puts the enemy's name in the plural before the count: 2 kills of Squirm.
        Assert.Equal("Squirms 2", stats.killLabels[0].text);
        f.Key("Escape");
        Assert.False(stats.IsShowing);

        f.Click(f.CentreOf("HistoryButton"));
        f.Frame();
        f.Click(f.CentreOf("AchievementsButton"));
        f.Frame();
        var page = f.Find<Store.AchievementsPanel>();
        var all = GameData.Current.Goals.Achievements;
        // The page lists achievements in the order of the goals table, so an index into the table
        // also finds the title and date on the page.
        var suit = all.FindIndex(a => a.Id == "suitFloat");
        var locked = all.FindIndex(a => a.Id == "suitGolden");
        Assert.Equal("Light on your feet", page.titles[suit].text);
        // The purchase gave this one a date, while the one still locked must show an empty text
        // there.
        Assert.NotEqual("", page.dates[suit].text);
        Assert.Equal("Buy the Golden suit", page.titles[locked].text); // locked: its condition, greyed
        Assert.Equal("", page.dates[locked].text);
        Assert.NotEqual(page.titles[suit].color, page.titles[locked].color);
    }
}
