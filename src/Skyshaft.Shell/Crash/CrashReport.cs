using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Skyshaft.Shell.Input;

namespace Skyshaft.Shell.Crash;

/// <summary>
/// What is written when the game stops on an unexpected exception: <c>crash-UTCTIME.txt</c> in the
/// data folder (version, system, options, seed, frame, the exception with its stack) and beside it
/// <c>crash-UTCTIME.script.txt</c>, every input event of the run as an input script that ends on the
/// crash frame, so <c>skyshaft --headless --seed S --script crash-UTCTIME.script.txt</c> plays the
/// run again up to the same frame. When the data folder takes no file, the temp folder does.
/// </summary>
internal sealed class CrashReport
{
    public const string Prefix = "crash-";
    public const string ScriptSuffix = ".script.txt";

    public required RunOptions Options { get; init; }
    public required int Seed { get; init; }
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
    public string ReplayCommand(string script)
    {
        var line = new StringBuilder("skyshaft --headless --seed ").Append(Seed.ToString(CultureInfo.InvariantCulture));
        if (Options.Scene != "Main") line.Append(" --scene ").Append(Options.Scene);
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
                using (var script = new StreamWriter(Path.Combine(dir, scriptName), false, new UTF8Encoding(false)))
                {
                    Input.WriteScript(script,
                    [
                        $"Input of the Skyshaft run that stopped at frame {Frame.ToString(CultureInfo.InvariantCulture)}, as the game saw it.",
                        "Replay: " + ReplayCommand(scriptName),
                    ], Frame >= 1 ? Frame : null); // a start-up crash replays with no frames at all
                }
                File.WriteAllText(report, Text(Path.Combine(dir, scriptName)), new UTF8Encoding(false));
                return report;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next folder.
            }
        }
        return null;
    }

    /// <summary>The report, as written to the file, with its script at <paramref name="script"/>.</summary>
    public string Text(string script)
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
        s.AppendLine(CultureInfo.InvariantCulture, $"replay: {ReplayCommand(script)}");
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
