/*
 * Turns the program's arguments either into a RunOptions that is played, in a window or headless,
 * or into a call of a handler for the save, progress, data or balance commands. Run builds the
 * parser, prints Explain's messages when the arguments cannot be read, and otherwise lets the
 * parser invoke the chosen action, whose result is the exit code. The root action refuses
 * combinations of options that the parser cannot judge. Control then goes through Run(options),
 * RunHolding and RunLogged, which add in turn the lock on the data folder, the log file, and the
 * turning of expected exceptions into exit code 1. The lock must come before the log, as both
 * belong to the same folder.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.Startup;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell;

/// <summary>
/// The command line of <c>skyshaft</c>: plays by default; scripted and headless runs; save inspection.
/// A command line that cannot be read is told in words, each problem on a line of its own after
/// "skyshaft: error:", then one line pointing at --help.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Static because Run begins the step and the root action ends it, and the parser hands that
    /// action nothing but the ParseResult. A root action invoked through Build alone finds the
    /// default value here.
    /// </summary>
    private static StepStart commandLineBegan;

    /// <summary>
    /// Shared by Run and FailUsage, so an unreadable command line and an impossible one end with
    /// the same line.
    /// </summary>
    public const string HelpHint = "run 'skyshaft --help' to see the options";

    /// <summary>A bad input is quoted up to this many characters.</summary>
    public const int QuoteLength = 24;

    /// <summary>Reads the command line and runs what it asks for; the program's exit code.</summary>
    /// <param name="noticeInWindow">Shows one line in a window of its own, as the options would open the game's, until the player closes it (the data folder in use); null: there is no window.</param>
    internal static int Run(string[] args, Func<RunOptions, int>? runWindow = null, Func<string, string?>? environment = null, Action<string, RunOptions>? noticeInWindow = null)
    {
        // Begun before Build, so the step counts the building of the parser as well as the reading
        // of the arguments.
        commandLineBegan = StartupLog.Begin();
        var parse = Build(runWindow, environment, noticeInWindow).Parse(args);
        // Help goes through even with errors beside it, so --help next to a mistyped option shows
        // the help, not the complaints.
        if (parse.Errors.Count == 0 || parse.Action is System.CommandLine.Help.HelpAction) return parse.Invoke();
        foreach (var message in Explain(parse)) Console.Error.WriteLine($"skyshaft: error: {message}");
        Console.Error.WriteLine(HelpHint);
        return 1;
    }

    /// <summary>The parse errors in words: what each option expected, with at most a short piece of what it got.</summary>
    internal static List<string> Explain(ParseResult parse)
    {
        // Stray words come first, in the order typed, then the parser's own errors. The second
        // loop relies on this: it drops errors that the first has already told.
        var messages = new List<string>();
        // Under a command of commands ("save", "data"), a word that is none of them is told as such, with the ones there are.
        var command = parse.CommandResult.Command;
        // Null for the root and for a command without subcommands, which also switches off the two
        // "command of commands" wordings below. For "save" it reads "show, export, import or
        // restore".
        var commandWords = command.Subcommands.Count > 0 && command is not RootCommand ? Listed(command.Subcommands.Select(c => c.Name).ToList()) : null;
        foreach (var token in parse.UnmatchedTokens)
        {
            // The dash is tested first, so a mistyped option under "save" is called an option, not
            // a command. For example "save shwo" gives "'shwo' is not a save command: use save
            // show, export, import or restore", while a stray word at the root gets the last
            // wording.
            messages.Add(token.StartsWith('-') ? $"there is no option {Quote(token)}"
                : commandWords != null ? $"{Quote(token)} is not a {command.Name} command: use {command.Name} {commandWords}"
                : $"{Quote(token)} is not an option or a command");
        }
        foreach (var error in parse.Errors)
        {
            // The first arm that fits wins, so the messages written in Build are let through
            // before the type of the result is looked at. A new validator's message must therefore
            // begin with a dash or one of the two prefixes, or it may be replaced or reworded
            // below. Null means that there is nothing more to tell.
            string? message = error.SymbolResult switch
            {
                // Ours, written as they should be read.
                _ when error.Message.StartsWith('-') || error.Message.StartsWith(SaveArgumentPrefix, StringComparison.Ordinal)
                    || error.Message.StartsWith(StatsArgumentPrefix, StringComparison.Ordinal) => error.Message,
                OptionResult { Tokens.Count: 0 } o => $"{o.Option.Name} expects {Expected(o.Option.HelpName)}",
                ArgumentResult { Tokens.Count: 0 } a => $"{a.Argument.Name} is missing",
                _ when error.Message.StartsWith("Unrecognized", StringComparison.Ordinal) => null, // told above, token by token
                // A command of commands given none: the word told above, or the ones there are.
                CommandResult when commandWords != null => parse.UnmatchedTokens.Count > 0 ? null : $"{command.Name} needs a command: {command.Name} {commandWords}",
                _ => Plain(error.Message),
            };
            // Different parser errors can come down to the same words, which are then told once.
            if (message != null && !messages.Contains(message)) messages.Add(message);
        }
        return messages;
    }

    /// <summary>
    /// These two prefixes join both ends: the restore arguments' parsers in Build start their
    /// messages with them, and Explain knows such messages by them. Those errors sit on arguments,
    /// so they have no option's dash to be known by.
    /// </summary>
    private const string SaveArgumentPrefix = "save ";
    private const string StatsArgumentPrefix = "stats ";

    /// <summary>"a, b or c".</summary>
    private static string Listed(List<string> names) =>
        names.Count < 2 ? string.Concat(names) : string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];

    /// <summary>
    /// Goes by the HelpName given in Build, so renaming "N" or "SECONDS" there also changes the
    /// error here. Other names are shown as they stand: --window without a value gives "--window
    /// expects a value: WxH".
    /// </summary>
    private static string Expected(string? helpName) => helpName switch
    {
        "N" => "a whole number",
        "SECONDS" => "a number of seconds",
        null or "" => "a value",
        _ => "a value: " + helpName,
    };

    /// <summary>Any other message of the parser, without the names of the types behind it.</summary>
    private static string Plain(string message)
    {
        // Drops the tail in which the parser names a .NET type, so "... as expected type
        // 'System.Int32'." ends before " as".
        var cut = message.IndexOf(" as expected type", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = message.TrimEnd('.');
        // Lower case because the text follows "skyshaft: error: ". The length is tested because a
        // message of nothing but full stops is empty by now, and message[0] would throw.
        return message.Length > 0 ? char.ToLowerInvariant(message[0]) + message[1..] : message;
    }

    /// <summary>A bad input as an error quotes it: in quotes, and cut short past <see cref="QuoteLength"/> characters.</summary>
    internal static string Quote(string text) =>
        "'" + (text.Length <= QuoteLength ? text : string.Concat(text.AsSpan(0, QuoteLength - 1), "…")) + "'";

    /// <summary>
    /// The result is nullable so that an option left out (null) differs from a given 0; the --seed
    /// checks in the root action depend on that. Parsing by hand, not by the library's conversion,
    /// gives errors that start with the option's name, which Explain passes on unchanged.
    /// </summary>
    private static Option<int?> WholeNumber(string name, string description, int? least = null) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            // Without a token the empty text fails the parse below and becomes an error, where
            // Tokens[0] would throw.
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // Only digits with an optional leading sign pass, the same under every system
            // language: "-5" is read, while "1,000", "5.0" and " 5" are refused.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                // A whole number too large for the option says the range it must be in.
                var range = System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                    ? $" from {(least ?? int.MinValue).ToString(CultureInfo.InvariantCulture)} to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}"
                    : "";
                // With --frames, "3000000000" overflows int but is a whole number to BigInteger,
                // so the message adds "from 1 to 2147483647"; "abc" is neither and gets no range.
                // Quote leaves 24 characters as they are and cuts 25 or more to 23 and an
                // ellipsis.
                result.AddError($"{name} expects a whole number{range}, got {Quote(text)}");
                return null;
            }
            // When least is null the comparison is false, so there is no lower limit and
            // least.Value is not touched. "--frames 0" gives "--frames must be at least 1, got
            // '0'"; the value is still returned, but the recorded error keeps Run from invoking
            // the action.
            if (value < least) result.AddError($"{name} must be at least {least.Value.ToString(CultureInfo.InvariantCulture)}, got {Quote(text)}");
            return value;
        },
    };

    /// <summary>A file option; an empty name (a script's unset variable) is an error, not a file.</summary>
    private static Option<string?> FileName(string name, string description, string helpName = "FILE")
    {
        var option = new Option<string?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(result =>
        {
            // Without this a blank name would go on as a non-null string, and the code after it
            // would take the option as given. The message starts with the option's name, as
            // Explain needs.
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError($"{name} is empty: name a file, or leave the option out");
        });
        return option;
    }

    /// <param name="runWindow">Plays in a window; null in a host that has none (a window run then fails with a message).</param>
    /// <param name="environment">Reads an environment variable (tests hand in their own).</param>
    internal static RootCommand Build(Func<RunOptions, int>? runWindow = null, Func<string, string?>? environment = null, Action<string, RunOptions>? noticeInWindow = null)
    {
        // Messages said before a host exists (no display, no sound device) carry the program's name too.
        Log.Prefix = Product.Identity.Name;
        // Filled in before the root action is made, since that lambda captures the variable and
        // calls it without a null test.
        environment ??= Environment.GetEnvironmentVariable;
        // Given before or after a "save" command alike; an empty one (a script's unset variable) is an error, never the player's own folder.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save and settings files (default: $SKYSHAFT_DATA_DIR, else the user's local app data)", HelpName = "DIR", Recursive = true };
        // The option is recursive, so this one check also guards the save, stats and data
        // commands, and it stops them before a handler has run.
        dataDir.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string?>())) result.AddError("--data-dir is empty: name a folder, or leave the option out for the player's own");
        });
        // No least value, so negative seeds are taken too.
        var seed = WholeNumber("--seed", "Seed of the run's random numbers (default: fresh each play, 0 when headless)");
        // Kept as text here and read by RunOptions.ParseWindowSize in the root action, so a bad
        // size is reported through FailUsage and not through Explain.
        var window = new Option<string?>("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 or Alt+Enter toggles)" };
        var mute = new Option<bool>("--mute") { Description = "Start with the sound off (M toggles)" };
        // A scene's name in any case ("store") is that scene.
        var scene = new Option<string>("--scene")
        {
            Description = $"Scene to start in: {SceneNames.Main}, {SceneNames.Store} or {SceneNames.Settings}",
            HelpName = "NAME",
            DefaultValueFactory = _ => SceneNames.Main,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // Gives back the spelling held in SceneNames.All, not the one typed, so later code
                // can compare scene names exactly.
                var name = Array.Find(SceneNames.All, n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
                if (name == null) result.AddError($"--scene expects one of {string.Join(", ", SceneNames.All)}, got {Quote(text)}");
                // The fallback only satisfies the non-null result: the error just added keeps the
                // action from running with it.
                return name ?? SceneNames.Main;
            },
        };
        var script = FileName("--script", "Input script: timed presses, releases and keys, one a line (see the README)");
        var trace = FileName("--trace", "Write the run's state and events as JSON lines");
        var traceUi = new Option<bool>("--trace-ui") { Description = "Also trace the visible UI texts when they change" };
        var frames = WholeNumber("--frames", "Exit after N frames", least: 1);
        var captureAt = new Option<string[]>("--capture-at") { Description = "Save the game view after a frame as PNG (window runs; may repeat)", HelpName = "FRAME:FILE.png", Arity = ArgumentArity.ZeroOrMore };
        var frameLog = FileName("--frame-log", "Window runs: write each frame's step, draw and interval times as CSV lines");
        var startupLog = FileName("--startup-log", "Window runs: write where the time from the process's start to the first frame went, as CSV lines");
        var headless = new Option<bool>("--headless") { Description = "Run without a window or display, in fixed 1/60 s frames, as fast as possible" };
        var audioOut = FileName("--audio-out", "Headless: write the mixed sound to a WAV file", "FILE.wav");
        // Comes on top of the validator that FileName adds. Blank names are skipped here because
        // that one already reports them, so a blank name is not told twice. "out.WAV" passes, as
        // case is ignored.
        audioOut.Validators.Add(result =>
        {
            var file = result.GetValueOrDefault<string?>();
            if (!string.IsNullOrWhiteSpace(file) && !file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                result.AddError($"--audio-out writes WAV sound: name a file ending in .wav, got {Quote(file)}");
        });
        var adsGameId = new Option<string?>("--ads-game-id") { Description = "Game id handed to the advertising service", HelpName = "ID" };
        var watch = new Option<bool>("--watch") { Description = "Reload the data files, pictures and sounds (and mods) saved while the game runs, at the next run's start" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The game plays itself: runs, the store between them, now and then the settings" };
        var runs = WholeNumber("--runs", "Autoplay: exit after N runs", least: 1);
        var replay = FileName("--replay", "Play a replay file (see replays/ in the data folder) from its recorded state; the player's files stay untouched");
        var daily = new Option<string?>("--daily")
        {
            Description = "Play the daily climb: the day's shaft (today's in UTC, or DATE as 2027-01-02) with its fixed loadout; the career is left as it is",
            HelpName = "DATE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var attractAfter = new Option<float?>("--attract-after")
        {
            Description = "Seconds without input on the start screen before a demo run plays (0: never; default 30 in the window, never headless)",
            HelpName = "SECONDS",
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // IsFinite is needed because this parse accepts "NaN" and "Infinity". Zero passes,
                // since it is the way to turn the demo off.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0) return value;
                result.AddError($"--attract-after expects 0 or more seconds, got {Quote(text)}");
                return null;
            },
        };

        // An option declared above must also stand in this list, or the parser does not know it.
        var root = new RootCommand("Skyshaft: climb the shaft, throw the wheel, buy upgrades.")
        {
            dataDir, seed, window, fullscreen, mute, scene, script, trace, traceUi, frames, captureAt, frameLog, startupLog, headless, audioOut, adsGameId, watch, autoplay, runs, attractAfter, replay, daily,
        };
        // Under Run this is reached only after a parse without errors, so each value has passed
        // its own parser and validators. What is left are checks across several options. They stop
        // at the first problem, where Explain lists all it finds.
        root.SetAction(parse =>
        {
            (int, int)? size = null;
            var windowText = parse.GetValue(window);
            if (windowText != null)
            {
                size = RunOptions.ParseWindowSize(windowText, out var why);
                // A null size also stands for "no --window given", so a failed parse has to return
                // here; otherwise a mistyped size would quietly open the default window.
                if (size == null) return FailUsage(why!);
            }
            var captures = new List<CaptureRequest>();
            foreach (var text in parse.GetValue(captureAt) ?? [])
            {
                var c = RunOptions.ParseCapture(text, out var why);
                if (c == null) return FailUsage(why!);
                captures.Add(c.Value);
            }
            var n = parse.GetValue(frames);
            var runCount = parse.GetValue(runs);
            // Refused rather than ignored, as a run without --autoplay would not stop after N
            // runs.
            if (runCount != null && !parse.GetValue(autoplay)) return FailUsage("--runs counts autoplayed runs: add --autoplay");
            var attract = parse.GetValue(attractAfter);
            int? crashAt = null;
            // Unset and empty both mean no crash frame. A bad value ends in Fail without the
            // pointer to --help, because this is an environment variable and not an option.
            if (environment(CrashAtFrame.Variable) is { Length: > 0 } crashText)
            {
                // NumberStyles.None takes digits only, so "+5", "-1" and " 5" fail the parse,
                // while "0" is read and then refused by f < 1.
                if (!int.TryParse(crashText, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    return Fail($"{CrashAtFrame.Variable}={crashText}: expected a frame number from 1");
                crashAt = f;
            }
            DateOnly? dailyDate = null;
            // The value alone cannot tell "--daily" without a date from no --daily at all, as both
            // read as null; the presence of a result can. Bare --daily takes today's date,
            // "--daily 2027-01-02" that day, and a text that ParseDate cannot read ends in the
            // usage error.
            if (parse.GetResult(daily) != null)
            {
                var dateText = parse.GetValue(daily);
                dailyDate = dateText == null ? Daily.DailyClimb.Today() : Daily.DailyClimb.ParseDate(dateText);
                if (dailyDate == null) return FailUsage($"--daily expects a date as in 2027-01-02, got {Quote(dateText!)}");
            }
            // Built before the last checks because they read from it. Null properties keep the
            // meaning "not given", and Arguments holds the tokens for the first line of the log.
            var options = new RunOptions
            {
                Daily = dailyDate,
                Arguments = [.. parse.Tokens.Select(t => t.Value)],
                CrashAtFrame = crashAt,
                DataDir = parse.GetValue(dataDir),
                Seed = parse.GetValue(seed),
                Window = size,
                Fullscreen = parse.GetValue(fullscreen),
                Mute = parse.GetValue(mute),
                Scene = parse.GetValue(scene) ?? SceneNames.Main,
                Script = parse.GetValue(script),
                Trace = parse.GetValue(trace),
                TraceUi = parse.GetValue(traceUi),
                Frames = n,
                Captures = captures,
                FrameLog = parse.GetValue(frameLog),
                StartupLog = parse.GetValue(startupLog),
                Headless = parse.GetValue(headless),
                AudioOut = parse.GetValue(audioOut),
                AdsGameId = parse.GetValue(adsGameId),
                Autoplay = parse.GetValue(autoplay),
                Watch = parse.GetValue(watch),
                Runs = runCount,
                AttractAfter = attract,
                Replay = parse.GetValue(replay),
            };
            // The scene has a default, so its value cannot show whether it was typed; a result
            // that is not implicit can. "--scene" with the default scene's name is therefore
            // refused too, and so is "--seed 0", which is not null.
            if (options.Replay != null && (options.Script != null || options.Autoplay || parse.GetResult(scene) is { Implicit: false } || options.Seed != null))
                return FailUsage("--replay plays what was recorded: leave out --script, --autoplay, --scene and --seed");
            // Script and autoplay are not in this list: they may drive a daily climb, though not a
            // replay.
            if (options.Daily != null && (options.Replay != null || parse.GetResult(scene) is { Implicit: false } || options.Seed != null))
                return FailUsage("--daily plays the day's shaft from its own seed: leave out --replay, --scene and --seed");
            // These four keep window options out of headless runs and headless ones out of window
            // runs, so that nobody waits for a file that such a run does not write.
            if (options.Headless && captures.Count > 0) return FailUsage("--capture-at needs a window: leave out --headless");
            if (options.Headless && options.FrameLog != null) return FailUsage("--frame-log times the window's frames: leave out --headless");
            if (options.Headless && options.StartupLog != null) return FailUsage("--startup-log times the window's start: leave out --headless");
            if (!options.Headless && options.AudioOut != null) return FailUsage("--audio-out is for headless runs: add --headless");
            // Ended only after the last check, so the step covers the root action's work as well;
            // a command line refused above returns without recording it.
            StartupLog.Ended("command line", commandLineBegan);
            return Run(options, runWindow, noticeInWindow);
        });

        // RootCommand brings its own --version option, so it is looked up among the options and
        // given another action instead of being added.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion();
        }

        var show = new Command("show", "Print the save record as JSON");
        // GetValue(dataDir) works in the subcommands because the option is recursive. The
        // handler's return value becomes the exit code, here and in the commands below.
        show.SetAction(parse => SaveCommand.Show(parse.GetValue(dataDir), Console.Out, Console.Error));
        var exportFile = new Argument<string>("FILE") { Description = "The JSON file to write" };
        var export = new Command("export", "Write the save record to a JSON file, for import") { exportFile };
        // The null-forgiving mark relies on the parser: FILE must be given exactly once, so
        // without it there is a parse error and this action does not run.
        export.SetAction(parse => SaveCommand.Export(parse.GetValue(dataDir), parse.GetValue(exportFile)!, Console.Out, Console.Error));
        var importFile = new Argument<string>("FILE") { Description = "A JSON file that \"save export\" wrote" };
        var import = new Command("import", "Check a JSON save record and make it the save record (the old one becomes backup 1)") { importFile };
        import.SetAction(parse => SaveCommand.Import(parse.GetValue(dataDir), parse.GetValue(importFile)!, Console.Out, Console.Error));
        var backupNumber = new Argument<int?>("N")
        {
            Description = "The backup to restore, 1 the newest; leave out to list them",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // Digits only, so "-1" and "+1" are refused. Left out, the argument reads as null,
                // which tells the handler to list the backups; the null returned after a bad text
                // comes with an error and does not get that far.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
                result.AddError($"{SaveArgumentPrefix}restore expects the number of a backup, got {Quote(text)}");
                return null;
            },
        };
        var restore = new Command("restore", "List the save record's backups, or restore one by number") { backupNumber };
        restore.SetAction(parse => SaveCommand.Restore(parse.GetValue(dataDir), parse.GetValue(backupNumber), Console.Out, Console.Error));
        // Has no action of its own, so a bare "save" is a parse error, which Explain words as
        // "save needs a command: save show, export, import or restore".
        var save = new Command("save", "Show, export, import or restore the save record") { show, export, import, restore };
        root.Subcommands.Add(save);

        var progressBackup = new Argument<int?>("N")
        {
            Description = "The backup to restore, 1 the newest; leave out to list them",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)) return value;
                // Must begin with the stats prefix, or Explain would not take it for one of the
                // program's own messages and would reword it.
                result.AddError($"{StatsArgumentPrefix}restore expects the number of a backup, got {Quote(text)}");
                return null;
            },
        };
        var statsRestore = new Command("restore", "List the progress record's backups, or restore one by number (undoes clearing the data)") { progressBackup };
        statsRestore.SetAction(parse => StatsCommand.Restore(parse.GetValue(dataDir), parse.GetValue(progressBackup), Console.Out, Console.Error));
        var stats = new Command("stats", "Print the lifetime statistics, missions and achievements as JSON") { statsRestore };
        // Unlike "save" and "data", this command has an action beside its subcommand, so a bare
        // "stats" prints the record.
        stats.SetAction(parse => StatsCommand.Show(parse.GetValue(dataDir), Console.Out, Console.Error));
        root.Subcommands.Add(stats);

        var checkFolder = new Argument<string?>("FOLDER") { Description = "A folder laid out as the assets folder (data/..., Enemies/...), checked as mods over the shipped files; default: the data folder's mods", Arity = ArgumentArity.ZeroOrOne };
        var check = new Command("check", "Print every problem of a mods folder laid over the shipped data files") { checkFolder };
        // Without FOLDER the handler gets null and is still given the data folder, whose mods are
        // the default.
        check.SetAction(parse => DataCommand.Check(parse.GetValue(dataDir), parse.GetValue(checkFolder), Console.Out, Console.Error));
        var showData = new Command("show", "Print the data in force as JSON, with where each file came from");
        showData.SetAction(parse => DataCommand.Show(parse.GetValue(dataDir), Console.Out, Console.Error));
        root.Subcommands.Add(new Command("data", "Check or show the game's data files and mods") { check, showData });
        root.Subcommands.Add(Balance.BalanceCommand.Build());
        return root;
    }

    /// <summary>Plays, holding the data folder for the program's life: a second copy on the same folder says so and leaves it untouched.</summary>
    private static int Run(RunOptions options, Func<RunOptions, int>? runWindow, Action<string, RunOptions>? noticeInWindow)
    {
        // Declared outside the try so that the catch covers the taking of the lock alone: the same
        // exception from within the play would not be mistaken for a busy folder.
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Take(DataFolder.Resolve(options.DataDir, Product.Identity), Product.Identity);
        }
        catch (DataFolderInUseException e)
        {
            var line = $"{e.Message}: close it first, or play with another --data-dir";
            Fail(line);
            // The player who started it from a menu sees no terminal: the window says it too (not in timed runs).
            if (!options.Headless && options.Frames == null) noticeInWindow?.Invoke(line, options);
            return 1;
        }
        // Released only when RunHolding is through, so the closing line of the log is still
        // written under the lock.
        using (folderLock) return RunHolding(options, runWindow, noticeInWindow);
    }

    private static int RunHolding(RunOptions options, Func<RunOptions, int>? runWindow, Action<string, RunOptions>? noticeInWindow)
    {
        // A window reads the data files on a worker while it opens; the game's start then finds them read.
        if (!options.Headless && options.Replay == null) _ = Data.DataLoader.Preload(options.AssetRoot ?? Platform.Rendering.AssetStore.FindDefaultRoot(), options.ResolveModsDir());
        // Opened only now that the lock is held: a second copy on the same folder has returned
        // before this point and does not write into the first one's log.
        var log = new LogFile(DataFolder.Resolve(options.DataDir, Product.Identity), Product.Identity);
        Log.LogFile = log;
        log.WriteLine($"{Product.Identity.Name} {Product.Version} started on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}){(options.Arguments.Count > 0 ? ": " + string.Join(' ', options.Arguments) : "")}");
        // Stays 1 when RunLogged throws, so the finally below logs a failure for an exception that
        // nobody caught here.
        var exitCode = 1;
        try
        {
            exitCode = RunLogged(options, runWindow, noticeInWindow);
            return exitCode;
        }
        finally
        {
            log.WriteLine($"ended with exit code {exitCode.ToString(CultureInfo.InvariantCulture)}");
            // Log is static and outlives the run, so messages after it in the same process must
            // not go to this run's file.
            Log.LogFile = null;
        }
    }

    /// <summary>
    /// Turns the failures a player can meet into a line and exit code 1. An exception that fits no
    /// catch, and in which no native library failure is found, passes on to the caller after
    /// RunHolding has logged the end.
    /// </summary>
    private static int RunLogged(RunOptions options, Func<RunOptions, int>? runWindow, Action<string, RunOptions>? noticeInWindow)
    {
        try
        {
            // Tested first, so a host without a window can still play headless; runWindow may then
            // be null.
            if (options.Headless) return HeadlessRunner.Run(options);
            return runWindow != null ? runWindow(options) : Fail("this build has no window: add --headless");
        }
        catch (GameCrashException e)
        {
            // Printed as it stands, without the "skyshaft: error:" that Fail puts before the
            // messages below.
            Log.Print(e.Message);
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
        catch (Exception e) when (NativeLibraryFailure.Find(e) is { } failure)
        {
            // The filter both decides and delivers: failure is what Find returned, and a null
            // there leaves the exception uncaught. The clause stands last so that the specific
            // types above keep their own handling.
            var line = NativeLibraryFailure.Report(e, failure, options);
            Log.Print(line);
            // Started from a menu or Explorer there is no terminal: the system's own message box says it (not in timed runs).
            if (options.Frames == null) noticeInWindow?.Invoke(line, options);
            return 1;
        }
    }

    /// <summary>--version prints the version the game shows everywhere else, commit included.</summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the output set for this invocation, not straight to the console, so a
            // caller that redirects it gets the version.
            parseResult.InvocationConfiguration.Output.WriteLine(Product.Version);
            return 0;
        }
    }

    /// <summary>
    /// Returns the exit code as well as printing, so that callers can leave with "return
    /// Fail(...)".
    /// </summary>
    internal static int Fail(string message)
    {
        Log.Print($"skyshaft: error: {message}");
        return 1;
    }

    /// <summary>A command line the parser took but that asks for something impossible: the problem, then the way to the help.</summary>
    private static int FailUsage(string message)
    {
        // The problem goes through Log.Print, while the hint after it is written to the error
        // stream alone.
        Fail(message);
        Console.Error.WriteLine(HelpHint);
        return 1;
    }
}
