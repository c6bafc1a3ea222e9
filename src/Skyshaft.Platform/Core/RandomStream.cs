namespace Skyshaft.Platform;

/// <summary>
/// One seeded sequence of random numbers. Integer ranges exclude their upper bound; float ranges
/// include both bounds.
/// </summary>
public sealed class RandomStream
{
    private Random source;

    public RandomStream(int seed) => source = new Random(seed);

    internal void Reset(int seed) => source = new Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : source.Next(min, max);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps, so both ends can come up.
        var t = source.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
