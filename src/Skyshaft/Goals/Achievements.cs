using Skyshaft.Data;
using Skyshaft.Platform;

namespace Skyshaft.Goals;

/// <summary>
/// The achievements of the goals file: each unlocks once, when what it counts reaches its goal, at
/// the end of a run or after a purchase in the store, and keeps the date it did.
/// </summary>
public static class Achievements
{
    /// <summary>What the goals read of the save record: the suits bought, the stats at their top, the rank.</summary>
    public static GoalWorld World(ProgressRecord record)
    {
        var save = SaveData.saveData;
        var statsTop = save != null && save.StatsAllAtTop(GameData.Current);
        return new GoalWorld(
            suit => save != null && save.CheckLauncherUnlockStatus(suit) == UnlockStatus.purchased,
            statsTop,
            record.Rank(GameData.Current.Goals));
    }

    /// <summary>Unlocks every achievement now reached (with <paramref name="run"/>, the run just ended, if any); the ones it unlocked.</summary>
    public static List<AchievementRow> Unlock(ProgressRecord record, RunTally? run, in GoalWorld world)
    {
        var now = DateTime.UtcNow;
        var unlocked = new List<AchievementRow>();
        foreach (var row in GameData.Current.Goals.Achievements)
        {
            if (record.Unlocked.ContainsKey(row.Id) || record.Unlocked.Count >= ProgressRecord.MaxEntries) continue;
            // The run is already in the statistics when it has ended; only one-run goals read it.
            if (GoalCount.Lifetime(row, record, row.OneRun ? run : null, world) < row.Needed()) continue;
            record.Unlocked[row.Id] = now;
            unlocked.Add(row);
            if (Trace.Enabled) Trace.Event("achievement", Trace.F("id", row.Id), Trace.F("title", row.Title));
        }
        return unlocked;
    }

    /// <summary>
    /// After a purchase in the store: the money spent goes into the statistics and the achievements
    /// of suits and stats are looked at; the ones it unlocked, for the store's toast. Nothing for a
    /// host whose runs do not count (<see cref="PlayerProgress.Counts"/>).
    /// </summary>
    public static List<AchievementRow> AfterPurchase(GameHost host, long price)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!PlayerProgress.Counts(host)) return [];
        var progress = PlayerProgress.For(host.Files);
        progress.Record.MoneySpent += Math.Max(0, price);
        var unlocked = Unlock(progress.Record, null, World(progress.Record));
        progress.Save();
        return unlocked;
    }
}
