using Skyshaft.SoundGen;

namespace Skyshaft.Assets.Tests;

/// <summary>One fresh render of every sound, shared by the generator tests (it takes a few seconds).</summary>
public sealed class RenderedSounds
{
    public IReadOnlyList<(string FilePath, byte[] Bytes)> Files { get; } = SoundGenerator.RenderAll();
}

public class SoundGeneratorTests(RenderedSounds rendered) : IClassFixture<RenderedSounds>
{
    [Fact]
    public void Committed_files_are_exactly_what_the_generator_makes()
    {
        List<string> problems = SoundGenerator.Check(SoundFiles.AssetsDir, rendered.Files);

        Assert.True(problems.Count == 0,
            "run `dotnet run --project tools/Skyshaft.SoundGen -- assets`:\n" + string.Join('\n', problems));
    }

    [Fact]
    public void Generator_makes_every_file_the_game_loads_and_nothing_else()
    {
        string[] expected = [.. SoundFiles.All.Select(f => f.Path + ".wav").Order(StringComparer.Ordinal)];
        string[] made = [.. rendered.Files.Select(f => f.FilePath).Order(StringComparer.Ordinal)];

        Assert.Equal(expected, made);
    }

    [Fact]
    public void Check_reports_missing_changed_and_stray_files_and_write_repairs_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skyshaft-soundgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(rendered.Files.Count, SoundGenerator.Write(dir, rendered.Files).Count);
            Assert.Empty(SoundGenerator.Check(dir, rendered.Files));
            Assert.Empty(SoundGenerator.Write(dir, rendered.Files)); // nothing rewritten when up to date

            File.Delete(Path.Combine(dir, "SoundEffects", "hit.wav"));
            string beep = Path.Combine(dir, "SoundEffects", "beep.wav");
            byte[] bytes = File.ReadAllBytes(beep);
            bytes[^1] ^= 1;
            File.WriteAllBytes(beep, bytes);
            File.WriteAllBytes(Path.Combine(dir, "Music", "Old.wav"), [0]);

            Assert.Equal(
                ["differs: SoundEffects/beep.wav", "missing: SoundEffects/hit.wav", "not generated: Music/Old.wav"],
                SoundGenerator.Check(dir, rendered.Files));

            Assert.Equal(["SoundEffects/beep.wav", "SoundEffects/hit.wav"], SoundGenerator.Write(dir, rendered.Files).Order(StringComparer.Ordinal));
            Assert.Equal(["not generated: Music/Old.wav"], SoundGenerator.Check(dir, rendered.Files));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
