using System.CommandLine;
using System.Globalization;
using Skyshaft.Platform;

namespace Skyshaft.Shell;

/// <summary>The command line of <c>skyshaft</c>: plays by default; scripted and headless runs; save inspection.</summary>
internal static class CommandLine
{
    /// <param name="runWindow">Plays in a window; null in a host that has none (a window run then fails with a message).</param>
    /// <param name="environment">Reads an environment variable (tests hand in their own).</param>
    internal static RootCommand Build(Func<RunOptions, int>? runWindow = null, Func<string, string?>? environment = null)
    {
        // Messages said before a host exists (no display, no sound device) carry the program's name too.
        Log.Prefix = Product.Identity.Name;
        environment ??= Environment.GetEnvironmentVariable;
        // Given before or after a "save" command alike; an empty one (a script's unset variable) is an error, never the player's own folder.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save and settings files (default: $SKYSHAFT_DATA_DIR, else the user's local app data)", HelpName = "DIR", Recursive = true };
        dataDir.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--data-dir is empty: name a folder, or leave the option out for the player's own");
        });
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
        var replay = new Option<string?>("--replay") { Description = "Play a replay file (see replays/ in the data folder) from its recorded state; the player's files stay untouched", HelpName = "FILE" };
        var attractAfter = new Option<float?>("--attract-after") { Description = "Seconds without input on the start screen before a demo run plays (0: never; default 30 in the window, never headless)", HelpName = "SECONDS" };

        var root = new RootCommand("Skyshaft: climb the shaft, throw the wheel, buy upgrades.")
        {
            dataDir, seed, window, fullscreen, mute, scene, script, trace, traceUi, frames, captureAt, frameLog, headless, audioOut, adsGameId, autoplay, runs, attractAfter, replay,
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
            int? crashAt = null;
            if (environment(CrashAtFrame.Variable) is { Length: > 0 } crashText)
            {
                if (!int.TryParse(crashText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    return Fail($"{CrashAtFrame.Variable}={crashText}: expected a frame number from 1");
                crashAt = f;
            }
            var options = new RunOptions
            {
                Arguments = [.. parse.Tokens.Select(t => t.Value)],
                CrashAtFrame = crashAt,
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
                Replay = parse.GetValue(replay),
            };
            if (options.Replay != null && (options.Script != null || options.Autoplay || parse.GetResult(scene) is { Implicit: false } || options.Seed != null))
                return Fail("--replay plays what was recorded: leave out --script, --autoplay, --scene and --seed");
            if (options.Headless && captures.Count > 0) return Fail("--capture-at needs a window: leave out --headless");
            if (options.Headless && options.FrameLog != null) return Fail("--frame-log times the window's frames: leave out --headless");
            if (!options.Headless && options.AudioOut != null) return Fail("--audio-out is for headless runs: add --headless");
            return Run(options, runWindow);
        });

        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion();
        }

        var show = new Command("show", "Print the save record as JSON");
        show.SetAction(parse => SaveCommand.Show(parse.GetValue(dataDir), Console.Out, Console.Error));
        var exportFile = new Argument<string>("FILE") { Description = "The JSON file to write" };
        var export = new Command("export", "Write the save record to a JSON file, for import") { exportFile };
        export.SetAction(parse => SaveCommand.Export(parse.GetValue(dataDir), parse.GetValue(exportFile)!, Console.Out, Console.Error));
        var importFile = new Argument<string>("FILE") { Description = "A JSON file that \"save export\" wrote" };
        var import = new Command("import", "Check a JSON save record and make it the save record (the old one becomes backup 1)") { importFile };
        import.SetAction(parse => SaveCommand.Import(parse.GetValue(dataDir), parse.GetValue(importFile)!, Console.Out, Console.Error));
        var backupNumber = new Argument<int?>("N") { Description = "The backup to restore, 1 the newest; leave out to list them", Arity = ArgumentArity.ZeroOrOne };
        var restore = new Command("restore", "List the save record's backups, or restore one by number") { backupNumber };
        restore.SetAction(parse => SaveCommand.Restore(parse.GetValue(dataDir), parse.GetValue(backupNumber), Console.Out, Console.Error));
        var save = new Command("save", "Show, export, import or restore the save record") { show, export, import, restore };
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
        catch (GameCrashException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (StartupException e)
        {
            return Fail(e.Message);
        }
        catch (ScriptException e)
        {
            return Fail(e.Message);
        }
        catch (Replays.ReplayException e)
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
