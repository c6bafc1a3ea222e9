namespace Skyshaft.Shell.Autoplay;

/// <summary>How the self-playing player plays a run.</summary>
public enum PlayerModel
{
    /// <summary>What <c>--autoplay</c> plays: the ring first, then the nearest enemy, with a wall jump every so often.</summary>
    Casual,

    /// <summary>A practised player within a person's limits: see <see cref="Autoplayer"/>'s skilled play.</summary>
    Skilled,
}

/// <summary>What it buys in the store.</summary>
public enum BuyingStrategy
{
    /// <summary>The cheapest upgrade the money pays for, again and again.</summary>
    Cheapest,

    /// <summary>
    /// The cheapest, until an enemy ends a run: then Health and Damage come first, and it saves for
    /// the cheaper of the two when a few runs' money would pay for it.
    /// </summary>
    Plan,

    /// <summary>Nothing: the save stays as it is (the balance command's measuring runs).</summary>
    Nothing,
}

/// <summary>When it watches the store's rewarded advert (the next run's money doubled).</summary>
public enum AdvertHabit
{
    Every,
    EveryThird,
    Never,
}

/// <summary>The player model and store habits of an autoplayed session; <see cref="Default"/> is <c>--autoplay</c>'s.</summary>
public sealed record AutoplayStyle(PlayerModel Player = PlayerModel.Casual, BuyingStrategy Buying = BuyingStrategy.Cheapest, AdvertHabit Adverts = AdvertHabit.EveryThird)
{
    public static readonly AutoplayStyle Default = new();

    /// <summary>Whether the store visit numbered <paramref name="visit"/> (from 1) starts with the advert.</summary>
    public bool WatchesAdvert(int visit) => Adverts switch
    {
        AdvertHabit.Every => true,
        AdvertHabit.EveryThird => visit % 3 == 0,
        _ => false,
    };
}
