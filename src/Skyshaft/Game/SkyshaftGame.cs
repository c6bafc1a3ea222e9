using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Prefabs;
using Skyshaft.Run;

namespace Skyshaft.Game;

/// <summary>
/// The game's entry: registers its scenes and prefabs on a host and resets its class-wide state.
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
        InstalledGame.ReloadNotice = null;
        InstalledGame.ReloadTaken = false;
        ResetClassState();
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

    /// <summary>Puts back the options and data of a host that stood aside (see <see cref="GameClassState"/>).</summary>
    internal static void RestoreInstall(InstallOptions options, DataSet data)
    {
        InstalledGame.Options = options;
        InstalledGame.Data = data;
        GameData.Current = data.Data;
    }

    /// <summary>Class-wide fields belong to one host; a new host starts them afresh (a host that plays on after another gets them back through <see cref="GameClassState"/>).</summary>
    private static void ResetClassState()
    {
        SaveData.saveData = null;
        SaveFiles.LastWritten = null;
        Goals.PlayerProgress.current = null;
        MissionTracker.current = null;
        GameFreeze.on = false;
        LevelManager.runsStarted = 0;
        ObstaclesManager.enemyHealthMult = ObstaclesManager.BaseHealthMult;
        MainSoundManager.ResetClassState();
        StoreSoundManager.ResetClassState();
        Store.AdsManager.adsManager = null;
        ScreenOverlay.ResetClassState();
        RunHistory.ResetClassState();
        RunRecorder.ResetClassState();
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
