using Skyshaft.Data;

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
        var (data, n) = (GameData.Current, 0);
        foreach (var stat in StatTable.All)
        {
            var level = save.StatLevel(stat.Stat);
            if (level < stat.TopLevel(data) && stat.Price(data, level) <= save.money) n++;
        }
        return n;
    }

    /// <summary>The upgrade whose next level costs least; false when every one is at its top.</summary>
    public static bool Cheapest(SaveData save, out StatName cheapest, out long price)
    {
        ArgumentNullException.ThrowIfNull(save);
        cheapest = default;
        price = long.MaxValue;
        var data = GameData.Current;
        foreach (var stat in StatTable.All)
        {
            var level = save.StatLevel(stat.Stat);
            if (level >= stat.TopLevel(data)) continue;
            var p = stat.Price(data, level);
            if (p >= price) continue;
            price = p;
            cheapest = stat.Stat;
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
