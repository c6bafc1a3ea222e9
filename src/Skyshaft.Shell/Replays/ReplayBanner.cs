using Skyshaft.Data;
using Skyshaft.Game;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// "REPLAY" across the top of a replay, with its speed or "PAUSED" and the keys that change them;
/// over the results page, one line above the card ("REPLAY 2X"), and at the end "REPLAY" alone
/// and a "BACK" button in the card's empty row of "Watch" buttons. The start screen's name, best and offer, which stand where the banner does, give way to it. A
/// daily climb's replay says at its end whether it checked ("Daily climb, 2 Jan: 1,234 m, checked").
/// While a mission's banner shows under the readout, the banner steps below it; over the results
/// the achievements' toast has the line above the card first, and at the end, where nothing counts
/// down any more, it gives way.
/// </summary>
internal sealed class ReplayBanner : Component
{
    public const string ObjectName = "ReplayBanner";
    private static readonly int[] Speeds = [1, 2, 4];
    private static readonly Color TitleColor = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);
    private static readonly Color ButtonColor = new(0.106f, 0.078f, 0.149f, 0.9f);
    private static readonly Color FailColor = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color ButtonRim = new(0.45f, 0.85f, 1f, 1f);

    // The words are read once, so drawing makes no strings.
    private readonly string title = GameTexts.Get(GameTexts.Replay);
    private readonly string keys = GameTexts.Get(GameTexts.ReplayKeys);
    private readonly string backLabel = GameTexts.Get(GameTexts.ReplayBack);
    private readonly string[] stateTexts;
    /// <summary>Over the results page, the state stands beside the title, on the one line above the card.</summary>
    private readonly string[] topTexts;

    public ReplayBanner()
    {
        stateTexts = [.. Array.ConvertAll(Speeds, s => GameTexts.Format(GameTexts.ReplaySpeed, s)), GameTexts.Get(GameTexts.Paused)];
        topTexts = Array.ConvertAll(stateTexts, s => title + " " + s);
    }

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TitleColor };
    private readonly GuiStyle shadow = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };

    /// <summary>A mission's banner and its line fill 61 to 96 of the HUD's 270 units across; the replay's stands below them.</summary>
    private const float CanvasWidth = 270, TopUnderMissionBanner = 98;

    private MissionBanner? missionBanner;
    private AchievementToast? toast;

    public ReplayPlayback Playback { get; set; } = null!;

    private (string Line, bool Checked)? verdict;

    protected override bool HasGui => true;

    protected override void OnGUI()
    {
        var w = Screen.width;
        var size = 4 * Screen.height / 100;
        if (Playback.Ended || Host.Ui.Find(Scenes.MainSceneUi.ResultsPageName) != null)
        {
            if (toast == null || !toast.IsAlive) toast = Host.FindComponent<AchievementToast>();
            // The toast counts down with the run: until the end it has the line, then the run stands still and it gives way.
            if (toast is { Showing: true })
            {
                if (!Playback.Ended)
                {
                    Playback.BackButton = default;
                    return;
                }
                toast.card.SetActive(false);
            }
            // The results card fills the middle, so the banner stands over the dimmed progress bar,
            // clear of its title, from the moment the page opens; at the end "BACK" joins it.
            Label(new Rect(0, Screen.height / 100, w, size), Playback.Ended ? title : topTexts[State()], size, TitleColor);
            if (!Playback.Ended)
            {
                Playback.BackButton = default;
                return;
            }
            // A daily replay says, under the title, what it proves.
            if (Playback.Day != null)
            {
                verdict ??= Playback.DailyVerdict(SkyshaftGame.Snapshot(Host).Height);
                var line = size * 6 / 10;
                Label(new Rect(0, Screen.height / 100 + size * 1.2f, w, line), verdict!.Value.Line, line, verdict.Value.Checked ? Color.White : FailColor);
            }
            BackButton(w, size);
            return;
        }
        Playback.BackButton = default;
        Host.Ui.Find(Scenes.MainSceneUi.StartTitleName)?.gameObject.SetActive(false);
        // Under the height readout, and under a mission's banner while it shows.
        if (missionBanner == null || !missionBanner.IsAlive) missionBanner = Host.FindComponent<MissionBanner>();
        var top = missionBanner is { Showing: true } ? TopUnderMissionBanner * w / CanvasWidth : 11 * Screen.height / 100;
        Label(new Rect(0, top, w, size), title, size, TitleColor);
        var small = size * 6 / 10;
        Label(new Rect(0, top + size * 1.3f, w, small), stateTexts[State()], small, Color.White);
        Label(new Rect(0, top + size * 1.3f + small * 1.4f, w, small), keys, small * 3 / 4, Color.White);
    }

    private void BackButton(int w, int size)
    {
        var bw = w * 0.4f;
        var bh = size * 1.6f;
        // In the card's row of "Watch" buttons, which a replay leaves empty: the foot of the view
        // is the mission card's. Without that row, at the foot.
        var button = Host.Ui.Find(Scenes.MainSceneUi.WatchRowName) is { } row
            ? new Rect((w - bw) / 2, row.ViewRect.y, bw, row.ViewRect.height)
            : new Rect((w - bw) / 2, Screen.height * 0.99f - bh, bw, bh);
        Playback.BackButton = button;
        var rim = MathF.Max(2, size / 8f);
        Gui.Box(button, ButtonRim);
        Gui.Box(new Rect(button.x + rim, button.y + rim, button.width - 2 * rim, button.height - 2 * rim), ButtonColor);
        Label(button, backLabel, size * 3 / 4, TitleColor);
    }

    /// <summary>Which of the speeds, or paused (the last).</summary>
    private int State() => Playback.Paused ? Speeds.Length : Speed();

    private int Speed() => Math.Max(0, Array.IndexOf(Speeds, Playback.Speed));

    private void Label(Rect r, string text, int size, Color color)
    {
        style.fontSize = shadow.fontSize = size;
        style.textColor = color;
        var step = Host.Ui.FontPixelStep;
        var pixel = step > 0 ? Host.Ui.FontPixels(size) / step : 1;
        // The shadow goes first so that the text covers it, shifted right and down by the same
        // amount; without a positive step that shift is 1.
        Gui.Label(new Rect(r.x + pixel, r.y + pixel, r.width, r.height), text, shadow);
        Gui.Label(r, text, style);
    }
}
