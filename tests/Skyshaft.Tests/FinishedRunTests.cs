using System.Text.Json;
using Skyshaft.Platform.Files;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>A finished run reaches the disk whatever ends the program: a kill right after it, a close during the pause after it, the end of --frames.</summary>
public sealed class FinishedRunTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-finished-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static Data.SaveDataSerialized OnDisk(string folder) => Data.SaveFiles.Read(new DataFolder(folder), Data.SaveFiles.FileName, out _, out _);

    /// <summary>The real disk, noting the files written whole, by name.</summary>
    private sealed class NotingDisk : Disk
    {
        public readonly List<string> Written = [];

        public override void WriteSynced(string path, ReadOnlySpan<byte> bytes)
        {
            lock (Written) Written.Add(Path.GetFileName(path));
            base.WriteSynced(path, bytes);
        }
    }

    private readonly NotingDisk disk = new();

    /// <summary>Ends a run at <paramref name="height"/> (no speed at the launch) and returns at its game over, the pause after it begun.</summary>
    private RunHost EndRun(string folder, float height, float multiplier, bool backgroundWrites)
    {
        var run = new RunHost(folder, backgroundWrites: backgroundWrites, disk: disk);
        run.Save.money = 100;
        run.Save.moneyMultiplier = multiplier;
        run.Save.Save(); // the record before the run
        run.Host.Files.Writes.Settle();
        lock (disk.Written) disk.Written.Clear();
        run.Manager.lastHeight = height;
        run.Avatar.LAUNCH();
        run.FramesUntil(() => run.Avatar.GetDone(), 10);
        return run;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_money_and_best_are_on_disk_at_the_game_over_and_cost_no_backup(bool backgroundWrites)
    {
        var run = EndRun(dir, 50, multiplier: 1, backgroundWrites);
        run.Host.Files.Writes.Settle();
        // Killed now: the disk has the run, though the record in memory raises its best only after the pause.
        var killed = OnDisk(dir);
        Assert.Equal((150L, 50f), (killed.money, killed.maxHeight));
        Assert.Equal(0f, run.Save.maxHeight);
        // The first of the run's files to reach the disk (before the ring file).
        Assert.StartsWith(".saveData.dix.", disk.Written[0], StringComparison.Ordinal);

        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 120);
        run.Host.Files.Writes.Settle();
        Assert.Equal((150L, 50f), (OnDisk(dir).money, OnDisk(dir).maxHeight));
        // The run's saves wrote one record: the one before the run is the only backup.
        Assert.Equal(100L, Data.SaveFiles.Read(run.Host.Files, Data.SaveFiles.BackupName(1), out _, out _).money);
        Assert.False(run.Host.Files.Exists(Data.SaveFiles.BackupName(2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_runs_statistics_and_missions_are_on_disk_at_the_game_over(bool backgroundWrites)
    {
        var run = EndRun(dir, 50, multiplier: 1, backgroundWrites);
        var tracker = run.Manager.GetComponent<Run.MissionTracker>()!;
        run.Host.Files.Writes.Settle();
        // Killed now, in the second before the run's own end: the progress record has the run.
        var killed = Goals.PlayerProgress.Read(run.Host.Files, Goals.PlayerProgress.FileName, Data.GameData.Current.Goals, out _);
        Assert.Equal((1L, 50f), (killed.Runs, killed.BestHeight));
        Assert.Equal(tracker.Tally.Seconds, killed.SecondsPlayed, 0.05);
        // It is written once, beside the save, and the run's end writes it no more.
        Assert.Equal(1, disk.Written.Count(f => f.StartsWith(".progress.json.", StringComparison.Ordinal)));
        run.FramesUntil(() => run.Manager.panel!.ActiveSelf, 120);
        run.Host.Files.Writes.Settle();
        Assert.Equal(1, disk.Written.Count(f => f.StartsWith(".progress.json.", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_during_the_pause_after_a_run_finishes_it(bool backgroundWrites)
    {
        var run = EndRun(dir, 50, multiplier: 2, backgroundWrites);
        run.Frame(10);
        run.Host.Quit();
        run.Host.Files.Writes.Drain();

        var saved = OnDisk(dir);
        Assert.Equal((200L, 50f, 1f), (saved.money, saved.maxHeight, saved.moneyMultiplier)); // the doubled run, and the double spent
        Assert.Equal(50f, Assert.Single(Data.RunHistory.Read(run.Host.Files)).Height);
        Assert.Contains("\"height_reached\":50", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")));
    }

    /// <summary>The real disk, holding every write until it is let go (or for two seconds: a frame that waits on it is a fault, not a hang).</summary>
    private sealed class HeldDisk : Disk
    {
        private static readonly TimeSpan Longest = TimeSpan.FromSeconds(2);

        public readonly ManualResetEventSlim Free = new(initialState: true);

        public override void WriteSynced(string path, ReadOnlySpan<byte> bytes)
        {
            Free.Wait(Longest);
            base.WriteSynced(path, bytes);
        }

        public override void Append(string path, ReadOnlySpan<byte> bytes)
        {
            Free.Wait(Longest);
            base.Append(path, bytes);
        }
    }

    [Fact]
    public void A_headless_run_plays_on_while_the_disk_holds_its_files_the_trace_tells_them_when_asked_and_the_end_writes_them()
    {
        var held = new HeldDisk();
        var events = new List<Platform.TraceEvent>();
        File.WriteAllText(Path.Combine(dir, "launch.txt"), "10 press world 0 0\n12 release world 0 0\n");
        var session = GameSession.Start(new RunOptions { Headless = true, DataDir = dir, Seed = 4, Script = Path.Combine(dir, "launch.txt"), AttractAfter = 0, Disk = held }, null, null, false, null);
        try
        {
            session.Step(HeadlessRunner.FrameTime);
            held.Free.Reset();
            Platform.Trace.Listener = events.Add;
            // The run ends on its fuel; its saves, rings, history and replay are all asked for while nothing reaches the disk.
            for (var i = 0; i < 3000 && !events.Exists(e => e.Name == "replay-saved"); i++) session.Step(HeadlessRunner.FrameTime);
            var gameOver = events.Single(e => e.Name == "game-over");
            var saves = events.FindAll(e => e.Name == "save");
            Assert.NotEmpty(saves);
            Assert.All(saves, e => Assert.InRange(e.Frame, gameOver.Frame, session.Host.FrameCount));
            Assert.Contains(events, e => e.Name == "ring file written" && e.Frame == gameOver.Frame);
            Assert.True(session.Host.Files.Writes.Queued > 0, "the writes did not wait for the disk");
            Assert.False(File.Exists(Path.Combine(dir, ReplayLibrary.FolderName, ReplayLibrary.BestName)));
        }
        finally
        {
            Platform.Trace.Listener = null;
            held.Free.Set();
            session.Dispose(); // as the program ends: every queued write reaches the disk first
        }
        var height = (float)events.Single(e => e.Name == "game-over").Fields.Single(f => f.Key == "height").Value!;
        Assert.Equal(height, OnDisk(dir).maxHeight);
        Assert.Equal(height, Assert.Single(Data.RunHistory.Read(new DataFolder(dir))).Height);
        Assert.True(File.Exists(Path.Combine(dir, ReplayLibrary.FolderName, ReplayLibrary.BestName)));
    }

    [Fact]
    public void A_headless_run_stopped_just_after_its_game_over_keeps_all_of_it()
    {
        var trace = Path.Combine(dir, "trace.jsonl");
        string[] play = ["--headless", "--autoplay", "--seed", "3"];
        Assert.Equal(0, CommandLine.Run([.. play, "--runs", "1", "--data-dir", Path.Combine(dir, "first"), "--trace", trace]));
        var gameOver = File.ReadLines(trace).Select(l => JsonDocument.Parse(l).RootElement)
            .First(e => e.TryGetProperty("event", out var name) && name.GetString() == "game-over");
        var frame = gameOver.GetProperty("frame").GetInt32();
        var height = gameOver.GetProperty("height").GetSingle();

        var data = Path.Combine(dir, "data");
        Assert.Equal(0, CommandLine.Run([.. play, "--frames", (frame + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data]));

        var saved = OnDisk(data);
        Assert.Equal(height, saved.maxHeight);
        Assert.Equal((long)height, saved.money);
        Assert.Equal(height, Assert.Single(Data.RunHistory.Read(new DataFolder(data))).Height);
        Assert.Single(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")));
        var replay = Replay.Load(Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayLibrary.FolderName), "run-*")));
        Assert.True(replay.Finished);
        Assert.True(File.Exists(Path.Combine(data, ReplayLibrary.FolderName, ReplayLibrary.BestName)));
    }

    [Fact]
    public async Task A_signal_stops_a_headless_run_as_the_end_of_frames_does_and_its_finished_runs_are_kept()
    {
        var signals = new Platform.StopSignals();
        var options = new RunOptions { Headless = true, Autoplay = true, Runs = 10_000, Seed = 3, DataDir = dir };
        var run = Task.Run(() => HeadlessRunner.Run(options, signals));
        var rings = Path.Combine(dir, Data.RingFile.FileName.TrimStart('/'));
        while (!File.Exists(rings) && !run.IsCompleted) await Task.Delay(1);
        Assert.True(signals.Request()); // a loop listened and takes it as a request to stop
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));
        Assert.Equal(0, await run);

        var history = Data.RunHistory.Read(new DataFolder(dir));
        Assert.InRange(history.Count, 1, 9_999);
        Assert.Equal(history.Count, File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")).Length);
        Assert.Equal(history.Max(r => r.Height), OnDisk(dir).maxHeight);
        Assert.True(Directory.GetFiles(Path.Combine(dir, ReplayLibrary.FolderName), "run-*").Length >= history.Count);
    }
}
