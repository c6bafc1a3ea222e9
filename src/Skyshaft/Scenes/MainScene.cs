using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Platform.Physics;
using Skyshaft.Prefabs;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Scenes;

/// <summary>
/// The scene "Main", one run: the save record first (it loads before anything starts), the camera,
/// the run's sounds, the run manager with its level table, and the start screen and results page.
/// The run manager's start creates the avatar.
/// </summary>
public static class MainScene
{
    public static readonly Vector2 CanvasSize = new(270, 480);
    public const float CameraSize = 5f;
    public const string Music = "Music/Main";
    public const float MusicCutoff = 700f;
    public const int HeightFont = 20;
    public const int ButtonFont = 10;
    public const int NoticeFont = 8;
    public const int ResultsFont = 18;
    public static readonly Vector2 ButtonSize = new(64, 22);

    /// <summary>The clean-up zones sit just outside the tallest view (size 6.4 at 9:21).</summary>
    public const float CleanUpZoneY = 7.5f;
    public static readonly Vector2 CleanUpZoneSize = new(20f, 1.5f);

    public static void Build(GameHost host)
    {
        var assets = host.Assets;

        host.CreateObject("SaveData").AddComponent<SaveData>();
        Store.AdsManager.Create(host);

        var cam = host.CreateObject("Main Camera", Tags.MainCamera);
        cam.AddComponent<Camera>(c =>
        {
            c.orthographicSize = CameraSize;
            c.backgroundColor = assets.LevelColor("Sky", "background");
        });
        cam.AddComponent<Camera2D>();

        var sound = host.CreateObject("MainSoundManager");
        sound.AddComponent<AudioSource>();
        var music = host.CreateChild(sound, "Music");
        var musicSource = music.AddComponent<AudioSource>(a =>
        {
            a.clip = assets.Clip(Music);
            a.loop = true;
            a.playOnAwake = true;
        });
        var filter = music.AddComponent<LowPassFilter>(f => f.cutoffFrequency = MusicCutoff);
        var loopSource = host.CreateChild(sound, "Loop").AddComponent<AudioSource>(a => a.loop = true);
        sound.AddComponent<MainSoundManager>(m =>
        {
            m.musicSource = musicSource;
            m.filter = filter;
            m.loopSfxSource = loopSource;
        });

        var run = host.CreateObject("LevelManager", Tags.LevelManager);
        var levels = run.AddComponent<LevelData>();
        var manager = run.AddComponent<LevelManager>(m => m.levelData = levels);
        run.AddComponent<ObstaclesManager>();

        SceneryPrefabs.BuildScenery(host);
        WheelPrefabs.BuildTrailRenderer(host);
        BuildCleanUpZones(host);
        MainSceneUi.Build(host, manager);
        ScreenOverlay.Build(host);

        PlaceStartScreen(host);
    }

    /// <summary>The clouds and the plane of the start screen, on an object that carries them down with the walls.</summary>
    private static GameObject PlaceStartScreen(GameHost host)
    {
        var drift = host.CreateObject("StartScreen");
        drift.AddComponent<StartScreenDrift>();
        foreach (var (path, at) in ObstaclePrefabs.StartScreen)
            host.Instantiate(path, drift.Transform).Transform.LocalPosition = at;
        return drift;
    }

    private static void BuildCleanUpZones(GameHost host)
    {
        var bottom = host.CreateObject("DeathZone");
        bottom.Layer = Layers.CleanUp;
        bottom.Transform.Position = new Vector3(0, -CleanUpZoneY, 0);
        bottom.AddComponent<BoxCollider>(c => { c.size = CleanUpZoneSize; c.isTrigger = true; });
        bottom.AddComponent<DeathZone>();

        var top = host.CreateObject("DeathZoneTop");
        top.Layer = Layers.CleanUp;
        top.Transform.Position = new Vector3(0, CleanUpZoneY, 0);
        top.AddComponent<BoxCollider>(c => { c.size = CleanUpZoneSize; c.isTrigger = true; });
        top.AddComponent<DeathZoneTop>();
    }
}
