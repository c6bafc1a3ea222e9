using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// "REPLAY" across the top of a replay, under the height readout, with its speed or "PAUSED" and
/// the keys that change them; it steps below a mission's banner while one shows. Once the run is
/// over, "REPLAY" alone in the band over the results card, and at the replay's end a "BACK" button
/// beside it; while the achievements' toast holds that band they wait for it, and at the end,
/// where nothing counts down any more, it gives way to them. The start screen's
/// name, best and offer, which stand where the banner does, give way to it. Places are in the
/// HUD's canvas units (270 across the view).
/// </summary>
internal sealed class ReplayBanner : Component
{
    public const string ObjectName = "ReplayBanner";
    private static readonly int[] Speeds = [1, 2, 4];
    private const float CanvasWidth = 270;
    /// <summary>The readout's bottom edge is 50 units from the top.</summary>
    private const float TopWhilePlaying = 52;
    /// <summary>A mission's banner and its line fill 61 to 96; the level's banner starts at 136.</summary>
    private const float TopUnderMissionBanner = 98;
    /// <summary>The results card's top edge is 31 units down.</summary>
    private const float TopOverResults = 6;
    /// <summary>Twice the font's cell for the title, one cell for the lines, so all land on whole font pixels.</summary>
    private const float TitleSize = 18, LineSize = 9, LineGap = 1;
    private const float BackWidth = 72, BackHeight = 26, BackMargin = 6;
    private static readonly Color TitleColor = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);
    private static readonly Color ButtonColor = new(0.106f, 0.078f, 0.149f, 0.9f);
    private static readonly Color ButtonRim = new(0.45f, 0.85f, 1f, 1f);

    // The words are read once, so drawing makes no strings.
    private readonly string title = GameTexts.Get(GameTexts.Replay);
    private readonly string keys = GameTexts.Get(GameTexts.ReplayKeys);
    private readonly string backLabel = GameTexts.Get(GameTexts.ReplayBack);
    private readonly string pausedText = GameTexts.Get(GameTexts.Paused);
    private readonly string[] speedTexts = Array.ConvertAll(Speeds, s => GameTexts.Format(GameTexts.ReplaySpeed, s));

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TitleColor };
    private readonly GuiStyle shadow = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };

    private Launcher? launcher;
    private MissionBanner? missionBanner;
    private AchievementToast? toast;

    public ReplayPlayback Playback { get; set; } = null!;

    protected override bool HasGui => true;

    protected override void OnGUI()
    {
        var w = Screen.width;
        var unit = w / CanvasWidth;
        var titleSize = (int)(TitleSize * unit);
        var lineSize = (int)(LineSize * unit);
        if (launcher == null || !launcher.IsAlive) launcher = Host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (missionBanner == null || !missionBanner.IsAlive) missionBanner = Host.FindComponent<MissionBanner>();
        if (toast == null || !toast.IsAlive) toast = Host.FindComponent<AchievementToast>();
        Playback.BackButton = default;
        if (Playback.Ended || launcher is { } l && l.GetDone())
        {
            if (toast is { Showing: true })
            {
                // The toast counts down with the run; at the end the run stands still, and it gives way.
                if (!Playback.Ended) return;
                toast.card.SetActive(false);
            }
            var band = new Rect(0, TopOverResults * unit, w, titleSize);
            Label(band, title, titleSize, TitleColor);
            if (Playback.Ended) BackButton(new Rect(w - (BackMargin + BackWidth) * unit, (TopOverResults + (TitleSize - BackHeight) / 2) * unit, BackWidth * unit, BackHeight * unit), titleSize);
            return;
        }
        Host.Ui.Find(Scenes.MainSceneUi.StartTitleName)?.gameObject.SetActive(false);
        var top = (missionBanner is { Showing: true } ? TopUnderMissionBanner : TopWhilePlaying) * unit;
        Label(new Rect(0, top, w, titleSize), title, titleSize, TitleColor);
        var state = Playback.Paused ? pausedText : speedTexts[Speed()];
        top += (TitleSize + LineGap) * unit;
        Label(new Rect(0, top, w, lineSize), state, lineSize, Color.White);
        top += (LineSize + LineGap) * unit;
        Label(new Rect(0, top, w, lineSize), keys, lineSize, Color.White);
    }

    private void BackButton(Rect button, int size)
    {
        Playback.BackButton = button;
        var rim = MathF.Max(2, button.height / 12f);
        Gui.Box(button, ButtonRim);
        Gui.Box(new Rect(button.x + rim, button.y + rim, button.width - 2 * rim, button.height - 2 * rim), ButtonColor);
        Label(button, backLabel, size, TitleColor);
    }

    private int Speed() => Math.Max(0, Array.IndexOf(Speeds, Playback.Speed));

    private void Label(Rect r, string text, int size, Color color)
    {
        style.fontSize = shadow.fontSize = size;
        style.textColor = color;
        var step = Host.Ui.FontPixelStep;
        var pixel = step > 0 ? Host.Ui.FontPixels(size) / step : 1;
        Gui.Label(new Rect(r.x + pixel, r.y + pixel, r.width, r.height), text, shadow);
        Gui.Label(r, text, style);
    }
}
