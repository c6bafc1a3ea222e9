using Skyshaft.Store;

namespace Skyshaft.Tests;

/// <summary>The numbers the start screen and the results page put into words.</summary>
public sealed class ReadoutTests
{
    [Theory]
    // money, the six levels (Health, Damage, Speed, Fuel, Throw, Pull), ready, the line
    [InlineData(0, new short[] { 1, 1, 1, 1, 1, 1 }, 0, "$5 more for Fuel")]
    [InlineData(5, new short[] { 1, 1, 1, 1, 1, 1 }, 1, "1 upgrade to buy in the store")]
    [InlineData(40, new short[] { 1, 1, 1, 1, 1, 1 }, 2, "2 upgrades to buy in the store")] // Throw and Pull sell no level
    [InlineData(1105, new short[] { 1, 2, 10, 3, 3, 4 }, 4, "4 upgrades to buy in the store")] // Throw and Pull past their tops
    [InlineData(100, new short[] { 7, 4, 65, 4, 1, 1 }, 0, "Every upgrade is at its top")]
    [InlineData(3000, new short[] { 7, 3, 65, 4, 1, 1 }, 0, "$441 more for Damage")] // only Damage is left
    public void The_offer_counts_what_the_money_buys_else_says_how_far_the_cheapest_is(long money, short[] levels, int ready, string line)
    {
        using var run = new RunHost();
        var save = run.Save;
        save.money = money;
        (save.sliderHealth, save.sliderDamage, save.sliderSpeed) = (levels[0], levels[1], levels[2]);
        (save.sliderFuel, save.sliderThrow, save.sliderPull) = (levels[3], levels[4], levels[5]);
        Assert.Equal(ready, UpgradeOffer.Affordable(save));
        Assert.Equal(line, UpgradeOffer.Line(save));
    }

    [Theory]
    [InlineData(0f, "next: High Sky at 250 m")]
    [InlineData(607f, "next: Atmosphere at 1,450 m")]
    [InlineData(1_000_000f, "the top level: Meteorite")]
    public void The_results_page_says_which_level_comes_next_and_at_what_height(float height, string line)
    {
        using var run = new RunHost();
        run.Manager.lastHeight = height;
        Assert.Equal(line, run.Manager.NextLevel());
    }
}
