using System.Numerics;
using Skyshaft.Audio;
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

        var canvas = UiBuilder.Canvas(host, "Canvas", CanvasSize).gameObject;
        var text = assets.PaletteColor("text");
        var buttonColor = assets.PaletteColor("button");
        var buttonText = assets.PaletteColor("buttonText");

        var height = UiBuilder.Text(canvas, "HeightText", "", HeightFont, TextAnchor.UpperCenter, assets.PaletteColor("height"));
        height.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(200, 28));

        var settings = UiBuilder.Button(canvas, "SettingsButton", "Settings", ButtonFont, buttonColor, labelColor: buttonText);
        settings.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(40, 20), ButtonSize);
        var shop = UiBuilder.Button(canvas, "ShopButton", "Store", ButtonFont, buttonColor, labelColor: buttonText);
        shop.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(-40, 20), ButtonSize);

        var tip = UiBuilder.RichText(canvas, "ToolTip", "", NoticeFont, null, TextAnchor.MiddleCenter, text);
        tip.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(240, 40));

        var notice = UiBuilder.Text(canvas, "SaveNotice", "", NoticeFont, TextAnchor.MiddleCenter, assets.PaletteColor("bad"));
        notice.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(250, 24));
        notice.gameObject.AddComponent<SaveNotice>(n => n.label = notice);

        var panel = UiBuilder.Panel(canvas, "ResultsPanel", assets.PaletteColor("overlay"));
        var results = UiBuilder.Text(panel.gameObject, "HeightResultsText", "", ResultsFont, TextAnchor.MiddleCenter, assets.PaletteColor("money"));
        results.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(220, 30));
        var death = UiBuilder.Text(panel.gameObject, "DeathText", "", ButtonFont, TextAnchor.MiddleCenter, text);
        death.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(220, 20));
        var panelShop = UiBuilder.Button(panel.gameObject, "StoreButton", "Store", ButtonFont, buttonColor, labelColor: buttonText);
        panelShop.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-40, -40), ButtonSize);
        var panelSettings = UiBuilder.Button(panel.gameObject, "SettingsButton", "Settings", ButtonFont, buttonColor, labelColor: buttonText);
        panelSettings.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(40, -40), ButtonSize);
        panel.gameObject.SetActive(false);

        var run = host.CreateObject("LevelManager", "LevelManager");
        var levels = run.AddComponent<LevelData>();
        var manager = run.AddComponent<LevelManager>(m =>
        {
            m.levelData = levels;
            m.heightText = height;
            m.heightResultsText = results;
            m.deathText = death;
            m.panel = panel.gameObject;
            m.SettingsButton = settings.gameObject;
            m.ShopButton = shop.gameObject;
            m.toolTip = tip.gameObject;
        });
        settings.onClick.AddListener(manager.LoadSettings);
        shop.onClick.AddListener(manager.LoadStore);
        panelSettings.onClick.AddListener(manager.LoadSettings);
        panelShop.onClick.AddListener(manager.LoadStore);
    }
}
