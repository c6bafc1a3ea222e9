namespace Skyshaft.Platform;

/// <summary>
/// The host's one seeded source of randomness, so a run replays from its seed and input script.
/// Integer ranges exclude their upper bound; float ranges include both bounds.
/// </summary>
public static class GameRandom
{
    private static Random source = new(0);

    public static int Seed { get; private set; }

    internal static void Reset(int seed)
    {
        Seed = seed;
        source = new Random(seed);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps, so both ends can come up.
        var t = source.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
