namespace Skyshaft.Platform;

/// <summary>
/// The host's gameplay randomness: everything that can change what happens in a run (pattern
/// picks, enemy choices, tips, camera shake) draws from here, so a run replays from its seed and
/// its input. What only changes pixels draws from <see cref="LooksRandom"/> instead, so an effect
/// retuned in the art never moves a seeded run's events.
/// Integer ranges exclude their upper bound; float ranges include both bounds.
/// </summary>
public static class GameRandom
{
    private static readonly ClassWide<RandomStream> stream = new(static () => new RandomStream(0));
    private static readonly ClassWide<int> currentSeed = new(static () => 0);

    public static int Seed => currentSeed.Value;

    /// <summary>Seeds both streams from one seed; the looks stream gets a seed of its own derived from it.</summary>
    internal static void Reset(int seed)
    {
        currentSeed.Value = seed;
        stream.Value.Reset(seed);
        LooksRandom.Reset(LooksSeed(seed));
    }

    /// <summary>A well-mixed seed for the looks stream, so the two streams share no pattern.</summary>
    internal static int LooksSeed(int seed)
    {
        // SplitMix32-style finaliser.
        var z = unchecked((uint)seed + 0x9E3779B9u);
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        return (int)(z & int.MaxValue);
    }

    /// <inheritdoc cref="RandomStream.Range(int, int)"/>
    public static int Range(int min, int max) => stream.Value.Range(min, max);

    /// <inheritdoc cref="RandomStream.Range(float, float)"/>
    public static float Range(float min, float max) => stream.Value.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => stream.Value.Value;
}
