/*
 * Fills a statistics overlay from the player's progress record and shows it. Opening copies name
 * and value pairs from a static row builder into paired text slots, then passes two lists of
 * counts to one shared bar-drawing routine, and only then makes the overlay visible. Nothing
 * refreshes while it is open, so new numbers appear at the next opening.
 */
using System.Globalization;
using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The store's lifetime statistics, over the store beside the run history: the numbers of every run
/// the player has played, then two charts, each a bar per row drawn by one <see cref="RectSet"/>:
/// kills by enemy kind, and how many runs reached each level. It reads the progress record when it
/// opens; a tap anywhere closes it.
/// </summary>
public sealed class StatsPanel : Component
{
    public GameObject overlay = null!;
    /// <summary>
    /// Paired by index with the values: the fill loop runs to this array's length, so the values
    /// array needs at least as many slots.
    /// </summary>
    public Text[] names = [];
    public Text[] values = [];
    public RectSet kills = null!;
    public Text[] killLabels = [];
    public RectSet levels = null!;
    public Text[] levelLabels = [];
    public float chartWidth;
    /// <summary>
    /// Vertical pitch of the chart rows; each bar is 2 units thinner, so this has to be greater
    /// than 2.
    /// </summary>
    public float rowHeight;
    public Color killColour = Color.White;
    public Color levelColour = Color.White;

    public bool IsShowing => overlay.ActiveSelf;

    public void Open()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        var record = PlayerProgress.For(Host.Files).Record;
        var rows = Rows(record);
        for (var i = 0; i < names.Length; i++)
        {
            names[i].text = i < rows.Count ? rows[i].Name : "";
            values[i].text = i < rows.Count ? rows[i].Value : "";
        }
        // The plural "s" goes on the label only; the count is looked up by the bare kind name.
        Bars(kills, killLabels, [.. EnemyKinds.Names.Select(k => (k + "s", record.KillCount(k)))], killColour);
        // Runs are looked up by level name, and a level with no entry counts as 0, so it still
        // gets a row.
        Bars(levels, levelLabels, [.. GameData.Current.Levels.Levels.Select(l => (l.Name, record.Levels.GetValueOrDefault(l.Name)))], levelColour);
        overlay.SetActive(true);
    }

    public void Close() => overlay.SetActive(false);

    /// <summary>The numbers, in words, in the order the page lists them.</summary>
    public static List<(string Name, string Value)> Rows(ProgressRecord r)
    {
        var goals = GameData.Current.Goals;
        static string N(long n) => n.ToString("#,0", CultureInfo.InvariantCulture);
        var played = TimeSpan.FromSeconds(r.SecondsPlayed);
        // Total hours do not wrap at a day: 90,000 seconds gives 25 hours 0 minutes, while 125
        // seconds gives 2 minutes 5 seconds.
        var time = played.TotalHours >= 1
            ? GameTexts.Format(GameTexts.StatHoursMinutes, (int)played.TotalHours, played.Minutes)
            : GameTexts.Format(GameTexts.StatMinutesSeconds, played.Minutes, played.Seconds);
        // The empty case must come first, because MaxBy throws on an empty sequence of key-value
        // pairs.
        var deaths = r.Deaths.Count == 0 ? GameTexts.Get(GameTexts.StatNoDeaths) : r.Deaths.MaxBy(d => d.Value).Key;
        return
        [
            (GameTexts.Get(GameTexts.StatRuns), N(r.Runs)),
            (GameTexts.Get(GameTexts.StatTime), time),
            (GameTexts.Get(GameTexts.StatHeight), HeightFormat.Format((float)Math.Min(r.TotalHeight, float.MaxValue))),
            (GameTexts.Get(GameTexts.StatBest), HeightFormat.Format(r.BestHeight)),
            (GameTexts.Get(GameTexts.StatRunMoney), MoneyFormat.Format(r.MoneyEarned)),
            (GameTexts.Get(GameTexts.StatMissionMoney), MoneyFormat.Format(r.MissionMoney)),
            (GameTexts.Get(GameTexts.StatSpent), MoneyFormat.Format(r.MoneySpent)),
            (GameTexts.Get(GameTexts.StatRings), N(r.Rings)),
            (GameTexts.Get(GameTexts.StatWallJumps), N(r.WallJumps)),
            (GameTexts.Get(GameTexts.StatHits), N(r.HitsTaken)),
            (GameTexts.Get(GameTexts.StatMissions), GameTexts.Format(GameTexts.StatMissionsRank, N(r.Completed), r.Rank(goals))),
            (GameTexts.Get(GameTexts.StatDeaths), deaths),
        ];
    }

    private void Bars(RectSet set, Text[] labels, (string Name, long Count)[] rows, Color colour)
    {
        set.Clear();
        // Starting at 1 keeps the division below valid when every count is 0.
        long top = 1;
        foreach (var (_, n) in rows) top = Math.Max(top, n);
        for (var i = 0; i < labels.Length; i++)
        {
            if (i >= rows.Length)
            {
                labels[i].text = "";
                continue;
            }
            var (name, count) = rows[i];
            labels[i].text = string.Create(CultureInfo.InvariantCulture, $"{name} {count:#,0}");
            // Heights count up from the bottom, so row 0 gets the largest offset: with 5 labels it
            // sits at 4 row heights.
            var y = (labels.Length - 1 - i) * rowHeight;
            // With a width of 200 and a top of 50, a count of 10 draws 40; a count of 0 still
            // draws 1.
            set.Add(0, y + 1, Math.Max(1f, chartWidth * count / top), rowHeight - 2, colour);
        }
    }
}
