/*
 * Assembles the objects of one run and wires their components to each other; the behaviour during
 * play lives in those components. Build is the way in, and the private helpers each make one group
 * of objects for it. References are handed over in the callbacks given to AddComponent, so
 * whatever is referred to must be made first: the level manager and the recorder precede the HUD,
 * and the HUD precedes the best marker, which takes its height label. The class keeps no state
 * beyond its constants, so everything built belongs to the host passed in.
 */
using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Physics;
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
    /// <summary>
    /// Half the view's height in world units, so a size of 5 shows 10 units from foot to top.
    /// </summary>
    public const float CameraSize = 5f;
    public const float MusicCutoff = 700f;
    public static readonly Vector2 ButtonSize = new(64, 22);

    /// <summary>The clean-up zones sit just outside the tallest view (size 6.4 at 9:21).</summary>
    public const float CleanUpZoneY = 7.5f;
    /// <summary>
    /// Centred at 7.5 and 1.5 high, a zone starts at 7.5 - 0.75 = 6.75, just past the 6.4 edge of
    /// the tallest view. Change this height and CleanUpZoneY together, or objects may be caught
    /// while still in sight.
    /// </summary>
    public static readonly Vector2 CleanUpZoneSize = new(20f, 1.5f);

    /// <summary>The best-height line spans the shaft; the walls, drawn over it, hide its ends.</summary>
    public static readonly Vector2 BestLineSize = new(6f, 3f / 16f);
    /// <summary>The "BEST" tag sits on the line near the left wall.</summary>
    public static readonly Vector3 BestLabelAt = new(-1.95f, 0.06f, 0);

    public static void Build(GameHost host)
    {
        var assets = host.Assets;

        host.CreateObject("SaveData").AddComponent<SaveData>();
        Store.AdsManager.Create(host);

        var cam = host.CreateObject("Main Camera", Tags.MainCamera);
        cam.AddComponent<Camera>(c =>
        {
            c.orthographicSize = CameraSize;
            // The sky starts in the first level's background colour, so the level table must be
            // loaded and hold at least one level by now.
            c.backgroundColor = Data.GameData.Current.LevelColour(assets, Data.GameData.Current.Levels.Levels[0].Name, "background");
        });
        cam.AddComponent<Camera2D>();

        var sound = host.CreateObject("MainSoundManager");
        sound.AddComponent<AudioSource>();
        var music = host.CreateChild(sound, "Music");
        var musicSource = music.AddComponent<AudioSource>(a =>
        {
            a.clip = assets.Clip(SoundNames.MainMusic);
            a.loop = true;
            a.playOnAwake = true;
        });
        // The filter sits on the music's own object, apart from the loop source, so that its
        // cutoff shapes the music alone.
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
        var recorder = run.AddComponent<RunRecorder>();
        // The tracker must be on the manager's object before MainSceneUi.Build runs: that method
        // fetches it from there with GetComponent, without a null check, to give it its banner and
        // toast.
        run.AddComponent<MissionTracker>(t => t.levelManager = manager);

        SceneryPrefabs.BuildScenery(host);
        WheelPrefabs.BuildTrailRenderer(host);
        BuildCleanUpZones(host);
        var hud = MainSceneUi.Build(host, manager);
        BuildBestMarker(host, manager, hud.Height);
        BuildGhost(host, manager, recorder);
        ScreenOverlay.Build(host);

        PlaceStartScreen(host);
    }

    /// <summary>The clouds and the plane of the start screen, on an object that carries them down with the walls.</summary>
    private static GameObject PlaceStartScreen(GameHost host)
    {
        var drift = host.CreateObject("StartScreen");
        drift.AddComponent<StartScreenDrift>();
        // Each position is local to the drifting parent, so moving that one object carries all of
        // these along and keeps their spacing.
        foreach (var (path, at) in ObstaclePrefabs.StartScreen)
            host.Instantiate(path, drift.Transform).Transform.LocalPosition = at;
        return drift;
    }

    private static void BuildBestMarker(GameHost host, LevelManager manager, Text heightText)
    {
        var assets = host.Assets;
        var marker = host.CreateObject("BestMarker");
        var line = marker.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = assets.Sprite("Run/BestLine");
            // Tiling repeats the line's sprite across the 6 units of BestLineSize instead of
            // stretching its pixels.
            sr.drawMode = SpriteDrawMode.Tiled;
            sr.size = BestLineSize;
            sr.sortingOrder = DrawOrder.BestMarker;
        });
        // As a child, the tag keeps its offset from the line wherever the marker is moved.
        var tag = host.CreateChild(marker, "BestLabel");
        tag.Transform.LocalPosition = BestLabelAt;
        var label = tag.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = assets.Sprite("Run/BestLabel");
            sr.sortingOrder = DrawOrder.BestMarker;
        });
        marker.AddComponent<BestMarker>(b =>
        {
            b.levelManager = manager;
            b.line = line;
            b.label = label;
            b.heightText = heightText;
            b.flashColor = assets.PaletteColor("money");
        });
    }

    private static void BuildGhost(GameHost host, LevelManager manager, RunRecorder recorder)
    {
        var ghost = host.CreateObject("Ghost");
        ghost.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sortingOrder = DrawOrder.Ghost;
            // The renderer starts switched off and without a sprite, so no ghost is drawn until
            // both are set during the run.
            sr.enabled = false;
        });
        ghost.AddComponent<Ghost>(g =>
        {
            g.levelManager = manager;
            g.recorder = recorder;
        });
    }

    private static void BuildCleanUpZones(GameHost host)
    {
        var bottom = host.CreateObject("DeathZone");
        bottom.Layer = Layers.CleanUp;
        bottom.Transform.Position = new Vector3(0, -CleanUpZoneY, 0);
        // A trigger reports what overlaps it without pushing it back, so objects pass into the
        // zone instead of resting on its edge.
        bottom.AddComponent<BoxCollider>(c => { c.size = CleanUpZoneSize; c.isTrigger = true; });
        bottom.AddComponent<DeathZone>();

        var top = host.CreateObject("DeathZoneTop");
        top.Layer = Layers.CleanUp;
        // Mirrors the bottom zone about the world's origin with the same size, but carries its own
        // component, so each end can treat what reaches it differently.
        top.Transform.Position = new Vector3(0, CleanUpZoneY, 0);
        top.AddComponent<BoxCollider>(c => { c.size = CleanUpZoneSize; c.isTrigger = true; });
        top.AddComponent<DeathZoneTop>();
    }
}
