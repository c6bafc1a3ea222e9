/*
 * Generates the package icons once in memory and shares them between the tests. One test compares
 * them with the committed folder; the others parse the generated bytes, so they pass or fail
 * whatever is on disk. The .ico and .icns containers are walked by hand, and the pictures inside
 * go through ArtFiles.ReadPng, which throws on a broken PNG.
 */
using System.Buffers.Binary;
using System.Text;
using Skyshaft.ArtGen;

namespace Skyshaft.Assets.Tests;

/// <summary>The package icons: committed as generated, and the .ico and .icns files are laid out as their systems read them.</summary>
public class AppIconTests
{
    static readonly SortedDictionary<string, byte[]> Files = AppIcons.Files(Generator.Build());

    [Fact]
    public void Committed_icons_match_a_fresh_generation()
    {
        var problems = AssetFolder.Compare(Path.Combine(ArtFiles.RepoRoot, "packaging", "icons"), Files);
        Assert.True(problems.Count == 0, "run `dotnet run --project tools/Skyshaft.ArtGen -- assets`:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Each_png_has_its_size()
    {
        foreach (var size in AppIcons.PngSizes)
        {
            var png = ArtFiles.ReadPng(Files[$"skyshaft-{size}.png"]);
            Assert.Equal((size, size), (png.Width, png.Height));
        }
    }

    [Fact]
    public void The_ico_directory_points_at_a_png_of_each_size()
    {
        var ico = Files["skyshaft.ico"];
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format stores that width as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var png = ArtFiles.ReadPng(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (png.Width, png.Height));
            sizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void The_icns_entries_fill_the_file_and_hold_pngs_of_their_type_size()
    {
        var icns = Files["skyshaft.icns"];
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var seen = new HashSet<string>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var png = ArtFiles.ReadPng(icns.AsSpan(at + 8, length - 8).ToArray());
            // A type outside the table still has to hold a readable PNG, but its size is not
            // checked.
            if (expected.TryGetValue(type, out var size)) Assert.Equal((size, size), (png.Width, png.Height));
            seen.Add(type);
            // The length includes the entry's own 8 bytes of type and length, so adding it lands
            // on the next entry, and the picture is 8 bytes shorter.
            at += length;
        }
        // Extra types pass here; a missing one of the seven fails.
        Assert.Superset(expected.Keys.ToHashSet(), seen);
    }
}
