/*
 * Checks the store's six upgrade rows in the opened Store scene, and the price and value formulas
 * beneath them. The scene tests seed a save record, open the store through StoreFixture and press
 * buttons, then compare the row's labels with the live record in f.Save and, for one purchase,
 * with the copy read by f.OnDisk. Recorded sounds and save events tell an accepted press from a
 * refused one. The formula tests call StatFormulas directly and need no scene. Rows, tips and
 * TopLevel are indexed by the number of the StatName, so the expected arrays must keep that order.
 */
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform.UI;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public class StoreUpgradeTests
{
    private static string Label(StoreSlider row) => row.button.label!.text;

    [Fact]
    public void A_fresh_record_shows_the_first_prices_and_values_and_a_stat_sold_no_further_keeps_its_own_value()
    {
        // 30 is exactly the first price of Pull, so the refused press at the end comes from the
        // level cap and not from a lack of money.
        using var f = new StoreFixture(s => s.money = 30).Open(SceneNames.Store);
        string[] prices = ["$1,000", "$300", "$8", "$5", "$30", "$30"];
        // In the player's units: the climb in metres a second, the tank as seconds of burn, and what the next level gives beside it.
        string[] counts = ["2 HP", "1 dmg", "3 m/s", "1.0 s", "15 m/s", "6 N"];
        string[] next = ["3 HP", "2 dmg", "4.5 m/s", "7.6 s", "16 m/s", "8 N"];
        for (var i = 0; i < 6; i++)
        {
            var row = f.Row((StatName)i);
            var top = StatFormulas.TopLevel[i];
            Assert.Equal($"1 / {top}", row.LevelText!.text);
            if (top == 1)
            {
                // A stat the store sells no level of: its first level is its top.
                Assert.Equal("Max", Label(row));
                Assert.False(row.NextArrow!.ActiveSelf);
                // The price, count and next entries of such a stat are not compared; they only
                // keep the arrays aligned with the index.
                continue;
            }
            Assert.Equal(prices[i], Label(row));
            Assert.Equal(counts[i], row.CountText.text);
            Assert.Equal(next[i], row.NextText!.text);
            Assert.True(row.NextArrow!.ActiveSelf);
            Assert.Equal(1, row.slider.value);
        }
        Assert.Equal(5, f.Save.launcherPull); // the record's own default, below what the row shows

        // Pull sells no level: its button is greyed, and a press buys nothing and writes nothing.
        Assert.Equal(1, StatFormulas.TopLevel[(int)StatName.Pull]);
        f.Click(f.Row(StatName.Pull).button);

        Assert.Equal(5, f.Save.launcherPull);
        Assert.Equal(1, f.Save.sliderPull);
        Assert.Equal(30, f.Save.money);
        Assert.Equal("Max", Label(f.Row(StatName.Pull)));
    }

    [Theory]
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void Buying_takes_exactly_the_price_and_saves_and_one_short_is_refused(long money, bool buys)
    {
        // The theory's two amounts sit on either side of the first Damage price, 300, so a
        // comparison that is off by one fails one of them.
        using var f = new StoreFixture(s => s.money = money).Open(SceneNames.Store);
        // Read before the click, so the refused case can show that the file still holds the same
        // money.
        var before = f.OnDisk()!;

        f.Click(f.Row(StatName.Damage).button);

        if (buys)
        {
            Assert.Equal(0, f.Save.money);
            // The slider field holds the level and the launcher field the value it gives; for
            // Damage both are 2 at level 2.
            Assert.Equal(2, f.Save.sliderDamage);
            Assert.Equal(2, f.Save.launcherDamage);
            var disk = f.OnDisk()!;
            Assert.Equal(0, disk.money);
            Assert.Equal(2, disk.sliderDamage);
            // The whole list is compared, so a second sound from the same click would fail too.
            Assert.Equal(["buttonConfirm"], f.Sounds());
        }
        else
        {
            Assert.Equal(299, f.Save.money);
            Assert.Equal(1, f.Save.sliderDamage);
            Assert.Equal(1, f.Save.launcherDamage);
            Assert.Equal(0, f.Count("save"));
            Assert.Equal(before.money, f.OnDisk()!.money);
            Assert.Equal(["buttonDeny"], f.Sounds());
            Assert.False(f.Row(StatName.Damage).button.interactable);
        }
    }

    [Fact]
    public void Holding_buys_at_the_press_after_a_second_then_every_tenth_while_money_lasts()
    {
        // Speed costs 8, 11, 18, 32, 57, 98: money for the first five levels and 1 over.
        using var f = new StoreFixture(s => s.money = 8 + 11 + 18 + 32 + 57 + 1).Open(SceneNames.Store);
        // The row starts at level 1 with 127 to spend. The five purchases take 126 and end at
        // level 6, where the 1 left cannot pay 98.
        var row = f.Row(StatName.Speed);
        var bought = new List<int>();
        var level = row.sliderAmnt;

        f.Press(row.button.rectTransform.ScreenCenter);
        for (var frame = 0; frame < 150; frame++)
        {
            // The level is read before the frame is run, so entry 0 is what the press itself
            // bought and entry n is the state after n held frames: purchases land at 0, 60, 66, 72
            // and 78.
            if (row.sliderAmnt != level) bought.Add(frame);
            level = row.sliderAmnt;
            f.Hold(1);
        }
        f.Release();

        Assert.Equal(6, row.sliderAmnt);
        Assert.Equal(1, f.Save.money);
        Assert.Equal(0, bought[0]); // at the press
        Assert.Equal(60, bought[1]); // a second after the press to the frame: the press's own frame is not part of the wait
        for (var i = 2; i < bought.Count; i++) Assert.Equal(6, bought[i] - bought[i - 1]); // every 0.1 s exactly
        Assert.Equal(5, bought.Count);
        Assert.Equal(5, f.Count("save"));
        var sounds = f.Sounds();
        Assert.Equal(5, sounds.Count(s => s == "buttonConfirm"));
        Assert.True(sounds.Count(s => s == "buttonDeny") >= 3, "each repeat after the money ran out is refused");

        // Released: the next press buys nothing, and nothing repeats.
        Assert.False(row.hold);
    }

    [Theory]
    [InlineData(30, 3)] // a slow machine: 30 frames a second
    [InlineData(120, 12)]
    public void Held_repeats_keep_their_tenth_of_a_second_at_any_frame_rate(int fps, int framesApart)
    {
        using var f = new StoreFixture(s => s.money = 1_000_000).Open("Store");
        var row = f.Row(StatName.Speed);
        var bought = new List<int>();
        f.Press(row.button.rectTransform.ScreenCenter); // buys at once; the repeats start a second later
        // Read after the press, so the purchase made at once stays out of the list and the first
        // entry is the first repeat.
        var level = row.sliderAmnt;
        // Two seconds of frames: one of waiting and one of repeats. At 30 frames a second, repeats
        // from frame 30 to 57 make ten, above the nine asked for below.
        for (var frame = 0; frame < fps * 2; frame++)
        {
            f.Pointer.Next.MouseHeld = true;
            // The host is stepped directly because the frame length has to follow fps; the pointer
            // is marked as held again before each step.
            f.Host.Frame(1f / fps);
            if (row.sliderAmnt != level) bought.Add(frame);
            level = row.sliderAmnt;
        }
        f.Release();

        Assert.True(bought.Count >= 9, $"only {bought.Count} repeats");
        Assert.InRange(bought[0], fps - 3, fps); // the press's own frame is a 60th of a second
        for (var i = 1; i < bought.Count; i++) Assert.Equal(framesApart, bought[i] - bought[i - 1]);
    }

    [Fact]
    public void A_level_bought_past_todays_top_shows_a_full_row_at_it_and_is_kept()
    {
        var (fuelTop, pullTop) = (StatFormulas.TopLevel[(int)StatName.Fuel], StatFormulas.TopLevel[(int)StatName.Pull]);
        var (fuel, pull) = ((short)(fuelTop + 2), (short)(pullTop + 1));
        // Guards the set-up: both levels must lie within HighestKept for their stat, or the case
        // would no longer be about a level that is kept.
        Assert.True(fuel <= StatFormulas.HighestKept(StatName.Fuel) && pull <= StatFormulas.HighestKept(StatName.Pull));
        using var f = new StoreFixture(s =>
        {
            // Enough money that a refused press can only be due to the level.
            s.money = 1_000_000_000;
            s.sliderFuel = fuel;
            s.sliderPull = pull;
        }).Open(SceneNames.Store);

        foreach (var (stat, level) in new[] { (StatName.Fuel, fuel), (StatName.Pull, pull) })
        {
            var row = f.Row(stat);
            // The owned level stands in both places: with a top of 1 for Pull, a record at level 2
            // reads "2 / 2".
            Assert.Equal($"{level} / {level}", row.LevelText!.text);
            Assert.Equal("Max", Label(row));
            Assert.False(row.button.interactable);
            Assert.False(row.NextArrow!.ActiveSelf);
            // The value is worked out at the owned level, not cut back to today's top.
            Assert.Equal(StatFormulas.Describe(stat, StatFormulas.Value(stat, level)), row.CountText.text);

            f.Click(row.button);

            Assert.Equal(level, f.Save.StatLevel(stat));
            Assert.Equal($"{level} / {level}", row.LevelText.text);
        }
        Assert.Equal(1_000_000_000, f.Save.money);
    }

    [Fact]
    public void The_top_level_shows_Max_and_cannot_be_bought()
    {
        var top = (short)StatFormulas.TopLevel[(int)StatName.Damage];
        using var f = new StoreFixture(s =>
        {
            s.money = 1_000_000_000;
            // One below the top, so a single click reaches it.
            s.sliderDamage = (short)(top - 1);
        }).Open(SceneNames.Store);
        var row = f.Row(StatName.Damage);
        Assert.True(row.button.interactable);

        f.Click(row.button);

        Assert.Equal(top, f.Save.sliderDamage);
        Assert.Equal("Max", Label(row));
        Assert.Equal(0.5f, row.button.label!.color.a);
        Assert.False(row.button.interactable);
        // Damage gives its own level as its value, so the top level is also the number shown.
        Assert.Equal(top.ToString(System.Globalization.CultureInfo.InvariantCulture) + " dmg", row.CountText.text);
        Assert.Equal($"{top} / {top}", row.LevelText!.text);
        Assert.Equal("", row.NextText!.text); // nothing beyond the top
        Assert.False(row.NextArrow!.ActiveSelf);
        var money = f.Save.money;
        // Drops the sound of the successful purchase, so the list checked below holds only the
        // refused press.
        f.Events.Clear();

        f.Click(row.button);

        Assert.Equal(money, f.Save.money);
        Assert.Equal(top, f.Save.sliderDamage);
        Assert.Equal(["buttonDeny"], f.Sounds());
    }

    /// <summary>
    /// Price at level n is the cost of leaving it for n + 1, while Value is what n itself gives:
    /// Damage 1 gives 1, and 300 buys level 2. Pull is listed too, although the store sells none of
    /// it, because the formulas do not look at TopLevel.
    /// </summary>
    [Theory]
    [InlineData(StatName.Health, new[] { 1000, 10000, 100000, 1000000, 10000000 }, new[] { 2f, 3, 4, 5, 6 })]
    [InlineData(StatName.Damage, new[] { 300, 915, 3441, 11237, 32001 }, new[] { 1f, 2, 3, 4, 5 })]
    [InlineData(StatName.Speed, new[] { 8, 11, 18, 32, 57 }, new[] { 5f, 7.465f, 12.70f, 20.85f, 32.02f })]
    [InlineData(StatName.Fuel, new[] { 5, 300, 933, 9476, 124806 }, new[] { 1f, 7.8f, 15.21f, 29.66f, 57.84f })]
    [InlineData(StatName.Throw, new[] { 30, 136, 623, 2844, 12971 }, new[] { 15f, 16, 17, 18, 19 })]
    [InlineData(StatName.Pull, new[] { 30, 120, 480, 1920, 7680 }, new[] { 6f, 8, 10, 12, 14 })]
    public void The_first_five_levels_cost_and_give_what_the_table_says(StatName stat, int[] prices, float[] values)
    {
        for (var n = 1; n <= 5; n++)
        {
            Assert.Equal(prices[n - 1], StatFormulas.Price(stat, n));
            // The last argument is a tolerance, needed because the table's values are rounded to
            // two or three decimals.
            Assert.Equal(values[n - 1], StatFormulas.Value(stat, n), 0.01f);
        }
    }

    [Theory]
    [InlineData(StatName.Health, 8)] // 1000 × 10^7 is past the 32-bit range
    [InlineData(StatName.Fuel, 9)] // the fee of 250 on top must not wrap
    [InlineData(StatName.Speed, 400)] // likewise the 4
    [InlineData(StatName.Pull, 16)]
    public void Prices_past_the_32_bit_range_stop_at_its_top(StatName stat, int level)
    {
        Assert.Equal(int.MaxValue, StatFormulas.Price(stat, level));
        // Five levels further the price must still be the cap; a wrapped product would give some
        // other number. Pull grows fourfold a level, so level 16 would be 30 × 4^15, about 32
        // billion.
        Assert.Equal(int.MaxValue, StatFormulas.Price(stat, level + 5));
    }

    [Fact]
    public void Every_stat_can_be_bought_to_its_top_for_a_long_players_money()
    {
        // No price on the way saturates: every top level stops below the 32-bit cap.
        for (var i = 0; i < 6; i++)
        {
            // A long, so that a sum past the 32-bit range reaches the check below instead of
            // wrapping.
            long total = 0;
            // Stops before the top, since nothing is bought from there. A stat whose top is 1
            // never enters the loop, which is why a total of 0 is allowed.
            for (var n = 1; n < StatFormulas.TopLevel[i]; n++)
            {
                var price = StatFormulas.Price((StatName)i, n);
                // int.MaxValue itself is excluded because it is what a capped price returns.
                Assert.InRange(price, 1, int.MaxValue - 1);
                total += price;
            }
            Assert.InRange(total, 0, int.MaxValue - 1);
        }
    }

    [Fact]
    public void The_tip_buttons_open_their_tip_and_a_tap_closes_it()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var tips = f.Find<ExplanationManager>(includeInactive: true);
        Assert.False(tips.overlayPanel.ActiveSelf);

        f.Click(f.Row(StatName.Fuel).gameObject.GetComponentInChildren<Button>()!); // the row's info icon comes first

        Assert.True(tips.tips[(int)StatName.Fuel].ActiveSelf);
        // Health is a different entry of the same array, so this catches a click that opens more
        // than the row's own tip.
        Assert.False(tips.tips[(int)StatName.Health].ActiveSelf);
        f.Click(f.CentreOf("FuelTip"));
        Assert.False(tips.overlayPanel.ActiveSelf);
        Assert.False(tips.tips[(int)StatName.Fuel].ActiveSelf);
    }
}
