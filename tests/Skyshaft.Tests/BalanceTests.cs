/*
 * Checks the career simulation and the balance figures worked out from it. Some tests play whole
 * careers through CareerWorker, read back the JSON lines it writes and hold them against the price
 * formulas, the given levels or the throws heard on the trace. Others skip the game and feed
 * hand-made lines or frame numbers to the tally, statistics and report code, so the expected
 * figures can be worked out by hand. The last two cover refused command lines and data folders.
 * Trace.Listener and Console.Error are shared by the whole process, so the tests that replace them
 * put them back in a finally block.
 */
using System.Text.Json;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Shell.Autoplay;
using Skyshaft.Shell.Balance;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

public sealed class BalanceTests
{
    /// <summary>
    /// Runs the plan in this process with string writers for its two outputs. A non-zero result
    /// fails the test with the worker's own error text; otherwise each non-empty output line is
    /// parsed as one run.
    /// </summary>
    private static List<CareerLine> Play(CareerPlan plan)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(CareerWorker.Run(plan, output, error) == 0, error.ToString());
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonSerializer.Deserialize<CareerLine>(l, JsonOptions)!)];
    }

    /// <summary>
    /// The reader matches property names by case, so this policy must agree with the one the worker
    /// writes with.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    [Fact]
    public void A_career_writes_a_line_a_run_whose_purchases_account_for_its_levels_and_the_same_seed_writes_the_same_lines()
    {
        var plan = new CareerPlan { Seed = 2, Runs = 8 };
        var runs = Play(plan);
        Assert.Equal(Enumerable.Range(1, 8), runs.Select(r => r.Run));
        // A running account of the levels, indexed by StatName and carried from run to run. Each
        // purchase must raise its stat by exactly one, and the totals must equal the levels the
        // run reports.
        int[] levels = [1, 1, 1, 1, 1, 1];
        foreach (var r in runs)
        {
            Assert.True(r.Seconds > 2.5f && r.Height > 0 && r.Money > 0, $"run {r.Run}: {r}");
            foreach (var p in r.Purchases)
            {
                var stat = Enum.Parse<StatName>(p.Stat);
                Assert.Equal(levels[(int)stat] + 1, p.Level);
                // The price is that of the level held before the purchase, so this check has to
                // come before the account is raised.
                Assert.Equal(StatFormulas.Price(stat, levels[(int)stat]), p.Price);
                levels[(int)stat] = p.Level;
            }
            Assert.Equal(levels, r.Levels);
            Assert.True(r.MoneyAfter >= 0);
            Assert.True(r.NextPrice > 0);
        }
        // Without a purchase somewhere, the inner loop above would pass having checked nothing.
        Assert.Contains(runs, r => r.Purchases.Count > 0);
        // Compared as JSON text because the lists inside two lines would otherwise be compared by
        // reference.
        Assert.Equal(JsonSerializer.Serialize(runs), JsonSerializer.Serialize(Play(plan)));
    }

    [Fact]
    public void A_career_from_given_levels_that_buys_nothing_keeps_them()
    {
        var runs = Play(new CareerPlan { Seed = 1, Runs = 3, Levels = [2, 3, 6, 2, 2, 2], Style = new AutoplayStyle(Buying: BuyingStrategy.Nothing, Adverts: AdvertHabit.Never) });
        Assert.All(runs, r => Assert.Equal([2, 3, 6, 2, 2, 2], r.Levels));
        Assert.All(runs, r => Assert.Empty(r.Purchases));
        // The advert never doubles: the money paid is the height, truncated.
        Assert.All(runs, r => Assert.Equal((long)r.Height, r.Money));
    }

    [Theory]
    [InlineData(PlayerModel.Casual)]
    [InlineData(PlayerModel.Skilled)]
    public void Each_player_taps_at_most_four_times_a_second_and_its_lines_count_the_throws(PlayerModel player)
    {
        var throws = new List<int>();
        Trace.Listener = e =>
        {
            if (e.Name == "throw") throws.Add(e.Frame);
        };
        List<CareerLine> runs;
        try
        {
            runs = Play(new CareerPlan { Seed = 3, Runs = 4, Levels = [3, 3, 10, 3, 3, 3], Style = new AutoplayStyle(player, BuyingStrategy.Nothing) });
        }
        finally
        {
            // The listener is static: left in place, it would go on collecting throws from
            // whatever plays next.
            Trace.Listener = null;
        }
        // Guards the gap check below, which would pass on an empty list.
        Assert.True(throws.Count > 20, $"only {throws.Count} throws");
        // The list runs on through all four runs, so the gap must also hold between the last throw
        // of one run and the first of the next.
        for (var i = 1; i < throws.Count; i++) Assert.True(throws[i] - throws[i - 1] >= Autoplayer.TapGapFrames, $"throws at frames {throws[i - 1]} and {throws[i]}");
        // Every throw is a tap the tally counted; a tap the game took for no throw (the wheel not back yet) is counted too.
        Assert.InRange(runs.Sum(r => r.Throws), throws.Count, throws.Count * 11 / 10);
        Assert.All(runs, r => Assert.True(r.QuickThrows == 0 && r.MostThrowsASecond is > 0 and <= 4, $"run {r.Run}: {r}"));
    }

    [Fact]
    public void A_throw_tally_counts_quick_throws_and_the_most_in_a_second()
    {
        var tally = default(ThrowTally);
        // Eight a second for a second, then one every half second.
        foreach (var frame in new[] { 0, 8, 16, 24, 32, 40, 48, 56, 100, 130, 160 }) tally.Add(frame);
        Assert.Equal(11, tally.Count);
        // The eight frames from 0 to 56 have seven gaps of 8 frames, which are quick; the later
        // gaps of 44 and 30 are not.
        Assert.Equal(7, tally.Quick);
        Assert.Equal(8, tally.MostInASecond);
    }

    /// <summary>
    /// Builds a run with one hit, and height and money of 100 times its number. A null next price
    /// means nothing is left to buy.
    /// </summary>
    private static CareerLine Line(int run, float seconds, int level, bool bought, long? nextPrice = 100, long moneyAfter = 0) =>
        new(run, seconds, 100 * run, 100 * run, "Puke", level, false, 1, bought ? [new CareerPurchase("Speed", run + 1, 10)] : [], moneyAfter, nextPrice, [1, 1, run + 1, 1, 1, 1]);

    [Fact]
    public void The_figures_of_a_group_count_play_hours_with_the_store_time_and_find_levels_gaps_and_the_end_of_buying()
    {
        // 340 s runs: 360 s (0.1 h) a run with the store's 20 s.
        var a = new Career(new CareerJob("g", new CareerPlan { Seed = 1 }),
            [.. Enumerable.Range(1, 30).Select(i => Line(i, 340, level: i >= 12 ? 3 : i >= 5 ? 1 : 0, bought: i % 3 == 0 || i > 25, nextPrice: i >= 28 ? null : 100, moneyAfter: i))], null);
        var b = new Career(new CareerJob("g", new CareerPlan { Seed = 2 }), [.. Enumerable.Range(1, 10).Select(i => Line(i, 340, 0, bought: false))], null);
        var stats = new CareerStats("g", [a, b]);

        // The run index is zero-based and inclusive: index 4 is five runs of 360 s, or 0.5 h.
        Assert.Equal(0.5, stats.HoursAt(0, 4), 6);
        // One index for each career, -1 where the level was never reached: run 5 is index 4, and
        // the second career stays at level 0.
        Assert.Equal([4, -1], stats.FirstRunAt(1));
        Assert.Equal([11, -1], stats.FirstRunAt(3));
        Assert.Equal([27, -1], stats.AllBought());
        // The -1 of a career that never got there turns into NaN, not into zero hours.
        Assert.True(double.IsNaN(stats.HoursAt(1, -1)));
        // Purchases at runs 3, 6, ... 24, then every run from 26: gaps of 3 runs (18 minutes), then 2, then 1.
        var gaps = stats.PurchaseGaps(0, afterHours: 1);
        // A gap counts by the purchase that ends it: run 9 to run 12 ends at 1.2 h and is in, run
        // 6 to run 9 ends at 0.9 h and is out.
        Assert.Equal([3, 3, 3, 3, 3, 2, 1, 1, 1, 1], gaps.Select(g => g.Runs));
        Assert.Equal(18, gaps[0].Minutes, 6);
        Assert.Empty(stats.PurchaseGaps(1));
        // Hits are measured against flight time alone, without the store's 20 s.
        Assert.Equal(60.0 / 340, stats.HitsPerMinute(), 6);

        var report = BalanceReport.Write(new BalanceSetup { Seeds = 2, Hours = 3 }, [stats], [], []);
        // Level 3 is first reached in run 12, and 12 runs of 0.1 h make 1.20; the second career is
        // the "1 of 2 not".
        Assert.Contains("| hours to Space | 1.20, 1 of 2 not |", report, StringComparison.Ordinal);
        Assert.Contains("| hours to Meteorite | not reached |", report, StringComparison.Ordinal);
        Assert.Contains("| hours to everything bought | 2.80, 1 of 2 not |", report, StringComparison.Ordinal);
        // Sorted, the ten gaps have 2 and 3 in the middle, hence 2.5.
        Assert.Contains("| after the first hour: runs between purchases, median (longest) | 2.5 (3) |", report, StringComparison.Ordinal);
    }

    /// <summary>
    /// Any one measure is enough: 3% more height, 2.5% longer flight or 3% less time to the next
    /// level gains, while 1% does not. Four of five seeds must also be ahead, so 20% more height
    /// with only three ahead fails.
    /// </summary>
    public static TheoryData<double, double, double, double, double?, double?, int, bool> Effects => new()
    {
        // height without, with; flight without, with; minutes to the next level without, with; seeds ahead of 5; gains
        { 1000, 1030, 20, 20, 10, 10, 4, true },
        { 1000, 1010, 20, 20.5, 10, 10, 5, true },
        { 1000, 1010, 20, 20.2, 10, 10, 5, false },
        { 1000, 1010, 20, 20.2, 10, 9.7, 5, true },
        { 1000, 1010, 20, 20.2, 10, 9.9, 5, false },
        { 1000, 1010, 20, 20.2, null, null, 5, false },
        { 1000, 1200, 20, 25, 10, 8, 3, false },
        { 1000, 900, 20, 19, 10, 11, 0, false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_level_gains_something_by_the_margin_on_most_seeds(double heightWithout, double heightWith, double flightWithout, double flightWith,
        double? minutesWithout, double? minutesWith, int ahead, bool gains)
    {
        var measure = new EffectMeasure([1, 1, 1, 1, 1, 3], heightWithout, heightWith, flightWithout, flightWith, ahead, minutesWithout, minutesWith);
        Assert.Equal(gains, measure.Gains(5));
        // Either save's gain is the level's.
        var nothing = new EffectMeasure([1, 1, 1, 1, 1, 3], 1000, 1000, 20, 20, 0, 10, 10);
        // The other save shows no difference and no seed ahead, so a gain here can only come from
        // the measure under test.
        Assert.Equal(gains, new LevelEffect(StatName.Pull, 3, 480) { WhenBought = nothing, AtEnd = measure }.Gains(5));
        Assert.Equal(gains, new LevelEffect(StatName.Pull, 3, 480) { WhenBought = measure }.Gains(5));
    }

    [Fact]
    public void The_time_to_the_next_level_counts_the_store_time_and_the_cheapest_level_left()
    {
        // Two runs of 40 s earning 600 each: 1,200 in two minutes with the store's time.
        CareerLine[] runs = [Line(1, 40, 0, false) with { Money = 600 }, Line(2, 40, 0, false) with { Money = 600 }];
        Assert.Equal(600, LevelEffect.MoneyAMinute(runs), 6);
        // No runs give zero, not a division by zero time.
        Assert.Equal(0, LevelEffect.MoneyAMinute([]));
        var top = StatFormulas.TopLevel;
        // A fresh record's prices are 1000, 300, 8, 5, 30 and 30: Fuel's is the cheapest.
        Assert.Equal(5, LevelEffect.NextPrice([1, 1, 1, 1, 1, 1]));
        Assert.Null(LevelEffect.NextPrice(top));
        // A copy, so lowering Health leaves the levels in top as they are.
        int[] allButHealth = [.. top];
        allButHealth[(int)StatName.Health] = 2;
        Assert.Equal(StatFormulas.Price(StatName.Health, 2), LevelEffect.NextPrice(allButHealth));
    }

    [Theory]
    [InlineData("balance --player expert", "--player expects casual, skilled, got 'expert'")]
    [InlineData("balance --hours 0", "--hours expects hours above 0")]
    [InlineData("balance --seeds 0", "--seeds expects a whole number from 1, got '0'")]
    [InlineData("balance career --levels 1,2,3", "--levels expects 6 levels from 1, one for each stat (Health,Damage,Speed,Fuel,Throw,Pull), got '1,2,3'")]
    public void A_balance_command_line_it_cannot_play_is_told(string line, string message)
    {
        var error = new StringWriter();
        var before = Console.Error;
        // The command line reports to Console.Error, so the message can only be read by swapping
        // the writer for the length of the call.
        Console.SetError(error);
        try
        {
            Assert.Equal(1, CommandLine.Run(line.Split(' ')));
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_plays_over_the_shipped_data_and_one_the_game_would_refuse_is_told()
    {
        var folder = Directory.CreateTempSubdirectory("skyshaft-balance-test-").FullName;
        var shipped = File.ReadAllText(Path.Combine(Skyshaft.Platform.Rendering.AssetStore.FindDefaultRoot(), "data", "store.json"));
        var top = Skyshaft.Data.DataLoader.Shipped().Data.TopLevels[(int)StatName.Speed];

        Assert.Null(BalanceData.Load(folder, out var empty));
        Assert.Contains("holds none of", empty, StringComparison.Ordinal);

        // A plain text replacement that depends on the exact spacing of store.json. If the pattern
        // did not match, the file would be written unchanged and the check for 33 would show it.
        File.WriteAllText(Path.Combine(folder, "store.json"), shipped.Replace($"\"Speed\": {{\"topLevel\": {top}", "\"Speed\": {\"topLevel\": 33", StringComparison.Ordinal));
        Assert.Equal(33, BalanceData.Load(folder, out _)!.TopLevels[(int)StatName.Speed]);

        // JSON cut off after a key: loading must return null and name the file in its message.
        File.WriteAllText(Path.Combine(folder, "store.json"), "{\"stats\":");
        Assert.Null(BalanceData.Load(folder, out var broken));
        Assert.Contains("store.json", broken, StringComparison.Ordinal);
    }
}
