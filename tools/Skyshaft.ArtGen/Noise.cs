namespace Skyshaft.ArtGen;

/// <summary>Repeatable pseudo-random numbers from coordinates and a seed (no shared state, same on every machine).</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public static float Unit(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777216f;
}
