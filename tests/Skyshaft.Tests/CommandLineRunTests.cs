/*
 * Drives the command line in process and checks what a run leaves behind: the trace, the sound
 * file, the log, the stderr lines and the exit code. Most runs go through Headless, which fixes
 * the data folder and the trace file, or through RunForErrors, which also captures stderr. Runs
 * within one test share the folder "data", so a later run starts from what an earlier one left
 * there. Further tests call the option parsers, the trace writer and the save command directly.
 * Console.Error and Log.Sink are shared by the whole process, so the code that swaps them restores
 * them in a finally block.
 */
using System.Text.Json;
using NAudio.Wave;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Shell;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so each gets its own folder from
/// the constructor and has it deleted by Dispose.
/// </summary>
public sealed class CommandLineRunTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skyshaft-runner-" + Guid.NewGuid().ToString("N"));

    public CommandLineRunTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Windows refuses to delete a file that is open, so readers and locks in the tests are held in
    /// using declarations, which end before this is called.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Without text nothing is written and just the path comes back. That serves for output files,
    /// for reading them again, and for naming a file that must be missing.
    /// </summary>
    private string FileIn(string name, string? text = null)
    {
        var path = Path.Combine(dir, name);
        if (text != null) File.WriteAllText(path, text);
        return path;
    }

    private static int Run(params string[] args) => CommandLine.Run(args);

    /// <summary>
    /// The extra options follow the fixed ones, and the data folder is the same for each call in a
    /// test.
    /// </summary>
    private int Headless(string trace, params string[] more) =>
        Run(["--headless", "--data-dir", Path.Combine(dir, "data"), "--trace", trace, .. more]);

    /// <summary>
    /// The two files are compared byte for byte, so a clock time or the trace's own file name in a
    /// line would break this. The second run also starts in the data folder the first one used, so
    /// what is left there must not show in the trace either.
    /// </summary>
    [Fact]
    public void The_same_seed_and_script_write_the_same_trace()
    {
        var script = FileIn("play.txt", "10 press world 0 0\n12 release world 0 0\n20 key M\n40 key M\n");
        Assert.Equal(0, Headless(FileIn("a.jsonl"), "--seed", "7", "--script", script, "--frames", "90"));
        Assert.Equal(0, Headless(FileIn("b.jsonl"), "--seed", "7", "--script", script, "--frames", "90"));
        Assert.Equal(File.ReadAllBytes(FileIn("a.jsonl")), File.ReadAllBytes(FileIn("b.jsonl")));
    }

    [Fact]
    public void The_trace_has_a_run_line_then_events_before_the_state_of_their_frame()
    {
        var script = FileIn("play.txt", "20 key M\n");
        Assert.Equal(0, Headless(FileIn("t.jsonl"), "--seed", "3", "--script", script, "--frames", "30", "--scene", "Store"));
        var lines = File.ReadAllLines(FileIn("t.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();

        Assert.Equal("run", lines[0].GetProperty("event").GetString());
        Assert.Equal(3, lines[0].GetProperty("seed").GetInt32());
        Assert.Equal("Store", lines[0].GetProperty("scene").GetString());
        // A state line is told from an event line by having no "event" property.
        var states = lines.Where(l => !l.TryGetProperty("event", out _)).ToList();
        // This demands exactly one state per frame, in order, from 1 to 30: a frame 0, a gap or a
        // repeat fails.
        Assert.Equal(Enumerable.Range(1, 30), states.Select(s => s.GetProperty("frame").GetInt32()));
        foreach (var key in new[] { "scene", "timeScale", "avatar", "launched", "done", "height", "speed", "fuel", "health", "x", "y", "wheel", "enemies" })
            Assert.True(states[0].TryGetProperty(key, out _), $"the state line lacks {key}");

        // If there is no mute event the index is -1 and the next line throws, which also fails the
        // test. The key pressed at frame 20 must give an event of frame 20, followed directly by
        // that frame's state.
        var mute = lines.FindIndex(l => l.TryGetProperty("event", out var e) && e.GetString() == "mute");
        Assert.Equal(20, lines[mute].GetProperty("frame").GetInt32());
        Assert.True(lines[mute].GetProperty("on").GetBoolean());
        Assert.Equal(20, lines[mute + 1].GetProperty("frame").GetInt32()); // the state of the frame follows its events
        Assert.False(lines[mute + 1].TryGetProperty("event", out _));
    }

    [Fact]
    public void Trace_ui_lists_the_shown_texts_when_they_change_and_only_then()
    {
        Assert.Equal(0, Headless(FileIn("plain.jsonl"), "--frames", "120"));
        Assert.DoesNotContain(File.ReadLines(FileIn("plain.jsonl")), l => l.Contains("\"event\":\"ui\""));

        Assert.Equal(0, Headless(FileIn("ui.jsonl"), "--frames", "120", "--trace-ui"));
        // Each list of texts is joined into one string, so two lists differ when any text or their
        // order differs.
        var ui = File.ReadLines(FileIn("ui.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "ui")
            .Select(l => string.Join("|", l.GetProperty("texts").EnumerateArray().Select(t => t.GetString())))
            .ToList();
        Assert.NotEmpty(ui);
        Assert.NotEqual("", ui[0]); // the start scene shows texts at once
        // Neighbours are compared, not the whole set: texts going A, B, A pass, while A, A means a
        // line was written with no change.
        for (var i = 1; i < ui.Count; i++) Assert.NotEqual(ui[i - 1], ui[i]);
    }

    /// <summary>
    /// With no --frames the script decides the end: the last action is at frame 100, so the last
    /// trace line must carry 100 plus the runner's margin.
    /// </summary>
    [Fact]
    public void Without_frames_a_headless_run_ends_a_second_after_the_script()
    {
        var script = FileIn("play.txt", "100 key F3\n");
        Assert.Equal(0, Headless(FileIn("t.jsonl"), "--script", script));
        var last = JsonDocument.Parse(File.ReadLines(FileIn("t.jsonl")).Last()).RootElement;
        Assert.Equal(100 + HeadlessRunner.FramesAfterScript, last.GetProperty("frame").GetInt32());
    }

    /// <summary>
    /// Sound is counted from frames at 60 a second. 61 frames is just over a second, so a file
    /// rounded to whole seconds would fail: at 48,000 samples a second, for example, it would have
    /// to hold 48,800. The long factor keeps the product from overflowing.
    /// </summary>
    [Fact]
    public void Audio_out_writes_exactly_the_sound_of_the_frames_run()
    {
        var wav = FileIn("sound.wav");
        Assert.Equal(0, Run("--headless", "--data-dir", Path.Combine(dir, "data"), "--frames", "61", "--audio-out", wav));
        using var reader = new WaveFileReader(wav);
        Assert.Equal(AudioMixer.SampleRate, reader.WaveFormat.SampleRate);
        Assert.Equal(1, reader.WaveFormat.Channels);
        Assert.Equal(61L * AudioMixer.SampleRate / 60, reader.SampleCount);
    }

    [Theory]
    [InlineData("--headless", "--frames", "5", "--capture-at", "3:shot.png")]   // no window to capture
    [InlineData("--headless", "--frames", "5", "--scene", "Nowhere")]
    [InlineData("--headless", "--frames", "0")]
    [InlineData("--headless")]                                                  // no end given
    [InlineData("--headless", "--frames", "5", "--window", "100")]
    [InlineData("--headless", "--frames", "5", "--window", "20x30")]
    [InlineData("--frames", "5", "--capture-at", "3:shot.jpg")]
    [InlineData("--frames", "5", "--audio-out", "x.wav")]                       // sound files are for headless runs
    [InlineData("--headless", "--script", "/nonexistent/script.txt")]
    [InlineData("--headless", "--frames", "x")]
    public void Bad_command_lines_exit_non_zero(params string[] args)
    {
        // The data folder is added after the row's own arguments. Just a non-zero code is asked
        // for here, as the wording has its own tests.
        Assert.NotEqual(0, Run([.. args, "--data-dir", Path.Combine(dir, "data")]));
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_in_one_line_and_touches_nothing()
    {
        var data = Path.Combine(dir, "data");
        // The lock is held by this same process until the test ends, so it must refuse a second
        // taker in one process as well. Taking it also makes the folder, which the write below
        // needs.
        using var first = Skyshaft.Platform.Files.DataFolderLock.Take(data, Product.Identity);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{broken"); // a second copy that read it would set it aside
        // The order of directory entries is not guaranteed, so the names are sorted before they
        // are compared. The lock's own files are in both listings, and a settings file set aside
        // would show as a changed name.
        static string[] Listing(string folder) => [.. Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal)];
        var before = Listing(data);

        var headless = RunForErrors(["--headless", "--frames", "5"]);
        string? shown = null;
        (int, int)? shownAt = null;
        var ranWindow = false;
        // The window callback would return 0, so the exit code 1 and the unset flag together show
        // that the refusal came before any window ran. The notice callback keeps the line and the
        // size it was handed.
        var window = CommandLine.Run(["--data-dir", data, "--window", "360x640"], _ => { ranWindow = true; return 0; },
            noticeInWindow: (line, options) => (shown, shownAt) = (line, options.Window));

        var said = $"skyshaft: error: Skyshaft is already running with the data folder {data}: close it first, or play with another --data-dir";
        Assert.Equal((1, said), (headless.Code, Assert.Single(headless.Lines)));
        Assert.Equal(1, window);
        Assert.False(ranWindow);
        // The notice gets the same sentence as stderr, without the program's prefix.
        Assert.Equal(said["skyshaft: error: ".Length..], shown);
        Assert.Equal((360, 640), shownAt); // the notice's window opens as --window asks
        Assert.Equal(before, Listing(data));
    }

    /// <summary>Runs the command line and returns its exit code and what it wrote to stderr, line by line.</summary>
    private (int Code, string[] Lines) RunForErrors(string[] args)
    {
        // Text is captured by swapping Console.Error, and put back even when the run throws.
        var old = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            // The data folder goes in front, so a command such as "save restore latest" is read
            // after an option.
            var code = Run(["--data-dir", Path.Combine(dir, "data"), .. args]);
            return (code, error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Fact]
    public void The_log_in_the_data_folder_keeps_each_run_and_every_warning_and_error_it_printed()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Broken settings make the first run print a warning yet still end with code 0, so there
        // is a line to look for in the log of a run that succeeded.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{broken");
        var sink = Log.Sink;
        // The log must print to stderr here for RunForErrors to see its lines. The sink is static,
        // so the old one comes back in the finally block.
        Log.Sink = Log.Printed;
        (int Code, string[] Lines) played, failed;
        try
        {
            played = RunForErrors(["--headless", "--frames", "5"]);
            failed = RunForErrors(["--headless", "--script", FileIn("missing.txt")]);
        }
        finally
        {
            Log.Sink = sink;
        }

        // Each log line opens with a time ending in "Z" and a space. Skipping two characters from
        // the "Z" leaves the message, as in "Z ended with exit code 0" giving "ended with exit
        // code 0".
        var log = File.ReadAllLines(Path.Combine(data, "skyshaft.log")).Select(l => l[(l.IndexOf('Z', StringComparison.Ordinal) + 2)..]).ToArray();
        Assert.Equal(0, played.Code);
        Assert.Equal(1, failed.Code);
        Assert.StartsWith($"skyshaft {Product.Version} started on ", log[0], StringComparison.Ordinal);
        Assert.EndsWith(": --data-dir " + data + " --headless --frames 5", log[0], StringComparison.Ordinal);
        // Every line the runs printed, without the program's name in front, between their start and end lines.
        string[] printed = [.. played.Lines, .. failed.Lines];
        Assert.NotEmpty(played.Lines);
        Assert.NotEmpty(failed.Lines);
        Assert.All(printed, line => Assert.StartsWith("skyshaft: ", line, StringComparison.Ordinal));
        // The start lines are taken from the log itself, the first having been checked above. With
        // n lines printed by the first run, its start is at 0, its lines at 1 to n, its end at n +
        // 1 and the second start at n + 2. As whole lists are compared, one extra or missing log
        // line fails.
        Assert.Equal(
            [log[0], .. played.Lines.Select(l => l["skyshaft: ".Length..]), "ended with exit code 0", log[played.Lines.Length + 2], .. failed.Lines.Select(l => l["skyshaft: ".Length..]), "ended with exit code 1"],
            log);
    }

    /// <summary>
    /// Arguments are split at spaces and '' stands for an empty one, since an empty word would be
    /// hard to see in a row. Messages are compared whole, with the help hint as the second and last
    /// line.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number, got 'abc'")]
    [InlineData("--frames", "--frames expects a whole number")]
    [InlineData("--headless --frames 0", "--frames must be at least 1, got '0'")]
    [InlineData("--seed 1.5", "--seed expects a whole number, got '1.5'")]
    [InlineData("--runs many --autoplay", "--runs expects a whole number, got 'many'")]
    [InlineData("--runs 3", "--runs counts autoplayed runs: add --autoplay")]
    [InlineData("--attract-after soon", "--attract-after expects 0 or more seconds, got 'soon'")]
    [InlineData("--bogus", "there is no option '--bogus'")]
    [InlineData("stray", "'stray' is not an option or a command")]
    [InlineData("--headless --trace", "--trace expects a value: FILE")]
    [InlineData("--headless --trace ''", "--trace is empty: name a file, or leave the option out")]
    [InlineData("--headless --script ''", "--script is empty: name a file, or leave the option out")]
    [InlineData("--headless --audio-out ''", "--audio-out is empty: name a file, or leave the option out")]
    [InlineData("--startup-log ''", "--startup-log is empty: name a file, or leave the option out")]
    [InlineData("--headless --startup-log start.csv", "--startup-log times the window's start: leave out --headless")]
    [InlineData("--window big", "--window expects WIDTHxHEIGHT, as in 540x960, got 'big'")]
    [InlineData("--capture-at soon.png", "--capture-at expects FRAME:FILE.png with a frame from 1, as in 120:shot.png, got 'soon.png'")]
    [InlineData("--scene Nowhere", "--scene expects one of Main, Store, Settings, got 'Nowhere'")]
    [InlineData("--seed 123456789012345678901234567890", "--seed expects a whole number from -2147483648 to 2147483647, got '12345678901234567890123…'")]
    [InlineData("save restore latest", "save restore expects the number of a backup, got 'latest'")]
    public void Command_line_errors_say_what_was_expected_then_point_at_the_help(string args, string message)
    {
        var words = args.Split(' ').Select(a => a == "''" ? "" : a).ToArray();
        var (code, lines) = RunForErrors(words);
        Assert.Equal(1, code);
        Assert.Equal(["skyshaft: error: " + message, CommandLine.HelpHint], lines);
    }

    /// <summary>
    /// The trailing x makes the input no number, so the error quotes it. The quoted piece, ellipsis
    /// included, is QuoteLength characters long, so one digit fewer than that is kept.
    /// </summary>
    [Fact]
    public void An_error_quotes_only_a_short_piece_of_a_long_input()
    {
        var (_, lines) = RunForErrors(["--frames", new string('7', 5000) + "x"]);
        Assert.EndsWith($"got '{new string('7', CommandLine.QuoteLength - 1)}…'", lines[0]);
    }

    /// <summary>
    /// Neither "new" nor the folders in it exist beforehand, so one run has to make two levels for
    /// each file.
    /// </summary>
    [Fact]
    public void The_trace_and_the_sound_file_make_the_folders_they_are_written_in()
    {
        var trace = Path.Combine(dir, "new", "traces", "t.jsonl");
        var sound = Path.Combine(dir, "new", "sound", "s.wav");
        Assert.Equal(0, Headless(trace, "--frames", "5", "--audio-out", sound));
        Assert.True(File.Exists(trace));
        Assert.True(File.Exists(sound));
    }

    /// <summary>
    /// The first script line is valid, so the failure comes from "jump" on the second, though a
    /// valid action stands before it.
    /// </summary>
    [Fact]
    public void A_bad_script_line_stops_the_run_with_an_error()
    {
        var script = FileIn("play.txt", "10 key M\n11 jump\n");
        Assert.Equal(1, Headless(FileIn("t.jsonl"), "--script", script, "--frames", "20"));
    }

    /// <summary>
    /// Blanks around the size are dropped and the X may be upper case. On success the reason comes
    /// back null.
    /// </summary>
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData(" 1080X1920 ", 1080, 1920)]
    public void Window_sizes_parse(string text, int w, int h)
    {
        Assert.Equal((w, h), RunOptions.ParseWindowSize(text, out var why));
        Assert.Null(why);
    }

    /// <summary>
    /// The text is cut at the first colon, so a path may hold more of them: "1:/tmp/a:b.png" is
    /// frame 1 and "/tmp/a:b.png".
    /// </summary>
    [Theory]
    [InlineData("120:shot.png", 120, "shot.png")]
    [InlineData("1:/tmp/a:b.png", 1, "/tmp/a:b.png")]
    public void Capture_requests_parse(string text, int frame, string path)
    {
        Assert.Equal(new CaptureRequest(frame, path), RunOptions.ParseCapture(text, out _));
    }

    /// <summary>
    /// The rows lack a colon, use frame 0, leave the path empty and give a frame that is no number.
    /// Each returns null, with a reason that repeats the input.
    /// </summary>
    [Theory]
    [InlineData("shot.png")]
    [InlineData("0:shot.png")]
    [InlineData("12:")]
    [InlineData("x:shot.png")]
    public void Bad_capture_requests_say_why(string text)
    {
        Assert.Null(RunOptions.ParseCapture(text, out var why));
        Assert.Contains(text, why);
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so these are written as strings while a finite
    /// value such as 0.5 stays a number. A reader of the trace must be ready for both.
    /// </summary>
    [Fact]
    public void A_trace_line_stays_json_when_a_state_value_is_not_finite()
    {
        using var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            trace.WriteFrame(5, "Main", 1, new Skyshaft.Game.FrameSnapshot(true, true, false, float.NaN, float.PositiveInfinity, 1, 2, new(float.NegativeInfinity, 0.5f), "idle", 0));
            trace.WriteEvent(new Skyshaft.Platform.TraceEvent(5, "hit", [new("damage", float.NaN)]));
            // The lines are read while the trace is still open, so a written line has to be in the
            // stream without waiting for Dispose.
            stream.Flush();
            var lines = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var state = JsonDocument.Parse(lines[0]).RootElement;
            Assert.Equal(("NaN", "Infinity", "-Infinity", 0.5), (state.GetProperty("height").GetString(), state.GetProperty("speed").GetString(), state.GetProperty("x").GetString(), state.GetProperty("y").GetDouble()));
            Assert.Equal("NaN", JsonDocument.Parse(lines[1]).RootElement.GetProperty("damage").GetString());
        }
    }

    [Fact]
    public void Save_show_prints_the_record_as_json()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // 56.5 has an exact binary form, so the value read back from the text can be compared for
        // equality.
        var image = new Skyshaft.Data.SaveDataSerialized { launcher = "Float", money = 1234, maxHeight = 56.5f };
        File.WriteAllBytes(Path.Combine(data, "saveData.dix"), Skyshaft.Platform.Serialization.NrbfWriter.ToBytes(image.ToGraph()));
        var output = new StringWriter();
        Assert.Equal(0, SaveCommand.Show(data, output, new StringWriter()));
        var json = JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal("Float", json.GetProperty("launcher").GetString());
        Assert.Equal(1234, json.GetProperty("money").GetInt64());
        Assert.Equal(56.5f, json.GetProperty("maxHeight").GetSingle());
    }

    /// <summary>
    /// The rows are a file of the wrong bytes and an empty file, which must be refused alike.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x01, 0x02 })]
    [InlineData(new byte[0])]
    public void Save_show_of_an_unreadable_file_fails_and_leaves_it_as_it_is(byte[] bytes)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, "saveData.dix");
        File.WriteAllBytes(file, bytes);
        var error = new StringWriter();
        Assert.Equal(1, SaveCommand.Show(data, new StringWriter(), error));
        Assert.Contains("cannot be read", error.ToString());
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // The folder still holds this one file, so showing a save makes no backup, log or renamed
        // copy.
        Assert.Equal(["saveData.dix"], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [Fact]
    public void Save_show_without_a_save_says_so_and_fails()
    {
        var error = new StringWriter();
        // The folder is named but not made, so a missing folder is reported like a missing record.
        Assert.Equal(1, SaveCommand.Show(Path.Combine(dir, "empty"), new StringWriter(), error));
        Assert.Contains("no save record", error.ToString());
    }
}
