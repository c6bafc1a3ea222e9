using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Platform.Files;
using Skyshaft.Platform;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>Whatever stands where the game's files go (a FIFO, a link to a device, a file far too big), a read says so at once and play goes on.</summary>
public sealed class HostileFilesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-hostile-").FullName;
    private readonly List<string> warnings = [];

    public HostileFilesTests()
    {
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // a fresh host: every warning may be said again
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
    }

    public void Dispose()
    {
        Log.Sink = static (_, _) => { };
        Directory.Delete(dir, true);
    }

    private string PathOf(string name) => Path.Combine(dir, name.TrimStart('/'));

    /// <summary>Puts a hostile thing at <paramref name="name"/>: "fifo", or a link to a device.</summary>
    private bool Place(string name, string what)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        if (what == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", PathOf(name));
            mkfifo.WaitForExit();
            return mkfifo.ExitCode == 0;
        }
        File.CreateSymbolicLink(PathOf(name), what);
        return true;
    }

    /// <summary>Runs a read on its own thread and fails, rather than hangs, when it waits.</summary>
    private static T Soon<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the read waited");
        return task.Result;
    }

    public static TheoryData<string> Hostile() => ["fifo", "/dev/zero", "/dev/urandom"];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Settings_that_are_no_plain_file_are_set_aside_and_the_defaults_used(string what)
    {
        if (!Place(PlayerSettings.FileName, what)) return;
        var settings = Soon(() => PlayerSettings.Load(dir));
        Assert.True(settings.pauseWhenUnfocused);
        Assert.False(File.Exists(PathOf(PlayerSettings.FileName)));
        Assert.Contains(PlayerSettings.UnreadableSuffix, Assert.Single(warnings));
        settings.Save();
        Assert.True(PlayerSettings.Load(dir).pauseWhenUnfocused);
    }

    private static RunHistoryEntry Entry(float height) =>
        new(new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc), height, (long)height, "Ran out of fuel", "Sky", [], [Vector3.Zero, Vector3.One]);

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_history_that_is_no_plain_file_gives_way_to_the_next_run(string what)
    {
        if (!Place(RunHistory.FileName, what)) return;
        var files = new DataFolder(dir);
        Assert.Empty(Soon(() => RunHistory.Read(files)));
        RunHistory.Append(files, Entry(42));
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // the next start, which reads the history afresh
        Assert.Equal(42f, Assert.Single(RunHistory.Read(files)).Height);
        Assert.NotNull(RunHistory.BestGhost(files));
    }

    [Fact]
    public void A_history_past_its_limit_rolls_over_to_its_newest_runs()
    {
        var files = new DataFolder(dir);
        var line = RunHistory.Serialize(Entry(7));
        using (var big = File.Create(PathOf(RunHistory.FileName)))
        {
            // Old runs with long paths, more than the limit in all, then the newest one.
            var filler = new byte[1 << 20];
            Array.Fill(filler, (byte)' ');
            for (var written = 0; written <= RunHistory.MaxFileBytes; written += filler.Length)
            {
                big.Write("{\"x\":\""u8);
                big.Write(filler);
                big.Write("\"}\n"u8);
            }
            big.Write(line);
            big.Write("\n"u8);
        }
        Assert.Equal(7f, Assert.Single(RunHistory.Read(files)).Height);
        RunHistory.Append(files, Entry(8));
        _ = new GameHost(new HostOptions { DataDirectory = dir }); // the next start, which reads the history afresh
        Assert.Equal([7f, 8f], RunHistory.Read(files).Select(r => r.Height));
        Assert.True(new FileInfo(PathOf(RunHistory.FileName)).Length < RunHistory.MaxFileBytes);
        Assert.Contains(warnings, w => w.Contains("newest runs", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_replay_that_is_no_plain_file_is_refused_at_once(string what)
    {
        if (!Place("best.skyreplay", what)) return;
        var e = Soon(() => Assert.Throws<ReplayException>(() => Replay.Load(PathOf("best.skyreplay"))));
        Assert.Contains("not a plain file", e.Message);
        Assert.False(Soon(() => Replay.IsPlayable(PathOf("best.skyreplay"), GameDataHash.EmptySet)));
    }
}
