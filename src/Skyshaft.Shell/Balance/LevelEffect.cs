using Skyshaft.Shell.Autoplay;
using Skyshaft.Store;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// What one more level of a stat gains: runs from the same save and seeds without it and with it,
/// buying nothing. <see cref="Without"/> is null for a level the career never bought.
/// </summary>
internal sealed record LevelEffect(StatName Stat, int Level, long Price)
{
    /// <summary>A level gains something when height or flight grows by at least this share...</summary>
    public const double Margin = 0.05;

    /// <summary>...and this many of the seeds are ahead with it: four of five.</summary>
    public static int SeedsAhead(int seeds) => (seeds * 4 + 4) / 5;

    public IReadOnlyList<int>? Without { get; init; }
    public double HeightWithout { get; init; }
    public double HeightWith { get; init; }
    public double FlightWithout { get; init; }
    public double FlightWith { get; init; }
    public int SeedsBetter { get; init; }

    public bool Gains(int seeds) =>
        Without != null && SeedsBetter >= SeedsAhead(seeds) &&
        (HeightWith >= HeightWithout * (1 + Margin) || FlightWith >= FlightWithout * (1 + Margin));

    /// <summary>
    /// Measures every level of every stat from <paramref name="career"/>'s saves: the levels as they
    /// stood before the visit that bought the level, with the stat at the level and at one more,
    /// played by the career's own player model.
    /// </summary>
    public static List<LevelEffect> Measure(BalanceSetup setup, Career career, CareerRunner runner, string player)
    {
        var effects = new List<LevelEffect>();
        var jobs = new List<CareerJob>();
        foreach (var stat in Enum.GetValues<StatName>())
        {
            for (var level = 1; level < StatFormulas.TopLevel[(int)stat]; level++)
            {
                var effect = new LevelEffect(stat, level, StatFormulas.Price(stat, level));
                var before = LevelsBefore(career, stat, level);
                if (before != null)
                {
                    effect = effect with { Without = before };
                    var with = before.ToArray();
                    with[(int)stat] = level + 1;
                    for (var seed = 1; seed <= setup.EffectSeeds; seed++)
                    {
                        jobs.Add(Probe(career, effects.Count, seed, before, setup));
                        jobs.Add(Probe(career, effects.Count, seed, with, setup));
                    }
                }
                effects.Add(effect);
            }
        }
        var played = runner.Play($"level effects, {player}", jobs);
        var next = 0;
        for (var e = 0; e < effects.Count; e++)
        {
            if (effects[e].Without == null) continue;
            var without = new List<CareerLine>();
            var with = new List<CareerLine>();
            var better = 0;
            for (var seed = 1; seed <= setup.EffectSeeds; seed++)
            {
                var a = played[next++].Runs;
                var b = played[next++].Runs;
                without.AddRange(a);
                with.AddRange(b);
                if (MedianHeight(b) > MedianHeight(a) || MedianFlight(b) > MedianFlight(a)) better++;
            }
            effects[e] = effects[e] with
            {
                HeightWithout = MedianHeight(without),
                HeightWith = MedianHeight(with),
                FlightWithout = MedianFlight(without),
                FlightWith = MedianFlight(with),
                SeedsBetter = better,
            };
        }
        return effects;
    }

    private static double MedianHeight(IEnumerable<CareerLine> runs) => CareerStats.Median(runs.Select(r => (double)r.Height));

    private static double MedianFlight(IEnumerable<CareerLine> runs) => CareerStats.Median(runs.Select(r => (double)r.Seconds));

    private static CareerJob Probe(Career career, int effect, int seed, IReadOnlyList<int> levels, BalanceSetup setup) =>
        new($"effect {effect}", new CareerPlan
        {
            Seed = seed,
            Runs = setup.EffectRuns,
            Hours = 1000,
            Levels = levels,
            Style = career.Job.Plan.Style with { Buying = BuyingStrategy.Nothing, Adverts = AdvertHabit.Never },
        });

    /// <summary>The six levels before the visit that first took <paramref name="stat"/> past <paramref name="level"/>, with the stat at that level; null if none did.</summary>
    private static int[]? LevelsBefore(Career career, StatName stat, int level)
    {
        int[] before = [1, 1, 1, 1, 1, 1];
        foreach (var run in career.Runs)
        {
            if (run.Levels[(int)stat] > level)
            {
                before[(int)stat] = level;
                return before;
            }
            before = [.. run.Levels];
        }
        return null;
    }
}
