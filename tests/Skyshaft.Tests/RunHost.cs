using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Run;

namespace Skyshaft.Tests;

/// <summary>Input for a headless host: what the next frame sees, set by the test before stepping.</summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly InputState Next = new();

    public void Poll(InputState state)
    {
        state.CopyFrom(Next);
        Next.Clear();
        Next.Touches.Clear();
    }
}

/// <summary>
/// A headless host with the game installed, its own data folder and scripted input. Unless told
/// otherwise it loads the scene "Main" and runs the first frame, so every start has happened.
/// </summary>
public sealed class RunHost : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <param name="backgroundWrites">Files are written on a worker, as in the window, and heard of on a later frame.</param>
    /// <param name="disk">The calls the data folder writes through; null: the real disk.</param>
    public RunHost(string? dataDir = null, bool loadMain = true, Action<GameHost>? beforeLoad = null, int seed = 1, bool backgroundWrites = false,
        Platform.Files.Disk? disk = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("skyshaft-test-").FullName;
        OwnsDataDir = dataDir == null;
        Host = new GameHost(new HostOptions { Seed = seed, DataDirectory = DataDir, Input = Input, BackgroundWrites = backgroundWrites, Disk = disk });
        SkyshaftGame.Install(Host);
        Log.Sink = (level, message) => Messages.Add((level, message));
        beforeLoad?.Invoke(Host);
        if (!loadMain) return;
        Host.LoadSceneNow(SceneNames.Main);
        Frame();
    }

    public GameHost Host { get; }
    public string DataDir { get; }
    private bool OwnsDataDir { get; }
    public ScriptedInput Input { get; } = new();
    public List<(LogLevel Level, string Text)> Messages { get; } = [];

    public SaveData Save => SaveData.saveData!;
    public LevelManager Manager => Host.FindWithTag(Tags.LevelManager)!.GetComponent<LevelManager>()!;
    public Launcher Avatar => Host.FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(Dt);
    }

    /// <summary>Steps until the condition holds; the number of frames it took.</summary>
    public int FramesUntil(Func<bool> condition, int limit = 2000)
    {
        for (var n = 1; n <= limit; n++)
        {
            Frame();
            if (condition()) return n;
        }
        throw new TimeoutException($"not within {limit} frames");
    }

    /// <summary>The world point of a screen point for the scene's camera.</summary>
    public static Vector3 World(Vector2 screen) => Skyshaft.Platform.Rendering.Camera.main!.ScreenToWorldPoint(new Vector3(screen, 0));

    public void Dispose()
    {
        Host.Files.Writes.Settle();
        Log.Sink = static (_, _) => { };
        Trace.Listener = null;
        if (OwnsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
