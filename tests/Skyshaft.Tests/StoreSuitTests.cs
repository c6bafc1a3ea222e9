/*
 * Tests the store's suit carousel: prices, buying and equipping, locked suits, the arrows,
 * dragging, the back key and the heading above the suits. A StoreFixture first writes a prepared
 * save record to its own folder, then opens the store scene, which reads it as a fresh start
 * would. Tests act by calling a suit's ButtonPress or by pointer and key input, and then compare
 * the record in memory, the file, the labels and the recorded events. The fixture clears its
 * events once the record is prepared, so counts of saves and sounds leave out that first write.
 */
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public class StoreSuitTests
{
    /// <summary>
    /// Takes the price from the suit table, so the buying test still holds when prices change.
    /// </summary>
    private static int PriceOf(string suit) => Array.Find(Data.Suits.All, s => s.Name == suit).Price;

    [Fact]
    public void Suit_prices_rise_along_the_carousel_and_Jump_comes_owned()
    {
        var suits = Data.Suits.All;
        Assert.Equal(["Jump", "Float", "Winged", "Astro", "Golden"], suits.Select(s => s.Name));
        // Starts at 2 so that the first comparison is Winged with Float. Jump at index 0 is left
        // out because it is owned from the start.
        for (var i = 2; i < suits.Length; i++) Assert.True(suits[i].Price > suits[i - 1].Price);
        using var f = new StoreFixture().Open(SceneNames.Store);
        Assert.Equal("Equipped", f.Suit("Jump").priceText.text);
        // Thousands apart, as every amount of money reads.
        foreach (var (name, price) in suits.Skip(1))
            Assert.Equal("$" + price.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), f.Suit(name).priceText.text);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: money equal to the price buys and leaves 0,
    /// and one less is refused with the money untouched.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_a_suit_with_exactly_its_price_owns_equips_and_saves_it(int spare, bool buys)
    {
        var price = PriceOf("Winged");
        using var f = new StoreFixture(s => s.money = price + spare).Open(SceneNames.Store);
        f.Suit("Winged").ButtonPress();
        f.Frame();

        if (buys)
        {
            Assert.Equal(0, f.Save.money);
            Assert.Equal(Skyshaft.Data.UnlockStatus.purchased, f.Save.CheckLauncherUnlockStatus("Winged"));
            Assert.Equal("Winged", f.Save.launcher);
            // The fixture's prepared record is already on disk with Jump worn and the money
            // unspent, so it is the values, not the file's existence, that prove the purchase was
            // saved.
            var disk = f.OnDisk()!;
            Assert.Equal("Winged", disk.launcher);
            Assert.Equal(0, disk.money);
            Assert.Equal(["buttonConfirm", "suitPurchase"], f.Sounds());
            Assert.Equal("Equipped", f.Suit("Winged").priceText.text);
            Assert.Equal(new Platform.Rendering.Color(0, 1, 0, 1), f.Suit("Winged").GetComponent<Platform.UI.Image>()!.color);
            Assert.Equal("Equip", f.Suit("Jump").priceText.text);
        }
        else
        {
            Assert.Equal(price - 1, f.Save.money);
            Assert.Equal(Skyshaft.Data.UnlockStatus.unlocked, f.Save.CheckLauncherUnlockStatus("Winged"));
            Assert.Equal("Jump", f.Save.launcher);
            // A refusal writes nothing.
            Assert.Equal(0, f.Count("save"));
            Assert.Equal(["buttonDeny"], f.Sounds());
        }
    }

    [Fact]
    public void Pressing_the_equipped_suit_saves_again_and_changes_nothing_else()
    {
        using var f = new StoreFixture(s => s.money = 77).Open(SceneNames.Store);

        // Goes through the pointer, one frame down and one frame up at the card's centre, so the
        // button's own click handling is tested too.
        f.Click(f.Suit("Jump"));

        Assert.Equal(1, f.Count("save"));
        Assert.Equal(["buttonConfirm"], f.Sounds());
        Assert.Equal("Jump", f.Save.launcher);
        Assert.Equal(77, f.Save.money);
    }

    [Fact]
    public void A_suit_the_record_does_not_know_is_locked_and_cannot_be_pressed()
    {
        using var f = new StoreFixture(s =>
        {
            s.money = 1_000_000;
            // Dropping the entry, instead of marking it locked, shows that a suit missing from the
            // record is treated as locked.
            s.launcherUnlocks.RemoveAll(u => u.name == "Float");
        }).Open(SceneNames.Store);
        var suit = f.Suit("Float");
        Assert.Equal("(locked)", suit.priceText.text);
        Assert.False(suit.GetComponent<Platform.UI.Button>()!.interactable);

        // Calling the method directly gets round the button that cannot be pressed, so ButtonPress
        // itself has to refuse.
        suit.ButtonPress();
        f.Frame();

        Assert.Equal(1_000_000, f.Save.money);
        Assert.Equal(Skyshaft.Data.UnlockStatus.locked, f.Save.CheckLauncherUnlockStatus("Float"));
        // Not even buttonDeny is heard, unlike the press on a suit that is merely too dear.
        Assert.Empty(f.Sounds());
    }

    [Fact]
    public void The_arrows_stop_at_both_ends_with_a_refusal_and_the_row_glides_to_the_choice()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var snap = f.Find<UIScrollRectSnap>();
        Assert.Equal(260, snap.mult); // a 210-wide card and the 50 between

        f.Click(f.CentreOf("ArrowLeft"));
        // The goal is minus the suit's index times 260, so the first suit is at 0 and the fifth at
        // -1040. Five clicks to the right from the first make four moves and one refusal.
        Assert.Equal(0, snap.buttonGoal);
        Assert.Equal(["buttonDeny"], f.Sounds());

        // Sounds lists everything since the last clear, so the refusal on the left has to go
        // first.
        f.Events.Clear();
        for (var i = 0; i < 5; i++) f.Click(f.CentreOf("ArrowRight"));
        Assert.Equal(-4 * 260, snap.buttonGoal);
        Assert.Equal(["suitMove", "suitMove", "suitMove", "suitMove", "buttonDeny"], f.Sounds());

        // Thirty frames are half a second at the fixture's step, by which time the glide has to be
        // over.
        f.Frame(30);
        Assert.Equal(-4 * 260, snap.rect.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void The_store_opens_on_the_equipped_suit()
    {
        using var f = new StoreFixture(s =>
        {
            // The suit is marked as bought as well as worn, to give a record that a player could
            // have. Astro has index 3, so the row should rest at -780.
            s.SetLauncherUnlock("Astro", Skyshaft.Data.UnlockStatus.purchased);
            s.launcher = "Astro";
        }).Open(SceneNames.Store);
        var snap = f.Find<UIScrollRectSnap>();

        Assert.Equal(-3 * snap.mult, snap.buttonGoal);
        f.Frame(30);
        Assert.Equal(-3 * 260, snap.rect.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Dragging_the_row_holds_it_under_the_pointer_and_letting_go_glides_back()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var snap = f.Find<UIScrollRectSnap>();
        var start = f.CentreOf("Carousel");

        f.Press(start);
        f.MoveTo(start - new System.Numerics.Vector2(100, 0));
        f.MoveTo(start - new System.Numerics.Vector2(200, 0));
        // A loose bound on a pull of 200: the row must clearly follow the pointer, but not by an
        // exact amount.
        Assert.True(snap.rect.anchoredPosition.X < -50);
        f.Release();
        f.Frame(30);

        // The drag has not changed the chosen suit, so the row returns to the first one.
        Assert.Equal(0, snap.rect.anchoredPosition.X, 0.01f);
        Assert.Equal("Jump", f.Save.launcher); // a drag is no press
        Assert.Equal(0, f.Count("save"));
    }

    [Fact]
    public void Esc_closes_an_open_tip_first_then_leads_to_the_run_without_saving()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var tips = f.Find<ExplanationManager>(includeInactive: true);
        tips.Show(StatName.Speed);
        // A key lasts a single frame, so each call is one press. The first is used up by the tip,
        // which is why the scene must still be the store.
        f.Key(Store.BackKey.Key);
        Assert.False(tips.IsShowing);
        Assert.Equal(SceneNames.Store, f.Host.SceneName);

        f.Key(Store.BackKey.Key);
        Assert.Equal(SceneNames.Main, f.Host.SceneName);
        Assert.Equal(0, f.Count("save"));
    }
}

/// <summary>
/// Follows the heading above the suits through its changes, by altering the record directly and
/// letting one frame pass each time.
/// </summary>
public sealed class SuitsTitleTests
{
    // Every stat at its top but Speed, one short: the stat every tuning sells.
    private static void AllAtTop(Skyshaft.Data.SaveData s)
    {
        // The top levels are indexed by stat number, so these lines have to keep the order of
        // StatName; index 2 is Speed.
        var top = Skyshaft.Data.StatFormulas.TopLevel;
        s.sliderHealth = (short)top[0];
        s.sliderDamage = (short)top[1];
        s.sliderSpeed = (short)(top[2] - 1);
        s.sliderFuel = (short)top[3];
        s.sliderThrow = (short)top[4];
        s.sliderPull = (short)top[5];
        s.money = 1_000_000_000;
    }

    [Fact]
    public void Once_the_last_upgrade_is_bought_the_suits_heading_says_money_buys_suits_until_none_is_left_for_sale()
    {
        using var f = new StoreFixture(AllAtTop).Open(SceneNames.Store);
        var title = f.Find<Skyshaft.Store.SuitsTitle>().text;
        Assert.Equal(Skyshaft.Store.SuitsTitle.Plain, title.text);

        // Raises the level in the record without a purchase, so the heading has to notice the
        // record's state and not a buying event.
        f.Save.sliderSpeed++;
        f.Frame();
        Assert.Equal(Skyshaft.Store.SuitsTitle.UpgradesDone, title.text);

        // Jump is not in the list because it comes owned; with these four bought nothing is left
        // for sale, and the plain heading returns.
        foreach (var name in new[] { "Float", "Winged", "Astro", "Golden" }) f.Save.SetLauncherUnlock(name, Skyshaft.Data.UnlockStatus.purchased);
        f.Frame();
        Assert.Equal(Skyshaft.Store.SuitsTitle.Plain, title.text);
    }
}
