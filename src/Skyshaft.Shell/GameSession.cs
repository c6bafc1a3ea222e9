using Skyshaft.Platform;
using Skyshaft.Platform.Services;

namespace Skyshaft.Shell;

/// <summary>
/// One game run as both front ends share it: the host with the game installed, the script, the
/// shell's own keys and the trace. Each <see cref="Step"/> runs one frame and traces it.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly TraceWriter? trace;
    private readonly UiTextWatcher? uiTexts;

    private GameSession(RunOptions options, int seed, GameHost host, ShellInput input, ScriptInputSource? script, TraceWriter? trace, bool traceUi)
    {
        Options = options;
        Seed = seed;
        Host = host;
        Input = input;
        Script = script;
        this.trace = trace;
        if (trace != null && traceUi) uiTexts = new UiTextWatcher();
    }

    public RunOptions Options { get; }
    public int Seed { get; }
    public GameHost Host { get; }

    /// <summary>Every input event the game has seen, for a crash report's script.</summary>
    public InputRecorder Recorded { get; } = new();
    public ShellInput Input { get; }
    public ScriptInputSource? Script { get; }

    /// <summary>The player that plays itself with --autoplay, else null.</summary>
    public Autoplay.Autoplayer? Autoplayer { get; private init; }

    /// <summary>The start screen's demo, when it is on.</summary>
    public Autoplay.AttractMode? Attract { get; private init; }

    /// <summary>The game's font, which the UI measures with in every run so layouts match the window's.</summary>
    public PixelFont? Font { get; private set; }

    /// <summary>Makes the host, installs the game and loads the start scene.</summary>
    /// <param name="pointer">The window's pointer and keys; null when headless.</param>
    public static GameSession Start(RunOptions options, IInputSource? pointer, IScreenCapture? capture, bool devicePulls, Action? toggleFullscreen)
    {
        IReadOnlyList<ScriptEvent>? events = options.Script != null ? InputScript.Load(options.Script) : null;
        var input = new ShellInput(pointer, toggleFullscreen);
        var seed = options.ResolveSeed();
        var host = new GameHost(new HostOptions
        {
            Seed = seed,
            App = Product.Identity,
            DataDirectory = options.DataDir,
            AssetRoot = options.AssetRoot,
            Input = input,
            ScreenCapture = capture,
            AudioDevicePulls = devicePulls,
        });
        ScriptInputSource? script = null;
        if (events != null)
        {
            script = new ScriptInputSource(events, new UiButtonFinder(host));
            input.Script = script;
        }
        SkyshaftGame.Install(host, new GameSettings { AdsGameId = options.AdsGameId, Version = Product.Version });
        Autoplay.Autoplayer? autoplayer = null;
        if (options.Autoplay)
        {
            autoplayer = new Autoplay.Autoplayer(host, options.Runs ?? 0, () => Autoplay.SaveCheck.Readable(host));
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
        input.Mixer = host.Audio;
        var font = PixelFont.From(host.Assets);
        font?.Apply(host.Ui);
        host.Audio.Muted = options.Mute;

        TraceWriter? trace = null;
        if (options.Trace != null)
        {
            try
            {
                trace = TraceWriter.Create(options.Trace);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartupException($"cannot write the trace {options.Trace}: {e.Message}");
            }
            trace.WriteRun(seed, options.Scene);
            Trace.Listener = trace.WriteEvent;
        }
        if (options.CrashAtFrame is { } crashAt) CrashAtFrame.Install(host, crashAt);
        var session = new GameSession(options, seed, host, input, script, trace, options.TraceUi) { Font = font, Autoplayer = autoplayer, Attract = attract };
        input.Recorder = session.Recorded;
        try
        {
            host.LoadSceneNow(options.Scene);
        }
        catch
        {
            session.Dispose(); // the trace so far stays readable
            throw;
        }
        return session;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds and traces its state. An unexpected
    /// exception in the frame writes a crash report and comes out as a <see cref="GameCrashException"/>.
    /// </summary>
    public void Step(float realDelta)
    {
        var frame = Host.FrameCount + 1;
        try
        {
            Host.Frame(realDelta);
        }
        catch (Exception e) when (IsCrash(e))
        {
            throw Crashed(e, frame, "game frame");
        }
        if (trace == null) return;
        var snapshot = SkyshaftGame.Snapshot(Host);
        trace.WriteFrame(Host.FrameCount, Host.SceneName, Time.timeScale, snapshot);
        if (uiTexts != null && uiTexts.Changed(Host)) trace.WriteUiTexts(Host.FrameCount, uiTexts.Texts);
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
            Seed = Seed,
            Frame = frame,
            Scene = Host.SceneName,
            Exception = e,
            Input = Recorded,
            Stage = stage,
        };
        Trace.Listener?.Invoke(new TraceEvent(frame, "crash", [Trace.F("exception", e.GetType().Name), Trace.F("message", e.Message)]));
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
        if (trace != null)
        {
            Trace.Listener = null;
            trace.Dispose();
        }
    }
}
