namespace Skyshaft.Platform;

/// <summary>
/// The host's looks randomness: particles, wall and background tile pictures, afterimage and
/// trail looks, the store's idle animations. Nothing drawn from it may move a collider, the camera
/// or anything else the run's events depend on.
/// </summary>
public static class LooksRandom
{
    private static readonly ClassWide<RandomStream> stream = new(static () => new RandomStream(GameRandom.LooksSeed(0)));

    internal static void Reset(int seed) => stream.Value.Reset(seed);

    /// <inheritdoc cref="RandomStream.Range(int, int)"/>
    public static int Range(int min, int max) => stream.Value.Range(min, max);

    /// <inheritdoc cref="RandomStream.Range(float, float)"/>
    public static float Range(float min, float max) => stream.Value.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => stream.Value.Value;
}
