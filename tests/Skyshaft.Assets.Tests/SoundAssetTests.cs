using NAudio.Wave;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Assets.Tests;

/// <summary>Listening by analysis: format, length, level and joins of every sound file the game loads.</summary>
public class SoundAssetTests
{
    // About -1 dBFS: nothing may come closer to full scale than this.
    private const double MaxPeak = 0.9;

    [Theory]
    [MemberData(nameof(SoundFiles.AllData), MemberType = typeof(SoundFiles))]
    public void File_is_16_bit_mono_22050_pcm_of_a_sane_length(string path, SoundKind kind)
    {
        DecodedSound s = SoundFiles.Load(path);

        Assert.Equal(WaveFormatEncoding.Pcm, s.Format.Encoding);
        Assert.Equal(16, s.Format.BitsPerSample);
        Assert.Equal(1, s.Format.Channels);
        Assert.Equal(22050, s.Format.SampleRate);
        (double min, double max) = kind switch
        {
            SoundKind.OneShot => (0.08, 3.0),
            SoundKind.Loop => (0.25, 4.0),
            _ => (30.0, 45.0),
        };
        Assert.InRange(s.Seconds, min, max);
    }

    [Theory]
    [MemberData(nameof(SoundFiles.AllData), MemberType = typeof(SoundFiles))]
    public void Level_is_loud_enough_and_never_clips(string path, SoundKind kind)
    {
        DecodedSound s = SoundFiles.Load(path);

        Assert.InRange(s.Peak, 0.25, MaxPeak); // -12 dBFS .. -0.9 dBFS
        // Effects are judged by their loudest 50 ms, loops and music over their whole length,
        // so a short hit and a long whine, or any two scenes, play at a similar loudness.
        double loudness = SoundDb(kind == SoundKind.OneShot ? s.LoudestWindowRms() : s.Rms());
        (double low, double high) = kind == SoundKind.OneShot ? (-18.0, -9.0) : (-20.0, -13.0);
        Assert.InRange(loudness, low, high);
    }

    [Theory]
    [MemberData(nameof(SoundFiles.OneShots), MemberType = typeof(SoundFiles))]
    public void One_shot_starts_and_ends_in_silence(string path)
    {
        DecodedSound s = SoundFiles.Load(path);

        // A sample far from zero at either end is a click when the clip starts or is cut.
        Assert.InRange(Math.Abs((int)s.Samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)s.Samples[^1]), 0, 100);
    }

    [Theory]
    [MemberData(nameof(SoundFiles.Loops), MemberType = typeof(SoundFiles))]
    public void Loop_end_flows_into_its_start(string path)
    {
        DecodedSound s = SoundFiles.Load(path);
        short[] x = s.Samples;

        double meanStep = 0;
        for (int i = 1; i < x.Length; i++)
        {
            meanStep += Math.Abs(x[i] - x[i - 1]);
        }
        meanStep /= x.Length - 1;
        // The jump from the last sample back to the first is an ordinary step, not a click.
        double wrapStep = Math.Abs(x[0] - x[^1]);
        Assert.True(wrapStep <= 3 * meanStep, $"{path}: wrap step {wrapStep} against a mean step of {meanStep:F1}");

        // Nor does the level fall away at the end or swell in at the start (a tail cut off, a fade).
        // Music is measured over a second (a beat or a rest is no change of level), effects over 0.1 s.
        int window = x.Length > 10 * s.Format.SampleRate ? s.Format.SampleRate : s.Format.SampleRate / 10;
        double end = s.Rms(x.Length - window, window);
        double start = s.Rms(0, window);
        Assert.InRange(SoundDb(end) - SoundDb(start), -9.0, 9.0);
        Assert.InRange(SoundDb(start), SoundDb(s.Rms()) - 12, 0);
    }

    [Theory]
    [MemberData(nameof(SoundFiles.AllData), MemberType = typeof(SoundFiles))]
    public void Engine_loads_the_clip_by_its_resource_path(string path, SoundKind kind)
    {
        AudioClip clip = new AssetStore(SoundFiles.AssetsDir).Clip(path);
        DecodedSound s = SoundFiles.Load(path);

        Assert.Equal(path, clip.name);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(s.Samples.Length, clip.Samples.Length);
        Assert.Equal(s.Samples[s.Samples.Length / 2] / 32768f, clip.Samples[s.Samples.Length / 2], 1e-4f);
        if (kind == SoundKind.Music)
        {
            Assert.True(clip.length >= 30, $"{path} lasts {clip.length} s");
        }
    }

    [Fact]
    public void Store_music_is_in_full_swing_at_8_seconds()
    {
        // The store joins its loop 8 s in: that moment must not be a quiet intro or a break.
        DecodedSound s = SoundFiles.Load("Music/Store");
        double around8 = s.Rms(8 * s.Format.SampleRate, 2 * s.Format.SampleRate);

        Assert.InRange(SoundDb(around8) - SoundDb(s.Rms()), -3.0, 3.0);
    }

    [Fact]
    public void No_two_effects_are_the_same_sound()
    {
        List<DecodedSound> effects = [];
        foreach ((string path, SoundKind kind) in SoundFiles.All)
        {
            if (kind != SoundKind.Music)
            {
                effects.Add(SoundFiles.Load(path));
            }
        }

        List<string> alike = [];
        for (int a = 0; a < effects.Count; a++)
        {
            for (int b = a + 1; b < effects.Count; b++)
            {
                double c = Correlation(effects[a].Samples, effects[b].Samples);
                if (c > 0.5)
                {
                    alike.Add($"{effects[a].ResourcePath} ~ {effects[b].ResourcePath}: {c:F2}");
                }
            }
        }
        Assert.Empty(alike);
    }

    [Fact]
    public void The_four_hurts_are_takes_of_one_sound()
    {
        // Variations, not four different sounds: lengths and loudness stay close together.
        DecodedSound[] hurts = [.. Enumerable.Range(1, 4).Select(i => SoundFiles.Load($"SoundEffects/hurt{i}"))];
        double shortest = hurts.Min(h => h.Seconds);
        double longest = hurts.Max(h => h.Seconds);
        Assert.InRange(longest / shortest, 1.0, 1.3);
        double quietest = hurts.Min(h => SoundDb(h.LoudestWindowRms()));
        double loudest = hurts.Max(h => SoundDb(h.LoudestWindowRms()));
        Assert.InRange(loudest - quietest, 0, 3);
    }

    private static double SoundDb(double linear) => DecodedSound.Db(linear);

    // Largest normalised correlation over shifts of up to 20 ms, on the overlapping part.
    private static double Correlation(short[] a, short[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double best = 0;
        for (int shift = -441; shift <= 441; shift += 3)
        {
            double ab = 0, aa = 0, bb = 0;
            for (int i = Math.Max(0, -shift); i < n && i + shift < n; i += 2)
            {
                double x = a[i];
                double y = b[i + shift];
                ab += x * y;
                aa += x * x;
                bb += y * y;
            }
            if (aa > 0 && bb > 0)
            {
                best = Math.Max(best, Math.Abs(ab) / Math.Sqrt(aa * bb));
            }
        }
        return best;
    }
}
