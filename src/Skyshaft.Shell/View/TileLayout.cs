namespace Skyshaft.Shell.View;

/// <summary>
/// The tiled draw mode along one axis: tiles of one size repeat over [min, max], laid out so that
/// one tile's pivot sits on the object's pivot (the origin); tiles at the ends are cut.
/// </summary>
internal static class TileLayout
{
    /// <summary>More tiles than this along one axis are not drawn (a broken size, not a real wall).</summary>
    public const int MaxTiles = 4096;

    public static void Segments(float min, float max, float tile, float pivot, List<TileSegment> into)
    {
        into.Clear();
        if (!(tile > 0) || !(max > min) || !float.IsFinite(min) || !float.IsFinite(max)) return;
        if ((max - min) / tile > MaxTiles) return;
        var phase = -pivot * tile;
        var k = (int)MathF.Floor((min - phase) / tile);
        var sliver = tile * 1e-4f;
        for (var n = 0; n <= MaxTiles; n++, k++)
        {
            var a = phase + k * tile;
            if (a >= max) break;
            var s0 = MathF.Max(a, min);
            var s1 = MathF.Min(a + tile, max);
            if (s1 - s0 > sliver) into.Add(new TileSegment(s0, s1 - s0, (s0 - a) / tile, (s1 - s0) / tile));
        }
    }
}
