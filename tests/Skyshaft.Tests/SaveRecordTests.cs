/*
 * Builds save graphs with members dropped, altered or added, writes them as saveData.dix and
 * starts the game on that folder to see what it makes of them. Graph and Replace shape the record,
 * Loaded writes it and opens a RunHost, and the tests read run.Save, its Mended list, its
 * LoadProblem and the host's messages. Further tests cover the writing side: how backups move
 * down, how a lost save is recovered, what a failed write leaves and what the screen says. Where a
 * test opens one folder twice, it disposes the first host before opening the second.
 */
using Skyshaft.Data;
using Skyshaft.Platform.Serialization;
using Skyshaft.Platform;
using Skyshaft.Shell;
using Record = Skyshaft.Data.SaveDataSerialized;

namespace Skyshaft.Tests;

/// <summary>Save records of other builds, hostile values and damaged folders: every readable record plays.</summary>
public sealed class SaveRecordTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string SavePath => Path.Combine(dir, "saveData.dix");

    /// <summary>A played record's graph, with members left out, replaced or added.</summary>
    private static NrbfObject Graph(Func<NrbfMember, NrbfMember?>? change = null, params NrbfMember[] extra)
    {
        // Money and maxHeight differ from the fresh record's 0, so a test can tell a loaded record
        // from a default one. Several tests check 4321 to show that the rest of the record
        // survived.
        var image = Record.Defaults();
        image.money = 4321;
        image.launcher = "Float";
        image.maxHeight = 812.5f;
        var played = image.ToGraph();
        var graph = new NrbfObject(played.Type);
        foreach (var m in played.Members)
        {
            // A change that returns null drops the member; with no change given, each member is
            // copied as it stands. Extras are added after the copied ones.
            if ((change == null ? m : change(m)) is { } kept) graph.Add(kept.Name, kept.Type, kept.Value);
        }
        foreach (var m in extra) graph.Add(m.Name, m.Type, m.Value);
        return graph;
    }

    /// <summary>
    /// Swaps the stored type along with the value, so a member can be written as a type the game
    /// does not use for it. A name that matches no member leaves the graph unaltered without a
    /// word.
    /// </summary>
    private static Func<NrbfMember, NrbfMember?> Replace(string name, NrbfType type, object value) =>
        m => m.Name == name ? new NrbfMember(name, type, value) : m;

    /// <summary>
    /// The file has to be in place before the host is built, since the host reads the save as it
    /// starts. The caller disposes the host.
    /// </summary>
    private RunHost Loaded(NrbfObject graph)
    {
        File.WriteAllBytes(SavePath, NrbfWriter.ToBytes(graph));
        return new RunHost(dir);
    }

    private static IEnumerable<string> Warnings(RunHost run) => run.Messages.Where(m => m.Level != LogLevel.Info).Select(m => m.Text);

    [Fact]
    public void An_older_builds_record_loads_its_members_and_defaults_the_rest_quietly()
    {
        using var run = Loaded(Graph(m => m.Name is "squirmBonks" or "maxHeight" or "launcherUnlocks" or "SFXVolume" ? null : m));

        Assert.Equal((4321L, "Float"), (run.Save.money, run.Save.launcher));
        // Graph set maxHeight to 812.5, so the 0 here shows that the member really was left out
        // and took its default.
        Assert.Equal((0f, (short)0, 1f), (run.Save.maxHeight, run.Save.squirmBonks, run.Save.SFXVolume));
        Assert.Equal(["Jump", "Float", "Winged", "Astro", "Golden"], run.Save.launcherUnlocks.Select(u => u.name));
        Assert.Null(run.Save.LoadProblem);
        Assert.Empty(Warnings(run));
        Assert.False(File.Exists(Directory.GetFiles(dir, "saveData.unreadable-*").FirstOrDefault()));
    }

    [Fact]
    public void A_newer_builds_record_loads_and_its_unknown_members_are_passed_over()
    {
        using var run = Loaded(Graph(null, new NrbfMember("jetpackColour", NrbfType.String, "red"), new NrbfMember("prestige", NrbfType.Int32, 3)));

        Assert.Equal(4321, run.Save.money);
        Assert.Null(run.Save.LoadProblem);
        Assert.Empty(Warnings(run));
    }

    /// <summary>
    /// Each row holds a label, the member, the stored type and value, and the value expected after
    /// loading. 812.25 is 812 and a quarter, which a Single holds exactly, so nothing is lost on
    /// the way from a Double.
    /// </summary>
    public static TheoryData<string, string, NrbfType, object, object> Conversions() => new()
    {
        { "an Int32 money", "money", NrbfType.Int32, 77_000, 77_000L },
        { "a UInt64 money", "money", NrbfType.UInt64, 5UL, 5L },
        { "a Double height", "maxHeight", NrbfType.Double, 812.25, 812.25f },
        { "an Int32 health", "launcherHealth", NrbfType.Int32, 4, 4f },
        { "a Byte level", "sliderSpeed", NrbfType.Byte, (byte)7, (short)7 },
        { "a whole Single level", "sliderFuel", NrbfType.Single, 3f, (short)3 },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_number_of_another_type_converts_when_nothing_is_lost(string what, string member, NrbfType type, object value, object expected)
    {
        _ = what;
        using var run = Loaded(Graph(Replace(member, type, value)));

        var field = typeof(SaveData).GetField(member)!;
        // Both sides are boxed, so the type has to match as well as the number: 77_000L equals a
        // long field, a plain 77_000 would not.
        Assert.Equal(expected, field.GetValue(run.Save));
        Assert.Null(run.Save.LoadProblem);
    }

    /// <summary>
    /// 0.1 as a Double has no equal Single, unlike 812.25 above, and 70,000 is past the Int16 limit
    /// of 32,767. Text is not parsed and a Boolean does not count as a number.
    /// </summary>
    public static TheoryData<string, string, NrbfType, object> LossyTypes() => new()
    {
        { "a Double that a Single cannot hold", "launcherSpeed", NrbfType.Double, 0.1 },
        { "a fractional level", "sliderHealth", NrbfType.Single, 2.5f },
        { "a level past Int16", "sliderHealth", NrbfType.Int32, 70_000 },
        { "a string money", "money", NrbfType.String, "1000" },
        { "a Boolean volume", "SFXVolume", NrbfType.Boolean, true },
    };

    [Theory]
    [MemberData(nameof(LossyTypes))]
    public void A_member_that_does_not_convert_leaves_the_file_unreadable(string what, string member, NrbfType type, object value)
    {
        _ = what;
        using var run = Loaded(Graph(Replace(member, type, value)));

        // One member that does not convert fails the whole record: money is back at 0 and not at
        // 4321, and the file is set aside under an unreadable name.
        Assert.Equal(0, run.Save.money);
        Assert.Single(Directory.GetFiles(dir, "saveData.unreadable-*.dix"));
        Assert.Contains(member, run.Messages.Single(m => m.Text.Contains("could not be read", StringComparison.Ordinal)).Text);
    }

    /// <summary>
    /// Each row holds the member, the value in the file and the value after loading. What replaces
    /// a value depends on how it is wrong: for gameTime, NaN and -3 give 0 while positive infinity
    /// gives float.MaxValue; for launcherThrow, NaN gives 15 while 3e38, finite but too large,
    /// gives 23.
    /// </summary>
    public static TheoryData<string, float, float> HostileSingles() => new()
    {
        { "gameTime", float.NaN, 0 },
        { "gameTime", float.PositiveInfinity, float.MaxValue },
        { "gameTime", -3, 0 },
        { "launcherSpeed", float.NaN, 5 },
        { "launcherPull", -5, 6 }, // level 1's pull: 6, not the fresh record's 5
        { "launcherPull", float.NaN, 6 },
        { "launcherThrow", float.NaN, 15 },
        { "launcherThrow", 3e38f, 23 },
        { "launcherHealth", 0, 2 },
        { "launcherHealth", -1, 2 },
        { "moneyMultiplier", float.NaN, 1 },
        { "moneyMultiplier", 3e38f, 2 },
        { "BackgroundVolume", 7, 1 },
        { "maxHeight", float.NegativeInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(HostileSingles))]
    public void A_value_the_game_cannot_play_is_mended_on_load_and_said_once(string member, float value, float mended)
    {
        using var run = Loaded(Graph(Replace(member, NrbfType.Single, value)));

        Assert.Equal(mended, (float)typeof(SaveData).GetField(member)!.GetValue(run.Save)!);
        Assert.Equal(4321, run.Save.money);
        Assert.Null(run.Save.LoadProblem);
        // Exactly one warning and one Mended entry, so the change is neither silent nor reported
        // twice.
        var said = Assert.Single(Warnings(run));
        Assert.Contains($"{member} ", said);
        Assert.StartsWith(member, Assert.Single(run.Save.Mended));
    }

    /// <summary>A broken stat value beside a bought level: the stat, its level, what the file holds.</summary>
    public static TheoryData<StatName, short, float> BrokenStatsAtTheirLevel() => new()
    {
        { StatName.Speed, 19, float.NaN },
        { StatName.Speed, 19, float.PositiveInfinity },
        { StatName.Speed, 19, -12 },
        { StatName.Health, 4, float.NaN },
        { StatName.Fuel, 3, float.NegativeInfinity },
        { StatName.Damage, 3, -1 },
        { StatName.Pull, 5, float.NaN }, // a level the store sold before its tuning
    };

    [Theory]
    [MemberData(nameof(BrokenStatsAtTheirLevel))]
    public void A_broken_stat_value_is_mended_to_what_its_bought_level_gives(StatName stat, short level, float value)
    {
        // The table entry gives the names of the two fields a stat is kept in, one for its value
        // and one for its level.
        var entry = StatTable.Of(stat);
        // Changes the value and keeps the member's stored type, so the float and the short passed
        // in must be what those members already hold.
        using var run = Loaded(Graph(m => m.Name == entry.ValueField ? m with { Value = value } : m.Name == entry.LevelField ? m with { Value = level } : m));

        var atLevel = StatFormulas.Value(stat, level);
        Assert.Equal(atLevel, run.Save.StatValue(stat));
        Assert.Equal(level, run.Save.StatLevel(stat));
        // Guards the test itself: if this level gave the same value as level 1, a mend that
        // ignored the level would pass unnoticed.
        Assert.NotEqual(StatFormulas.Value(stat, 1), atLevel);
        // The entry reads as field, old value, "became", new value. The invariant culture keeps a
        // decimal point in the expected text on machines that write a comma.
        Assert.Equal($"{entry.ValueField} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} became {atLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)}", Assert.Single(run.Save.Mended));
        Assert.Single(Warnings(run));
    }

    [Theory]
    [InlineData(-20L, 0L)]
    [InlineData(long.MaxValue, Record.MaxMoney)]
    public void Levels_money_and_counts_out_of_range_are_mended_together(long money, long mended)
    {
        // Breaks four members at once: two levels, the money and a count.
        using var run = Loaded(Graph(m => m.Name switch
        {
            "sliderHealth" => m with { Value = short.MinValue },
            "sliderSpeed" => m with { Value = (short)400 },
            "money" => m with { Value = money },
            "squirmBonks" => m with { Value = (short)-3 },
            _ => m,
        }));

        Assert.Equal(((short)1, (short)Skyshaft.Data.StatFormulas.HighestKept(Skyshaft.Data.StatName.Speed), mended, (short)0), (run.Save.sliderHealth, run.Save.sliderSpeed, run.Save.money, run.Save.squirmBonks));
        // Four entries in Mended but a single warning, so one message covers the lot.
        Assert.Equal(4, run.Save.Mended.Count);
        Assert.Single(Warnings(run));
    }

    /// <summary>Each of these once crashed the game or left a run that never ended.</summary>
    public static TheoryData<string, float> RunBreakers() => new()
    {
        { "gameTime", float.NaN },
        { "launcherSpeed", float.NaN },
        { "launcherPull", -5 },
        { "launcherThrow", 3e38f },
        { "launcherHealth", 0 },
        { "moneyMultiplier", float.NaN },
    };

    [Theory]
    [MemberData(nameof(RunBreakers))]
    public void A_mended_record_plays_a_whole_run_to_its_money(string member, float value)
    {
        File.WriteAllBytes(SavePath, NrbfWriter.ToBytes(Graph(Replace(member, NrbfType.Single, value))));
        var events = new List<TraceEvent>();
        using (var session = GameSession.Start(new RunOptions { Headless = true, Autoplay = true, Runs = 1, DataDir = dir, Seed = 3 }, null, null, false, null))
        {
            // Set after the session has started, so the list holds what the run itself traces. The
            // listener is static and would outlive this test, hence the reset to null after the
            // loop.
            Trace.Listener = events.Add;
            // The cap turns a run that never ends into a failed assertion instead of a hanging
            // test.
            for (var i = 0; i < 6000 && !session.Autoplayer!.Finished; i++)
            {
                Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
                session.Step(HeadlessRunner.FrameTime);
            }
            Trace.Listener = null;
            Assert.True(session.Autoplayer!.Finished, "the run did not end");
        }

        Assert.Contains(events, e => e.Name == "money");
        using var report = System.Text.Json.JsonDocument.Parse(File.ReadLines(Path.Combine(dir, "analytics.jsonl")).First());
        // JSON has no number for NaN or infinity, so a broken value that reached the report would
        // show as another kind, such as a string.
        Assert.All(report.RootElement.GetProperty("values").EnumerateObject(), v => Assert.Equal(System.Text.Json.JsonValueKind.Number, v.Value.ValueKind));
        var saved = Record.FromBytes(File.ReadAllBytes(SavePath));
        // Mend returns what it had to change. An empty result means that the run wrote back a
        // record already in range.
        Assert.Empty(saved.Mend());
        Assert.True(saved.money > 4321, $"the run added no money: {saved.money}");
    }

    private string BackupPath(int n) => Path.Combine(dir, $"saveData.backup{n}.dix");

    private static long MoneyIn(string path) => Record.FromBytes(File.ReadAllBytes(path)).money;

    [Fact]
    public void Each_save_keeps_the_record_it_replaces_as_backups_three_deep()
    {
        using var run = new RunHost(dir);
        // After the fifth save the file holds 5 and the backups 4, 3 and 2; the record with 1 has
        // dropped off the end.
        for (var money = 1; money <= 5; money++)
        {
            run.Save.money = money;
            run.Save.Save();
        }
        run.Save.Save(); // the same record again moves nothing down

        Assert.Equal([5L, 4, 3, 2], new[] { SavePath, BackupPath(1), BackupPath(2), BackupPath(3) }.Select(MoneyIn));
        // The save and three backups, with no fourth backup or other leftover beside them.
        Assert.Equal(4, Directory.GetFiles(dir, "saveData*").Length);
    }

    [Fact]
    public void A_save_file_written_over_since_the_last_save_is_the_record_kept_as_backup()
    {
        using var run = new RunHost(dir);
        run.Save.money = 77;
        run.Save.Save();
        var other = File.ReadAllBytes(SavePath);
        run.Save.money = 1;
        run.Save.Save();
        File.WriteAllBytes(SavePath, other); // another copy of the game saved meanwhile
        run.Save.money = 2;
        run.Save.Save();
        // The host's own last record held 1, but the file held 77 when it was replaced. Backup 1
        // therefore comes from the disk and not from what the host remembers writing.
        Assert.Equal([2L, 77], new[] { SavePath, BackupPath(1) }.Select(MoneyIn));

        File.WriteAllBytes(SavePath, [0xFF, 0, 1]); // no record: not kept
        run.Save.money = 3;
        run.Save.Save();
        // The record with 2 was overwritten by the broken bytes, which are not worth a backup, so
        // backup 1 still holds 77 and nothing moved down.
        Assert.Equal([3L, 77], new[] { SavePath, BackupPath(1) }.Select(MoneyIn));
    }

    [Theory]
    [InlineData("broken", "Your save could not be read; restored the backup from 24 Dec 19:30.")]
    [InlineData("folder", "Your save could not be read; restored the backup from 24 Dec 19:30.")]
    [InlineData("missing", "Your save was missing; restored the backup from 24 Dec 19:30.")]
    public void A_save_that_cannot_be_read_or_is_gone_starts_from_the_newest_readable_backup_written_back_at_once(string what, string said)
    {
        using (var first = new RunHost(dir))
        {
            // Leaves 300 in the save, 200 in backup 1 and 100 in backup 2. With backup 1 broken
            // below, backup 2 is the newest that can be read, which is why 100 is expected.
            for (var money = 1; money <= 3; money++)
            {
                first.Save.money = money * 100;
                first.Save.Save();
            }
        }
        File.WriteAllBytes(BackupPath(1), [1, 2, 3]);
        // The notice takes its date from the backup file's write time, so that is pinned here, in
        // local time as the notice shows it.
        File.SetLastWriteTime(BackupPath(2), new DateTime(2026, 12, 24, 19, 30, 0, DateTimeKind.Local));
        // Comes first in every case: "missing" needs nothing more, and "folder" can create a
        // directory only once the file no longer holds the name.
        File.Delete(SavePath);
        if (what == "broken") File.WriteAllBytes(SavePath, [0xFF, 0, 1]);
        if (what == "folder") Directory.CreateDirectory(SavePath);

        using (var run = new RunHost(dir))
        {
            Assert.Equal(100, run.Save.money);
            // Asks for file system entries and not just files, because in the "folder" case the
            // thing set aside is a directory. A missing save leaves nothing to set aside.
            Assert.Equal(what == "missing" ? 0 : 1, Directory.GetFileSystemEntries(dir, "saveData.unreadable-*.dix").Length);
            var notice = run.Host.Objects.Single(o => o.Name == "SaveNotice").GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text;
            Assert.Equal(said, notice);
        }
        // The next start, with no run in between, finds the restored record and nothing to say.
        Assert.Equal(100, MoneyIn(SavePath));
        using var again = new RunHost(dir);
        Assert.Equal(100, again.Save.money);
        Assert.Null(again.Save.LoadProblem);
    }

    /// <summary>A disk with no room left: every new file fails as a full disk does.</summary>
    private sealed class FullDisk : Skyshaft.Platform.Files.Disk
    {
        /// <summary>
        /// Only the write of new bytes is made to fail, so a test sees what had already been done
        /// to the folder by that point.
        /// </summary>
        public override void WriteSynced(string path, ReadOnlySpan<byte> bytes) => throw new IOException("No space left on device", 28);
    }

    [Fact]
    public void A_save_that_fails_on_a_full_disk_costs_no_backup()
    {
        using (var first = new RunHost(dir))
        {
            for (var money = 1; money <= 4; money++)
            {
                first.Save.money = money;
                first.Save.Save();
            }
        }
        var before = new[] { SavePath, BackupPath(1), BackupPath(2), BackupPath(3) }.Select(File.ReadAllBytes).ToList();
        var full = new Skyshaft.Platform.Files.DataFolder(dir, disk: new FullDisk());

        // Three failures in a row, one for each backup: if the records moved down before the new
        // file was written, three tries would push every one of them out.
        for (var i = 0; i < 3; i++)
            Assert.Throws<IOException>(() => SaveFiles.Replace(full, NrbfWriter.ToBytes(Graph()), out _));

        // Compares the contents of the four files byte by byte, and the next line checks that no
        // half-written temporary file stays behind.
        Assert.Equal(before, new[] { SavePath, BackupPath(1), BackupPath(2), BackupPath(3) }.Select(File.ReadAllBytes));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// Reading either device never comes to an end, and opening a fifo for reading waits until
    /// something writes to it. A loader that tried to read the save would hang here and not fail.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("fifo")]
    public void A_save_that_is_no_plain_file_is_set_aside_without_reading_it(string what)
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        if (what == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", SavePath);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(SavePath, what);
        }

        using var run = new RunHost(dir);

        Assert.Equal(0, run.Save.money);
        // The words may stand in LoadProblem or already be on the start screen's notice, so either
        // place will do.
        Assert.Contains("could not be read", run.Save.LoadProblem ?? run.Host.Objects.Single(o => o.Name == "SaveNotice").GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text);
        // Checks the link as well as the file, so a symbolic link still at the path is caught even
        // where File.Exists says no.
        Assert.False(File.Exists(SavePath) || new FileInfo(SavePath).LinkTarget != null);
    }

    [Fact]
    public void What_a_killed_save_left_is_swept_at_the_next_start()
    {
        // Takes the name from AtomicFile itself, so the leftover looks like one of its own
        // temporary files and the test follows any change of the naming.
        var left = Path.Combine(dir, Skyshaft.Platform.Files.AtomicFile.TemporaryName("saveData.dix", int.MaxValue - 1));
        File.WriteAllBytes(left, [1, 2]);

        using var run = new RunHost(dir);

        Assert.False(File.Exists(left));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the window's way: each save is written on a worker and heard of on a later frame
    public void The_not_saving_line_stands_on_the_start_screen_and_results_page_and_goes_with_a_good_save(bool backgroundWrites)
    {
        // A plain file stands where the data folder should be, so no folder can be made there and
        // saving fails from the start.
        var blocked = Path.Combine(dir, "data");
        File.WriteAllBytes(blocked, [1]);
        var events = new List<TraceEvent>();
        // The listener goes in before the load, because the first failure is traced while the host
        // is still starting.
        using var run = new RunHost(blocked, beforeLoad: _ => Trace.Listener = events.Add, backgroundWrites: backgroundWrites);
        var card = run.Host.Objects.Single(o => o.Name == "SaveFailureCard");
        var text = card.GetComponentInChildren<Skyshaft.Platform.UI.Text>()!;

        Assert.True(card.ActiveInHierarchy);
        Assert.Equal("Progress is not being saved: the data folder is a file", text.text);
        // The words keep clear of the crossed speaker a muted game shows in the same corner.
        var speaker = run.Host.Objects.Single(o => o.Name == "MuteIcon").GetComponent<Skyshaft.Platform.UI.RectTransform>()!.ViewRect;
        Assert.Equal(0, text.rectTransform.ViewRect.Intersect(speaker).width);
        // Single also shows that starting up tried and failed just once; this is the first of the
        // four failures counted after the run.
        Assert.Equal("the data folder is a file", events.Single(e => e.Name == "save-failed").Fields.Single(f => f.Key == "reason").Value);

        run.Avatar.LAUNCH();
        run.Avatar.AddSpeed(5);
        run.Frame(3);
        // The card is hidden while the avatar flies and comes back with the results panel below.
        Assert.False(card.ActiveInHierarchy);
        run.Manager.lastHeight = 50;
        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 600);
        // Waits for writes still on the worker; the frame after it is where the host hears of
        // them. Without both steps the background case could check the card too early.
        run.Host.Files.Writes.Settle();
        run.Frame();
        Assert.True(card.ActiveInHierarchy);
        // The run's saves failed too (at its end, after the pause, on the results page), each said in the trace.
        Assert.Equal(4, events.Count(e => e.Name == "save-failed"));

        // Frees the name, so that the next save can create the folder and the file inside it.
        File.Delete(blocked);
        run.Save.Save();
        run.Host.Files.Writes.Settle();
        // Written directly, the good save clears the problem at once; written on a worker, the old
        // problem stands until a frame has passed.
        Assert.Equal(backgroundWrites, run.Save.SaveProblem != null); // heard of at the next frame
        run.Frame();
        Assert.False(card.ActiveInHierarchy);
        Assert.Null(run.Save.SaveProblem);
        Assert.True(File.Exists(Path.Combine(blocked, "saveData.dix")));
    }

    /// <summary>The texts file in force with the save's lines said otherwise, as a mod would say them.</summary>
    private static GameData Reworded(string mods, params (string Key, string Text)[] lines)
    {
        // Starts from the complete shipped texts and changes just the given lines, so that the
        // loader finds no key missing.
        var texts = System.Text.Json.Nodes.JsonNode.Parse(DataLoader.Embedded(DataLoader.Texts))!;
        foreach (var (key, text) in lines) texts["lines"]![key] = text;
        Directory.CreateDirectory(Path.Combine(mods, DataLoader.Folder));
        File.WriteAllText(Path.Combine(mods, DataLoader.Folder, DataLoader.Texts), texts.ToJsonString());
        var set = DataLoader.Load(Platform.Rendering.AssetStore.FindDefaultRoot(), mods);
        // A file the loader objected to would make the tests that use these words fail for the
        // wrong reason, so it stops here.
        Assert.Empty(set.Problems);
        return set.Data;
    }

    [Fact]
    public void The_save_notices_are_the_words_of_the_texts_file_in_force()
    {
        // The {0} takes the name of the file set aside in the first line and the reason for the
        // failure in the second.
        var words = Reworded(Path.Combine(dir, "mods"),
            (GameTexts.SaveUnreadableKept, "Save damaged, put aside as {0}"), (GameTexts.SaveNotSaving, "NOT SAVING ({0})"));
        // Each host starts with the shipped data in force; these two play on the reworded lines.
        File.WriteAllBytes(SavePath, [0xFF, 0, 1]);
        using (var run = new RunHost(dir, beforeLoad: _ => GameData.Current = words))
        {
            // The name is made up when the file is set aside, so the test finds it on disk instead
            // of predicting it.
            var kept = Path.GetFileName(Directory.GetFiles(dir, "saveData.unreadable-*.dix").Single());
            var notice = run.Host.Objects.Single(o => o.Name == "SaveNotice").GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text;
            Assert.Equal($"Save damaged, put aside as {kept}", notice);
        }

        var blocked = Path.Combine(dir, "data");
        File.WriteAllBytes(blocked, [1]);
        using var failing = new RunHost(blocked, beforeLoad: _ => GameData.Current = words);
        var line = failing.Host.Objects.Single(o => o.Name == "SaveFailureCard").GetComponentInChildren<Skyshaft.Platform.UI.Text>()!.text;
        Assert.Equal("NOT SAVING (the data folder is a file)", line);
    }

    [Fact]
    public void Damaged_records_read_as_sound_ones_or_fail_as_unreadable()
    {
        var good = NrbfWriter.ToBytes(Graph());
        // A fixed seed damages the same bytes on every run, so a failure can be repeated.
        var random = new Random(16);
        var read = 0;
        for (var i = 0; i < 3000; i++)
        {
            var bytes = (byte[])good.Clone();
            // Changes one to three bytes, as the upper bound of Next is exclusive. A position may
            // be picked twice or be given the value it already had.
            for (var n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            Record image;
            try
            {
                image = Record.FromBytes(bytes);
            }
            catch (NrbfFormatException)
            {
                // An unreadable record is a fair outcome, but only as this exception: any other
                // type escapes the loop and fails the test.
                continue;
            }
            read++;
            image.Mend();
            // The first call may change whatever the damage put out of range. The second must find
            // nothing left, so one pass of Mend is enough.
            Assert.Empty(image.Mend());
            var floats = new[] { image.launcherHealth, image.launcherDamage, image.launcherSpeed, image.launcherFuel, image.launcherThrow, image.launcherPull, image.gameTime, image.BackgroundVolume, image.SFXVolume, image.moneyMultiplier, image.maxHeight };
            Assert.All(floats, f => Assert.True(float.IsFinite(f)));
            Assert.InRange(image.money, 0, Record.MaxMoney);
        }
        // Without this count the test would also pass if every damaged copy were refused and no
        // record had been checked.
        Assert.True(read > 100, $"only {read} damaged records read at all");
    }
}
