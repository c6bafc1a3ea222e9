using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// "DEMO" across the view while the start screen's demo plays, and how to play instead: under the
/// height readout and above the start screen's tip while the run goes on; once it is over, in the
/// band above the results card, without the hint, once the achievements' toast has left that band. The start
/// screen's name gives way to it, as it does to a replay's banner.
/// Places are in the HUD's canvas units (270 across the view).
/// </summary>
internal sealed class DemoBanner : Component
{
    private const float CanvasWidth = 270;
    /// <summary>The readout's bottom edge is 50 units from the top, the tip's top edge 104.</summary>
    private const float TopWhilePlaying = 58;
    /// <summary>The results card's top edge is 31 units down.</summary>
    private const float TopOverResults = 6;
    /// <summary>While a mission's banner and its line show under the readout (61 to 96), the banner steps below them.</summary>
    private const float TopUnderMissionBanner = 98;
    /// <summary>Twice the font's cell, and the hint one cell, so both land on whole font pixels.</summary>
    private const float TitleSize = 18, HintSize = 9, HintGap = 3;

    private readonly string title = GameTexts.Get(GameTexts.Demo);
    private readonly string hint = GameTexts.Get(GameTexts.DemoHint);
    private Launcher? launcher;
    private MissionBanner? missionBanner;
    private AchievementToast? toast;
    private static readonly Color TitleColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color ShadowColor = new(0.106f, 0.078f, 0.149f, 0.85f);

    private readonly GuiStyle style = new() { alignment = TextAnchor.MiddleCenter, textColor = TitleColor };
    private readonly GuiStyle shadow = new() { alignment = TextAnchor.MiddleCenter, textColor = ShadowColor };

    protected override bool HasGui => true;

    protected override void OnGUI()
    {
        var w = Screen.width;
        var unit = w / CanvasWidth;
        if (launcher == null || !launcher.IsAlive) launcher = Host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>();
        if (missionBanner == null || !missionBanner.IsAlive) missionBanner = Host.FindComponent<MissionBanner>();
        var over = launcher != null && launcher.GetDone();
        if (over)
        {
            if (toast == null || !toast.IsAlive) toast = Host.FindComponent<AchievementToast>();
            if (toast is { Showing: true }) return;
        }
        // The start screen's name, best and offer stand where the banner does until the launch: they give way to it.
        if (!over) Host.Ui.Find(Scenes.MainSceneUi.StartTitleName)?.gameObject.SetActive(false);
        var top = (over ? TopOverResults : missionBanner is { Showing: true } ? TopUnderMissionBanner : TopWhilePlaying) * unit;
        var size = (int)(TitleSize * unit);
        Label(new Rect(0, top, w, size), title, size);
        // The hint blinks, once a second.
        if (!over && Time.unscaledTime % 1f < 0.6f)
            Label(new Rect(0, top + (TitleSize + HintGap) * unit, w, HintSize * unit), hint, (int)(HintSize * unit));
    }

    private void Label(Rect r, string text, int size)
    {
        style.fontSize = shadow.fontSize = size;
        var step = Host.Ui.FontPixelStep;
        var pixel = step > 0 ? Host.Ui.FontPixels(size) / step : 1;
        Gui.Label(new Rect(r.x + pixel, r.y + pixel, r.width, r.height), text, shadow);
        Gui.Label(r, text, style);
    }
}
