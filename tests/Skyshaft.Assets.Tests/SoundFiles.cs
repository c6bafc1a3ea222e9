/*
 * Turns the game's sound table into test cases and measures the files behind them. The theories
 * draw their paths from lists filtered out of one table by kind; a test then loads a path, which
 * is decoded from its .wav under the assets folder and kept in a cache for later tests. The
 * decoded sound computes its length, peak and loudness from its own samples, with levels as
 * fractions of full scale.
 */
using NAudio.Wave;

namespace Skyshaft.Assets.Tests;

public enum SoundKind
{
    OneShot,
    Loop,
    Music,
}

/// <summary>One decoded sound file as the game would load it.</summary>
public sealed class DecodedSound
{
    public required string ResourcePath { get; init; }
    public required WaveFormat Format { get; init; }
    public required short[] Samples { get; init; }

    /// <summary>
    /// Right for one channel only: stereo samples lie interleaved and would double the length.
    /// </summary>
    public double Seconds => (double)Samples.Length / Format.SampleRate;

    public double Peak
    {
        get
        {
            int peak = 0;
            foreach (short s in Samples)
            {
                // Widened to int first, because Math.Abs on the short -32768 throws; here it gives
                // 32768, a peak of 1.0.
                peak = Math.Max(peak, Math.Abs((int)s));
            }
            return peak / 32768.0;
        }
    }

    /// <summary>
    /// Root mean square of a window that must lie inside the samples; a count of 0 gives NaN.
    /// </summary>
    public double Rms(int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            double v = Samples[i] / 32768.0;
            sum += v * v;
        }
        return Math.Sqrt(sum / count);
    }

    public double Rms() => Rms(0, Samples.Length);

    /// <summary>The loudest 50 ms: how loud a short effect feels.</summary>
    public double LoudestWindowRms()
    {
        // A twentieth of a second, 1102 samples at 22050 Hz; a shorter clip is measured whole.
        int window = Math.Min(Samples.Length, Format.SampleRate / 20);
        double best = 0;
        for (int start = 0; start + window <= Samples.Length; start += 64)
        {
            best = Math.Max(best, Rms(start, window));
        }
        return best;
    }

    /// <summary>
    /// Takes an amplitude, hence 20: 0.5 gives about -6 dB, and silence gives negative infinity.
    /// </summary>
    public static double Db(double linear) => 20 * Math.Log10(linear);
}

/// <summary>
/// The sound files the game loads, as its sound table lists them: the effects by the names the
/// sound managers play them under ("SoundEffects/Money_Loop" holds the loop called MoneyLoop), and
/// one music loop per scene.
/// </summary>
public static class SoundFiles
{
    public static readonly (string Path, SoundKind Kind)[] All =
        [.. Audio.SoundTable.All.Select(s => (s.Path, KindOf(s.Kind)))];

    private static SoundKind KindOf(Audio.SoundKind kind) => kind switch
    {
        Audio.SoundKind.Effect => SoundKind.OneShot,
        Audio.SoundKind.Loop => SoundKind.Loop,
        _ => SoundKind.Music,
    };

    public static TheoryData<string, SoundKind> AllData()
    {
        TheoryData<string, SoundKind> data = [];
        foreach ((string path, SoundKind kind) in All)
        {
            data.Add(path, kind);
        }
        return data;
    }

    public static TheoryData<string> OfKind(params SoundKind[] kinds)
    {
        TheoryData<string> data = [];
        foreach ((string path, SoundKind kind) in All)
        {
            if (kinds.Contains(kind))
            {
                data.Add(path);
            }
        }
        return data;
    }

    public static TheoryData<string> OneShots() => OfKind(SoundKind.OneShot);

    /// <summary>
    /// Music repeats too, so its join is tested with the loops.
    /// </summary>
    public static TheoryData<string> Loops() => OfKind(SoundKind.Loop, SoundKind.Music);

    /// <summary>The repository's assets folder, found upwards from the test binaries.</summary>
    public static string AssetsDir
    {
        get
        {
            DirectoryInfo? dir = new(AppContext.BaseDirectory);
            // Climbs until a folder holds the solution file; past the root, dir is null and the
            // assertion fails.
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skyshaft.slnx")))
            {
                dir = dir.Parent;
            }
            Assert.NotNull(dir);
            return Path.Combine(dir.FullName, "assets");
        }
    }

    private static readonly Dictionary<string, DecodedSound> Cache = [];

    public static DecodedSound Load(string resourcePath)
    {
        // Held while decoding, so parallel callers never decode a file twice. They share the
        // cached object and must not change its samples.
        lock (Cache)
        {
            if (!Cache.TryGetValue(resourcePath, out DecodedSound? sound))
            {
                sound = Decode(resourcePath, Path.Combine(AssetsDir, resourcePath + ".wav"));
                Cache[resourcePath] = sound;
            }
            return sound;
        }
    }

    private static DecodedSound Decode(string resourcePath, string file)
    {
        Assert.True(File.Exists(file), $"missing sound file {file}");
        using WaveFileReader reader = new(file);
        byte[] bytes = new byte[reader.Length];
        int read = reader.Read(bytes, 0, bytes.Length);
        Assert.Equal(bytes.Length, read);
        short[] samples = new short[read / 2];
        // BlockCopy counts bytes, two to a sample, so the data must be 16-bit.
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return new DecodedSound { ResourcePath = resourcePath, Format = reader.WaveFormat, Samples = samples };
    }
}
