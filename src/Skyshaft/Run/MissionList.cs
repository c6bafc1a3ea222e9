using System.Globalization;
using Skyshaft.Data;
using Skyshaft.Goals;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// The three missions with their progress ("Kill 3 Squirms  2 / 3 Squirms") and the mission rank
/// with its badge. On the start screen it shows the missions as they stand; on the results page
/// (<see cref="ShowRun"/>) as the run left them, a completed one in its own colour with its reward.
/// Nothing shows while the progress is not counted (the demo).
/// </summary>
public sealed class MissionList : Component
{
    public Text heading = null!;
    public Text[] lines = [];
    public Text[] counts = [];
    public Image badge = null!;
    /// <summary>The badge of each rank from 0, the last standing for every rank past it.</summary>
    public Sprite[] badges = [];
    public Color doneColour;
    public Color openColour;
    /// <summary>Fills itself from the progress record at Start (the start screen); the results page fills it at the run's end.</summary>
    public bool showAtStart = true;

    protected override void Start()
    {
        if (!showAtStart) return;
        if (!PlayerProgress.Counts(Host))
        {
            gameObject.SetActive(false);
            return;
        }
        var record = PlayerProgress.For(Host.Files).Record;
        var goals = GameData.Current.Goals;
        var i = 0;
        foreach (var active in record.Active)
        {
            if (i >= lines.Length || ProgressRecord.Row(goals, active.Id) is not { } row) continue;
            Line(i++, row, GoalCount.Mission(row, active, null), false);
        }
        for (; i < lines.Length; i++) Clear(i);
        ShowRank(record.Rank(goals));
    }

    /// <summary>The missions as the run ended them; nothing when the run was not counted.</summary>
    public void ShowRun(MissionTracker tracker)
    {
        if (!tracker.Counting)
        {
            gameObject.SetActive(false);
            return;
        }
        var i = 0;
        foreach (var (row, count, done) in tracker.Shown)
        {
            if (i >= lines.Length) break;
            Line(i++, row, count, done);
        }
        for (; i < lines.Length; i++) Clear(i);
        ShowRank(tracker.Rank);
    }

    private void Line(int i, MissionRow row, long count, bool done)
    {
        lines[i].text = row.Describe();
        counts[i].text = done ? GameTexts.Format(GameTexts.MissionDone, row.Reward.ToString("#,0", CultureInfo.InvariantCulture)) : GoalCount.Progress(row, count);
        lines[i].color = counts[i].color = done ? doneColour : openColour;
    }

    private void Clear(int i) => lines[i].text = counts[i].text = "";

    private void ShowRank(int rank)
    {
        heading.text = GameTexts.Format(GameTexts.MissionRank, rank);
        if (badges.Length > 0) badge.sprite = badges[Math.Min(rank, badges.Length - 1)];
    }
}
