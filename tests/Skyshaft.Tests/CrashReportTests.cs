/*
 * Forces crashes and checks that what they leave is enough to play the run again. The crash frame
 * is passed through the environment lookup given to CommandLine.Build, so no real variable is set.
 * A test runs the game until it stops, reads the replay command out of the report with the regexes
 * at the end of the class, runs that command in another folder, and compares the two traces. The
 * recorder tests below check the link this rests on: input written as a script must parse back to
 * the same events.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Input;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>A crash in a frame leaves a report and a script of the run's input that plays the run again to the same crash.</summary>
public sealed partial class CrashReportTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skyshaft-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs the command line with SKYSHAFT_CRASH_AT_FRAME set to <paramref name="crashAt"/>.</summary>
    private static int Run(string? crashAt, params string[] args) =>
        CommandLine.Build(environment: name => name == CrashAtFrame.Variable ? crashAt : null).Parse(args).Invoke();

    /// <summary>
    /// The pattern can match the input script written beside the report, so that file is filtered
    /// out. Exactly one report must remain: none or two fails the test.
    /// </summary>
    private static string Report(string dataDir) =>
        Assert.Single(Directory.GetFiles(dataDir, "crash-*.txt"), f => !f.EndsWith(CrashReport.ScriptSuffix, StringComparison.Ordinal));

    /// <summary>The trace with the data folder's path taken out, and without the autoplayer's own report lines.</summary>
    private static List<string> Trace(string file, string dataDir) =>
        File.ReadLines(file).Where(l => !l.Contains("\"event\":\"autoplay-", StringComparison.Ordinal) && !l.Contains("\"event\":\"run\"", StringComparison.Ordinal))
            .Select(l => l.Replace(dataDir, "DATA", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The two rows cover input read from a script and input made by the autoplayer. Both must end
    /// up in the same form of recorded script.
    /// </summary>
    [Theory]
    [InlineData("script", 700)]
    [InlineData("autoplay", 300)] // still in the first run
    public void The_reports_script_replays_the_run_to_the_same_crash(string input, int crashAt)
    {
        var at = crashAt.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var first = Path.Combine(dir, "first");
        string[] source = input == "script"
            ? ["--script", WriteFile("taps.txt", "2 press world 0 0.5\n3 release world 0 0.5\n60 press world 1 3\n90 release world 1 3\n95 key M\n")]
            : ["--autoplay"];
        // The limit of 2000 frames lies beyond both crash frames, so the exit code 1 comes from
        // the crash and not from reaching the end.
        Assert.Equal(1, Run(at, ["--headless", "--seed", "4", "--frames", "2000", "--data-dir", first, "--trace", Path.Combine(dir, "first.jsonl"), .. source]));

        var report = File.ReadAllText(Report(first));
        Assert.StartsWith("Skyshaft stopped: InvalidOperationException: the game was told to stop here", report, StringComparison.Ordinal);
        Assert.Contains($"version: {Product.Version}", report, StringComparison.Ordinal);
        Assert.Contains("seed: 4\n", report, StringComparison.Ordinal);
        Assert.Contains($"frame: {at}\n", report, StringComparison.Ordinal);
        Assert.Contains("at Skyshaft.Shell.Crash.CrashAtFrame.Update()", report, StringComparison.Ordinal);
        var script = ReplayScript().Match(report).Groups[1].Value;
        Assert.True(File.Exists(script), report);

        // The replay as the report gives it, with no --frames: the script's end line stops it at the crash.
        var again = Path.Combine(dir, "again");
        // The second run starts in a folder that doesn't exist yet, as the first did, so both
        // begin without a save. The same crash frame is set again.
        Assert.Equal(1, Run(at, "--headless", "--seed", "4", "--script", script, "--data-dir", again, "--trace", Path.Combine(dir, "again.jsonl")));
        Assert.Contains($"frame: {at}\n", File.ReadAllText(Report(again)), StringComparison.Ordinal);
        var played = Trace(Path.Combine(dir, "first.jsonl"), first);
        // The traces are compared line by line, with the differing folder names replaced by one
        // word and the lines that depend on how the run was driven left out.
        Assert.Equal(played, Trace(Path.Combine(dir, "again.jsonl"), again));
        Assert.Contains(played, l => l.StartsWith($"{{\"frame\":{at},\"event\":\"crash\"", StringComparison.Ordinal));
        // Two nearly empty traces would also be equal, so there must be more lines than the frame
        // number of the crash.
        Assert.True(played.Count > crashAt, "the run played too little to tell");
    }

    /// <summary>
    /// A crash in a later run keeps that run's input only: its script counts from the run's first
    /// frame, with the run's own seed and the files it began from, and plays the run again to the crash.
    /// </summary>
    [Fact]
    public void A_crash_in_a_later_run_replays_from_that_run_with_its_files()
    {
        var first = Path.Combine(dir, "first");
        const int crashAt = 1900;
        Assert.Equal(1, Run(crashAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--headless", "--seed", "4", "--autoplay", "--frames", "3000", "--data-dir", first, "--trace", Path.Combine(dir, "first.jsonl")));
        var report = File.ReadAllText(Report(first));
        // This is the session's frame count when the crashing run began. It has to be at least 1,
        // which shows the crash didn't fall in the session's first run.
        var began = int.Parse(RunBegan().Match(report).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(began, 1, crashAt - 1);
        var replay = ReplayLine().Match(report).Groups[1].Value.Split(' ');
        Assert.DoesNotContain("4", replay[..3]); // the run's own seed, not the session's
        // The replay command names a folder holding the files as they were when the run began,
        // since a later run builds on what earlier ones saved.
        var files = replay[Array.IndexOf(replay, "--data-dir") + 1];
        Assert.True(File.Exists(Path.Combine(files, "saveData.dix")), report);

        // The replay as given, in a copy of the run's files, stops at the same frame of the run in the same state.
        var again = Path.Combine(dir, "again");
        // The replay plays in a copy, so the files kept with the report stay as they were.
        Directory.CreateDirectory(again);
        foreach (var f in Directory.GetFiles(files)) File.Copy(f, Path.Combine(again, Path.GetFileName(f)));
        replay[Array.IndexOf(replay, "--data-dir") + 1] = again;
        // The script counts from the run's first frame, so the crash frame has to be shifted: for
        // a run that began after frame 1200, session frame 1900 becomes 700. The first word of the
        // command is the program's name and is dropped.
        Assert.Equal(1, Run((crashAt - began).ToString(System.Globalization.CultureInfo.InvariantCulture), [.. replay.Skip(1), "--trace", Path.Combine(dir, "again.jsonl")]));
        static string LastState(string trace) => File.ReadLines(trace).Last(l => l.Contains("\"scene\":", StringComparison.Ordinal) && !l.Contains("\"event\"", StringComparison.Ordinal));
        // The frame number is the first property and differs between the session's count and the
        // run's, so the line is compared from its first comma on.
        static string WithoutFrame(string line) => line[line.IndexOf(',', StringComparison.Ordinal)..];
        Assert.Equal(WithoutFrame(LastState(Path.Combine(dir, "first.jsonl"))), WithoutFrame(LastState(Path.Combine(dir, "again.jsonl"))));
        // The state compared must be one after a launch, as two runs still waiting at the start
        // would match without proving much.
        Assert.Contains("\"launched\":true", LastState(Path.Combine(dir, "again.jsonl")), StringComparison.Ordinal);
    }

    /// <summary>
    /// By frame 700 the autoplayer has finished a run and saved. The record must still be readable
    /// after the crash, and no temporary file of a half-done write may be left.
    /// </summary>
    [Fact]
    public void A_crash_leaves_the_last_save_whole()
    {
        var data = Path.Combine(dir, "data");
        Assert.Equal(1, Run("700", "--headless", "--seed", "4", "--autoplay", "--frames", "2000", "--data-dir", data));
        Assert.True(File.Exists(Path.Combine(data, "saveData.dix")), "the first run should have saved");
        Assert.Equal(0, SaveCommand.Show(data, TextWriter.Null, TextWriter.Null));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void A_fault_while_the_first_scene_is_built_is_reported_before_frame_one()
    {
        // Art whose level colours are words: the colour reader fails on them with the JSON library's own
        // exception, standing in for any unexpected fault while a scene is built.
        var assets = Path.Combine(dir, "assets");
        // The whole asset folder is copied, so the manifest can be spoiled without touching the
        // one other tests load.
        foreach (var file in Directory.EnumerateFiles(AssetStore.FindDefaultRoot(), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(assets, Path.GetRelativePath(AssetStore.FindDefaultRoot(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var manifest = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "art.json")))!;
        foreach (var level in manifest["levels"]!.AsObject()) level.Value!["background"] = new System.Text.Json.Nodes.JsonArray("dark", "blue", "sky");
        File.WriteAllText(Path.Combine(assets, "art.json"), manifest.ToJsonString());

        var data = Path.Combine(dir, "data");
        // The runner is called directly because the command line would turn the crash into an exit
        // code, and here the exception's own message is checked.
        var crash = Assert.Throws<GameCrashException>(() => HeadlessRunner.Run(new RunOptions { Headless = true, Frames = 5, DataDir = data, AssetRoot = assets }));
        Assert.StartsWith("Skyshaft stopped: ", crash.Message, StringComparison.Ordinal);
        var report = File.ReadAllText(Report(data));
        // No frame has been played yet, so the report gives frame 0 and names start-up as the
        // place.
        Assert.Contains("frame: 0\n", report, StringComparison.Ordinal);
        Assert.Contains("stopped in: start-up\n", report, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_takes_no_file_sends_the_report_to_the_temp_folder()
    {
        // The data folder's name belongs to an existing file, so nothing can be created inside it
        // and the report has to go elsewhere.
        var notAFolder = WriteFile("not-a-folder", "");
        var report = new CrashReport
        {
            Options = new RunOptions { Headless = true, Scene = "Store" },
            Seed = 9,
            Frame = 3,
            Scene = "Store",
            Exception = new InvalidOperationException("broken"),
            Input = new InputRecorder(),
        };
        var path = report.Write(notAFolder);
        Assert.NotNull(path);
        try
        {
            // The system's temp path ends with a separator and a directory name does not, so one
            // is added before the two are compared.
            Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(path)!) + Path.DirectorySeparatorChar);
            var text = File.ReadAllText(path);
            Assert.Contains("replay: skyshaft --headless --seed 9 --scene Store --script ", text, StringComparison.Ordinal);
            // The script's name is the report's without its four characters ".txt", plus the
            // suffix. With no input recorded it holds just the end line at the crash frame,
            // besides its # comments.
            Assert.Equal(["3 end"], File.ReadAllLines(path[..^4] + CrashReport.ScriptSuffix).Where(l => !l.StartsWith('#')));
        }
        finally
        {
            // These files lie in the shared temp folder, outside the one Dispose removes, so they
            // are deleted here even when a check fails.
            File.Delete(path);
            File.Delete(path[..^4] + CrashReport.ScriptSuffix);
        }
    }

    /// <summary>
    /// Five frames would otherwise end with code 0, so the 1 shows that frame 0 and a word are
    /// refused and not ignored.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("soon")]
    public void A_bad_crash_frame_is_an_error(string value) =>
        Assert.Equal(1, Run(value, "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data")));

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The path is taken up to the next blank, so this reads the report correctly when the temp
    /// path has no spaces in it.
    /// </summary>
    [GeneratedRegex(@"replay: skyshaft .*--script (\S+)")]
    private static partial Regex ReplayScript();

    [GeneratedRegex(@"replay: (skyshaft [^\n]+)")]
    private static partial Regex ReplayLine();

    [GeneratedRegex(@"run began: after frame (\d+)")]
    private static partial Regex RunBegan();
}

/// <summary>The recorder writes what the game saw in a form the script reader takes back event for event.</summary>
public sealed class InputRecorderTests
{
    private static InputState State(bool pressed = false, bool held = false, bool released = false, float x = 0, float y = 0, params string[] keys)
    {
        var s = new InputState { MousePressed = pressed, MouseHeld = held, MouseReleased = released, MousePosition = new Vector2(x, y) };
        s.KeysPressed.AddRange(keys);
        return s;
    }

    /// <summary>
    /// Each call stands for one frame, and a frame that changes nothing for the game adds no line.
    /// The script is checked as text first and then by parsing it back.
    /// </summary>
    [Fact]
    public void Records_presses_moves_while_held_releases_and_keys_and_reads_back_the_same()
    {
        var recorder = new InputRecorder();
        recorder.Record(1, State(x: 5, y: 5));                                       // hover: nothing
        recorder.Record(2, State(pressed: true, held: true, x: 10.25f, y: 20));
        recorder.Record(3, State(held: true, x: 10.25f, y: 20));                      // held still: nothing
        recorder.Record(4, State(held: true, x: 11, y: 21.1f, keys: "M"));
        recorder.Record(5, State(released: true, x: 12, y: 22));
        // When a frame has both a press and a release, the held flag gives their order. Not held
        // at the end means press then release, as in frame 6; held means release then press, as in
        // frame 8. The other order would leave the replay's button in the wrong state.
        recorder.Record(6, State(pressed: true, released: true, x: 1, y: 2));          // a tap within one frame
        recorder.Record(7, State(pressed: true, held: true, x: 3, y: 4));
        recorder.Record(8, State(pressed: true, released: true, held: true, x: 5, y: 6)); // let go and pressed again
        recorder.Record(9, State(held: true, x: 5, y: 6, keys: ["Escape", "F3"]));

        var text = new StringWriter();
        recorder.WriteScript(text, ["made by a test"], endFrame: 9);
        // Within a frame the mouse comes before the keys, as frame 4 shows with its move and then
        // M, and keys keep the order they were given in.
        Assert.Equal(
        [
            "# made by a test",
            "2 press screen 10.25 20", "4 move screen 11 21.1", "4 key M", "5 release screen 12 22",
            "6 press screen 1 2", "6 release screen 1 2", "7 press screen 3 4",
            "8 release screen 5 6", "8 press screen 5 6", "9 key Escape", "9 key F3", "9 end",
        ], text.ToString().TrimEnd().Split(Environment.NewLine));

        var read = InputScript.Parse(text.ToString());
        // The end line is left out because the recorder holds no event for it. Points are compared
        // exactly, so the text must carry enough digits to give the same float back, as with 21.1.
        Assert.Equal(recorder.Events.Select(e => (e.Frame, e.Action, e.Target, e.Point, e.Name)),
            read.Where(e => e.Action != ScriptAction.End).Select(e => (e.Frame, e.Action, e.Target, e.Point, e.Name)));
    }
}
