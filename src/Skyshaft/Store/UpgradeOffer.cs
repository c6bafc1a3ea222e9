using Skyshaft.Data;
using Skyshaft.Run;

namespace Skyshaft.Store;

/// <summary>
/// What the money buys in the store now, as the start screen and the results page say it: how
/// many upgrades it pays for, else how much more the cheapest one needs ("$275 more for Fuel").
/// </summary>
public static class UpgradeOffer
{
    /// <summary>How many upgrades below their top the record's money pays the next level of.</summary>
    public static int Affordable(SaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var n = 0;
        for (var i = 0; i < StatFormulas.TopLevel.Length; i++)
        {
            var stat = (StatName)i;
            var level = save.StatLevel(stat);
            if (level < StatFormulas.TopLevel[i] && StatFormulas.Price(stat, level) <= save.money) n++;
        }
        return n;
    }

    /// <summary>The upgrade whose next level costs least; false when every one is at its top.</summary>
    public static bool Cheapest(SaveData save, out StatName cheapest, out long price)
    {
        ArgumentNullException.ThrowIfNull(save);
        cheapest = default;
        price = long.MaxValue;
        for (var i = 0; i < StatFormulas.TopLevel.Length; i++)
        {
            var stat = (StatName)i;
            var level = save.StatLevel(stat);
            if (level >= StatFormulas.TopLevel[i]) continue;
            var p = StatFormulas.Price(stat, level);
            if (p >= price) continue;
            price = p;
            cheapest = stat;
        }
        return price != long.MaxValue;
    }

    /// <summary>The line for the player: what is ready to buy, or how far the next purchase is.</summary>
    public static string Line(SaveData save)
    {
        var ready = Affordable(save);
        if (ready == 1) return GameTexts.Get(GameTexts.OfferOne);
        if (ready > 1) return GameTexts.Format(GameTexts.OfferMany, ready);
        if (!Cheapest(save, out var stat, out var price)) return GameTexts.Get(GameTexts.OfferAllBought);
        return GameTexts.Format(GameTexts.OfferMoreFor, MoneyFormat.Format(price - save.money), GameTexts.Get(StatTable.Of(stat).TitleKey));
    }
}
