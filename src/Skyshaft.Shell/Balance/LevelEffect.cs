using Skyshaft.Data;
using Skyshaft.Shell.Autoplay;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// Runs from one save without a level and, on the same seeds, with it: median height and flight,
/// the minutes of play (runs plus the store's time) it takes to earn the price of the next level on
/// sale after it (null when nothing is left to buy), and how many seeds came out ahead on any of them.
/// </summary>
internal sealed record EffectMeasure(IReadOnlyList<int> Without, double HeightWithout, double HeightWith, double FlightWithout, double FlightWith, int SeedsBetter,
    double? MinutesWithout = null, double? MinutesWith = null)
{
    public bool Gains(int seeds) =>
        SeedsBetter >= LevelEffect.SeedsAhead(seeds) &&
        (HeightWith >= HeightWithout * (1 + LevelEffect.Margin) || FlightWith >= FlightWithout * (1 + LevelEffect.Margin) ||
            MinutesWith <= MinutesWithout * (1 - LevelEffect.Margin));
}

/// <summary>
/// What one more level of a stat gains, measured from two saves of a career: as it stood before
/// the visit that bought the level (<see cref="WhenBought"/>, null for a level the career never
/// bought), and as it stood at the career's end with the stat put at the level (<see cref="AtEnd"/>),
/// where a level bought early for little shows what it is worth once the runs are long.
/// </summary>
internal sealed record LevelEffect(StatName Stat, int Level, long Price)
{
    /// <summary>A level gains something when height or flight grows, or the time to the next level shrinks, by at least this share...</summary>
    public const double Margin = 0.02;

    /// <summary>...and this many of the seeds are ahead with it: four of five.</summary>
    public static int SeedsAhead(int seeds) => (seeds * 4 + 4) / 5;

    public EffectMeasure? WhenBought { get; init; }
    public EffectMeasure? AtEnd { get; init; }

    public bool Gains(int seeds) => WhenBought?.Gains(seeds) == true || AtEnd?.Gains(seeds) == true;

    /// <summary>
    /// Measures every level of every stat from <paramref name="career"/>'s saves, played by the
    /// career's own player model, buying nothing and never watching the advert.
    /// </summary>
    public static List<LevelEffect> Measure(BalanceSetup setup, Career career, CareerRunner runner, string player)
    {
        var effects = new List<LevelEffect>();
        var saves = new List<(int Effect, bool AtEnd, int[] Without)>();
        int[] end = [.. career.Runs[^1].Levels];
        foreach (var stat in Enum.GetValues<StatName>())
        {
            for (var level = 1; level < StatFormulas.TopLevel[(int)stat]; level++)
            {
                if (LevelsBefore(career, stat, level) is { } before) saves.Add((effects.Count, false, before));
                var late = end.ToArray();
                late[(int)stat] = level;
                saves.Add((effects.Count, true, late));
                effects.Add(new LevelEffect(stat, level, StatFormulas.Price(stat, level)));
            }
        }
        var jobs = new List<CareerJob>();
        foreach (var (effect, _, without) in saves)
        {
            var with = without.ToArray();
            with[(int)effects[effect].Stat]++;
            for (var seed = 1; seed <= setup.EffectSeeds; seed++)
            {
                jobs.Add(Probe(career, seed, without, setup));
                jobs.Add(Probe(career, seed, with, setup));
            }
        }
        var played = runner.Play($"level effects, {player}", jobs);
        var next = 0;
        foreach (var (effect, atEnd, without) in saves)
        {
            var a = new List<CareerLine>();
            var b = new List<CareerLine>();
            var better = 0;
            for (var seed = 1; seed <= setup.EffectSeeds; seed++)
            {
                var runsWithout = played[next++].Runs;
                var runsWith = played[next++].Runs;
                a.AddRange(runsWithout);
                b.AddRange(runsWith);
                if (MedianHeight(runsWith) > MedianHeight(runsWithout) || MedianFlight(runsWith) > MedianFlight(runsWithout) ||
                    MoneyAMinute(runsWith) > MoneyAMinute(runsWithout)) better++;
            }
            var with = without.ToArray();
            with[(int)effects[effect].Stat]++;
            double? minutesWithout = null, minutesWith = null;
            if (NextPrice(with) is { } price)
            {
                minutesWithout = price / Math.Max(MoneyAMinute(a), 1);
                minutesWith = price / Math.Max(MoneyAMinute(b), 1);
            }
            var measure = new EffectMeasure(without, MedianHeight(a), MedianHeight(b), MedianFlight(a), MedianFlight(b), better, minutesWithout, minutesWith);
            effects[effect] = atEnd ? effects[effect] with { AtEnd = measure } : effects[effect] with { WhenBought = measure };
        }
        return effects;
    }

    private static double MedianHeight(IEnumerable<CareerLine> runs) => CareerStats.Median(runs.Select(r => (double)r.Height));

    private static double MedianFlight(IEnumerable<CareerLine> runs) => CareerStats.Median(runs.Select(r => (double)r.Seconds));

    /// <summary>Money earned a minute of play: the runs' money over their time plus the store's time a run.</summary>
    internal static double MoneyAMinute(IReadOnlyCollection<CareerLine> runs)
    {
        var seconds = runs.Sum(r => r.Seconds + CareerWorker.StoreSeconds);
        return seconds > 0 ? runs.Sum(r => (double)r.Money) / seconds * 60 : 0;
    }

    /// <summary>The cheapest level on sale with these six levels, or null when every stat is at its top.</summary>
    internal static long? NextPrice(IReadOnlyList<int> levels)
    {
        long? cheapest = null;
        foreach (var stat in Enum.GetValues<StatName>())
        {
            var level = levels[(int)stat];
            if (level >= StatFormulas.TopLevel[(int)stat]) continue;
            var price = StatFormulas.Price(stat, level);
            if (cheapest == null || price < cheapest) cheapest = price;
        }
        return cheapest;
    }

    private static CareerJob Probe(Career career, int seed, IReadOnlyList<int> levels, BalanceSetup setup) =>
        new("level effect", new CareerPlan
        {
            Seed = seed,
            Runs = setup.EffectRuns,
            Hours = 1000,
            Levels = levels,
            Data = career.Job.Plan.Data,
            Style = career.Job.Plan.Style with { Buying = BuyingStrategy.Nothing, Adverts = AdvertHabit.Never },
        });

    /// <summary>The stats' levels before the visit that first took <paramref name="stat"/> past <paramref name="level"/>, with the stat at that level; null if none did.</summary>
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
