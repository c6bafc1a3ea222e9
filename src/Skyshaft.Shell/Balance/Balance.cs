/*
 * Plays a whole balance run in a fixed order: load the data, queue one career per group and seed,
 * play them through CareerRunner, sum them up as CareerStats, then measure effects, draw charts
 * and write the report. Data is loaded and the report folder made before the first career starts,
 * so a bad folder costs no play. The group name ties the stages together: it labels the jobs, keys
 * the loaded data and picks out each group's careers afterwards. Expected failures end in an exit
 * code from CommandLine.Fail.
 */
using Skyshaft.Shell.Autoplay;

namespace Skyshaft.Shell.Balance;

/// <summary>
/// The balance command's course: every group's careers side by side (a group is one player model
/// with one data folder, over the same seeds), then, when asked, each upgrade level's measured
/// effect from the first group's first career, then the report folder.
/// </summary>
internal static class Balance
{
    public static int Run(BalanceSetup setup, TextWriter progress)
    {
        var jobs = new List<CareerJob>();
        var names = new List<string>();
        var sets = new Dictionary<string, Data.GameData>();
        foreach (var data in setup.Data)
        {
            if (BalanceData.Load(data, out var problem) is not { } set) return CommandLine.Fail(problem!);
            foreach (var player in setup.Players)
            {
                // The data part is added when there is more than one data set to tell apart, so
                // "/tmp/cheap/" adds ", cheap". The trailing slash must go first, because
                // Path.GetFileName gives an empty text for a path that ends in one.
                var name = BalanceNames.Of(player) + (setup.Data.Count > 1 ? ", " + (data == null ? "shipped data" : Path.GetFileName(data.TrimEnd('/', '\\'))) : "");
                names.Add(name);
                sets[name] = set;
                var style = new AutoplayStyle(player, setup.Buying, setup.Adverts);
                foreach (var seed in setup.SeedList)
                    jobs.Add(new CareerJob(name, new CareerPlan { Seed = seed, Style = style, Runs = setup.Runs, Hours = setup.Hours, Save = setup.Save, Data = data }));
            }
        }
        try
        {
            Directory.CreateDirectory(setup.Out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return CommandLine.Fail($"--out {setup.Out}: cannot make the report folder ({e.Message})");
        }
        var runner = new CareerRunner(setup.Jobs, progress);
        var careers = runner.Play("careers", jobs);
        var groups = names.Select(n => new CareerStats(n, [.. careers.Where(c => c.Job.Group == n)], sets[n])).ToList();
        // With no run at all there is nothing to take medians of, so the first failure's reason is
        // printed and the command stops. One played run in one career is enough to go on.
        if (careers.All(c => c.Runs.Count == 0))
        {
            foreach (var c in careers.Where(c => c.Failure != null).Take(1)) progress.WriteLine($"skyshaft: error: seed {c.Seed}: {c.Failure}");
            return CommandLine.Fail("no career played a run; no report was written");
        }
        // The first data folder's prices and top levels are the ones measured, for each player model.
        Data.GameData.Current = groups[0].Data;
        var effects = new List<(string, IReadOnlyList<LevelEffect>)>();
        if (setup.Effects)
        {
            // Groups were added folder by folder with the players inside, so the first
            // Players.Count of them are the first data set. With two folders and two players,
            // groups 0 and 1 are measured, and 2 and 3 are not.
            foreach (var g in groups.Take(setup.Players.Count))
            {
                if (g.Careers.FirstOrDefault(c => c.Runs.Count > 0) is { } career) effects.Add((g.Name, LevelEffect.Measure(setup, career, runner, g.Name)));
            }
        }
        try
        {
            var charts = BalanceCharts.Draw(setup.Out, groups);
            var report = Path.Combine(setup.Out, BalanceCommand.ReportFile);
            Platform.Files.AtomicFile.Write(Path.GetFullPath(report), System.Text.Encoding.UTF8.GetBytes(BalanceReport.Write(setup, groups, effects, charts)));
            progress.WriteLine($"the report is {report}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandLine.Fail($"cannot write the report in {setup.Out}: {e.Message}");
        }
        // A failed career still gives exit code 1 after the report is written, so a script can
        // tell a partial result from a full one.
        return careers.Any(c => c.Failure != null) ? 1 : 0;
    }
}
