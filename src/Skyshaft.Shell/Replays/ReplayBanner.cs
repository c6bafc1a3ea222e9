using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Shell.Replays;

/// <summary>
/// "REPLAY" across the top of a replay, with its speed or "PAUSED" and the keys that change them;
/// over the results page, one line above the card ("REPLAY 2X"), and at the end "REPLAY" alone
/// and a "BACK" button in the card's empty row of "Watch" buttons. The
/// start screen's name, best and offer, which stand where the banner does, give way to it.
/// </summary>
internal sealed class ReplayBanner : Component
{
    public const string ObjectName = "ReplayBanner";
    private const string Title = "REPLAY";
    private const string Keys = "SPACE PAUSE  1 2 4 SPEED  ESC BACK";
    private const string BackLabel = "BACK";
    private static readonly string[] SpeedTexts = ["1X", "2X", "4X"];
    private const string PausedText = "PAUSED";
    private static readonly string[] StateTexts = [.. SpeedTexts, PausedText];
    /// <summary>Over the results page, the state stands beside the title, on the one line above the card.</summary>
    private static readonly string[] TopTexts = [.. StateTexts.Select(state => Title + " " + state)];
    private static readonly Color TitleColor = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);
    private static readonly Color ButtonColor = new(0.106f, 0.078f, 0.149f, 0.9f);
    private static readonly Color ButtonRim = new(0.45f, 0.85f, 1f, 1f);

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TitleColor };
    private readonly GuiStyle shadow = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };

    public ReplayPlayback Playback { get; set; } = null!;

    protected override bool HasGui => true;

    protected override void OnGUI()
    {
        var w = Screen.width;
        var size = 4 * Screen.height / 100;
        if (Playback.Ended || Host.Ui.Find(Scenes.MainSceneUi.ResultsPageName) != null)
        {
            // The results card fills the middle, so the banner stands over the dimmed progress bar,
            // clear of its title, from the moment the page opens; at the end "BACK" joins it.
            Label(new Rect(0, Screen.height / 100, w, size), Playback.Ended ? Title : TopTexts[State()], size, TitleColor);
            if (Playback.Ended) BackButton(w, size);
            else Playback.BackButton = default;
            return;
        }
        Playback.BackButton = default;
        Host.Ui.Find(Scenes.MainSceneUi.StartTitleName)?.gameObject.SetActive(false);
        // Under the height readout.
        var top = 11 * Screen.height / 100;
        Label(new Rect(0, top, w, size), Title, size, TitleColor);
        var small = size * 6 / 10;
        Label(new Rect(0, top + size * 1.3f, w, small), StateTexts[State()], small, Color.White);
        Label(new Rect(0, top + size * 1.3f + small * 1.4f, w, small), Keys, small * 3 / 4, Color.White);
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
        Label(button, BackLabel, size * 3 / 4, TitleColor);
    }

    /// <summary>Which of the speeds, or paused (the last).</summary>
    private int State() => Playback.Paused ? SpeedTexts.Length : Speed();

    private int Speed() => Playback.Speed switch { 4 => 2, 2 => 1, _ => 0 };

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
