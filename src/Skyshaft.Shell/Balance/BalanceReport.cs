/*
 * Builds the Markdown text of the report in memory; the caller writes it to disk. Write sets the
 * order: an introduction, Summary with one column per group, Group for each group's own tables,
 * then the effects and charts if there are any. The sections append to one StringBuilder and read
 * their figures from CareerStats. Moments in a career, such as reaching a level, come as arrays
 * with one run index per career, negative when it did not happen; Reached turns such an array into
 * text. Spread, Block and Gain fix how medians, time spans and changes look across the tables.
 */
using System.Globalization;
using System.Text;
using static System.FormattableString;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// report.md of a balance run: how it was played, the groups side by side, then each group's
/// blocks of play, its time to each level, its purchases and unspent money, and (when measured)
/// what each upgrade level gains. The same careers give the same text, byte for byte.
/// </summary>
internal static class BalanceReport
{
    /// <summary>
    /// Given to the formatting calls so that decimal points and thousands separators do not follow
    /// the machine's language.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// An empty list of effects or charts drops that whole section, heading included. Charts must
    /// be file names relative to the report's own folder, because they become link targets as they
    /// stand.
    /// </summary>
    public static string Write(BalanceSetup setup, IReadOnlyList<CareerStats> groups, IReadOnlyList<(string Player, IReadOnlyList<LevelEffect> Effects)> effects, IReadOnlyList<string> charts)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report").AppendLine();
        // The last seed is the first plus the count less one: first seed 1 and five seeds read
        // "seeds 1 to 5".
        md.AppendLine(Invariant($"Careers from {(setup.Save != null ? "the save " + Path.GetFileName(setup.Save) : "an empty save")}, seeds {setup.FirstSeed} to {setup.FirstSeed + setup.Seeds - 1}, ") +
            Invariant($"buying {BalanceNames.Of(setup.Buying)}, the rewarded advert {AdvertWords(setup)}, each career stopped after ") +
            Invariant($"{setup.Hours.ToString("0.##", Inv)} hours of play{(setup.Runs is { } r ? $" or {r} runs" : "")}. ") +
            Invariant($"Play time is the runs' own time (from the throw at the start ring to the end) plus {CareerWorker.StoreSeconds:0} s a run in the store. ") +
            "Figures over careers are medians, with the lowest and highest career in brackets where they matter.");
        md.AppendLine();
        Summary(md, groups);
        foreach (var g in groups) Group(md, g);
        if (effects.Count > 0) Effects(md, effects, setup);
        if (charts.Count > 0)
        {
            md.AppendLine("## Charts").AppendLine();
            foreach (var c in charts) md.AppendLine(Inv, $"![{Path.GetFileNameWithoutExtension(c)}]({c})").AppendLine();
        }
        return md.ToString();
    }

    /// <summary>
    /// The last arm speaks for every third visit, so a new habit needs its own arm or it would be
    /// described with those words.
    /// </summary>
    private static string AdvertWords(BalanceSetup s) => s.Adverts switch
    {
        Autoplay.AdvertHabit.Every => "watched every visit",
        Autoplay.AdvertHabit.Never => "never watched",
        _ => "watched every third visit",
    };

    /// <summary>
    /// The table lies on its side, with groups as columns and measures as rows, so each row is a
    /// label and a function that works out one group's cell. A new measure is one more Row call.
    /// </summary>
    private static void Summary(StringBuilder md, IReadOnlyList<CareerStats> groups)
    {
        md.AppendLine("## Side by side").AppendLine();
        md.Append("| |");
        foreach (var g in groups) md.Append(Inv, $" {g.Name} |");
        md.AppendLine().Append("|---|");
        foreach (var _ in groups) md.Append("---:|");
        md.AppendLine();
        Row(md, groups, $"top levels ({string.Join(", ", Data.StatTable.Keys)})", g => string.Join(", ", g.Data.TopLevels));
        // Lists the prices from the second suit on; the first is left out.
        Row(md, groups, "suit prices", g => string.Join(", ", g.Data.Suits.Skip(1).Select(s => s.Price.ToString("#,0", Inv))));
        // The pattern tests the count of failures and names it in one go, so five careers with two
        // failures read "5 (2 failed)" and a group without failures shows the plain number.
        Row(md, groups, "careers", g => g.Careers.Count.ToString(Inv) + (g.Careers.Count(c => c.Failure != null) is > 0 and var f ? $" ({f} failed)" : ""));
        Row(md, groups, "runs per career", g => Spread(g.Careers.Select(c => (double)c.Runs.Count), "0"));
        // A career's hours add up from run to run, so the last entry is its whole play time; a
        // career without runs counts as 0.
        Row(md, groups, "play hours per career", g => Spread(g.Hours.Select(h => h.Length > 0 ? h[^1] : 0), "0.0"));
        for (var level = 1; level < CareerStats.LevelStarts.Length; level++)
        {
            var l = level;
            Row(md, groups, $"hours to {CareerStats.LevelName(level)}", g => Reached(g, g.FirstRunAt(l)));
        }
        Row(md, groups, "hours to everything bought", g => Reached(g, g.AllBought()));
        // Takes each career's own median first and then the median of those, so that a career with
        // many purchases weighs no more than the others: career medians of 4, 6 and 11 give 6. The
        // number in brackets is the longest single gap of any career. Careers with no gap after
        // the first hour are left out.
        Row(md, groups, "after the first hour: runs between purchases, median (longest)", g =>
        {
            var medians = new List<double>();
            var longest = 0;
            for (var c = 0; c < g.Careers.Count; c++)
            {
                var gaps = g.PurchaseGaps(c, afterHours: 1);
                if (gaps.Count == 0) continue;
                medians.Add(CareerStats.Median(gaps.Select(x => (double)x.Runs)));
                longest = Math.Max(longest, gaps.Max(x => x.Runs));
            }
            return medians.Count == 0 ? "none" : $"{CareerStats.Median(medians):0.#} ({longest})";
        });
        Row(md, groups, "unspent money at the end", g => Spread(g.Careers.Select(c => c.Runs.Count > 0 ? (double)c.Runs[^1].MoneyAfter : 0), "#,0"));
        Row(md, groups, "best height", g => Spread(g.Careers.Select(c => c.Runs.Count > 0 ? (double)c.Runs.Max(r => r.Height) : 0), "#,0"));
        Row(md, groups, "health lost a minute of flight", g => g.HitsPerMinute().ToString("0.00", Inv));
        // A run with n throws has n - 1 gaps between them, and Max keeps a run without throws from
        // counting as -1. Runs of 5 and 1 throws have 4 gaps together, so one quick throw shows as
        // 25%.
        Row(md, groups, "throws: most in any second (gaps under 0.25 s)", g =>
        {
            var runs = g.Careers.SelectMany(c => c.Runs).ToList();
            var gaps = runs.Sum(r => Math.Max(r.Throws - 1, 0));
            var quick = runs.Sum(r => r.QuickThrows);
            return Invariant($"{(runs.Count > 0 ? runs.Max(r => r.MostThrowsASecond) : 0)} ({(gaps > 0 ? quick * 100.0 / gaps : 0):0.#}%)");
        });
        // A total over the group's careers, unlike the medians in the rows above.
        Row(md, groups, "runs cut at 30 minutes", g => g.Careers.Sum(c => c.Runs.Count(r => r.Cut)).ToString(Inv));
        md.AppendLine();
        // Careers that stopped early stay in the figures above with the runs they did play, so
        // they are named here for the reader to weigh.
        foreach (var g in groups)
        {
            foreach (var c in g.Careers.Where(c => c.Failure != null)) md.AppendLine(Inv, $"- {g.Name}, seed {c.Seed}: the career stopped early ({c.Failure}).");
        }
        md.AppendLine();
    }

    private static void Row(StringBuilder md, IReadOnlyList<CareerStats> groups, string what, Func<CareerStats, string> cell)
    {
        md.Append(Inv, $"| {what} |");
        foreach (var g in groups) md.Append(Inv, $" {cell(g)} |");
        md.AppendLine();
    }

    /// <summary>"median (lowest–highest)".</summary>
    private static string Spread(IEnumerable<double> values, string format)
    {
        // Copied to an array first, because the values are gone through several times and may come
        // from a lazy query.
        var v = values.ToArray();
        if (v.Length == 0) return "–";
        var m = CareerStats.Median(v).ToString(format, Inv);
        // A single value has no spread and is shown without brackets.
        return v.Length == 1 ? m : $"{m} ({v.Min().ToString(format, Inv)}–{v.Max().ToString(format, Inv)})";
    }

    /// <summary>Hours to a moment of the careers that reached it: "median (lowest–highest)", and how many did not.</summary>
    private static string Reached(CareerStats g, int[] index)
    {
        // Only careers that got there count in the median, so the text also says how many are
        // missing: three of five might read "2.10 (1.80–2.60), 2 of 5 not".
        var hours = new List<double>();
        for (var c = 0; c < index.Length; c++)
        {
            if (index[c] >= 0) hours.Add(g.HoursAt(c, index[c]));
        }
        if (hours.Count == 0) return "not reached";
        var text = Spread(hours, "0.00");
        return hours.Count < index.Length ? $"{text}, {index.Length - hours.Count} of {index.Length} not" : text;
    }

    private static void Group(StringBuilder md, CareerStats g)
    {
        md.AppendLine(Inv, $"## {g.Name}").AppendLine();
        md.AppendLine("### Blocks of play").AppendLine();
        md.AppendLine("Runs that ended within each block of play hours, over every career; heights, money and run times are medians, purchases are levels bought per career; " +
            "\"next level in runs\" is the price of the cheapest level on sale after the run's store visit over the run's money, the median.");
        md.AppendLine();
        md.AppendLine("| hours | runs | height | money | run s | purchases | next level in runs | by enemies | out of fuel | highest level |");
        md.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        // The longest career's play time; blocks that begin at or after it are not shown.
        var end = g.Hours.Count == 0 ? 0 : g.Hours.Max(h => h.Length > 0 ? h[^1] : 0);
        for (var b = 0; b < CareerStats.BlockStarts.Length; b++)
        {
            var from = CareerStats.BlockStarts[b];
            if (from >= end) break;
            // The last block has no end. double.MaxValue marks that, and Block looks for exactly
            // this value to print a plus sign.
            var to = b + 1 < CareerStats.BlockStarts.Length ? CareerStats.BlockStarts[b + 1] : double.MaxValue;
            var runs = g.RunsIn(from, to, out var playing);
            if (runs.Count == 0) continue;
            // RunsIn also gives the number the purchases are shared over: 12 levels bought with
            // playing at 5 give 2.4. Max guards against dividing by zero.
            var bought = runs.Sum(r => r.Purchases.Count) / (double)Math.Max(playing, 1);
            // Runs that ended in neither way are in neither column, so the two percentages need
            // not add up to 100.
            var enemy = runs.Count(r => CareerStats.ByEnemy(r.Death)) * 100.0 / runs.Count;
            var fuel = runs.Count(r => r.Death == Avatar.Launcher.OutOfFuel) * 100.0 / runs.Count;
            md.AppendLine(Inv, $"| {Block(from, to)} | {runs.Count} | {CareerStats.Median(runs.Select(r => (double)r.Height)):#,0} | {CareerStats.Median(runs.Select(r => (double)r.Money)):#,0} | " +
                $"{CareerStats.Median(runs.Select(r => (double)r.Seconds)):0.0} | {bought:0.#} | {NextInRuns(runs)} | {enemy:0}% | {fuel:0}% | {CareerStats.LevelName(runs.Max(r => r.Level))} |");
        }
        md.AppendLine();

        md.AppendLine("### Time and run to each level").AppendLine();
        md.AppendLine("| level | begins at | careers there | run | hours |");
        md.AppendLine("|---|---:|---:|---:|---:|");
        for (var level = 1; level < CareerStats.LevelStarts.Length; level++)
        {
            var first = g.FirstRunAt(level);
            var there = first.Count(i => i >= 0);
            // Indexes count from 0 and the report counts runs from 1, so index 0 is shown as run
            // 1.
            var runs = first.Where(i => i >= 0).Select(i => (double)(i + 1));
            md.AppendLine(Inv, $"| {CareerStats.LevelName(level)} | {CareerStats.LevelStarts[level]:#,0} | {there} of {first.Length} | {(there > 0 ? Spread(runs, "0") : "–")} | {Reached(g, first)} |");
        }
        md.AppendLine();

        md.AppendLine("### Purchases").AppendLine();
        md.AppendLine("Runs and minutes of play between store visits that bought something, in each block; the longest wait of any career in brackets.");
        md.AppendLine();
        md.AppendLine("| hours | purchase visits | runs between | minutes between |");
        md.AppendLine("|---|---:|---:|---:|");
        // Here the gaps of all the careers go into one pool, so a career that buys often weighs
        // more than in the summary's median of medians.
        var gaps = new List<(double EndHours, int Runs, double Minutes)>();
        for (var c = 0; c < g.Careers.Count; c++) gaps.AddRange(g.PurchaseGaps(c));
        for (var b = 0; b < CareerStats.BlockStarts.Length; b++)
        {
            var from = CareerStats.BlockStarts[b];
            var to = b + 1 < CareerStats.BlockStarts.Length ? CareerStats.BlockStarts[b + 1] : double.MaxValue;
            // A gap belongs to the block in which it ended, even if it began in an earlier one.
            // The end is inclusive, so a gap that ends exactly on a border counts in the earlier
            // block and in no other.
            var inBlock = gaps.Where(x => x.EndHours > from && x.EndHours <= to).ToList();
            if (inBlock.Count == 0) continue;
            md.AppendLine(Inv, $"| {Block(from, to)} | {inBlock.Count} | {CareerStats.Median(inBlock.Select(x => (double)x.Runs)):0.#} ({inBlock.Max(x => x.Runs)}) | " +
                $"{CareerStats.Median(inBlock.Select(x => x.Minutes)):0.#} ({inBlock.Max(x => x.Minutes):0}) |");
        }
        md.AppendLine();
        // One run index for each career, negative when it never had everything; the sentence about
        // time and later earnings is added when at least one career got there.
        var allBought = g.AllBought();
        md.AppendLine(Invariant($"Unspent money at the end: {Spread(g.Careers.Select(c => c.Runs.Count > 0 ? (double)c.Runs[^1].MoneyAfter : 0), "#,0")}. ") +
            Invariant($"Careers with every stat at its top: {allBought.Count(i => i >= 0)} of {allBought.Length}") +
            (allBought.Any(i => i >= 0) ? $", at {Reached(g, allBought)} hours, earning {Spread(EarnedAfter(g, allBought), "#,0")} more after it." : "."));
        md.AppendLine();
    }

    /// <summary>The cheapest level left after each run's visit, in runs of that run's money: the median, or "–" when nothing is left.</summary>
    private static string NextInRuns(List<CareerLine> runs)
    {
        // A price of 300 after a run that earned 120 is 2.5 runs away. Runs with no next price are
        // left out, and money counts as at least 1 so that a run that earned nothing does not
        // divide by zero.
        var ratios = runs.Where(r => r.NextPrice != null).Select(r => (double)r.NextPrice!.Value / Math.Max(r.Money, 1)).ToList();
        return ratios.Count == 0 ? "–" : CareerStats.Median(ratios).ToString("0.#", Inv);
    }

    /// <summary>The money each career earned after the visit that bought its last level (careers that did).</summary>
    private static IEnumerable<double> EarnedAfter(CareerStats g, int[] allBought)
    {
        for (var c = 0; c < g.Careers.Count; c++)
        {
            if (allBought[c] < 0) continue;
            // The run at the index earned its money before the visit that bought the last level,
            // so the sum starts one later: index 9 skips ten runs and begins with the eleventh.
            yield return g.Careers[c].Runs.Skip(allBought[c] + 1).Sum(r => (double)r.Money);
        }
    }

    /// <summary>
    /// Gives "0.5–1" for a closed block and "7+" for one without an end.
    /// </summary>
    private static string Block(double from, double to) =>
        to == double.MaxValue ? $"{from.ToString("0.##", Inv)}+" : $"{from.ToString("0.##", Inv)}–{to.ToString("0.##", Inv)}";

    /// <summary>
    /// Needs at least one measured player, which Write makes sure of before calling. The thresholds
    /// in the text are read from LevelEffect, so the explanation follows the rule when the margin
    /// changes.
    /// </summary>
    private static void Effects(StringBuilder md, IReadOnlyList<(string Player, IReadOnlyList<LevelEffect> Effects)> measured, BalanceSetup setup)
    {
        md.AppendLine("## What each upgrade level gains").AppendLine();
        md.AppendLine(Invariant($"Each level is measured for each player model from two saves of its first career: as it stood before the visit that bought the level ") +
            Invariant($"(\"when bought\"), and as it stood at the career's end with the stat put at the level (\"at the end\"). From each, {setup.EffectRuns} runs on each of ") +
            Invariant($"{setup.EffectSeeds} seeds without the level and, on the same seeds, with it, buying nothing. Height and flight are medians over those runs, with the change; ") +
            Invariant($"\"to next\" is the time to the next level: the minutes of play (runs plus {CareerWorker.StoreSeconds:0} s each) it takes to earn the price of the level on sale after this one, the cheapest left. ") +
            Invariant($"\"ahead\" counts the seeds whose median height or flight was higher, or whose money a minute was higher, with the level. A level gains something when, from either save, its height or ") +
            Invariant($"its flight is at least {LevelEffect.Margin * 100:0}% higher with it, or its time to the next level at least {LevelEffect.Margin * 100:0}% shorter, and at least {LevelEffect.SeedsAhead(setup.EffectSeeds)} of the seeds are ahead."));
        md.AppendLine();
        foreach (var (player, effects) in measured) EffectTable(md, player, effects, setup);
        // Levels are matched by position, so each player's list must hold the same levels in the
        // same order. A level is listed when no player model gains from it; a gain for one of them
        // is enough to keep it out.
        var none = measured[0].Effects.Where((e, i) => measured.All(m => !m.Effects[i].Gains(setup.EffectSeeds))).Select(e => $"{e.Stat} {e.Level}→{e.Level + 1}").ToList();
        md.AppendLine((measured.Count > 1 ? "Levels that gain for no player model: " : "Levels that gain nothing: ") + (none.Count == 0 ? "none." : string.Join(", ", none) + "."));
        md.AppendLine();
    }

    private static void EffectTable(StringBuilder md, string player, IReadOnlyList<LevelEffect> effects, BalanceSetup setup)
    {
        md.AppendLine(Inv, $"### {player}").AppendLine();
        md.AppendLine("| stat | level | price | when bought: height | flight s | to next, min | ahead | at the end: height | flight s | to next, min | ahead | gains |");
        md.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var e in effects)
        {
            md.AppendLine(Inv, $"| {e.Stat} | {e.Level}→{e.Level + 1} | {e.Price:#,0} | {Cells(e.WhenBought, setup)} | {Cells(e.AtEnd, setup)} | {(e.Gains(setup.EffectSeeds) ? "yes" : "**no**")} |");
        }
        md.AppendLine();
    }

    /// <summary>
    /// Fills four columns for one save, and both branches must keep to that number or the rest of
    /// the row would slip sideways. Without a measurement it writes "not bought" and three dashes.
    /// The minutes need a value both with and without the level; otherwise that cell is a dash.
    /// </summary>
    private static string Cells(EffectMeasure? m, BalanceSetup setup) => m == null
        ? "not bought | – | – | –"
        : Invariant($"{m.HeightWithout:#,0} → {m.HeightWith:#,0} ({Gain(m.HeightWithout, m.HeightWith)}) | {m.FlightWithout:0.0} → {m.FlightWith:0.0} ({Gain(m.FlightWithout, m.FlightWith)}) | ") +
            (m.MinutesWithout is { } before && m.MinutesWith is { } after ? Invariant($"{before:0.#} → {after:0.#} ({Gain(before, after)})") : "–") +
            Invariant($" | {m.SeedsBetter} of {setup.EffectSeeds}");

    /// <summary>
    /// The change in percent of the value without the level: 200 to 250 gives "+25%", 200 to 150
    /// gives "-25%", and a change that rounds to nothing gives "0%". For minutes to the next level
    /// a minus is the better result. A starting value of zero has no percentage and gives a dash.
    /// </summary>
    private static string Gain(double without, double with) =>
        without > 0 ? ((with - without) / without * 100).ToString("+0;-0;0", Inv) + "%" : "–";
}
