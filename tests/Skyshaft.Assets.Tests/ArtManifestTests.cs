/*
 * Checks the committed art.json and its pictures without running the generator, so it judges what
 * is on disk. One test walks the sprites that are listed, the next demands particular paths, which
 * the walk could not miss, and the last covers the levels, particles, palette and font. Each test
 * parses the manifest anew and keeps the document open while it reads, because the elements die
 * with it.
 */
using System.Text.Json;

namespace Skyshaft.Assets.Tests;

/// <summary>The committed art.json and the pictures it names, read the way the game will read them.</summary>
public class ArtManifestTests
{
    /// <summary>
    /// Compared as a sequence with the order of the properties in art.json, so moving a level fails
    /// just as renaming one does.
    /// </summary>
    static readonly string[] LevelNames = ["Sky", "High Sky", "Atmosphere", "Space", "Outer Space", "Moon", "Meteorite"];

    [Fact]
    public void Every_sprite_in_the_manifest_exists_decodes_and_splits_into_its_frames()
    {
        using var doc = ArtFiles.Manifest();
        var sprites = doc.RootElement.GetProperty("sprites");
        int count = 0;
        foreach (var s in sprites.EnumerateObject())
        {
            string file = Path.Combine(ArtFiles.AssetsDir, s.Name + ".png");
            Assert.True(File.Exists(file), $"{s.Name}: no file {file}");
            var img = ArtFiles.ReadPng(File.ReadAllBytes(file));
            int frames = s.Value.GetProperty("frames").GetInt32();
            // Frames lie side by side, so the width must divide evenly: 96 pixels in 6 frames give
            // cells of 16. Testing frames >= 1 first keeps the remainder from dividing by zero.
            Assert.True(frames >= 1 && img.Width % frames == 0, $"{s.Name}: width {img.Width} does not split into {frames} frames");
            int ppu = s.Value.GetProperty("ppu").GetInt32();
            // The scale is decided by the name alone: interface pictures and portraits must have 1
            // pixel per unit, all other sprites 16.
            bool ui = s.Name.StartsWith("UI/", StringComparison.Ordinal) || s.Name.EndsWith("_portrait", StringComparison.Ordinal);
            Assert.True(ppu == (ui ? 1 : 16), $"{s.Name}: ppu {ppu}");
            var pivot = s.Value.GetProperty("pivot").EnumerateArray().Select(p => p.GetSingle()).ToArray();
            Assert.True(pivot.Length == 2 && pivot.All(p => p is >= 0 and <= 1), $"{s.Name}: pivot out of 0..1");
            Assert.True(s.Value.GetProperty("fps").GetSingle() >= 0);
            // The border is optional. Entries 0 and 2 are taken off the width, 1 and 3 off the
            // height, and at least one pixel must remain: in a width of 16, borders of 7 and 8
            // pass while 8 and 8 fail.
            if (s.Value.TryGetProperty("border", out var border))
            {
                var b = border.EnumerateArray().Select(v => v.GetInt32()).ToArray();
                Assert.True(b.Length == 4 && b[0] + b[2] < img.Width && b[1] + b[3] < img.Height, $"{s.Name}: nine-slice borders leave no middle");
            }
            // Every cell of a strip must show something: an empty frame flickers to nothing in game.
            int cellW = img.Width / frames;
            for (int f = 0; f < frames; f++)
            {
                bool visible = false;
                // Both loops stop at the first pixel whose alpha, the fourth byte, is not 0. In a
                // picture 32 wide, the pixel at x = 5, y = 2 has its alpha at (2 * 32 + 5) * 4 + 3
                // = 279.
                for (int y = 0; y < img.Height && !visible; y++)
                    for (int x = f * cellW; x < (f + 1) * cellW && !visible; x++)
                        visible = img.Rgba[(y * img.Width + x) * 4 + 3] != 0;
                // The font's first cell is character 32, the space, so it alone may be blank.
                Assert.True(visible || (s.Name == "UI/Font" && f == 0), $"{s.Name}: frame {f} is empty");
            }
            count++;
        }
        // Without this floor an empty or badly shortened list would pass, as the loop would have
        // little or nothing to check.
        Assert.True(count > 50, $"only {count} sprites listed");
    }

    /// <summary>
    /// Each path is a case of its own, so a failure names the missing entry and does not hide
    /// others. Only the listing is checked here; the walk above proves that a listed sprite has a
    /// sound picture.
    /// </summary>
    [Theory]
    [InlineData("Launchers/Jump")] [InlineData("Launchers/Float")] [InlineData("Launchers/Winged")]
    [InlineData("Launchers/Astro")] [InlineData("Launchers/Golden")]
    [InlineData("Launchers/Jump_idle")] [InlineData("Launchers/Jump_falling")] [InlineData("Launchers/Golden_portrait")]
    [InlineData("Launchers/Wheel")] [InlineData("Launchers/Chain")] [InlineData("Ring")]
    [InlineData("Enemies/Squirm")] [InlineData("Enemies/Squirm1")] [InlineData("Enemies/Squirm2")]
    [InlineData("Enemies/Squirm_Attacking")] [InlineData("Enemies/Squirm_tail")]
    [InlineData("Enemies/Puke")] [InlineData("Enemies/Puke1")] [InlineData("Enemies/Puke2")]
    [InlineData("Enemies/Puke_Attacking")] [InlineData("Enemies/Blast")]
    [InlineData("Enemies/Snuff")] [InlineData("Enemies/Snuff1")] [InlineData("Enemies/Snuff_Walking")] [InlineData("Enemies/Snuff1_sleeping")]
    [InlineData("Enemies/Sore")] [InlineData("Enemies/Sore_shell")] [InlineData("Enemies/Worm")] [InlineData("Enemies/Worm_body")]
    [InlineData("Obstacles/Cloud")] [InlineData("Obstacles/Plane")]
    [InlineData("Walls/Wall0")] [InlineData("Walls/Wall3_flipped")]
    [InlineData("Background/Tile")] [InlineData("Background/Pipes")] [InlineData("Background/Scaffolding")]
    [InlineData("Particles/JetpackTrail")] [InlineData("Particles/JetpackPuff")] [InlineData("Particles/LauncherBlood")]
    [InlineData("Particles/EnemyBlood")] [InlineData("Particles/SparksParticles")] [InlineData("Particles/WallRubble")]
    [InlineData("UI/TipIcons")] [InlineData("UI/Font")] [InlineData("UI/Icon")] [InlineData("UI/Button_pressed")]
    [InlineData("UI/HealthBar_divider")] [InlineData("UI/LevelBar_dot")] [InlineData("UI/AdCard_Winged")]
    public void The_game_s_resource_paths_are_listed(string path)
    {
        using var doc = ArtFiles.Manifest();
        Assert.True(doc.RootElement.GetProperty("sprites").TryGetProperty(path, out _), $"{path} missing from art.json");
    }

    [Fact]
    public void Levels_particles_palette_and_font_are_complete()
    {
        using var doc = ArtFiles.Manifest();
        var root = doc.RootElement;
        var sprites = root.GetProperty("sprites");

        Assert.Equal(LevelNames, root.GetProperty("levels").EnumerateObject().Select(l => l.Name).ToArray());
        foreach (var l in root.GetProperty("levels").EnumerateObject())
            foreach (var key in new[] { "background", "tiles", "bar" })
                AssertColour(l.Value.GetProperty(key), $"{l.Name}.{key}");

        string[] systems = ["JetpackTrail", "JetpackPuff", "LauncherBlood", "EnemyBlood", "SparksParticles", "WallRubble"];
        var particles = root.GetProperty("particles");
        foreach (var name in systems)
        {
            var p = particles.GetProperty("Particles/" + name);
            // The particle's sprite has to be a key of the sprites table, which ties it to the
            // file checks of the first test.
            Assert.True(sprites.TryGetProperty(p.GetProperty("sprite").GetString()!, out _), $"{name}: sprite not listed");
            AssertColour(p.GetProperty("startColor"), name);
            AssertColour(p.GetProperty("endColor"), name);
            foreach (var range in new[] { "startSize", "startSpeed", "lifetime" })
            {
                var r = p.GetProperty(range).EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // Equal ends are allowed and mean a fixed value; zero is not, even as the minimum.
                Assert.True(r.Length == 2 && r[0] > 0 && r[0] <= r[1], $"{name}.{range} is not a positive [min, max]");
            }
            // A steady rate or a single burst is enough. The burst is read only if the rate is not
            // above 0, so a steady system passes without one.
            Assert.True(p.GetProperty("rate").GetSingle() > 0 || p.GetProperty("burst").GetInt32() > 0, $"{name} emits nothing");
        }

        var palette = root.GetProperty("palette");
        foreach (var name in new[] { "text", "textDim", "panel", "button", "buttonPressed", "buttonDisabled", "money", "fuel", "health", "accent" })
            AssertColour(palette.GetProperty(name), name);

        var font = root.GetProperty("font");
        Assert.Equal(32, font.GetProperty("first").GetInt32());
        var sheet = ArtFiles.ReadPng(File.ReadAllBytes(Path.Combine(ArtFiles.AssetsDir, font.GetProperty("sprite").GetString() + ".png")));
        // The sheet is a single row of 95 cells, for characters 32 to 126, so a cell's index is
        // the character code minus 32: 'A' (65) is cell 33.
        Assert.Equal(95 * font.GetProperty("cellWidth").GetInt32(), sheet.Width);
        Assert.Equal(font.GetProperty("cellHeight").GetInt32(), sheet.Height);

        Assert.Equal(6, sprites.GetProperty("UI/TipIcons").GetProperty("frames").GetInt32());
    }

    static void AssertColour(JsonElement e, string what)
    {
        // Channels are fractions, not bytes: 255 fails, and so does a colour without its fourth
        // value.
        var c = e.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.True(c.Length == 4 && c.All(v => v is >= 0 and <= 1), $"{what} is not four floats 0..1");
    }
}
