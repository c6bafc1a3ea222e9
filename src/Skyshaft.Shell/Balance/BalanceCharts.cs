/*
 * Draws the report's pictures from CareerStats with ScottPlot. Draw makes three plots for each
 * group and one over all groups, and Save writes each and hands back its name for the report. The
 * log scale is made by hand in two halves that belong together: Log turns a value into its power
 * of ten before it is plotted, and LogAxis labels those powers as plain numbers again. Colours go
 * by index, the career's in a group's own charts and the group's in the level chart, and repeat
 * after the palette's eight.
 */
using System.Globalization;
using ScottPlot;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// The report's PNG charts: for each group the height of every run against the level starts, the
/// money after each visit against the next price, and the runs between purchases; and for all
/// groups together the play time to each level. Heights and money span five orders of magnitude,
/// so they are drawn on a log scale.
/// </summary>
internal static class BalanceCharts
{
    public const int Width = 1000;
    public const int Height = 560;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#1f77b4"), Color.FromHex("#d62728"), Color.FromHex("#2ca02c"), Color.FromHex("#9467bd"),
        Color.FromHex("#ff7f0e"), Color.FromHex("#17becf"), Color.FromHex("#8c564b"), Color.FromHex("#e377c2"),
    ];

    /// <summary>Draws every chart into <paramref name="folder"/>; the file names, in the order the report shows them.</summary>
    public static List<string> Draw(string folder, IReadOnlyList<CareerStats> groups)
    {
        var files = new List<string>();
        foreach (var g in groups)
        {
            var slug = Slug(g.Name);
            files.Add(Save(folder, $"height-{slug}.png", HeightPerRun(g)));
            files.Add(Save(folder, $"money-{slug}.png", MoneyAgainstPrice(g)));
            files.Add(Save(folder, $"purchases-{slug}.png", RunsBetweenPurchases(g)));
        }
        files.Add(Save(folder, "levels.png", TimeToLevels(groups)));
        return files;
    }

    /// <summary>
    /// Returns the bare name rather than the full path, because the report lies in the same folder
    /// and links to its charts by name.
    /// </summary>
    private static string Save(string folder, string name, Plot plot)
    {
        plot.SavePng(Path.Combine(folder, name), Width, Height);
        return name;
    }

    /// <summary>
    /// Makes a name fit for a file: each character that is not an ASCII letter or digit becomes a
    /// dash, then splitting and joining folds runs of dashes into one and drops those at the ends.
    /// "Casual, shipped data" gives "casual-shipped-data".
    /// </summary>
    public static string Slug(string name)
    {
        var chars = name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        return string.Join('-', new string(chars).Split('-', StringSplitOptions.RemoveEmptyEntries));
    }

    private static Plot HeightPerRun(CareerStats g)
    {
        var plot = new Plot();
        plot.Title($"Height of each run: {g.Name}");
        plot.XLabel("play hours");
        plot.YLabel("height");
        for (var c = 0; c < g.Careers.Count; c++)
        {
            var runs = g.Careers[c].Runs;
            // Hours[c] has to hold one value per run, in run order, since the two arrays are
            // paired point by point.
            var dots = plot.Add.ScatterPoints(g.Hours[c], runs.Select(r => Log(r.Height)).ToArray());
            dots.MarkerSize = 2;
            dots.Color = Palette[c % Palette.Length].WithAlpha(0.6);
            dots.LegendText = $"seed {g.Careers[c].Seed}";
        }
        LevelLines(plot);
        LogAxis(plot);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    private static void LevelLines(Plot plot)
    {
        // Starts at 1, so the first level gets no line. The starts go through Log like the runs
        // do, or the lines would lie far above the dots.
        for (var level = 1; level < CareerStats.LevelStarts.Length; level++)
        {
            var line = plot.Add.HorizontalLine(Log(CareerStats.LevelStarts[level]));
            line.LineColor = Colors.Gray.WithAlpha(0.7);
            line.LinePattern = LinePattern.Dashed;
            line.LineWidth = 1;
            var name = plot.Add.Text(CareerStats.LevelName(level), 0, Log(CareerStats.LevelStarts[level]));
            name.LabelFontSize = 11;
            name.LabelFontColor = Colors.DimGray;
            name.LabelAlignment = Alignment.LowerLeft;
        }
    }

    private static Plot MoneyAgainstPrice(CareerStats g)
    {
        var plot = new Plot();
        plot.Title($"Money after each visit and the next price: {g.Name}");
        plot.XLabel("play hours");
        plot.YLabel("money");
        for (var c = 0; c < g.Careers.Count; c++)
        {
            var runs = g.Careers[c].Runs;
            var color = Palette[c % Palette.Length];
            // A career with nothing left is drawn at 1, the bottom of the log scale, since zero
            // has no logarithm.
            var money = plot.Add.ScatterLine(g.Hours[c], runs.Select(r => Log(Math.Max(r.MoneyAfter, 1))).ToArray());
            money.Color = color;
            money.LineWidth = 1;
            money.LegendText = $"money, seed {g.Careers[c].Seed}";
            // The run's index is taken before filtering, because it is needed to find the run's
            // hours. Counting after the filter would shift the prices along the time axis once a
            // run without a next price is dropped.
            var priced = runs.Select((r, i) => (r, i)).Where(x => x.r.NextPrice != null).ToArray();
            if (priced.Length == 0) continue;
            var price = plot.Add.ScatterLine(priced.Select(x => g.Hours[c][x.i]).ToArray(), priced.Select(x => Log(x.r.NextPrice!.Value)).ToArray());
            price.Color = color;
            price.LinePattern = LinePattern.Dotted;
            price.LineWidth = 2;
            price.LegendText = $"next price, seed {g.Careers[c].Seed}";
        }
        LogAxis(plot);
        plot.ShowLegend(Alignment.LowerRight);
        return plot;
    }

    private static Plot RunsBetweenPurchases(CareerStats g)
    {
        var plot = new Plot();
        plot.Title($"Runs between purchases: {g.Name}");
        plot.XLabel("play hours");
        plot.YLabel("runs since the last purchase");
        for (var c = 0; c < g.Careers.Count; c++)
        {
            var gaps = g.PurchaseGaps(c);
            var dots = plot.Add.ScatterPoints(gaps.Select(x => x.EndHours).ToArray(), gaps.Select(x => (double)x.Runs).ToArray());
            dots.MarkerSize = 4;
            dots.Color = Palette[c % Palette.Length].WithAlpha(0.8);
            dots.LegendText = $"seed {g.Careers[c].Seed}";
        }
        var target = plot.Add.HorizontalLine(10);
        target.LineColor = Colors.Gray;
        target.LinePattern = LinePattern.Dashed;
        var said = plot.Add.Text("10 runs", 0, 10);
        said.LabelFontSize = 11;
        said.LabelFontColor = Colors.DimGray;
        said.LabelAlignment = Alignment.LowerLeft;
        // The top is the longest gap plus 2, but at least 12 so that the line at 10 and its label
        // stay in view: a longest gap of 25 gives 27, and no purchases give 12. DefaultIfEmpty is
        // needed because Max throws on an empty sequence of ints.
        plot.Axes.SetLimitsY(0, Math.Max(12, g.Careers.Select((_, c) => g.PurchaseGaps(c).Select(x => x.Runs).DefaultIfEmpty(0).Max()).DefaultIfEmpty(0).Max() + 2));
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    private static Plot TimeToLevels(IReadOnlyList<CareerStats> groups)
    {
        var plot = new Plot();
        plot.Title("Play hours to each level");
        plot.XLabel("level");
        plot.YLabel("play hours");
        var levels = CareerStats.LevelStarts.Length;
        // Each group is shifted by 0.12 around the level's tick, centred on it: two groups sit at
        // -0.06 and +0.06, three at -0.12, 0 and +0.12.
        for (var gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            var color = Palette[gi % Palette.Length];
            var xs = new List<double>();
            var ys = new List<double>();
            var medianX = new List<double>();
            var medianY = new List<double>();
            // Groups side by side within each level.
            var offset = (gi - (groups.Count - 1) / 2.0) * 0.12;
            for (var level = 1; level < levels; level++)
            {
                var first = g.FirstRunAt(level);
                var hours = new List<double>();
                for (var c = 0; c < first.Length; c++)
                {
                    // A negative index means that this career did not reach the level, so it adds
                    // no dot and does not count in the median.
                    if (first[c] < 0) continue;
                    hours.Add(g.HoursAt(c, first[c]));
                    xs.Add(level + offset);
                    ys.Add(hours[^1]);
                }
                // A level that no career reached gets no median point, and the line runs straight
                // on to the next level that has one.
                if (hours.Count == 0) continue;
                medianX.Add(level + offset);
                medianY.Add(CareerStats.Median(hours));
            }
            var dots = plot.Add.ScatterPoints(xs.ToArray(), ys.ToArray());
            dots.Color = color.WithAlpha(0.6);
            dots.MarkerSize = 6;
            dots.LegendText = g.Name;
            // The dots are added before this check, so a group that reached no level still has its
            // legend entry.
            if (medianX.Count == 0) continue;
            var line = plot.Add.ScatterLine(medianX.ToArray(), medianY.ToArray());
            line.Color = color;
            line.LineWidth = 2;
            line.MarkerSize = 0;
        }
        var ticks = new Tick[levels - 1];
        for (var level = 1; level < levels; level++) ticks[level - 1] = new Tick(level, CareerStats.LevelName(level));
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        // Half a level of room on both sides keeps the shifted dots of the first and last level
        // inside the chart.
        plot.Axes.SetLimitsX(0.5, levels - 0.5);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>
    /// Values below 1 count as 1 and land on 0, so a zero height does not become minus infinity;
    /// 1000 becomes 3.
    /// </summary>
    private static double Log(double value) => Math.Log10(Math.Max(value, 1));

    /// <summary>The left axis reads powers of ten, with minor ticks between them.</summary>
    private static void LogAxis(Plot plot)
    {
        // Positions on this axis are already powers of ten, so whole-number ticks fall on 1, 10,
        // 100 and so on, and the formatter prints the tick at 3 as "1,000".
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Math.Pow(10, y).ToString("#,0", CultureInfo.InvariantCulture),
        };
    }
}
