/*
 * Assembles the settings screen in code: one canvas with a box of volume sliders, a box of
 * switches generated from PlayerSettings.Switches, a clear button and a confirmation panel. The
 * controls are created first and then handed to a SettingsManager on the canvas, whose methods
 * answer the sliders and the other buttons. Each switch instead carries its own SettingsSwitch,
 * which reaches the setting through a pair of delegates.
 */
using System.Numerics;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Store;

namespace Skyshaft.Scenes;

/// <summary>
/// The scene "Settings": the music and effect volumes (0 to 1, as the save record keeps them, shown
/// in per cent), the player's switches (fullscreen, mute, screen shake, pausing when the window loses
/// focus, the frame-rate readout, the ghost of the best run), clearing all progress behind a confirmation, and the way back.
/// Canvas units of the 270 x 480 screen, y up.
/// </summary>
public static class SettingsScene
{
    /// <summary>
    /// The volume box starts at -76 and is 78 high, so it ends at -154 and this leaves a gap of 8.
    /// Moving or resizing that box means changing this value too.
    /// </summary>
    public const float SwitchesTop = -162;
    public const float SwitchRowHeight = 22;
    public static readonly Vector2 SwitchSize = new(50, 18);
    /// <summary>The clear button stands this far under the switches, however many there are.</summary>
    public const float ClearGap = 22;

    /// <summary>
    /// Anchors are fractions of the parent with y up, so offsets from a top anchor are negative to
    /// go down and offsets from a bottom anchor are positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    public static void Build(GameHost host)
    {
        var assets = host.Assets;
        host.CreateObject("SaveData").AddComponent<SaveData>();
        host.CreateObject("Main Camera", Tags.MainCamera).AddComponent<Camera>(c => c.backgroundColor = assets.PaletteColor("outline"));
        StoreSoundManager.Create(host, SoundNames.SettingsMusic);

        var canvas = StoreUi.Canvas(host, "Canvas").gameObject;
        StoreUi.Backdrop(canvas);
        var back = StoreUi.Button(canvas, "BackButton", GameTexts.Get(GameTexts.Back), TopLeft, new Vector2(8, -8), new Vector2(70, 24));
        StoreUi.AddIcon(back, "UI/BackIcon");
        StoreUi.Label(canvas, "Title", GameTexts.Get(GameTexts.SettingsTitle), Top, new Vector2(0, -44), new Vector2(200, 18), TextAnchor.MiddleCenter, "text", StoreUi.LargeFont);

        var box = StoreUi.Box(canvas, "Volumes", Top, new Vector2(0, -76), new Vector2(250, 78)).gameObject;
        var music = VolumeRow(box, GameTexts.Get(GameTexts.Music), "UI/MusicIcon", -18);
        var effects = VolumeRow(box, GameTexts.Get(GameTexts.Effects), "UI/SoundIcon", -58);

        var switches = PlayerSettings.Switches;
        // The extra 14 is the 8 above the first row plus 6 below the last. Six switches, for
        // example, give 6 * 22 + 14 = 146.
        var switchesHeight = switches.Count * SwitchRowHeight + 14;
        var options = StoreUi.Box(canvas, "Switches", Top, new Vector2(0, SwitchesTop), new Vector2(250, switchesHeight)).gameObject;
        for (var i = 0; i < switches.Count; i++)
        {
            var setting = switches[i];
            var label = GameTexts.Get(setting.LabelKey);
            // Rows run downwards from 8 under the box's top edge: row 0 is at -8, row 2 at -8 - 44
            // = -52.
            var y = -8 - i * SwitchRowHeight;
            StoreUi.Label(options, label + "Label", label, TopLeft, new Vector2(12, y - 4), new Vector2(170, 12));
            var button = StoreUi.Button(options, label + "Switch", SettingsSwitch.OffText, new Vector2(1, 1), new Vector2(-10, y), SwitchSize);
            // The delegates capture setting and button, which are declared inside the loop body,
            // so each row keeps its own pair. PlayerSettings.current is looked up on every read
            // rather than captured, so a record put in its place later is the one that gets read.
            var toggle = button.gameObject.AddComponent<SettingsSwitch>(s =>
            {
                s.settingName = setting.Key;
                s.button = button;
                s.read = () => setting.IsOn(host, PlayerSettings.current);
                s.write = on => PlayerControls.Set(host, setting, on);
            });
            button.onClick.AddListener(toggle.Flip);
        }

        // The position follows from the number of switches: with six it is -162 - 146 - 22 = -330,
        // and each further switch pushes the button down by 22.
        var clear = StoreUi.Button(canvas, "ClearButton", GameTexts.Get(GameTexts.ClearData), Top, new Vector2(0, SwitchesTop - switchesHeight - ClearGap), new Vector2(150, 28));
        StoreUi.AddIcon(clear, "UI/ClearIcon");
        // The label is made only when a version is set; with null the corner stays empty.
        if (InstalledGame.Options.Version is { } version)
            StoreUi.Label(canvas, "Version", "v" + version, BottomRight, new Vector2(-6, 6), new Vector2(200, 10), TextAnchor.LowerRight, "textDim");

        // The question box is a child of this full panel, so toggling the panel shows or hides the
        // dimming and the dialog together. Build leaves it active and passes it to
        // SettingsManager.
        var panel = UiBuilder.Panel(canvas, "ClearPanel", assets.PaletteColor("overlay")).gameObject;
        var ask = StoreUi.Box(panel, "Ask", Centre, new Vector2(0, 20), new Vector2(236, 140), light: true).gameObject;
        StoreUi.Label(ask, "Title", GameTexts.Get(GameTexts.ClearTitle), Top, new Vector2(0, -14), new Vector2(210, 18), TextAnchor.MiddleCenter, "text", StoreUi.LargeFont);
        var warning = StoreUi.Label(ask, "Text", GameTexts.Get(GameTexts.ClearWarning),
            Top, new Vector2(0, -40), new Vector2(210, 50), TextAnchor.UpperCenter);
        warning.wrap = true;
        var cancel = StoreUi.Button(ask, "CancelButton", GameTexts.Get(GameTexts.Cancel), Bottom, new Vector2(-56, 12), new Vector2(96, 26));
        var confirm = StoreUi.Button(ask, "ConfirmButton", GameTexts.Get(GameTexts.Clear), Bottom, new Vector2(56, 12), new Vector2(96, 26));
        // The exclamation mark only quiets the compiler's null check; a button built without a
        // label would throw here.
        confirm.label!.color = assets.PaletteColor("bad");

        // The sliders and the panel are assigned before any listener below is attached, so a
        // callback never meets a manager without them.
        var settings = canvas.AddComponent<SettingsManager>(m =>
        {
            m.bgmVolumeSlider = music;
            m.sfxVolumeSlider = effects;
            m.panel = panel;
        });
        // The new value is dropped because the handler takes no argument; the manager has the
        // slider itself to read from.
        music.onValueChanged.AddListener(_ => settings.ChangeBGVolume());
        effects.onValueChanged.AddListener(_ => settings.ChangeSFXVolume());
        back.onClick.AddListener(settings.LoadLaunch);
        clear.onClick.AddListener(settings.TryClearData);
        cancel.onClick.AddListener(settings.CancelClearData);
        confirm.onClick.AddListener(settings.ClearData);
        // The key goes to Back, whereas the on-screen button calls LoadLaunch, so a change to one
        // path has to be checked against the other.
        canvas.AddComponent<BackKey>(k => k.onBack = settings.Back);
        ScreenOverlay.Build(host);
    }

    /// <summary>
    /// Here y is the vertical centre of the row: each piece is placed at y plus half its height.
    /// For y = -18 the 16-high icon spans -10 to -26 and the 10-high slider -13 to -23. A piece of
    /// another height needs its offset adjusted to stay in line.
    /// </summary>
    private static Slider VolumeRow(GameObject box, string title, string icon, float y)
    {
        var assets = box.Host.Assets;
        var image = UiBuilder.Image(box, title + "Icon", Color.White, assets.Sprite(icon));
        image.rectTransform.Place(TopLeft, new Vector2(12, y + 8), new Vector2(16, 16));
        StoreUi.Label(box, title + "Label", title, TopLeft, new Vector2(34, y + 6), new Vector2(70, 12));
        // Starts off the saved value, so placing it at the saved value at start is a change.
        var slider = StoreUi.Slider(box, title + "Slider", 0, 1, 0, interactable: true, "accent");
        slider.rectTransform.Place(TopLeft, new Vector2(100, y + 5), new Vector2(100, 10));
        var percent = StoreUi.Label(box, title + "Percent", "", TopLeft, new Vector2(204, y + 6), new Vector2(36, 12), TextAnchor.MiddleRight);
        // The percent label is created empty and gets its slider through this component. Both rows
        // add theirs to the same box, so the box carries one VolumePercent per slider.
        box.AddComponent<VolumePercent>(p =>
        {
            p.slider = slider;
            p.label = percent;
        });
        return slider;
    }
}
