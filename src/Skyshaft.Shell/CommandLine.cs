using System.CommandLine;

namespace Skyshaft.Shell;

/// <summary>The command line of <c>skyshaft</c>: plays by default; scripted and headless runs; save inspection.</summary>
internal static class CommandLine
{
    /// <param name="runWindow">Plays in a window; null in a host that has none (a window run then fails with a message).</param>
    internal static RootCommand Build(Func<RunOptions, int>? runWindow = null)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save and settings files (default: $SKYSHAFT_DATA_DIR, else the user's local app data)", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the run's random numbers (default: fresh each play, 0 when headless)", HelpName = "N" };
        var window = new Option<string?>("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off (M toggles)" };
        var scene = new Option<string>("--scene") { Description = $"Scene to start in: {SkyshaftGame.MainScene}, {SkyshaftGame.StoreScene} or {SkyshaftGame.SettingsScene}", HelpName = "NAME", DefaultValueFactory = _ => SkyshaftGame.MainScene };
        var script = new Option<string?>("--script") { Description = "Input script: timed presses, releases and keys, one a line (see the README)", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write the run's state and events as JSON lines", HelpName = "FILE" };
        var traceUi = new Option<bool>("--trace-ui") { Description = "Also trace the visible UI texts when they change" };
        var frames = new Option<int?>("--frames") { Description = "Exit after N frames", HelpName = "N" };
        var captureAt = new Option<string[]>("--capture-at") { Description = "Save the game view after a frame as PNG (window runs; may repeat)", HelpName = "FRAME:FILE.png", Arity = ArgumentArity.ZeroOrMore };
        var frameLog = new Option<string?>("--frame-log") { Description = "Window runs: write each frame's step, draw and interval times as CSV lines", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or display, in fixed 1/60 s frames, as fast as possible" };
        var audioOut = new Option<string?>("--audio-out") { Description = "Headless: write the mixed sound to a WAV file", HelpName = "FILE.wav" };
        var adsGameId = new Option<string?>("--ads-game-id") { Description = "Game id handed to the advertising service", HelpName = "ID" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself: runs, the store between them, now and then the settings" };
        var runs = new Option<int?>("--runs") { Description = "Autoplay: exit after N runs", HelpName = "N" };
        var attractAfter = new Option<float?>("--attract-after") { Description = "Seconds without input on the start screen before a demo run plays (0: never; default 30 in the window, never headless)", HelpName = "SECONDS" };

        var root = new RootCommand("Skyshaft: climb the shaft, throw the wheel, buy upgrades.")
        {
            dataDir, seed, window, fullscreen, mute, scene, script, trace, traceUi, frames, captureAt, frameLog, headless, audioOut, adsGameId, autoplay, runs, attractAfter,
        };
        root.SetAction(parse =>
        {
            (int, int)? size = null;
            var windowText = parse.GetValue(window);
            if (windowText != null)
            {
                size = RunOptions.ParseWindowSize(windowText, out var why);
                if (size == null) return Fail(why!);
            }
            var captures = new List<CaptureRequest>();
            foreach (var text in parse.GetValue(captureAt) ?? [])
            {
                var c = RunOptions.ParseCapture(text, out var why);
                if (c == null) return Fail(why!);
                captures.Add(c.Value);
            }
            var n = parse.GetValue(frames);
            if (n is < 1) return Fail("--frames must be at least 1");
            var runCount = parse.GetValue(runs);
            if (runCount is < 1) return Fail("--runs must be at least 1");
            if (runCount != null && !parse.GetValue(autoplay)) return Fail("--runs counts autoplayed runs: add --autoplay");
            var attract = parse.GetValue(attractAfter);
            if (attract is { } a && (!float.IsFinite(a) || a < 0)) return Fail("--attract-after must be 0 or more seconds");
            var options = new RunOptions
            {
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Window = size,
                Fullscreen = parse.GetValue(fullscreen),
                Mute = parse.GetValue(mute),
                Scene = parse.GetValue(scene) ?? SkyshaftGame.MainScene,
                Script = parse.GetValue(script),
                Trace = parse.GetValue(trace),
                TraceUi = parse.GetValue(traceUi),
                Frames = n,
                Captures = captures,
                FrameLog = parse.GetValue(frameLog),
                Headless = parse.GetValue(headless),
                AudioOut = parse.GetValue(audioOut),
                AdsGameId = parse.GetValue(adsGameId),
                Autoplay = parse.GetValue(autoplay),
                Runs = runCount,
                AttractAfter = attract,
            };
            if (options.Headless && captures.Count > 0) return Fail("--capture-at needs a window: leave out --headless");
            if (options.Headless && options.FrameLog != null) return Fail("--frame-log times the window's frames: leave out --headless");
            if (!options.Headless && options.AudioOut != null) return Fail("--audio-out is for headless runs: add --headless");
            return Run(options, runWindow);
        });

        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion();
        }

        var saveDir = new Option<string?>("--data-dir") { Description = "Folder of the save file", HelpName = "DIR" };
        var show = new Command("show", "Print the save record as JSON") { saveDir };
        show.SetAction(parse => SaveCommand.Show(parse.GetValue(saveDir), Console.Out, Console.Error));
        var save = new Command("save", "Inspect the save record") { show };
        root.Subcommands.Add(save);
        return root;
    }

    private static int Run(RunOptions options, Func<RunOptions, int>? runWindow)
    {
        try
        {
            if (options.Headless) return HeadlessRunner.Run(options);
            return runWindow != null ? runWindow(options) : Fail("this build has no window: add --headless");
        }
        catch (StartupException e)
        {
            return Fail(e.Message);
        }
        catch (ScriptException e)
        {
            return Fail(e.Message);
        }
        catch (Platform.AssetException e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>--version prints the version the game shows everywhere else, commit included.</summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Product.Version);
            return 0;
        }
    }

    internal static int Fail(string message)
    {
        Console.Error.WriteLine($"skyshaft: error: {message}");
        return 1;
    }
}
