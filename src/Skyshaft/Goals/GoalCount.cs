using System.Globalization;
using Skyshaft.Data;

namespace Skyshaft.Goals;

/// <summary>What the goals read beyond runs: the suits bought, whether every stat is at its top, the mission rank.</summary>
public readonly record struct GoalWorld(Func<string, bool> OwnsSuit, bool StatsTop, int Rank);

/// <summary>
/// How far a goal has got, as a number against the number it needs (<see cref="GoalRow.Needed"/>): metres,
/// kills, rings and the like count up to the goal; a level, a height to run out of fuel above, a
/// suit, the stats' top and a rank are 0 or 1 of 1. No allocation: a run asks every frame.
/// </summary>
public static class GoalCount
{

    /// <summary>What one run has counted so far.</summary>
    public static long InRun(GoalRow row, RunTally run) => row.Measure switch
    {
        GoalMeasure.Height => (long)run.Height,
        GoalMeasure.Level => run.Height >= LevelStart(row.Target) ? 1 : 0,
        GoalMeasure.Kills => run.KillCount(row.Target),
        GoalMeasure.Rings => run.Rings,
        GoalMeasure.WallJumps => run.WallJumps,
        GoalMeasure.Runs => run.Ended ? 1 : 0,
        GoalMeasure.FuelOutAbove => run.EndedOutOfFuel && run.Height >= row.Goal ? 1 : 0,
        GoalMeasure.NoHitAbove => (long)run.CleanHeight,
        _ => 0,
    };

    /// <summary>What every run so far has counted, with <paramref name="run"/> (the one playing) if given; for achievements.</summary>
    public static long Lifetime(GoalRow row, ProgressRecord record, RunTally? run, in GoalWorld world)
    {
        var now = run != null ? InRun(row, run) : 0;
        if (row.OneRun) return now;
        return row.Measure switch
        {
            GoalMeasure.Height => (long)record.TotalHeight + now,
            GoalMeasure.Level => record.BestHeight >= LevelStart(row.Target) ? 1 : now,
            GoalMeasure.Kills => record.KillCount(row.Target) + now,
            GoalMeasure.Rings => record.Rings + now,
            GoalMeasure.WallJumps => record.WallJumps + now,
            GoalMeasure.Runs => record.Runs + now,
            GoalMeasure.FuelOutAbove => record.BestFuelOutHeight >= row.Goal ? 1 : now,
            GoalMeasure.NoHitAbove => Math.Max((long)record.BestCleanHeight, now),
            GoalMeasure.Suit => row.Target != null && world.OwnsSuit(row.Target) ? 1 : 0,
            GoalMeasure.StatsTop => world.StatsTop ? 1 : 0,
            GoalMeasure.Rank => world.Rank,
            _ => 0,
        };
    }

    /// <summary>A mission's count: within the run for a one-run mission, else its runs since it was drawn and this one.</summary>
    public static long Mission(MissionRow row, ActiveMission active, RunTally? run)
    {
        var now = run != null ? InRun(row, run) : 0;
        return row.OneRun ? now : active.Count + now;
    }

    /// <summary>The height a level begins at (the top of the one below it); unreachable for a name the levels do not have.</summary>
    public static float LevelStart(string? level)
    {
        var levels = GameData.Current.Levels.Levels;
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].Name == level) return i == 0 ? 0 : levels[i - 1].Size;
        }
        return float.PositiveInfinity;
    }


    /// <summary>"2 / 3 Squirms": the count, never past the goal, against it.</summary>
    public static string Progress(MissionRow row, long count)
    {
        var needed = row.Needed();
        return string.Create(CultureInfo.InvariantCulture, $"{Math.Min(count, needed):#,0} / {needed:#,0} {row.Unit}");
    }
}
