using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

[Collection(ClassWideStateFree.Name)]
public class TileLayoutTests
{
    private static List<TileSegment> Lay(float min, float max, float tile, float pivot)
    {
        var into = new List<TileSegment>();
        TileLayout.Segments(min, max, tile, pivot, into);
        return into;
    }

    [Fact]
    public void A_centred_pivot_fits_whole_tiles_around_the_middle()
    {
        // Three tiles of 1 over a width of 3 with the pivot in the middle: three whole tiles.
        var s = Lay(-1.5f, 1.5f, 1f, 0.5f);
        Assert.Equal([new(-1.5f, 1f, 0f, 1f), new(-0.5f, 1f, 0f, 1f), new(0.5f, 1f, 0f, 1f)], s);
    }

    [Fact]
    public void Tiles_start_at_a_corner_pivot_and_the_last_one_is_cut()
    {
        var s = Lay(0f, 2.5f, 1f, 0f);
        Assert.Equal(3, s.Count);
        Assert.Equal(new TileSegment(2f, 0.5f, 0f, 0.5f), s[2]);
        Assert.Equal(2.5f, s.Sum(x => x.Length), 4);
    }

    [Fact]
    public void Cut_tiles_at_both_ends_show_the_matching_part_of_the_tile()
    {
        // Width 2 centred, tile 1.5 with a centred pivot: tile edges at ±0.75, ±2.25.
        var s = Lay(-1f, 1f, 1.5f, 0.5f);
        Assert.Equal(3, s.Count);
        Assert.Equal(-1f, s[0].Start, 5);
        Assert.Equal(0.25f, s[0].Length, 5);
        Assert.Equal(5f / 6, s[0].TileStart, 5);   // the right end of the tile to its left
        Assert.Equal(0f, s[2].TileStart, 5);       // the left end of the tile to its right
        Assert.Equal(0.25f / 1.5f, s[2].TileLength, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]             // no tile size
    [InlineData(1f, 1f, 1f)]             // nothing to fill
    [InlineData(0f, 1e9f, 1f)]           // absurd: would be a billion tiles
    [InlineData(0f, float.NaN, 1f)]
    public void Broken_sizes_draw_nothing(float min, float max, float tile)
    {
        Assert.Empty(Lay(min, max, tile, 0.5f));
    }
}
