using System.Globalization;
using System.IO.Compression;
using System.Text;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>
/// The golden traces: seeded runs (autoplayed and scripted) and the replays they kept, as the game
/// played them at its gameplay version, under Golden/. Each case plays again and must give its
/// traces byte for byte, so a change that moves play cannot pass unnoticed. When play is meant to
/// move, raise <see cref="GameplayVersion.Current"/> and make the fixtures again with
/// <c>SKYSHAFT_GOLDEN=write dotnet test tests/Skyshaft.Tests -c Release --filter GoldenTraceTests</c>,
/// in a commit of its own; the command refuses to overwrite moved traces of the same version.
/// </summary>
public sealed class GoldenTraceTests
{
    public const string WriteVariable = "SKYSHAFT_GOLDEN";
    private const string VersionFile = "gameplay-version.txt";
    /// <summary>How a trace shows the run's data folder, which is new for every play.</summary>
    private const string ShownDataFolder = "<data>";

    private static readonly string Folder = Path.Combine(FindRoot(), "tests", "Skyshaft.Tests", "Golden");
    private static readonly bool Writing = Environment.GetEnvironmentVariable(WriteVariable) == "write";
    /// <summary>Read once, before any case of a writing pass rewrites it.</summary>
    private static readonly int? RecordedVersion = ReadRecordedVersion();

    private const string Advice =
        $"If play is meant to move, raise GameplayVersion.Current and run `{WriteVariable}=write dotnet test tests/Skyshaft.Tests -c Release --filter GoldenTraceTests`, in a commit of its own that says what moved and why.";

    /// <summary>One seeded run: autoplayed for <paramref name="Runs"/> runs, or played from <paramref name="Script"/> (in Golden/).</summary>
    private sealed record GoldenCase(string Name, int Seed, int? Runs = null, string? Script = null, (int Width, int Height)? Window = null, bool TraceUi = false);

    private static readonly GoldenCase[] Cases =
    [
        // A fresh save: three runs with the store between them.
        new("autoplay-seed3", Seed: 3, Runs: 3),
        // A taller view (540x1080) than the default.
        new("autoplay-seed8-tall", Seed: 8, Runs: 2, Window: (720, 1440)),
        // Wall jumps, a pause and its resume, the results page, a purchase held down, the run history.
        new("scripted-seed12", Seed: 12, Script: "scripted-seed12.script.txt", TraceUi: true),
    ];

    public static TheoryData<string> CaseNames => [.. Cases.Select(c => c.Name)];

    [Fact]
    public void The_fixtures_are_of_this_gameplay_version()
    {
        if (Writing) return;
        Assert.True(RecordedVersion == GameplayVersion.Current,
            $"the golden traces are of gameplay version {(RecordedVersion is { } v ? v.ToString(CultureInfo.InvariantCulture) : "(none)")} and the game is at {GameplayVersion.Current}: make them again with `{WriteVariable}=write dotnet test tests/Skyshaft.Tests -c Release --filter GoldenTraceTests`");
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_seeded_run_and_its_kept_replay_play_as_the_fixtures_recorded(string name)
    {
        var c = Cases.Single(x => x.Name == name);
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-golden-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (trace, kept) = Play(c, dir);
            var traceFile = c.Name + ".trace.jsonl.gz";
            var replayFile = c.Name + Replay.Extension;
            var replayTraceFile = c.Name + ".replay.jsonl.gz";
            if (Writing && RecordedVersion != GameplayVersion.Current)
            {
                File.WriteAllBytes(Path.Combine(Folder, replayFile), kept);
                WriteText(traceFile, trace);
                WriteText(replayTraceFile, PlayReplay(c, replayFile, kept, dir));
                File.WriteAllText(Path.Combine(Folder, VersionFile), GameplayVersion.Current + "\n");
                return;
            }
            AssertSame(traceFile, ReadText(traceFile), trace);
            var fixture = File.ReadAllBytes(Path.Combine(Folder, replayFile));
            AssertSameRun(replayFile, fixture, kept);
            AssertSame(replayTraceFile, ReadText(replayTraceFile), PlayReplay(c, replayFile, fixture, dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Plays the case as <c>skyshaft --headless</c> does; its trace and the replay it kept of its best run.</summary>
    private static (string Trace, byte[] Kept) Play(GoldenCase c, string dir)
    {
        var data = Path.Combine(dir, "data");
        var trace = Path.Combine(dir, "run.jsonl");
        var options = new RunOptions
        {
            Headless = true,
            DataDir = data,
            Seed = c.Seed,
            Autoplay = c.Runs != null,
            Runs = c.Runs,
            Script = c.Script == null ? null : Path.Combine(Folder, c.Script),
            Window = c.Window,
            Trace = trace,
            TraceUi = c.TraceUi,
        };
        Assert.Equal(0, HeadlessRunner.Run(options));
        var text = File.ReadAllText(trace).Replace(data, ShownDataFolder, StringComparison.Ordinal);
        return (text, File.ReadAllBytes(Path.Combine(data, "replays", "best" + Replay.Extension)));
    }

    /// <summary>Plays a replay as <c>skyshaft --headless --replay</c> does, from a file of the fixture's name; its trace.</summary>
    private static string PlayReplay(GoldenCase c, string name, byte[] replay, string dir)
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "watch")).FullName;
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, replay);
        var trace = Path.Combine(folder, "replay.jsonl");
        Assert.Equal(0, HeadlessRunner.Run(new RunOptions { Headless = true, Replay = path, Trace = trace, TraceUi = c.TraceUi, Window = c.Window }));
        return File.ReadAllText(trace);
    }

    /// <summary>The run kept now is the fixture's run: the same seed, frames and outcome.</summary>
    private static void AssertSameRun(string file, byte[] fixture, byte[] kept)
    {
        var was = Replay.FromBytes(fixture, file);
        var now = Replay.FromBytes(kept, file);
        Assert.True(was.Seed == now.Seed && was.Scene == now.Scene && was.Width == now.Width && was.Height == now.Height,
            $"{file}: the kept replay starts otherwise (seed {now.Seed}, {now.Scene}, {now.Width}x{now.Height}) than the fixture (seed {was.Seed}, {was.Scene}, {was.Width}x{was.Height}). {Advice}");
        Assert.True(was.FrameCount == now.FrameCount && was.Frames.AsSpan().SequenceEqual(now.Frames) && was.Reached == now.Reached && was.Finished == now.Finished,
            $"{file}: the kept replay has {now.FrameCount} frames to {now.Reached} m, the fixture {was.FrameCount} to {was.Reached} m (or their frames differ). {Advice}");
    }

    private static void AssertSame(string file, string expected, string actual)
    {
        if (expected == actual) return;
        if (Writing) Assert.Fail($"{file}: play moved, but the gameplay version is still {GameplayVersion.Current}: raise GameplayVersion.Current first.");
        var was = expected.Split('\n');
        var now = actual.Split('\n');
        var i = 0;
        while (i < was.Length && i < now.Length && was[i] == now[i]) i++;
        Assert.Fail($"{file} differs from line {i + 1} on:\n  fixture: {LineOrEnd(was, i)}\n  now:     {LineOrEnd(now, i)}\n{Advice}");
    }

    private static string LineOrEnd(string[] lines, int i) => i < lines.Length && (i < lines.Length - 1 || lines[i].Length > 0) ? lines[i] : "(end of trace)";

    private static string ReadText(string name)
    {
        var path = Path.Combine(Folder, name);
        Assert.True(File.Exists(path), $"{name} is missing from {Folder}. {Advice}");
        using var zip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        using var reader = new StreamReader(zip, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static void WriteText(string name, string text)
    {
        using var zip = new GZipStream(File.Create(Path.Combine(Folder, name)), CompressionLevel.SmallestSize);
        zip.Write(Encoding.UTF8.GetBytes(text));
    }

    private static int? ReadRecordedVersion()
    {
        var path = Path.Combine(Folder, VersionFile);
        return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyshaft.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Skyshaft.slnx not found above " + AppContext.BaseDirectory);
    }
}
