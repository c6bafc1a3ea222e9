using System.Globalization;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The achievements, over the store: one row each in the file's order, an unlocked one with its
/// gold trophy, its title and the date it unlocked, a locked one greyed with its condition. A table
/// longer than the rows shows its first ones and how many more. It reads the progress record when
/// it opens; a tap anywhere closes it.
/// </summary>
public sealed class AchievementsPanel : Component
{
    public GameObject overlay = null!;
    public Text count = null!;
    public Image[] icons = [];
    public Text[] titles = [];
    public Text[] dates = [];
    public Sprite unlockedIcon = null!;
    public Sprite lockedIcon = null!;
    public Color unlockedColour = Color.White;
    public Color lockedColour = Color.White;

    public bool IsShowing => overlay.ActiveSelf;

    public void Open()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        var record = PlayerProgress.For(Host.Files).Record;
        var all = GameData.Current.Goals.Achievements;
        var unlocked = all.Count(a => record.Unlocked.ContainsKey(a.Id));
        count.text = GameTexts.Format(GameTexts.AchievementsCount, unlocked, all.Count);
        for (var i = 0; i < titles.Length; i++)
        {
            var shown = i < all.Count;
            icons[i].gameObject.SetActive(shown);
            if (!shown)
            {
                titles[i].text = dates[i].text = "";
                continue;
            }
            if (i == titles.Length - 1 && all.Count > titles.Length)
            {
                icons[i].gameObject.SetActive(false);
                titles[i].text = GameTexts.Format(GameTexts.AchievementsMore, all.Count - i);
                titles[i].color = lockedColour;
                dates[i].text = "";
                continue;
            }
            var row = all[i];
            var done = record.Unlocked.TryGetValue(row.Id, out var when);
            icons[i].sprite = done ? unlockedIcon : lockedIcon;
            titles[i].text = done ? row.Title : row.Describe();
            titles[i].color = dates[i].color = done ? unlockedColour : lockedColour;
            dates[i].text = done ? when.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "";
        }
        overlay.SetActive(true);
    }

    public void Close() => overlay.SetActive(false);
}
