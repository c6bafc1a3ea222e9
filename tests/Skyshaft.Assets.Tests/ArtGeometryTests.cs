using Skyshaft.ArtGen;

namespace Skyshaft.Assets.Tests;

/// <summary>Sizes the game's rules depend on: stacking columns, tiling strips, mirrored walls.</summary>
public class ArtGeometryTests
{
    static readonly ArtSet Art = Generator.Build();

    [Fact]
    public void Wall_tiles_stack_into_the_twelve_unit_column_and_mirror_for_the_right_wall()
    {
        for (int i = 0; i < 4; i++)
        {
            var tile = Art[$"Walls/Wall{i}"];
            Assert.Equal(0, 12 * tile.Ppu % tile.Image.Height);
            Assert.Equal(tile.Image.FlipX().Pixels, Art[$"Walls/Wall{i}_flipped"].Image.Pixels);
            // The face toward the shaft is the right edge: solid, so the wheel's bite point shows.
            for (int y = 0; y < tile.Image.Height; y++) Assert.True(tile.Image[tile.Image.Width - 1, y].IsOpaque);
        }
    }

    [Theory]
    [InlineData("Background/Pipes")]
    [InlineData("Background/Scaffolding")]
    public void Column_pieces_cover_their_14_3_unit_step(string path)
    {
        var s = Art[path];
        float units = s.Image.Height / (float)s.Ppu;
        Assert.InRange(units, 14.3f, 14.3f + 1f / s.Ppu);
    }

    [Theory]
    [InlineData("Launchers/Chain")]
    [InlineData("Enemies/Blast")]
    [InlineData("Enemies/Worm_body")]
    public void Vertical_tiles_have_no_see_through_seam(string path)
    {
        // A tiled strip drawn end to end: the rows where the copies meet must both show the picture.
        var s = Art[path];
        var cell = s.Cell(0);
        int top = 0, bottom = 0;
        for (int x = 0; x < cell.Width; x++)
        {
            if (cell[x, 0].A != 0) top++;
            if (cell[x, cell.Height - 1].A != 0) bottom++;
        }
        Assert.True(top > 0 && bottom > 0, $"{path}: an empty edge row opens a gap every tile");
    }

    [Fact]
    public void The_level_bar_colours_differ_from_level_to_level()
    {
        var bars = Art.Levels.Select(l => l.Bar).ToList();
        var backgrounds = Art.Levels.Select(l => l.Background).ToList();
        Assert.Equal(7, bars.Distinct().Count());
        Assert.Equal(7, backgrounds.Distinct().Count());
    }
}
