using System.Numerics;
using Raylib_cs;
using Skyshaft.Audio;
using Skyshaft.Platform.Files;
using Skyshaft.Platform;
using Skyshaft.Shell.Crash;
using Skyshaft.Shell.Replays;
using Skyshaft.Shell.Startup;
using Skyshaft.Shell.View;
using Skyshaft.Shell;
using RlColor = Raylib_cs.Color;

namespace Skyshaft.Desktop;

/// <summary>
/// Plays in a native window, opened as the player's settings left it (size, place, fullscreen),
/// which it keeps again at the end. Each loop:
/// 1. note the window's focus; set the engine's screen to the logical view (540 wide) and place it
///    in the window, crisp by whole multiples or shrunk smoothly (<see cref="Letterbox.Place"/>);
/// 2. run one game frame with the real frame time, or 1/60 s in scripted runs (input is polled inside it);
/// 3. draw the world, the UI and a gamepad's aim cursor into the view texture;
/// 4. take any capture due at this frame;
/// 5. draw the view texture into the window between its bars, and wait for the next frame.
/// A minimised window runs no game frames and plays no sound, polling slowly until it comes back;
/// the first frame after hears that focus was lost (a run pauses).
/// A crash in a frame or in drawing writes its report (<see cref="GameSession.Crashed"/>) and, in a
/// run with no --frames, shows its one line in the window until the player closes it or presses a key.
/// A replay (--replay) draws the game at the view size it was recorded at, scaled into the window;
/// each loop the viewer's keys set its speed and pause, and it plays that many recorded frames.
/// </summary>
internal static class WindowRunner
{
    /// <summary>Frame rate while minimised: enough to notice the window coming back, little else.</summary>
    public const int MinimisedFrameRate = 10;

    private static readonly RlColor Bars = new(12, 12, 16, 255);

    /// <summary>The picture the window and task bar show for the game.</summary>
    public const string IconSprite = "UI/Icon";

    public static int Run(RunOptions options)
    {
        // A logout or Ctrl+C closes the window as its close button does: the run's files on disk, the window's place kept.
        using var stopListener = StopSignals.Process.Listen();
        using (StartupLog.Step("display probe"))
        {
            if (DisplayProbe.Problem() is { } noDisplay) throw new StartupException(noDisplay);
        }
        foreach (var c in options.Captures)
        {
            if (options.Frames is { } last && c.Frame > last)
                throw new StartupException($"--capture-at {c.Frame}:{c.Path} comes after the last frame (--frames {last})");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        // The player's settings open the window as it was left: its size, place and fullscreen.
        PlayerSettings player;
        using (StartupLog.Step("settings"))
            player = PlayerSettings.Load(DataFolder.Resolve(options.DataDir, Product.Identity));
        var (width, height) = options.Window ?? SavedSize(player) ?? (RunOptions.DefaultWidth, RunOptions.DefaultHeight);

        RenderTexture2D target = default;
        var textures = new TextureCache();
        var input = new WindowInput();
        var capture = new ViewCapture(() => target);
        GameSession? session = null;
        ReplayPlayback? playback = options.Replay != null ? ReplayPlayback.Open(options.Replay, options) : null;
        FrameLog? frameLog = null;
        var windowOpen = false;
        var startedTaken = false;
        bool devicePulls;
        using (StartupLog.Step("sound device"))
            devicePulls = AudioDevice.Open();
        // The game is made, its pictures and sounds read, the window's input callbacks looked up
        // and the frame log opened while the window opens: none of them needs the window, and
        // each takes less time than it does.
        var preparing = Task.Run(() =>
        {
            using (StartupLog.Step("window callbacks found"))
                WindowCallbacks.Find();
            return options.FrameLog != null ? new FrameLog(options.FrameLog) : null;
        });
        var starting = Task.Run(() =>
        {
            GameSession started;
            using (StartupLog.Step("game"))
                started = GameSession.Start(playback?.SessionOptions(options) ?? options, input, capture, devicePulls, new WindowDisplay(), playback, player);
            using (StartupLog.Step("pictures decoded"))
                textures.Decode(started.Host.Assets.Root);
            // The sound effects, which the first frame sets up; the other scenes' music waits.
            using (StartupLog.Step("sound effects read"))
                started.Host.Assets.PreloadClips(SoundNames.Folder);
            return started;
        });
        try
        {
            var windowBegan = StartupLog.Begin();
            Raylib.InitWindow(width, height, "Skyshaft");
            StartupLog.Ended("window open", windowBegan);
            var setUpBegan = StartupLog.Begin();
            if (!Raylib.IsWindowReady()) throw new StartupException("could not open a window (no usable display or OpenGL driver)");
            windowOpen = true;
            if (options.Window == null && !FitToMonitor(width, height)) PlaceAsSaved(player);
            Raylib.SetWindowMinSize(RunOptions.MinimumWidth, RunOptions.MinimumHeight);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's back buttons
            Rlgl.DisableBackfaceCulling(); // mirrored sprites are drawn through mirrored transforms
            if (options.Fullscreen || player.fullscreen) Raylib.ToggleBorderlessWindowed();

            if (!input.Listen()) Log.Warn("the window's input callbacks could not be reached: a press and release inside one frame may be missed");
            StartupLog.Ended("window set-up", setUpBegan);
            using (StartupLog.Step("wait for game"))
            {
                frameLog = preparing.GetAwaiter().GetResult();
                session = starting.GetAwaiter().GetResult();
            }
            startedTaken = true;
            var afterBegan = StartupLog.Begin();
            AudioDevice.Play(session.Host.Audio);
            SetIcon(session.Host.Assets.FullPath(IconSprite, ".png"));

            var world = new WorldRenderer(textures);
            var ui = new UiRenderer(textures, session.Font, session.Host.Assets);
            StartupLog.Ended("sound and icon", afterBegan);
            // Sessions after the first (a watched replay, the game again after it) trace, capture and stop on nothing.
            var later = options with { Seed = null, Script = null, Trace = null, Captures = [], Frames = null, Replay = null };
            string? cameFrom = null; // the scene a "Watch" button left; null when not watching
            void Switch(RunOptions next, ReplayPlayback? replay)
            {
                session.Dispose();
                session = null;
                session = GameSession.Start(next, input, capture, devicePulls, new WindowDisplay(), replay, player);
                AudioDevice.Play(session.Host.Audio);
                AudioDevice.SetPaused(false);
                ui = new UiRenderer(textures, session.Font, session.Host.Assets);
            }
            var captures = options.Captures;
            var pacedAt = 0;
            bool? crisp = null;
            var minimised = false;
            var fixedStep = options.Script != null;
            var frame1 = true;
            while (!Raylib.WindowShouldClose() && !StopSignals.Process.StopRequested)
            {
                input.NoteFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
                if (Raylib.IsWindowMinimized())
                {
                    if (!minimised)
                    {
                        minimised = true;
                        AudioDevice.SetPaused(true);
                        Raylib.SetTargetFPS(pacedAt = MinimisedFrameRate);
                    }
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                    continue;
                }
                if (minimised)
                {
                    minimised = false;
                    AudioDevice.SetPaused(false);
                }
                if (pacedAt != Time.targetFrameRate)
                {
                    pacedAt = Time.targetFrameRate;
                    Raylib.SetTargetFPS(pacedAt > 0 ? pacedAt : 60);
                }

                // 1. The view in framebuffer pixels; window units differ from them on high-DPI screens.
                int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
                int screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
                var scale = new Vector2(renderW / (float)screenW, renderH / (float)screenH);
                // The game's view is logical (540 wide); a replay's keeps the size it was recorded at.
                var (logicalW, logicalH) = Letterbox.LogicalSize(renderW, renderH);
                if (playback == null) Screen.SetSize(logicalW, logicalH);
                var view = Letterbox.Place(renderW, renderH, Screen.width, Screen.height);
                input.View = view;
                input.PixelScale = scale;

                // 2. The game frame.
                var stepStart = FrameLog.Now();
                var stepBegan = frame1 ? StartupLog.Begin() : default;
                if (playback != null)
                {
                    playback.ViewerSize = (view.LogicalWidth, view.LogicalHeight);
                    session.Input.PollViewer();
                    if (playback.BackRequested)
                    {
                        if (cameFrom == null) break;
                        // Back to the game, where the "Watch" button was; the replay's folder goes once its session has written all it asked to.
                        var watched = playback;
                        playback = null;
                        try
                        {
                            Switch(later with { Scene = cameFrom }, null);
                        }
                        finally
                        {
                            watched.Dispose();
                        }
                        cameFrom = null;
                        continue;
                    }
                    session.StepReplay();
                    AudioDevice.SetPaused(playback.Paused);
                }
                else
                {
                    // A scripted run steps by the fixed frame of headless runs, so it replays the same way.
                    session.Step(fixedStep ? HeadlessRunner.FrameTime : Raylib.GetFrameTime(), real: !fixedStep);
                    if (session.Shelf?.Requested is { } watch)
                    {
                        session.Shelf.Forget();
                        try
                        {
                            playback = ReplayPlayback.Open(watch.Path, later);
                        }
                        catch (ReplayException e)
                        {
                            Log.Warn(e.Message);
                        }
                        if (playback != null)
                        {
                            cameFrom = watch.ReturnScene;
                            fixedStep = false;
                            Switch(playback.SessionOptions(later), playback);
                            continue;
                        }
                    }
                }
                session.Host.Audio.ReportFaults(); // faults met on the device's thread, said here
                var stepEnd = FrameLog.Now();
                var drawBegan = frame1 ? StartupLog.Begin() : default;
                if (frame1) StartupLog.Ended("first step", stepBegan);

                var frame = session.Host.FrameCount;
                try
                {
                    // 3. The view, at the size the game sees (a replay's is the recorded one).
                    int gameW = Screen.width, gameH = Screen.height;
                    if (target.Id == 0 || target.Texture.Width != gameW || target.Texture.Height != gameH)
                    {
                        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
                        target = Raylib.LoadRenderTexture(gameW, gameH);
                        crisp = null;
                    }
                    // Whole multiples stay crisp; a view shrunk into a small window is smoothed, not torn into uneven pixels.
                    if (crisp != view.Crisp)
                    {
                        crisp = view.Crisp;
                        Raylib.SetTextureFilter(target.Texture, view.Crisp ? TextureFilter.Point : TextureFilter.Bilinear);
                    }
                    Raylib.BeginTextureMode(target);
                    world.Draw(session.Host, gameW, gameH);
                    ui.Draw(session.Host, gameW, gameH);
                    if (input.Gamepad.CursorShown) DrawAimCursor(input.Gamepad.Cursor);
                    Raylib.EndTextureMode();

                    // 4. Captures of this frame.
                    for (var i = 0; i < captures.Count; i++)
                    {
                        var c = captures[i];
                        if (c.Frame == frame && !capture.Write(c.Path))
                            throw new StartupException($"could not save the capture of frame {c.Frame} to {c.Path}");
                    }

                    // 5. Into the window, 1:1 with framebuffer pixels.
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Bars);
                    var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
                    var r = view.Rect;
                    var dest = new Rectangle(r.X / scale.X, r.Y / scale.Y, r.Width / scale.X, r.Height / scale.Y);
                    Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, RlColor.White);
                    var drawEnd = FrameLog.Now();
                    if (frame1) StartupLog.Ended("first draw", drawBegan);
                    var presentBegan = frame1 ? StartupLog.Begin() : default;
                    Raylib.EndDrawing();
                    frameLog?.Shown(frame, stepStart, stepEnd, stepEnd, drawEnd);
                    if (frame1)
                    {
                        StartupLog.Ended("first present", presentBegan);
                        // The other scenes' music is read while the game plays, not while its first frame is made.
                        var assets = session.Host.Assets;
                        _ = Task.Run(() => assets.PreloadClips());
                        if (options.StartupLog != null) StartupLog.Write(options.StartupLog);
                        frame1 = false;
                    }
                }
                catch (Exception e) when (GameSession.IsCrash(e))
                {
                    throw session.Crashed(e, frame, "drawing");
                }

                if ((options.Frames ?? session.Script?.EndFrame) is { } last && frame >= last) break;
            }
            return 0;
        }
        catch (GameCrashException crash)
        {
            // A player sees why the game stopped before the window goes; timed runs just end.
            if (options.Frames == null) CrashNotice.Show(crash.Message);
            throw;
        }
        finally
        {
            if (windowOpen) RememberWindow(player);
            // A game made for a window that never opened is closed unseen.
            if (!startedTaken) DisposeUnused(starting, preparing);
            session?.Dispose();
            capture.Dispose();
            frameLog?.Dispose();
            playback?.Dispose();
            AudioDevice.Close();
            textures.Dispose();
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            if (windowOpen) Raylib.CloseWindow();
        }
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

    /// <summary>The gamepad's aim cursor: a ring with a dot, dark under light so it reads over any sky.</summary>
    private static void DrawAimCursor(Vector2 at)
    {
        Raylib.DrawCircleLinesV(at + Vector2.One, 12, AimShadow);
        Raylib.DrawCircleLinesV(at, 12, AimColour);
        Raylib.DrawCircleLinesV(at, 11, AimColour);
        Raylib.DrawRectangleV(at - new Vector2(2, 2), new Vector2(4, 4), AimColour);
    }

    private static readonly RlColor AimColour = new(255, 217, 51, 255);
    private static readonly RlColor AimShadow = new(27, 20, 38, 220);

    private static void SetIcon(string file)
    {
        var image = File.Exists(file) ? Raylib.LoadImage(file) : default;
        if (image.Width == 0)
        {
            Log.Warn($"the window icon {file} could not be loaded");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only layout window icons take
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Shrinks the window to fit a small monitor, keeping its shape, and centres it; false when it fits as it is.</summary>
    private static bool FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = Letterbox.DefaultWindow(width, height, mw, mh, RunOptions.MinimumWidth, RunOptions.MinimumHeight);
        if (w == width && h == height) return false;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
        return true;
    }

    /// <summary>The window size the player left, when it is one the window can take.</summary>
    private static (int Width, int Height)? SavedSize(PlayerSettings player) =>
        player.windowWidth is { } w && player.windowHeight is { } h &&
        w >= RunOptions.MinimumWidth && h >= RunOptions.MinimumHeight && w <= 16384 && h <= 16384 ? (w, h) : null;

    /// <summary>Puts the window back where the player left it, if that place is still on a monitor.</summary>
    private static void PlaceAsSaved(PlayerSettings player)
    {
        if (player.windowX is not { } x || player.windowY is not { } y) return;
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // Enough of the title bar must be on the monitor to take hold of it.
            if (x >= at.X - 40 && y >= at.Y && x < at.X + mw - 80 && y < at.Y + mh - 40)
            {
                Raylib.SetWindowPosition(x, y);
                return;
            }
        }
    }

    /// <summary>Keeps the window's size and place for the next start; a fullscreen or minimised window keeps what was saved.</summary>
    private static void RememberWindow(PlayerSettings player)
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight(), x = (int)at.X, y = (int)at.Y;
        if (player.windowWidth == w && player.windowHeight == h && player.windowX == x && player.windowY == y) return;
        player.windowWidth = w;
        player.windowHeight = h;
        player.windowX = x;
        player.windowY = y;
        player.Save();
    }
}
