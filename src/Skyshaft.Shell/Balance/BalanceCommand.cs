/*
 * Turns the command line into work. Build declares the balance command, whose action gathers the
 * options into a BalanceSetup, checks that the save and data folders exist and calls Balance.Run.
 * BuildCareer declares the hidden subcommand for one career, whose action fills a CareerPlan and
 * calls CareerWorker.Run. The factories Whole, Hours, Choice and Choices build the range and word
 * checks into the options themselves, so a bad value is reported as a parse error. An absent
 * number or word reads as null, and the action then puts in its default.
 */
using System.CommandLine;
using System.Globalization;
using Skyshaft.Data;
using Skyshaft.Shell.Autoplay;

namespace Skyshaft.Shell.Balance;

/// <summary>What <c>skyshaft balance</c> was asked to play and where its report goes.</summary>
internal sealed record BalanceSetup
{
    public int Seeds { get; init; } = 5;
    /// <summary>
    /// The seeds run on from here without gaps: 3 with five seeds gives 3, 4, 5, 6 and 7.
    /// </summary>
    public int FirstSeed { get; init; } = 1;
    /// <summary>
    /// Null sets no limit on the number of runs, which leaves Hours to end the career.
    /// </summary>
    public int? Runs { get; init; }
    public double Hours { get; init; } = 7;
    public IReadOnlyList<PlayerModel> Players { get; init; } = [PlayerModel.Casual];
    public BuyingStrategy Buying { get; init; } = BuyingStrategy.Cheapest;
    public AdvertHabit Adverts { get; init; } = AdvertHabit.EveryThird;
    /// <summary>
    /// Null starts the careers from an empty save.
    /// </summary>
    public string? Save { get; init; }
    /// <summary>The data folders to compare, each a group of careers; null is the shipped data.</summary>
    public IReadOnlyList<string?> Data { get; init; } = [null];
    public int Jobs { get; init; } = 4;
    public string Out { get; init; } = "balance-report";
    public bool Effects { get; init; }
    public int EffectRuns { get; init; } = 6;
    public int EffectSeeds { get; init; } = 5;

    /// <summary>The seeds of the careers, the same for every group.</summary>
    public IEnumerable<int> SeedList => Enumerable.Range(FirstSeed, Seeds);
}

/// <summary>
/// <c>skyshaft balance</c>: careers played by the autoplayer from a save (empty by default), one
/// process per career and several side by side, then a report folder: report.md and its charts.
/// <c>skyshaft balance career</c> is one such process; it writes its runs as JSON lines.
/// </summary>
internal static class BalanceCommand
{
    public const string ReportFile = "report.md";

    public static Command Build()
    {
        // Whole gives a nullable number, so "not given" stays distinct from any value; for --runs
        // the null is passed on as "no limit".
        var seeds = Whole("--seeds", "Careers per group, seeded one after another (default 5)", 1);
        var firstSeed = Whole("--first-seed", "Seed of the first career (default 1)", 0);
        var runs = Whole("--runs", "Stop each career after N runs (default: by --hours only)", 1);
        var hours = Hours();
        var player = Choices("--player", "Player model: casual (what --autoplay plays) or skilled; give both to compare", BalanceNames.Players);
        var buy = Choice("--buy", "Buying strategy: cheapest first, or plan (health and damage once enemies end the runs)", BalanceNames.Buying);
        var adverts = Choice("--adverts", "Rewarded advert: every visit, every third (default) or never", BalanceNames.Adverts);
        var save = new Option<string?>("--save") { Description = "Start every career from this record (a file \"save export\" wrote) instead of an empty save", HelpName = "FILE" };
        var data = new Option<string[]>("--data") { Description = "A folder of data files (as assets/data) to play with over the shipped ones; give two or more to compare them", HelpName = "DIR", Arity = ArgumentArity.OneOrMore, AllowMultipleArgumentsPerToken = true };
        var jobs = Whole("--jobs", "Careers played at once (default: the cores, at most 4)", 1);
        var output = new Option<string>("--out") { Description = "The report folder", HelpName = "DIR", DefaultValueFactory = _ => "balance-report" };
        var effects = new Option<bool>("--effects") { Description = "Also measure what each upgrade level gains, with and without it, for each player model" };
        var effectRuns = Whole("--effect-runs", "Runs per seed of each effect measurement (default 6)", 1);
        var effectSeeds = Whole("--effect-seeds", "Seeds of each effect measurement (default 5)", 1);

        var command = new Command("balance", "Play careers with the autoplayer and write a balance report (report.md and charts)")
        {
            seeds, firstSeed, runs, hours, player, buy, adverts, save, data, jobs, output, effects, effectRuns, effectSeeds,
        };
        command.SetAction(parse =>
        {
            // The fallbacks here repeat the record's defaults and the numbers in the help texts,
            // so a changed default has to be changed in each place. Distinct turns "--player
            // casual casual" into one group, since two groups of the same name could not be told
            // apart later. Save and data paths are made full, and Jobs follows the machine: two
            // cores play two careers at once, sixteen play four.
            var setup = new BalanceSetup
            {
                Seeds = parse.GetValue(seeds) ?? 5,
                FirstSeed = parse.GetValue(firstSeed) ?? 1,
                Runs = parse.GetValue(runs),
                Hours = parse.GetValue(hours) ?? 7,
                Players = parse.GetValue(player) is { Length: > 0 } p ? [.. p.Distinct().Select(BalanceNames.Player)] : [PlayerModel.Casual],
                Buying = BalanceNames.Buy(parse.GetValue(buy) ?? "cheapest"),
                Adverts = BalanceNames.Advert(parse.GetValue(adverts) ?? "third"),
                Save = parse.GetValue(save) is { } s ? Path.GetFullPath(s) : null,
                Data = parse.GetValue(data) is { Length: > 0 } d ? [.. d.Select(Path.GetFullPath)] : [null],
                Jobs = parse.GetValue(jobs) ?? Math.Min(4, Environment.ProcessorCount),
                Out = parse.GetValue(output)!,
                Effects = parse.GetValue(effects),
                EffectRuns = parse.GetValue(effectRuns) ?? 6,
                EffectSeeds = parse.GetValue(effectSeeds) ?? 5,
            };
            // Checked before any career starts, so that a mistyped path gives one clear message
            // instead of a failure in each career.
            if (setup.Save != null && !File.Exists(setup.Save)) return CommandLine.Fail($"--save {setup.Save}: there is no such file");
            // A null entry stands for the shipped data and has no folder to check.
            foreach (var folder in setup.Data)
            {
                if (folder != null && !Directory.Exists(folder)) return CommandLine.Fail($"--data {folder}: there is no such folder");
            }
            // Progress goes to standard error, which leaves standard output free of it.
            return Balance.Run(setup, Console.Error);
        });
        command.Subcommands.Add(BuildCareer());
        return command;
    }

    /// <summary>One career in this process; the balance command starts these. Its runs go to standard output as JSON lines.</summary>
    private static Command BuildCareer()
    {
        var seed = Whole("--seed", "The career's seed", 0);
        var runs = Whole("--runs", "Stop after N runs", 1);
        var hours = Hours();
        var player = Choice("--player", "casual or skilled", BalanceNames.Players);
        var buy = Choice("--buy", "cheapest, plan or nothing", BalanceNames.Buying);
        var adverts = Choice("--adverts", "every, third or never", BalanceNames.Adverts);
        var save = new Option<string?>("--save") { Description = "Start from this exported record", HelpName = "FILE" };
        var data = new Option<string?>("--data") { Description = "A folder of data files to play with", HelpName = "DIR" };
        // The position in the list decides which stat a level belongs to, in the order of
        // StatTable.Keys, which both help texts spell out.
        var levels = new Option<string?>("--levels")
        {
            Description = $"Start from an empty save with these levels, one for each stat ({string.Join(",", StatTable.Keys)})",
            HelpName = string.Join(",", StatTable.Keys.Select(k => k[..1])),
        };
        var command = new Command("career", "Play one career and write its runs as JSON lines") { seed, runs, hours, player, buy, adverts, save, levels, data };
        // Hidden keeps the subcommand out of the help, but it still parses and runs when named.
        command.Hidden = true;
        command.SetAction(parse =>
        {
            // Stays null without --levels, which tells the plan that no levels were asked for.
            int[]? startLevels = null;
            if (parse.GetValue(levels) is { } text)
            {
                var parts = text.Split(',');
                startLevels = new int[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    // NumberStyles.None takes digits alone, so "+2", "-1", " 2" and an empty part
                    // between two commas are refused, and the second test refuses 0. TryParse
                    // writes straight into the array, which is dropped when any part is wrong.
                    if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out startLevels[i]) || startLevels[i] < 1)
                        return LevelsWanted(text);
                }
                // A list of good numbers must also have one for each stat, no more and no fewer;
                // both refusals give the same message.
                if (parts.Length != StatTable.All.Length) return LevelsWanted(text);
            }
            // The defaults are set here as well, so the subcommand can be started by hand with few
            // options or none.
            var plan = new CareerPlan
            {
                Seed = parse.GetValue(seed) ?? 1,
                Runs = parse.GetValue(runs),
                Hours = parse.GetValue(hours) ?? 7,
                Style = new AutoplayStyle(
                    BalanceNames.Player(parse.GetValue(player) ?? "casual"),
                    BalanceNames.Buy(parse.GetValue(buy) ?? "cheapest"),
                    BalanceNames.Advert(parse.GetValue(adverts) ?? "third")),
                Save = parse.GetValue(save),
                Levels = startLevels,
                Data = parse.GetValue(data),
            };
            return CareerWorker.Run(plan, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>
    /// Returns the exit code of CommandLine.Fail, so that the action can print the message and
    /// leave in one statement.
    /// </summary>
    private static int LevelsWanted(string text) =>
        CommandLine.Fail($"--levels expects {StatTable.All.Length} levels from 1, one for each stat ({string.Join(",", StatTable.Keys)}), got {CommandLine.Quote(text)}");

    /// <summary>
    /// The parser does the range check, with least as the lowest value allowed: 0 is refused for
    /// --seeds (from 1) and taken for --first-seed (from 0). A leading sign is let through so that
    /// "-3" is read as a number and refused by the range. Text that is no number, or one too large
    /// for an int, fails in TryParse and gets the same message.
    /// </summary>
    private static Option<int?> Whole(string name, string description, int least) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || value < least)
            {
                result.AddError($"{name} expects a whole number from {least.ToString(CultureInfo.InvariantCulture)}, got {CommandLine.Quote(text)}");
                return null;
            }
            return value;
        },
    };

    private static Option<double?> Hours() => new("--hours")
    {
        Description = "Stop each career after H hours of play: run time plus 20 s a run in the store (default 7)",
        HelpName = "H",
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // The float style also reads forms such as "1e3", and words such as "Infinity", which
            // IsFinite refuses. "0.5" and "1000" pass, "0" and "1000.5" do not, and "1,5" fails
            // because the style allows no group separators.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value > 0 && value <= 1000) return value;
            result.AddError($"--hours expects hours above 0 (at most 1000), got {CommandLine.Quote(text)}");
            return null;
        },
    };

    /// <summary>
    /// The value stays text here and is turned into its enum in the action by BalanceNames, so the
    /// choices passed in must be words that BalanceNames knows.
    /// </summary>
    private static Option<string> Choice(string name, string description, string[] choices)
    {
        var option = new Option<string>(name) { Description = description, HelpName = string.Join('|', choices) };
        option.Validators.Add(result => Check(result, name, choices, [result.GetValueOrDefault<string>() ?? ""]));
        return option;
    }

    /// <summary>
    /// Takes several values after one option name or the option repeated, so "--player casual
    /// skilled" and "--player casual --player skilled" mean the same.
    /// </summary>
    private static Option<string[]> Choices(string name, string description, string[] choices)
    {
        var option = new Option<string[]>(name)
        {
            Description = description,
            HelpName = string.Join('|', choices),
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = true,
        };
        option.Validators.Add(result => Check(result, name, choices, result.GetValueOrDefault<string[]>() ?? []));
        return option;
    }

    /// <summary>
    /// Compares exactly, so "Casual" is refused where "casual" is a choice. Each wrong value adds
    /// its own error, and two wrong words are both reported at once.
    /// </summary>
    private static void Check(System.CommandLine.Parsing.OptionResult result, string name, string[] choices, string[] values)
    {
        foreach (var value in values)
        {
            if (Array.IndexOf(choices, value) < 0) result.AddError($"{name} expects {string.Join(", ", choices)}, got {CommandLine.Quote(value)}");
        }
    }
}
