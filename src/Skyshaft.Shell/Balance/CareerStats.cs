using Skyshaft.Avatar;
using Skyshaft.Data;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// What a group of careers (the same player, habits and data, several seeds) shows: the figures of
/// the report, each taken per career and then summed up over the careers by the median.
/// </summary>
internal sealed class CareerStats
{
    /// <summary>The report's blocks of play time, in hours: quarters first, then whole hours.</summary>
    public static readonly double[] BlockStarts = [0, 0.25, 0.5, 1, 2, 3, 4, 5, 6, 7, 8, 10, 12, 16, 24];

    public CareerStats(string name, IReadOnlyList<Career> careers, GameData? data = null)
    {
        Name = name;
        Careers = careers;
        Data = data ?? GameData.Current;
        Hours = [.. careers.Select(c => c.Hours())];
    }

    public string Name { get; }
    /// <summary>The data the careers played with: their levels, prices and top levels.</summary>
    public GameData Data { get; }
    public IReadOnlyList<Career> Careers { get; }
    /// <summary>Each career's play hours at the end of each run.</summary>
    public IReadOnlyList<double[]> Hours { get; }

    /// <summary>Level starts, from "Sky" (0) to "Meteorite".</summary>
    public static int[] LevelStarts
    {
        get
        {
            var levels = GameData.Current.Levels.Levels;
            var starts = new int[levels.Count];
            for (var i = 1; i < starts.Length; i++) starts[i] = starts[i - 1] + levels[i - 1].Size;
            return starts;
        }
    }

    public static string LevelName(int level) => GameData.Current.Levels.Levels[level].Name;

    /// <summary>For each career, the index of the first run that reached <paramref name="level"/>, or -1.</summary>
    public int[] FirstRunAt(int level) => [.. Careers.Select(c => IndexOf(c.Runs, r => r.Level >= level))];

    /// <summary>For each career, the index of the store visit after which nothing was left to buy, or -1.</summary>
    public int[] AllBought() => [.. Careers.Select(c => IndexOf(c.Runs, r => r.NextPrice == null))];

    private static int IndexOf(IReadOnlyList<CareerLine> runs, Func<CareerLine, bool> match)
    {
        for (var i = 0; i < runs.Count; i++)
        {
            if (match(runs[i])) return i;
        }
        return -1;
    }

    /// <summary>Play hours at a run of a career, by index; NaN for -1.</summary>
    public double HoursAt(int career, int index) => index < 0 ? double.NaN : Hours[career][index];

    /// <summary>
    /// The gaps between store visits that bought something, after <paramref name="afterHours"/> of
    /// play and up to the last purchase: in runs, and in minutes of play, with the hour each gap ended.
    /// </summary>
    public List<(double EndHours, int Runs, double Minutes)> PurchaseGaps(int career, double afterHours = 0)
    {
        var gaps = new List<(double, int, double)>();
        var runs = Careers[career].Runs;
        var hours = Hours[career];
        var last = -1;
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].Purchases.Count == 0) continue;
            var startHours = last < 0 ? 0 : hours[last];
            if (hours[i] > afterHours && last >= 0) gaps.Add((hours[i], i - last, (hours[i] - startHours) * 60));
            last = i;
        }
        return gaps;
    }

    /// <summary>Whether a cause of death is an enemy's (not fuel, not giving up).</summary>
    public static bool ByEnemy(string death) => death != Launcher.OutOfFuel && death != Launcher.GaveUp;

    /// <summary>Health lost per minute of flight over every run of the group.</summary>
    public double HitsPerMinute()
    {
        var hits = 0.0;
        var seconds = 0.0;
        foreach (var c in Careers)
        {
            foreach (var r in c.Runs)
            {
                hits += r.Hits;
                seconds += r.Seconds;
            }
        }
        return seconds > 0 ? hits / seconds * 60 : 0;
    }

    /// <summary>The runs of every career that ended within a block of play hours.</summary>
    public List<CareerLine> RunsIn(double from, double to, out int careersPlaying)
    {
        var found = new List<CareerLine>();
        careersPlaying = 0;
        for (var c = 0; c < Careers.Count; c++)
        {
            var any = false;
            for (var i = 0; i < Careers[c].Runs.Count; i++)
            {
                var h = Hours[c][i];
                if (h <= from || h > to) continue;
                found.Add(Careers[c].Runs[i]);
                any = true;
            }
            if (any) careersPlaying++;
        }
        return found;
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
