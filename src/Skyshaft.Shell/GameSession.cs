using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.Replays;
using Skyshaft.Shell.View;

namespace Skyshaft.Shell;

/// <summary>
/// One game run as both front ends share it: the host with the game installed, the script, the
/// shell's own keys, the trace and the replays. Each <see cref="Step"/> runs one frame and traces it.
/// Every build of the run scene starts a run: both random streams start over from the run's own
/// seed (the session's seed for its first run, one derived from it and the run's number after),
/// so a run replays on its own, and the recorder (when on) begins its replay.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly TraceWriter? trace;
    private readonly UiTextWatcher? uiTexts;
    private int runsBegun;
    private bool replayEnded;
    /// <summary>A daily climb's save record, made from its loadout: every run of the session starts from it.</summary>
    private byte[]? dailyRecord;

    private GameSession(RunOptions options, GameHost host, ShellInput input, ScriptInputSource? script, TraceWriter? trace, bool traceUi)
    {
        Options = options;
        Host = host;
        Input = input;
        Script = script;
        this.trace = trace;
        if (trace != null && traceUi) uiTexts = new UiTextWatcher();
    }

    public RunOptions Options { get; }
    public GameHost Host { get; }

    /// <summary>Every input event the game has seen in the current run, for a crash report's script.</summary>
    public InputRecorder Seen { get; } = new();

    /// <summary>The seed and scene the current run began from (the session's until a run scene is built).</summary>
    private int runSeed;
    private string runScene = "";
    public ShellInput Input { get; }
    public ScriptInputSource? Script { get; }

    /// <summary>The seed the session was started with.</summary>
    public int Seed { get; private init; }

    /// <summary>Records every run as a replay; null when recording is off.</summary>
    public ReplayRecorder? Recorder { get; private init; }

    /// <summary>The kept runs the game's "Watch" buttons offer; null without a window or recording.</summary>
    public ReplayShelf? Shelf { get; private set; }

    /// <summary>The replay this session plays, else null.</summary>
    public ReplayPlayback? Playback { get; private init; }

    /// <summary>The player that plays itself with --autoplay, else null.</summary>
    public Autoplay.Autoplayer? Autoplayer { get; private init; }

    /// <summary>The start screen's demo, when it is on.</summary>
    public Autoplay.AttractMode? Attract { get; private init; }

    /// <summary>The game's font, which the UI measures with in every run so layouts match the window's.</summary>
    public PixelFont? Font { get; private set; }

    /// <summary>Makes the host, installs the game and loads the start scene.</summary>
    /// <param name="pointer">The window's pointer and keys; null when headless.</param>
    /// <param name="playback">The replay to play: its input replaces the script's and the pointer's.</param>
    /// <param name="display">The window's fullscreen switch; null when there is no window.</param>
    /// <param name="player">The player's settings, when the window read them already to open itself; null reads them here.</param>
    public static GameSession Start(RunOptions options, IInputSource? pointer, IScreenCapture? capture, bool devicePulls, IDisplay? display,
        ReplayPlayback? playback = null, PlayerSettings? player = null)
    {
        IReadOnlyList<ScriptEvent>? events = options.Script != null ? InputScript.Load(options.Script) : null;
        var input = new ShellInput(pointer) { Playback = playback };
        var seed = options.ResolveSeed();
        var host = new GameHost(new HostOptions
        {
            Seed = seed,
            App = Product.Identity,
            DataDirectory = options.DataDir,
            Disk = options.Disk,
            AssetRoot = options.AssetRoot,
            Input = input,
            ScreenCapture = capture,
            Display = display,
            AudioDevicePulls = devicePulls,
            // Files are written off the frame, window or headless; the trace tells each write in the frame it was asked for.
            BackgroundWrites = true,
        });
        input.Host = host;
        ScriptInputSource? script = null;
        if (events != null)
        {
            script = new ScriptInputSource(events, new UiButtonFinder(host));
            input.Script = script;
        }
        // A replay plays with the settings its run had, from its own folder, whatever the window read.
        if (playback != null) player = null;
        player ??= PlayerSettings.Load(host.Files.Home);
        var modsFolder = options.ModsDir ?? Path.Combine(host.Files.Home, Data.DataLoader.ModsFolder);
        var data = LoadData(host, modsFolder);
        var dailyPage = options.Daily is { } date
            ? new Data.DailyPage
            {
                Title = Daily.DailyClimb.Title(date), Day = Daily.DailyClimb.ShortDate(date), Loadout = Daily.DailyClimb.Describe(data.Data.Daily),
                // A replay's page says what its run was; a climb being played learns it at the launch.
                Modded = data.Hash != Data.DataLoader.OwnDataHash, Practice = playback?.Day is not { } replayed || replayed.Practice,
            }
            : null;
        SkyshaftGame.Install(host, new InstallOptions { AdsGameId = options.AdsGameId, Version = Product.Version, Player = player, Data = data, Daily = dailyPage });
        Autoplay.Autoplayer? autoplayer = null;
        if (options.Autoplay)
        {
            autoplayer = new Autoplay.Autoplayer(host, options.Runs ?? 0, () => Autoplay.SaveCheck.Readable(host), options.Style, seed);
            input.Autoplay = autoplayer;
        }
        var attractAfter = options.ResolveAttractAfter();
        Autoplay.AttractMode? attract = null;
        if (attractAfter > 0)
        {
            attract = new Autoplay.AttractMode(host, attractAfter);
            input.Attract = attract;
        }
        if (!host.Scenes.Contains(options.Scene))
            throw new StartupException($"--scene {options.Scene}: no such scene (choose from {string.Join(", ", host.Scenes.Names)})");
        var font = PixelFont.From(host.Assets);
        font?.Apply(host.Ui);
        host.Audio.Muted = options.Mute || player.mute;

        TraceWriter? trace = null;
        if (options.Trace != null)
        {
            try
            {
                trace = TraceWriter.Create(options.Trace);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot write the trace {options.Trace}: {FileTrouble.Writing(e, options.Trace)}");
            }
            if (playback != null) trace.ShowPathsUnder(playback.Scratch, ReplayPlayback.ShownFolder);
            trace.WriteRun(seed, options.Scene, player.TraceFields());
            Trace.Listener = trace.WriteEvent;
            // Only a run on other data than the game's own says so, so the traces of plain runs stay as they were.
            if (data.Hash != Data.DataLoader.OwnDataHash)
                Trace.Event("data", Trace.F("modded", data.Modded), Trace.F("hash", data.Hash), Trace.F("mods", data.Mods.ToArray()));
        }
        var recorder = options.Record && playback == null ? new ReplayRecorder(host, ReplayLibrary.In(host.Files), data.Hash) : null;
        byte[]? dailyRecord = null;
        if (options.Daily is { } day)
        {
            dailyRecord = Daily.DailyClimb.RecordBytes(data.Data.Daily, data.Data);
            // A daily replay carries the climb, not the player's files.
            recorder?.CarryOnly(new ReplayDataFile(Daily.DailyClimb.ReplayFileName, Daily.DailyClimb.ReplayFile(day, data.Data.Daily)));
        }
        input.Recorder = recorder;
        if (options.CrashAtFrame is { } crashAt) CrashAtFrame.Install(host, crashAt);
        var session = new GameSession(options, host, input, script, trace, options.TraceUi)
        {
            Font = font, Autoplayer = autoplayer, Attract = attract, Seed = seed, Recorder = recorder, Playback = playback,
            ModsFolder = modsFolder, Watcher = options.Watch && playback == null ? new DataWatcher(host.Assets.Root, modsFolder) : null,
            runSeed = seed, runScene = options.Scene, dailyRecord = dailyRecord,
        };
        input.Seen = session.Seen;
        host.SceneBuilding = session.OnSceneBuilding;
        // Only a window can leave for a replay and come back.
        // A daily climb's results page leads back to the career, never into another replay.
        if (recorder != null && pointer != null && options.Daily == null) host.Replays = session.Shelf = new ReplayShelf(recorder);
        // The window's career offers the day's climb on its start screen.
        if (pointer != null && playback == null && options.Daily == null)
            host.Daily = session.Desk = new Daily.DailyDesk(new Daily.DailyScores(Goals.PlayerProgress.For(host.Files), host.Files));
        try
        {
            if (playback != null && Trace.Enabled)
            {
                var r = playback.Replay;
                Trace.Event("replay-start", Trace.F("file", Path.GetFileName(playback.Path)), Trace.F("version", r.GameVersion),
                    Trace.F("seed", r.Seed), Trace.F("frames", r.FrameCount), Trace.F("height", r.Reached));
            }
            // The run's scene is built at the view size it was recorded at.
            if (playback != null) Screen.SetSize(playback.Replay.Width, playback.Replay.Height);
            host.LoadSceneNow(options.Scene);
            if (playback != null) host.CreateObject(ReplayBanner.ObjectName).AddComponent<ReplayBanner>(b => b.Playback = playback);
        }
        catch (Exception e) when (IsCrash(e))
        {
            // A fault while the first scene is built is a crash before frame 1.
            var crash = session.Crashed(e, 0, "start-up");
            session.Dispose(); // the trace so far stays readable
            throw crash;
        }
        catch
        {
            session.Dispose();
            throw;
        }
        return session;
    }

    /// <summary>
    /// The data files for this start: the shipped ones with the player's mods over them. What was
    /// refused is said once here, and on the start screen.
    /// </summary>
    private static Data.DataSet LoadData(GameHost host, string modsFolder)
    {
        var data = Data.DataLoader.Load(host.Assets.Root, modsFolder);
        if (data.Notice != null) Log.Warn(data.Notice);
        else if (data.Modded) Log.Info($"playing with mods: {string.Join(", ", data.Mods)}");
        return data;
    }

    /// <summary>Where this session's mods are read from.</summary>
    public string ModsFolder { get; private init; } = "";

    /// <summary>Notes saved data files with --watch; null without.</summary>
    public DataWatcher? Watcher { get; private init; }

    /// <summary>A live reload at a run's start: the fresh data when it checks, else the last good stays; either way one line says so.</summary>
    private void Reload(IReadOnlyList<string> changes)
    {
        var (fresh, notice) = DataWatcher.Reload(InstalledGame.Data, Host.Assets.Root, ModsFolder);
        if (notice == null) return; // saved as it was
        if (fresh != null)
        {
            SkyshaftGame.UseData(Host, fresh, notice);
            Recorder?.UseDataHash(fresh.Hash);
            Log.Info(notice);
        }
        else
        {
            InstalledGame.ReloadNotice = notice;
            InstalledGame.ReloadTaken = false;
            Log.Warn(notice);
        }
        if (Trace.Enabled) Trace.Event("data-reload", Trace.F("taken", fresh != null), Trace.F("hash", InstalledGame.Data.Hash), Trace.F("changed", changes.ToArray()));
    }

    /// <summary>The seed of a session's <paramref name="run"/>-th run (from 0): the session's own for the first.</summary>
    public static int RunSeed(int sessionSeed, int run)
    {
        if (run == 0) return sessionSeed;
        // A 32-bit mix of both, so neighbouring runs and seeds share no pattern.
        var z = unchecked((uint)sessionSeed * 0x9E3779B1u + (uint)run * 0x85EBCA77u);
        z = (z ^ (z >> 15)) * 0x2C1B3C6Du;
        z = (z ^ (z >> 12)) * 0x297A2D39u;
        z ^= z >> 15;
        return (int)(z & int.MaxValue);
    }

    /// <summary>The day's climb the career's start screen offers; null elsewhere.</summary>
    public Daily.DailyDesk? Desk { get; private set; }

    /// <summary>
    /// A daily climb's player has left its results page (for the store or the settings): the climb
    /// is over. An autoplayed climb never leaves: its trips between runs are part of its play, and
    /// it comes back to the day's shaft, as the headless runner plays it.
    /// </summary>
    public bool DailyLeft { get; private set; }

    private void OnSceneBuilding(string scene)
    {
        if (scene != SceneNames.Main && dailyRecord != null && Autoplayer == null) DailyLeft = true;
        if (scene != SceneNames.Main)
        {
            Recorder?.End(leftScene: true);
            return;
        }
        if (Watcher?.TakeChanges() is { Count: > 0 } changes) Reload(changes);
        // Every run of a daily climb is the day's shaft with the day's loadout, whatever the last one earned.
        runSeed = dailyRecord != null ? Seed : RunSeed(Seed, runsBegun);
        runsBegun++;
        if (dailyRecord != null) Data.SaveData.saveData?.Restore(dailyRecord);
        runScene = scene;
        GameHost.Reseed(runSeed);
        Recorder?.Begin(runSeed, scene);
        // The frame whose end builds the scene is the last before the run.
        Seen.BeginRun(Host.FrameCount);
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds and traces its state.
    /// <paramref name="real"/>: the time is the frame's real time (window play), not the fixed step.
    /// An unexpected exception in the frame writes a crash report and comes out as a <see cref="GameCrashException"/>.
    /// </summary>
    public void Step(float realDelta, bool real = false)
    {
        Input.FrameDelta = realDelta;
        Input.FrameReal = real;
        var frame = Host.FrameCount + 1;
        try
        {
            Host.Frame(realDelta);
            // The recorder may end its run's replay here: a fault in making it is the frame's.
            Recorder?.AfterFrame(realDelta);
        }
        catch (Exception e) when (IsCrash(e))
        {
            throw Crashed(e, frame, "game frame");
        }
        var ended = Playback is { Ended: true } && !replayEnded;
        if (ended)
        {
            replayEnded = true;
            ShowButtonsDisabled();
        }
        if (trace == null) return;
        var snapshot = SkyshaftGame.Snapshot(Host);
        trace.WriteFrame(Host.FrameCount, Host.SceneName, Time.timeScale, snapshot, real ? realDelta : null);
        if (uiTexts != null && uiTexts.Changed(Host)) trace.WriteUiTexts(Host.FrameCount, uiTexts.Texts);
        if (ended)
        {
            Trace.Event("replay-end", Trace.F("frames", Playback!.FramesPlayed), Trace.F("height", snapshot.Height),
                Trace.F("recordedHeight", Playback.Replay.Reached), Trace.F("same", snapshot.Height == Playback.Replay.Reached));
        }
    }

    /// <summary>Every file the game asked to write is written, and its outcome said, before the session ends.</summary>
    private void FinishWrites()
    {
        try
        {
            if (!Host.Files.Writes.Drain()) Log.Warn("files were still being written as the game closed");
        }
        catch (Exception e) when (IsCrash(e))
        {
            Log.Warn($"a file could not be written as the game closed: {e.Message}");
        }
    }

    /// <summary>The replay's own buttons (its results page's) take no presses: they are shown as such.</summary>
    private void ShowButtonsDisabled()
    {
        foreach (var go in Host.Objects)
        {
            if (go.GetComponent<Platform.UI.Button>() is { } button) button.interactable = false;
        }
    }

    /// <summary>
    /// The frames asked for are played: --frames or the script's end line reached, or the runs of
    /// --autoplay --runs played. With --frames a replay also ends at its end, where it would
    /// otherwise wait on its results page for Back.
    /// </summary>
    public bool FramesDone =>
        ((Options.Frames ?? Script?.EndFrame) is { } last && (Host.FrameCount >= last || (Options.Frames != null && Playback is { Ended: true })))
        || Autoplayer is { Finished: true };

    /// <summary>
    /// Plays the replay's next frames: as many as its speed asks for, none while paused or at its end.
    /// </summary>
    /// <returns>The frames played.</returns>
    public int StepReplay()
    {
        var playback = Playback!;
        if (playback.Paused) return 0;
        var played = 0;
        // In the window the idle start screen before the first tap plays at once, unseen, with the first shown frame.
        while (!Options.Headless && playback.FramesPlayed < playback.IdleFrames && playback.Next(out var idleDelta, out var idleReal))
        {
            Step(idleDelta, idleReal);
            played++;
        }
        for (var i = 0; i < playback.Speed && playback.Next(out var delta, out var real); i++)
        {
            Step(delta, real);
            played++;
        }
        return played;
    }

    /// <summary>Whether an exception out of a frame is a crash; bad scripts and broken asset files say what is wrong on their own.</summary>
    public static bool IsCrash(Exception e) => e is not (GameCrashException or ScriptException or StartupException or AssetException);

    /// <summary>Writes the crash report for <paramref name="e"/>, met in <paramref name="frame"/>, and returns the exception that tells the player.</summary>
    /// <param name="stage">What was running: "game frame", or the window's "drawing".</param>
    public GameCrashException Crashed(Exception e, int frame, string stage)
    {
        var report = new CrashReport
        {
            Options = Options,
            Seed = runSeed,
            StartScene = runScene,
            FramesBefore = Seen.FramesBefore,
            DataFiles = Recorder?.RunDataFiles ?? [],
            Frame = frame,
            Scene = Host.SceneName,
            Exception = e,
            Input = Seen,
            Stage = stage,
            View = (Screen.width, Screen.height),
        };
        Trace.Listener?.Invoke(new TraceEvent(frame, "crash", [Trace.F("exception", e.GetType().Name), Trace.F("message", e.Message)]));
        // What the game asked to write before it crashed reaches the disk first.
        if (!Host.Files.Writes.Settle()) Log.Warn("files were still being written as the crash report was made");
        var path = report.Write(Host.Files.Home);
        if (path == null)
        {
            Console.Error.WriteLine(report.Text("(not written)"));
            return new GameCrashException(report.Summary + "; no folder would take the report, so it is printed above", null, e);
        }
        return new GameCrashException($"{report.Summary}; a report is in {path}", path, e);
    }

    public void Dispose()
    {
        Watcher?.Dispose();
        // A run that ended moments ago finishes now (its save, report and history), then its replay is kept.
        try
        {
            Host.Quit();
            Recorder?.End(leftScene: false);
        }
        catch (Exception e) when (IsCrash(e))
        {
            Log.Warn($"the game could not finish as it closed: {e.Message}");
        }
        FinishWrites();
        Host.SceneBuilding = null;
        // A session that ends in the middle of a demo leaves no scratch folder behind.
        Host.Files.EndScratch();
        if (trace != null)
        {
            Trace.Listener = null;
            trace.Dispose();
        }
    }
}
