using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// A daily climb's start screen and pages, set at Start from <see cref="InstallOptions.Daily"/>: the
/// day's title and whether this run counts where the best and the offer stand, the loadout in the
/// tip's card, the player's days in a card of their own, and "Back" (to the career) where the
/// store's buttons were; the career's settings button goes.
/// </summary>
public sealed class DailyStart : Component
{
    public Text title = null!;
    public Text status = null!;
    public Text storeBadge = null!;
    public RichText tip = null!;
    public Text daysHeading = null!;
    public RectTransform daysCard = null!;
    public Text[] dayLines = [];
    public Text[] dayCauses = [];
    public Button[] backButtons = [];
    public GameObject[] careerOnly = [];

    public static string BackLabel => GameTexts.Get(GameTexts.DailyBack);
    public const int LineHeight = 10;
    public const int CardPadding = 14;

    protected override void Start()
    {
        if (InstalledGame.Options.Daily is not { } daily) return;
        title.text = daily.Modded ? GameTexts.Format(GameTexts.DailyModdedTitle, daily.Title) : daily.Title;
        status.text = GameTexts.Get(daily.Modded ? GameTexts.DailyStatusModded : daily.Practice ? GameTexts.DailyStatusPractice : GameTexts.DailyStatusCounts);
        storeBadge.text = "";
        tip.text = daily.Loadout;
        daysHeading.text = GameTexts.Get(daily.Days.Count == 0 ? GameTexts.DailyDaysNone : GameTexts.DailyDays);
        for (var i = 0; i < dayLines.Length; i++)
        {
            var line = i < daily.Days.Count ? daily.Days[i] : null;
            dayLines[i].text = line?.Day ?? "";
            dayCauses[i].text = line?.Cause ?? "";
        }
        // The card grows with the days it lists, so a first climb keeps the hint under the ring clear.
        var shown = Math.Min(dayLines.Length, daily.Days.Count);
        daysCard.sizeDelta = new System.Numerics.Vector2(daysCard.sizeDelta.X, CardPadding + LineHeight * (shown + 1));
        foreach (var b in backButtons)
        {
            if (b.label is { } label) label.text = BackLabel;
        }
        foreach (var go in careerOnly) go.SetActive(false);
    }
}
