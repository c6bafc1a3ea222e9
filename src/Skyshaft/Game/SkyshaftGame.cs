using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Game;

/// <summary>
/// The game's entry: puts the options and data in force and registers the scenes and prefabs on a
/// new host (which has started every class-wide field of the game afresh).
/// Every front end (window, headless runner, tests) starts the game through here.
/// </summary>
public static class SkyshaftGame
{
    public static void Install(GameHost host, InstallOptions? options = null)
    {
        var install = options ?? new InstallOptions();
        var data = install.Data ?? DataLoader.Shipped(host.Assets.Root);
        InstalledGame.Options = install;
        InstalledGame.Data = data;
        GameData.Current = data.Data;
        if (data.AssetOverrides.Count > 0) host.Assets.UseOverrides(data.AssetOverrides);
        PlayerSettings.current = install.Player ?? new PlayerSettings();
        host.Scenes.Register(SceneNames.Main, Scenes.MainScene.Build);
        host.Scenes.Register(SceneNames.Store, Scenes.StoreScene.Build);
        host.Scenes.Register(SceneNames.Settings, Scenes.SettingsScene.Build);
        LauncherPrefabs.Register(host.Prefabs);
        ParticlePrefabs.Register(host.Prefabs);
        HudPrefabs.Register(host.Prefabs);
        SceneryPrefabs.Register(host);
        WheelPrefabs.Register(host);
        EnemyPrefabs.Register(host);
        ObstaclePrefabs.Register(host);
    }

    /// <summary>
    /// Puts other data in force between runs (a live reload): its numbers, pictures and sounds, and
    /// the enemy prefabs built from it; spares built from the old data are let go. Called only while
    /// no run plays, before the run scene is built.
    /// </summary>
    public static void UseData(GameHost host, DataSet data, string notice)
    {
        InstalledGame.Data = data;
        GameData.Current = data.Data;
        host.Assets.UseOverrides(data.AssetOverrides);
        host.DestroySpares();
        EnemyPrefabs.Register(host);
        InstalledGame.ReloadNotice = notice;
        InstalledGame.ReloadTaken = true;
    }

    /// <summary>The state of the run for the trace; all zero outside a run.</summary>
    public static FrameSnapshot Snapshot(GameHost host)
    {
        var avatar = host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (avatar == null) return new FrameSnapshot(false, false, false, 0, 0, 0, 0, Vector2.Zero, "none", 0);
        var manager = host.FindWithTag(Tags.LevelManager)?.GetComponent<LevelManager>();
        var p = avatar.transform.Position;
        return new FrameSnapshot(true, avatar.GetLaunched(), avatar.GetDone(), manager?.GetLastHeight() ?? 0,
            avatar.GetSpeed(), avatar.GetFuel(), avatar.GetHP(), new Vector2(p.X, p.Y), WheelStateName(host),
            manager?.GetComponent<ObstaclesManager>()?.Enemies.Count ?? 0);
    }

    private static readonly string[] WheelStateNames = ["idle", "thrown", "hooked", "retracting"];

    private static string WheelStateName(GameHost host)
    {
        var wheel = host.FindWithTag(Tags.Wheel)?.GetComponent<Wheel>();
        return wheel == null ? "none" : WheelStateNames[(int)wheel.State];
    }
}
