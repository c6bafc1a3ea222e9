/*
 * Runs the art generator in memory and holds its output against the committed assets, against a
 * second run and against the separate reader in ArtFiles. The folder check is tested too, in a
 * scratch folder that is written, damaged in four ways and written again. xUnit makes a new object
 * for each test and disposes it afterwards, so each test has its own folder name and the cleanup
 * runs even after a failure.
 */
using Skyshaft.ArtGen;

namespace Skyshaft.Assets.Tests;

/// <summary>The generator: same bytes every run, the committed files are what it makes, and its check sees every change.</summary>
public class ArtGeneratorTests : IDisposable
{
    readonly string temp = Path.Combine(Path.GetTempPath(), "skyshaft-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the test of the folder check creates this folder, so for the others there is
        // nothing to delete.
        if (Directory.Exists(temp)) Directory.Delete(temp, true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Committed_assets_match_a_fresh_generation()
    {
        var problems = AssetFolder.Compare(ArtFiles.AssetsDir, Generator.Files(Generator.Build()));
        Assert.True(problems.Count == 0, "run `dotnet run --project tools/Skyshaft.ArtGen -- assets`:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Two_runs_give_the_same_bytes()
    {
        var a = Generator.Files(Generator.Build());
        var b = Generator.Files(Generator.Build());
        // Equal keys come first, so that b[k] below cannot miss and an added or lost file shows up
        // by name.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (k, v) in a) Assert.True(v.AsSpan().SequenceEqual(b[k]), $"{k} differs between runs");
    }

    [Fact]
    public void Check_reports_changed_missing_and_stale_files_and_leaves_sound_folders_alone()
    {
        var files = Generator.Files(Generator.Build());
        AssetFolder.Write(temp, files);
        Directory.CreateDirectory(Path.Combine(temp, "SoundEffects"));
        // This sound and the cover below are not in the generated set, yet Compare must not call
        // them stale and the second Write must not remove them.
        File.WriteAllBytes(Path.Combine(temp, "SoundEffects", "hit.wav"), [1, 2, 3]);
        Directory.CreateDirectory(Path.Combine(temp, "Music"));
        File.WriteAllBytes(Path.Combine(temp, "Music", "cover.png"), [1, 2, 3]);
        Assert.Empty(AssetFolder.Compare(temp, files));

        // One pixel changed in a wall tile.
        string wall = Path.Combine(temp, "Walls", "Wall0.png");
        var img = Png.Decode(File.ReadAllBytes(wall));
        img[3, 3] = new Rgba(255, 0, 255, 255);
        // Encoded again as a valid PNG, so the pixel is what differs, not a broken file.
        File.WriteAllBytes(wall, Png.Encode(img));
        File.Delete(Path.Combine(temp, "Ring.png"));
        File.WriteAllBytes(Path.Combine(temp, "Enemies", "Old.png"), Png.Encode(new Canvas(2, 2)));
        // The added space leaves the JSON's meaning alone but must still be reported.
        File.AppendAllText(Path.Combine(temp, "art.json"), " ");

        var problems = AssetFolder.Compare(temp, files);
        // Ordinal order puts capitals before small letters, so Walls/Wall0.png comes ahead of
        // art.json.
        Assert.Equal(["differs: Walls/Wall0.png", "differs: art.json", "missing: Ring.png", "stale: Enemies/Old.png"], problems.Order(StringComparer.Ordinal).ToArray());

        AssetFolder.Write(temp, files);
        Assert.Empty(AssetFolder.Compare(temp, files));
        Assert.True(File.Exists(Path.Combine(temp, "SoundEffects", "hit.wav")));
        Assert.True(File.Exists(Path.Combine(temp, "Music", "cover.png")));
    }

    [Fact]
    public void A_png_packed_differently_with_the_same_pixels_still_counts_as_the_same()
    {
        var art = Generator.Build();
        var ring = art["Ring"].Image;
        byte[] made = Png.Encode(ring);
        byte[] other = Png.Encode(ring, System.IO.Compression.CompressionLevel.Fastest);
        // Makes sure the two packings really differ; otherwise the next assertion would prove
        // nothing.
        Assert.False(made.AsSpan().SequenceEqual(other));
        Assert.True(AssetFolder.Same("Ring.png", other, made));
        // The same two byte arrays under a name that is not a PNG must count as different, so the
        // leniency hangs on the file name.
        Assert.False(AssetFolder.Same("art.json", other, made));
        // Losing the last 20 bytes takes away the 12-byte IEND chunk and more; a cut file must
        // compare as different rather than throw.
        Assert.False(AssetFolder.Same("Ring.png", [.. other.Take(other.Length - 20)], made));
    }

    [Fact]
    public void Files_decode_to_exactly_the_generated_pixels()
    {
        var art = Generator.Build();
        foreach (var s in art.Sprites.Values)
        {
            var read = ArtFiles.ReadPng(File.ReadAllBytes(Path.Combine(ArtFiles.AssetsDir, s.Path + ".png")));
            Assert.Equal((s.Image.Width, s.Image.Height), (read.Width, read.Height));
            for (int i = 0; i < s.Image.Pixels.Length; i++)
            {
                var p = s.Image.Pixels[i];
                // A fully transparent pixel may carry a colour in memory, but the file is expected
                // to hold four zeros for it.
                var expect = p.A == 0 ? new Rgba(0, 0, 0, 0) : p;
                var got = new Rgba(read.Rgba[i * 4], read.Rgba[i * 4 + 1], read.Rgba[i * 4 + 2], read.Rgba[i * 4 + 3]);
                if (expect != got) Assert.Fail($"{s.Path}: pixel {i % s.Image.Width},{i / s.Image.Width} reads {got}, made {expect}");
            }
        }
    }

    [Fact]
    public void Crc32_is_the_png_one()
    {
        // Png.Crc32 returns the value before the final inversion, so the test inverts it to reach
        // the well-known CRC-32 check value of these nine digits.
        Assert.Equal(0xCBF43926u, Png.Crc32("123456789"u8) ^ 0xFFFFFFFFu);
    }
}
