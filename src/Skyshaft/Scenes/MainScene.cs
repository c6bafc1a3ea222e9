using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Prefabs;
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

    public static void Build(GameHost host)
    {
        var assets = host.Assets;

        host.CreateObject("SaveData").AddComponent<SaveData>();

        var cam = host.CreateObject("Main Camera", "MainCamera");
        cam.AddComponent<Camera>(c =>
        {
            c.orthographicSize = CameraSize;
            c.backgroundColor = assets.LevelColor("Sky", "background");
        });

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

        var run = host.CreateObject("LevelManager", "LevelManager");
        var levels = run.AddComponent<LevelData>();
        var manager = run.AddComponent<LevelManager>(m => m.levelData = levels);
        MainSceneUi.Build(host, manager);

        // The clouds and the plane of the start screen.
        ObstaclePrefabs.PlaceStartScreen(host);
    }
}
