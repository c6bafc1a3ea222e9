using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft;

/// <summary>What the trace records of the game each frame.</summary>
public readonly record struct FrameSnapshot(
    bool HasAvatar, bool Launched, bool Done, float Height, float Speed, float Fuel, float Health,
    Vector2 Position, string WheelState, int LiveEnemies);

/// <summary>
/// The game's entry: registers its scenes and prefabs on a host and resets its class-wide state.
/// Every front end (window, headless runner, tests) starts the game through here.
/// </summary>
public static class SkyshaftGame
{
    public const string MainScene = "Main";
    public const string StoreScene = "Store";
    public const string SettingsScene = "Settings";

    /// <summary>The front end's settings of the host last installed.</summary>
    public static GameSettings Settings { get; private set; } = new();

    public static void Install(GameHost host, GameSettings? settings = null)
    {
        Settings = settings ?? new GameSettings();
        host.Scenes.Register(MainScene, BuildCameraOnly);
        host.Scenes.Register(StoreScene, BuildCameraOnly);
        host.Scenes.Register(SettingsScene, BuildCameraOnly);
    }

    /// <summary>The state of the run for the trace; all zero outside a run.</summary>
    public static FrameSnapshot Snapshot(GameHost host)
    {
        _ = host;
        return new FrameSnapshot(false, false, false, 0, 0, 0, 0, Vector2.Zero, "none", 0);
    }

    private static void BuildCameraOnly(GameHost host)
    {
        var cam = host.CreateObject("Main Camera", "MainCamera");
        cam.AddComponent<Camera>(c => c.backgroundColor = new Color(0.35f, 0.6f, 0.9f));
    }
}
