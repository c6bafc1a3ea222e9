using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Desktop.Sdl;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Files;
using Skyshaft.Shell;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Replays;
using Skyshaft.Shell.Startup;
using Skyshaft.Shell.View;

namespace Skyshaft.Desktop;

/// <summary>
/// Plays in a native window, opened as the player's settings left it (size, place, fullscreen),
/// which it keeps again at the end. Each loop:
/// 1. take the window's events; note its focus; set the engine's screen to the logical view (540
///    wide) and place it in the window, crisp by whole multiples or shrunk smoothly (<see cref="Letterbox.Place"/>);
/// 2. run one game frame with the real frame time, or 1/60 s in scripted runs (input is polled inside it);
/// 3. draw the world, the UI and a gamepad's aim cursor into the view texture;
/// 4. take any capture due at this frame;
/// 5. draw the view texture into the window between its bars, and wait for the next frame.
/// A minimised window runs no game frames and plays no sound, waiting slowly for it to come back;
/// the first frame after hears that focus was lost (a run pauses).
/// A crash in a frame or in drawing writes its report (<see cref="GameSession.Crashed"/>) and, in a
/// run with no --frames, shows its one line in the window (<see cref="CrashScreen"/>) until the
/// player closes it or presses a key.
/// A replay (<see cref="ReplayViewer"/>) draws the game at the view size it was recorded at, scaled into the window.
/// The window library itself is behind <see cref="IWindowBackend"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "The loop knows the window library only through its seam; a call a frame through it costs nothing that shows.")]
internal sealed class WindowRunner
{
    /// <summary>Frame rate while minimised: enough to notice the window coming back, little else.</summary>
    public const int MinimisedFrameRate = 10;

    /// <summary>The picture the window and task bar show for the game.</summary>
    public const string IconSprite = "UI/Icon";

    private readonly RunOptions options;
    private readonly IWindowBackend window;
    private readonly PlayerSettings player;
    private readonly ViewCapture capture;
    /// <summary>The sound device pulls the mixer: known once it opened, after the first frame.</summary>
    private bool devicePulls;
    /// <summary>Sessions after the first (a watched replay, the game again after it) trace, capture and stop on nothing.</summary>
    private readonly RunOptions later;
    /// <summary>The climb --daily opens straight into takes the command line's seed, script and trace; null once it began.</summary>
    private RunOptions? commandLineDaily;
    private readonly BarScenery barScenery = new();
    private readonly Skyshaft.Platform.UI.UiDrawList bars = new();
    private GameSession session = null!;
    private ReplayViewer? viewer;
    private Shell.Daily.DailySide? daily;
    private int framesShown;
    private FrameLog? frameLog;
    private int pacedAt;
    private bool minimised;
    private bool fixedStep;
    private bool firstFrame = true;
    /// <summary>The assets' generation the uploaded pictures are of; -1 until the first frame takes the one the game started with.</summary>
    private int picturesOf = -1;

    private WindowRunner(RunOptions options, IWindowBackend window, PlayerSettings player, ViewCapture capture, ReplayViewer? viewer)
    {
        this.options = options;
        this.window = window;
        this.player = player;
        this.capture = capture;
        this.viewer = viewer;
        later = Later(options);
        commandLineDaily = CommandLineDaily(options);
        fixedStep = options.Script != null;
    }

    public static int Run(RunOptions options)
    {
        // A logout or Ctrl+C closes the window as its close button does: the run's files on disk, the window's place kept.
        using var stopListener = StopSignals.Process.Listen();
        if (options.Frames is { } last && FirstAfter(options.Captures, last) is { } late)
            throw new StartupException($"--capture-at {late.Frame}:{late.Path} comes after the last frame (--frames {last})");
        using IWindowBackend window = new SdlWindow();

        // The player's settings open the window as it was left: its size, place and fullscreen.
        PlayerSettings player;
        using (StartupLog.Step("settings"))
            player = PlayerSettings.Load(DataFolder.Resolve(options.DataDir, Product.Identity));
        var (width, height) = options.Window ?? SavedSize(player) ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);

        var capture = new ViewCapture(window);
        var viewer = options.Replay != null ? new ReplayViewer(ReplayPlayback.Open(options.Replay, options), null) : null;
        // A daily climb asked for on the command line plays over the career, as the start screen's button does.
        var played = CareerOptions(options);
        // The game is made, its pictures and sounds read and the frame log opened while the window
        // opens: none of them needs the window, and each takes less time than it does. The sound
        // device opens after the first frame is shown (until then the mixer keeps frame time).
        var preparing = Task.Run(() => options.FrameLog != null ? new FrameLog(options.FrameLog) : null);
        var starting = Task.Run(() =>
        {
            GameSession started;
            using (StartupLog.Step("game"))
                started = GameSession.Start(viewer?.Playback.SessionOptions(options) ?? played, window.Input, capture, devicePulls: false, window.Display, viewer?.Playback, player);
            using (StartupLog.Step("pictures decoded"))
                window.DecodePictures(started.Host.Assets.Root);
            // The sound effects, which the first frame sets up; the other scenes' music waits.
            using (StartupLog.Step("sound effects read"))
                started.Host.Assets.PreloadClips(SoundNames.Folder);
            return started;
        });
        var runner = new WindowRunner(options, window, player, capture, viewer);
        var windowOpen = false;
        var startedTaken = false;
        try
        {
            using (StartupLog.Step("window open"))
                window.Open(width, height);
            windowOpen = true;
            var setUpBegan = StartupLog.Begin();
            if (options.Window == null && !FitToMonitor(window, width, height)) PlaceAsSaved(window, player);
            if (options.Fullscreen || player.fullscreen) window.Display.Fullscreen = true;
            StartupLog.Ended("window set-up", setUpBegan);
            using (StartupLog.Step("wait for game"))
            {
                runner.frameLog = preparing.GetAwaiter().GetResult();
                runner.session = starting.GetAwaiter().GetResult();
            }
            startedTaken = true;
            var afterBegan = StartupLog.Begin();
            window.SetIcon(runner.session.Host.Assets.FullPath(IconSprite, ".png"));
            window.UseFont(runner.session.Font, runner.session.Host.Assets);
            StartupLog.Ended("icon and font", afterBegan);
            if (options.Daily is { } day) runner.session.Desk?.Ask(day);
            runner.Loop();
            // A run that ended sooner (a replay shorter than --frames, a window closed early) never
            // took the captures after its end: that is no success.
            var reached = runner.session.Host.FrameCount;
            if (FirstAfter(options.Captures, reached) is { } missed)
                throw new StartupException($"--capture-at {missed.Frame}:{missed.Path} was not taken: the run ended at frame {reached}");
            return 0;
        }
        catch (GameCrashException crash)
        {
            // A player sees why the game stopped before the window goes; timed runs just end.
            if (options.Frames == null && windowOpen) CrashScreen.Show(window, crash.Message);
            throw;
        }
        finally
        {
            if (windowOpen) RememberWindow(window, player);
            // A game made for a window that never opened is closed unseen.
            if (!startedTaken) DisposeUnused(starting, preparing);
            // Closed while a daily climb plays: it ends first (its run kept and scored), then the career closes as always.
            if (runner.daily != null)
            {
                runner.session = runner.daily.End();
                runner.daily = null;
            }
            // Closed while a watched replay plays: it ends first, and the game it left then closes as always.
            if (runner.viewer?.Watched is { } watched)
            {
                runner.session = watched.End();
                runner.viewer = null;
            }
            if (startedTaken && runner.session != null) runner.session.Dispose();
            capture.Dispose();
            runner.frameLog?.Dispose();
            runner.viewer?.Dispose();
            window.Audio.Close();
        }
    }

    /// <summary>The options of sessions after the first: they trace, script, capture and stop on nothing.</summary>
    internal static RunOptions Later(RunOptions options) =>
        options with { Seed = null, Script = null, Trace = null, Captures = [], Frames = null, Replay = null };

    /// <summary>
    /// The career the window starts with. Under --daily the command line's run is the day's climb,
    /// so the career it stands over neither traces, follows the script nor plays itself (it keeps
    /// --frames, which the window counts over both).
    /// </summary>
    internal static RunOptions CareerOptions(RunOptions options) =>
        options.Daily == null ? options : Later(options) with { Daily = null, Frames = options.Frames, Autoplay = false, Runs = null };

    /// <summary>What the climb --daily opens straight into is given (the day's seed and folder are its own); null without --daily.</summary>
    internal static RunOptions? CommandLineDaily(RunOptions options) =>
        options.Daily != null ? options with { Daily = null, Captures = [], Replay = null } : null;

    /// <summary>The first capture asked for after frame <paramref name="last"/>, which a run that ends there never takes.</summary>
    internal static CaptureRequest? FirstAfter(IReadOnlyList<CaptureRequest> captures, long last)
    {
        foreach (var c in captures)
        {
            if (c.Frame > last) return c;
        }
        return null;
    }

    /// <summary>A window that only says <paramref name="message"/> (the data folder is in use), until the player closes it or presses a key.</summary>
    public static void ShowNotice(string message, RunOptions options)
    {
        using var stopListener = StopSignals.Process.Listen();
        try
        {
            using var window = new SdlWindow();
            // The size the game itself would open at with these options (the saved one is in the folder another copy holds).
            var (width, height) = options.Window ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            window.Open(width, height);
            CrashScreen.Show(window, message);
        }
        catch (StartupException)
        {
            // No window to say it in: the line on the terminal stands alone.
        }
        catch (Exception e) when (Shell.Crash.NativeLibraryFailure.Find(e) != null)
        {
            // The window library itself will not load: the system's own message box says it, where a
            // program started from a menu or Explorer has no terminal (the line is on stderr and in the log too).
            SystemMessageBox.Show(message);
        }
    }

    private void Loop()
    {
        while (!StopSignals.Process.StopRequested)
        {
            window.PumpEvents();
            if (window.CloseRequested) break;
            window.Input.NoteFocus(window.Focused && !window.Minimised);
            if (window.Minimised)
            {
                if (!minimised)
                {
                    minimised = true;
                    window.Audio.SetPaused(true);
                    window.PaceAt(pacedAt = MinimisedFrameRate);
                }
                window.IdleFrame();
                continue;
            }
            if (minimised)
            {
                minimised = false;
                window.Audio.SetPaused(false);
            }
            if (pacedAt != Time.targetFrameRate)
            {
                pacedAt = Time.targetFrameRate;
                window.PaceAt(pacedAt > 0 ? pacedAt : 60);
            }
            if (!Frame()) break;
        }
    }

    /// <summary>One pass of the loop's steps 1 to 5; false when the program should end.</summary>
    private bool Frame()
    {
        // 1. The view in window pixels; window units differ from them on high-DPI screens.
        var (pixelW, pixelH) = window.PixelSize;
        // The game's view is logical (540 wide); a replay's keeps the size it was recorded at.
        var (logicalW, logicalH) = Letterbox.LogicalSize(pixelW, pixelH);
        if (viewer == null) Screen.SetSize(logicalW, logicalH);
        var view = Letterbox.Place(pixelW, pixelH, Screen.width, Screen.height);
        window.Input.View = view;

        // 2. The game frame.
        var stepStart = FrameLog.Now();
        var stepBegan = firstFrame ? StartupLog.Begin() : default;
        if (viewer != null)
        {
            if (!viewer.Step(session, window.Audio, view.LogicalWidth, view.LogicalHeight))
            {
                if (viewer.Watched == null) return false;
                LeaveReplay();
                return true;
            }
        }
        else
        {
            // A scripted run steps by the fixed frame of headless runs, so it replays the same way.
            session.Step(fixedStep ? HeadlessRunner.FrameTime : window.FrameSeconds, real: !fixedStep);
            if (session.Shelf?.Requested is { } watch && Watch(watch)) return true;
            if (session.Desk?.Requested is { } day && PlayDaily(day)) return true;
            if (daily != null && session.DailyLeft)
            {
                LeaveDaily();
                return true;
            }
        }
        session.Host.Audio.ReportFaults(); // faults met on the device's thread, said here
        var stepEnd = FrameLog.Now();
        var drawBegan = firstFrame ? StartupLog.Begin() : default;
        if (firstFrame) StartupLog.Ended("first step", stepBegan);

        var frame = session.Host.FrameCount;
        try
        {
            // 3. The view, at the size the game sees (a replay's is the recorded one).
            Vector2? aim = window.Input.Gamepad.CursorShown ? window.Input.Gamepad.Cursor : null;
            if (picturesOf < 0) picturesOf = session.Host.Assets.Generation;
            if (session.Host.Assets.Generation != picturesOf)
            {
                // A live reload put other pictures in place: what was uploaded is read again.
                window.ForgetPictures();
                picturesOf = session.Host.Assets.Generation;
            }
            window.DrawView(session.Host, Screen.width, Screen.height, view.Crisp, aim);

            // 4. Captures of this frame.
            var captures = options.Captures;
            for (var i = 0; i < captures.Count; i++)
            {
                var c = captures[i];
                if (c.Frame == frame && !capture.Write(c.Path))
                    throw new StartupException($"could not save the capture of frame {c.Frame} to {c.Path}");
            }

            // 5. Into the window, over the bars' scenery.
            barScenery.Build(bars, session.Host, view, window.PixelSize.Width);
            window.DrawWindow(view, bars);
            var drawEnd = FrameLog.Now();
            if (firstFrame) StartupLog.Ended("first draw", drawBegan);
            var presentBegan = firstFrame ? StartupLog.Begin() : default;
            window.Present();
            frameLog?.Shown(frame, stepStart, stepEnd, stepEnd, drawEnd);
            if (firstFrame)
            {
                StartupLog.Ended("first present", presentBegan);
                OpenSound();
                // The other scenes' music is read while the game plays, not while its first frame is made.
                var assets = session.Host.Assets;
                _ = Task.Run(() => assets.PreloadClips());
                if (options.StartupLog != null) StartupLog.Write(options.StartupLog);
                firstFrame = false;
            }
        }
        catch (Exception e) when (GameSession.IsCrash(e))
        {
            throw session.Crashed(e, frame, "drawing");
        }
        // A daily climb over the career ends a timed run at the career's count of window frames.
        framesShown++;
        if (daily != null) return (options.Frames is not { } last || framesShown < last) && daily.Session.Autoplayer is not { Finished: true };
        return !session.FramesDone;
    }

    /// <summary>
    /// Opens the sound device, once the first frame is shown: SDL's audio takes as long to start
    /// as a frame lasts, and the first frame has nothing to say yet. The device pulls the mixer
    /// from the next frame on; with none, the frames keep advancing it.
    /// </summary>
    private void OpenSound()
    {
        using (StartupLog.Step("sound device"))
            devicePulls = window.Audio.Open();
        session.Host.AudioDevicePulls = devicePulls;
        window.Audio.Play(session.Host.Audio);
    }

    /// <summary>A "Watch" button's replay, played from the next frame; false when it cannot be opened (said once).</summary>
    private bool Watch((string Path, string ReturnScene) watch)
    {
        session.Shelf!.Forget();
        ReplayPlayback playback;
        try
        {
            playback = ReplayPlayback.Open(watch.Path, later);
        }
        catch (ReplayException e)
        {
            Log.Warn(e.Message);
            return false;
        }
        // The game stands aside, whole, while the replay plays in a host of its own.
        var watched = WatchedReplay.Begin(session, playback, later,
            (replayOptions, replay) => GameSession.Start(replayOptions, window.Input, capture, devicePulls, window.Display, replay, player));
        viewer = new ReplayViewer(playback, watched);
        Use(watched.Session);
        return true;
    }

    /// <summary>The day's climb, played from the next frame over the career; false when it cannot start (said once).</summary>
    private bool PlayDaily(DateOnly day)
    {
        var desk = session.Desk!;
        desk.Forget();
        try
        {
            daily = Shell.Daily.DailySide.Begin(session, day, commandLineDaily ?? later, desk.Scores,
                dailyOptions => GameSession.Start(dailyOptions, window.Input, capture, devicePulls, window.Display, null, player));
        }
        catch (StartupException e)
        {
            Log.Warn(e.Message);
            return false;
        }
        finally
        {
            commandLineDaily = null;
        }
        Use(daily.Session);
        return true;
    }

    /// <summary>Back to the career's start screen; the climb's folder goes once its session has written all it asked to.</summary>
    private void LeaveDaily()
    {
        var ended = daily!;
        daily = null;
        Use(ended.End());
        // The career comes back to a fresh start screen, which reads today's line again.
        session.Host.LoadScene(SceneNames.Main);
    }

    /// <summary>Back to the game as the "Watch" button left it; the replay's folder goes once its session has written all it asked to.</summary>
    private void LeaveReplay()
    {
        var ended = viewer!.Watched!;
        viewer = null;
        Use(ended.End());
    }

    /// <summary>Makes <paramref name="next"/> the session the window plays, heard and drawn.</summary>
    private void Use(GameSession next)
    {
        session = next;
        window.Audio.Play(session.Host.Audio);
        window.Audio.SetPaused(false);
        window.UseFont(session.Font, session.Host.Assets);
    }

    private static void DisposeUnused(Task<GameSession> starting, Task<FrameLog?> preparing)
    {
        try
        {
            starting.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is StartupException or IOException or AssetException)
        {
            // the window's own failure is the one reported
        }
        try
        {
            preparing.GetAwaiter().GetResult()?.Dispose();
        }
        catch (StartupException)
        {
            // likewise
        }
    }

    /// <summary>Shrinks the window to fit a small monitor, keeping its shape, and centres it; false when it fits as it is.</summary>
    private static bool FitToMonitor(IWindowBackend window, int width, int height)
    {
        var monitors = window.Monitors();
        if (monitors.Count == 0) return false;
        var m = monitors[0];
        var (w, h) = Letterbox.DefaultWindow(width, height, m.Width, m.Height, RunOptions.MinimumWidth, RunOptions.MinimumHeight);
        if (w == width && h == height) return false;
        window.Resize(w, h);
        window.MoveTo(m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2);
        return true;
    }

    /// <summary>The window size the player left, when it is one the window can take.</summary>
    private static (int Width, int Height)? SavedSize(PlayerSettings player) =>
        player.windowWidth is { } w && player.windowHeight is { } h &&
        w >= RunOptions.MinimumWidth && h >= RunOptions.MinimumHeight && w <= 16384 && h <= 16384 ? (w, h) : null;

    /// <summary>Puts the window back where the player left it, if that place is still on a monitor.</summary>
    private static void PlaceAsSaved(IWindowBackend window, PlayerSettings player)
    {
        if (player.windowX is not { } x || player.windowY is not { } y) return;
        foreach (var m in window.Monitors())
        {
            // Enough of the title bar must be on the monitor to take hold of it.
            if (x >= m.X - 40 && y >= m.Y && x < m.X + m.Width - 80 && y < m.Y + m.Height - 40)
            {
                window.MoveTo(x, y);
                return;
            }
        }
    }

    /// <summary>Keeps the window's size and place for the next start; a fullscreen or minimised window keeps what was saved.</summary>
    private static void RememberWindow(IWindowBackend window, PlayerSettings player)
    {
        if (window.WindowedBounds() is not { } b) return;
        if (player.windowWidth == b.Width && player.windowHeight == b.Height && player.windowX == b.X && player.windowY == b.Y) return;
        player.windowWidth = b.Width;
        player.windowHeight = b.Height;
        player.windowX = b.X;
        player.windowY = b.Y;
        player.Save();
    }
}
