/*
 * Checks the sound generator's render against the asset folder, the game's list of sound files and
 * a scratch folder, and checks how a looping song joins its end to its start. xUnit builds one
 * RenderedSounds for SoundGeneratorTests and passes it to the constructor, so its three tests
 * share one list of paths and bytes. They only read that list; deliberate damage goes to files on
 * disk. The sequencer test renders its own short song.
 */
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
    public void Generator_makes_every_file_the_game_loads_and_nothing_else_each_mastered_as_its_kind()
    {
        string[] expected = [.. SoundFiles.All.Select(f => f.Path + ".wav").Order(StringComparer.Ordinal)];
        string[] made = [.. rendered.Files.Select(f => f.FilePath).Order(StringComparer.Ordinal)];
        // Both sides are sorted ordinally, so render order does not matter, while a missing, extra
        // or repeated path still fails.
        Assert.Equal(expected, made);

        // ToDictionary throws on a repeated resource path. The kinds are compared as text, so
        // their names must match on both sides.
        Dictionary<string, string> madeAs = SoundCatalog.All.ToDictionary(a => a.ResourcePath, a => a.Kind.ToString());
        Assert.All(SoundFiles.All, f => Assert.Equal(f.Kind.ToString(), madeAs[f.Path]));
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
            // Flipping one bit of the last byte keeps the file's length, so only comparing the
            // contents can reveal the change.
            bytes[^1] ^= 1;
            File.WriteAllBytes(beep, bytes);
            File.WriteAllBytes(Path.Combine(dir, "Music", "Old.wav"), [0]);

            Assert.Equal(
                ["differs: SoundEffects/beep.wav", "missing: SoundEffects/hit.wav", "not generated: Music/Old.wav"],
                SoundGenerator.Check(dir, rendered.Files));

            Assert.Equal(["SoundEffects/beep.wav", "SoundEffects/hit.wav"], SoundGenerator.Write(dir, rendered.Files).Order(StringComparer.Ordinal));
            // Write restores the two generated files but leaves the stray one, so Check goes on
            // reporting it.
            Assert.Equal(["not generated: Music/Old.wav"], SoundGenerator.Check(dir, rendered.Files));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class SoundSequencerTests
{
    [Fact]
    public void A_note_ringing_past_the_loop_end_is_heard_at_the_start()
    {
        // One bar at 60 BPM (4 s); a note from beat 3.5 rings on past the end of the loop.
        Song song = new(60, 1);
        // At 60 BPM a beat lasts one second, so the note starts 3.5 s in, half a second before the
        // 4 s loop ends.
        song.AddTrack(new Track(new SoftBass(), 1.0, 0.0)).Add(3.5, 1.0, 57);
        float[] loop = song.Render();

        Assert.Equal(4 * Synth.Rate, loop.Length);
        Assert.True(Rms(loop, 0, Synth.Rate / 5) > 0.05, "the tail did not wrap into the start");
        // This window runs from 1.5 s to 2.5 s, after the wrapped tail and before the note begins.
        Assert.True(Rms(loop, Synth.Rate * 3 / 2, Synth.Rate) < 1e-6, "sound where the score is silent");
        Assert.True(Rms(loop, loop.Length - Synth.Rate / 5, Synth.Rate / 5) > 0.05);
        // The join is one ordinary step of the 220 Hz tone, no larger than any step inside the loop.
        double largestStep = 0;
        for (int i = 1; i < loop.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(loop[i] - loop[i - 1]));
        }
        Assert.InRange(Math.Abs(loop[^1] - loop[0]), 0, largestStep);
    }

    /// <summary>
    /// Root mean square of count samples from start. The range must lie inside the array, and a
    /// count of zero would give NaN.
    /// </summary>
    private static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += x[i] * x[i];
        }
        return Math.Sqrt(sum / count);
    }
}
