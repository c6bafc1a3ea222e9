using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Skyshaft.Shell.Input;

namespace Skyshaft.Shell.Crash;

/// <summary>
/// What is written when the game stops on an unexpected exception: <c>crash-UTCTIME.txt</c> in the
/// data folder (version, system, options, seed, frame, the exception with its stack) and beside it
/// <c>crash-UTCTIME.script.txt</c>, every input event of the run as an input script that ends on the
/// crash frame, and <c>crash-UTCTIME.data/</c>, the files the run began from, so
/// <c>skyshaft --headless --seed S --data-dir crash-UTCTIME.data --script crash-UTCTIME.script.txt</c>
/// plays the run again up to the same frame. The run is the one the crash came in: from the build of
/// its scene, with its own seed; before a run began, the session from its start. When the data
/// folder takes no file, the temp folder does.
/// </summary>
internal sealed class CrashReport
{
    public const string Prefix = "crash-";
    public const string ScriptSuffix = ".script.txt";
    public const string DataSuffix = ".data";

    public required RunOptions Options { get; init; }
    /// <summary>The seed the run began from.</summary>
    public required int Seed { get; init; }
    /// <summary>The scene the run began in; null is the session's own.</summary>
    public string? StartScene { get; init; }
    /// <summary>Frames of the session before the run's first: the script counts from the run.</summary>
    public int FramesBefore { get; init; }
    /// <summary>The data files the run began from, written beside the report for its replay; none leaves the folder out.</summary>
    public IReadOnlyList<Replays.ReplayDataFile> DataFiles { get; init; } = [];
    public required int Frame { get; init; }
    public required string Scene { get; init; }
    public required Exception Exception { get; init; }
    public required InputRecorder Input { get; init; }
    /// <summary>Where the crash happened: "game frame" or "drawing"; a headless replay only meets the first.</summary>
    public string Stage { get; init; } = "game frame";
    public DateTime Time { get; init; } = DateTime.UtcNow;
    /// <summary>The game view's size in pixels at the crash: the script's screen points are in it.</summary>
    public (int Width, int Height) View { get; init; } = (RunOptions.DefaultWidth, RunOptions.DefaultHeight);

    /// <summary>"Skyshaft stopped: InvalidOperationException: ... (frame 12)".</summary>
    public string Summary => $"Skyshaft stopped: {Exception.GetType().Name}: {FirstLine(Exception.Message)} (frame {Frame})";

    /// <summary>The replay command with the script at <paramref name="script"/>.</summary>
    public string ReplayCommand(string script, string? dataFolder = null)
    {
        var line = new StringBuilder("skyshaft --headless --seed ").Append(Seed.ToString(CultureInfo.InvariantCulture));
        var scene = StartScene ?? Options.Scene;
        if (scene != "Main") line.Append(" --scene ").Append(scene);
        if (dataFolder != null) line.Append(" --data-dir ").Append(Quote(dataFolder));
        if (View != (RunOptions.DefaultWidth, RunOptions.DefaultHeight))
            line.Append(CultureInfo.InvariantCulture, $" --window {View.Width}x{View.Height}");
        if (Options.AdsGameId != null) line.Append(" --ads-game-id ").Append(Quote(Options.AdsGameId));
        line.Append(" --script ").Append(Quote(script));
        return line.ToString();
    }

    /// <summary>Writes both files into <paramref name="folder"/> (the temp folder if that fails); returns the report's path, or null if no folder took it.</summary>
    public string? Write(string folder)
    {
        foreach (var dir in new[] { folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(dir);
                var stamp = Time.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
                var name = Prefix + stamp;
                for (var n = 2; File.Exists(Path.Combine(dir, name + ".txt")); n++) name = $"{Prefix}{stamp}-{n}";
                var report = Path.Combine(dir, name + ".txt");
                var scriptName = name + ScriptSuffix;
                var dataName = DataFiles.Count > 0 ? name + DataSuffix : null;
                if (dataName != null) WriteDataFiles(Path.Combine(dir, dataName));
                var runFrame = Frame - FramesBefore;
                using (var script = new StreamWriter(Path.Combine(dir, scriptName), false, new UTF8Encoding(false)))
                {
                    Input.WriteScript(script,
                    [
                        $"Input of the Skyshaft run that stopped at frame {Frame.ToString(CultureInfo.InvariantCulture)} of its session, as the game saw it.",
                        $"Frame 1 here is the session's frame {(FramesBefore + 1).ToString(CultureInfo.InvariantCulture)}, the run's first.",
                        "Replay: " + ReplayCommand(scriptName, dataName),
                    ], runFrame >= 1 ? runFrame : null); // a start-up crash replays with no frames at all
                }
                File.WriteAllText(report, Text(Path.Combine(dir, scriptName), dataName == null ? null : Path.Combine(dir, dataName)), new UTF8Encoding(false));
                return report;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next folder.
            }
        }
        return null;
    }

    /// <summary>The run's starting files, each under its own name, in a folder of their own.</summary>
    private void WriteDataFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in DataFiles)
        {
            // The names are the game's own ("/saveData.dix"): only their last part is used.
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(file.Name)), file.Bytes);
        }
    }

    /// <summary>The report, as written to the file, with its script at <paramref name="script"/> and the run's files in <paramref name="dataFolder"/>.</summary>
    public string Text(string script, string? dataFolder = null)
    {
        var s = new StringBuilder();
        s.AppendLine(Summary);
        s.AppendLine();
        s.AppendLine(CultureInfo.InvariantCulture, $"version: {Product.Version}");
        s.AppendLine(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        s.AppendLine(CultureInfo.InvariantCulture, $"time: {Time.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)}");
        s.AppendLine(("command line: skyshaft " + string.Join(' ', Options.Arguments.Select(Quote))).TrimEnd());
        s.AppendLine(CultureInfo.InvariantCulture, $"options: {Describe(Options)}");
        s.AppendLine(CultureInfo.InvariantCulture, $"seed: {Seed.ToString(CultureInfo.InvariantCulture)}");
        s.AppendLine(CultureInfo.InvariantCulture, $"frame: {Frame.ToString(CultureInfo.InvariantCulture)}");
        s.AppendLine(CultureInfo.InvariantCulture, $"scene: {Scene}");
        s.AppendLine(CultureInfo.InvariantCulture, $"view: {View.Width}x{View.Height}");
        s.AppendLine(CultureInfo.InvariantCulture, $"stopped in: {Stage}");
        s.AppendLine(CultureInfo.InvariantCulture, $"input: {script} ({Input.Events.Count.ToString(CultureInfo.InvariantCulture)} events)");
        if (FramesBefore > 0) s.AppendLine(CultureInfo.InvariantCulture, $"run began: after frame {FramesBefore.ToString(CultureInfo.InvariantCulture)}");
        if (dataFolder != null) s.AppendLine(CultureInfo.InvariantCulture, $"run's files: {dataFolder}");
        s.AppendLine(CultureInfo.InvariantCulture, $"replay: {ReplayCommand(script, dataFolder)}");
        s.AppendLine();
        s.AppendLine("exception:");
        s.AppendLine(Exception.ToString());
        return s.ToString();
    }

    private static string Describe(RunOptions o)
    {
        var parts = new List<string> { o.Headless ? "headless" : "window", "scene " + o.Scene };
        if (o.Window is { } w) parts.Add($"window {w.Width.ToString(CultureInfo.InvariantCulture)}x{w.Height.ToString(CultureInfo.InvariantCulture)}");
        if (o.Fullscreen) parts.Add("fullscreen");
        if (o.Mute) parts.Add("muted");
        if (o.Script != null) parts.Add("script " + o.Script);
        if (o.Autoplay) parts.Add("autoplay");
        if (o.Frames is { } f) parts.Add("frames " + f.ToString(CultureInfo.InvariantCulture));
        if (o.DataDir != null) parts.Add("data folder " + o.DataDir);
        if (o.CrashAtFrame is { } c) parts.Add($"{CrashAtFrame.Variable}={c.ToString(CultureInfo.InvariantCulture)}");
        return string.Join(", ", parts);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    private static string Quote(string arg) =>
        arg.Length > 0 && arg.AsSpan().IndexOfAny(" \t\"'") < 0 ? arg : "\"" + arg.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
