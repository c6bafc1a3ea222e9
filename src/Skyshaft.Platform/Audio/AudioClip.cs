using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Skyshaft.Platform.Audio;

/// <summary>
/// A decoded sound: mono float samples at the mixer's rate (<see cref="AudioMixer.SampleRate"/>).
/// Files of another rate are resampled once, at load, so the mixer never converts while it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest sound a file may hold; a header claiming more is treated as broken.</summary>
    public const int MaxSeconds = 600;
    /// <summary>Largest WAV file read: ten minutes of CD-quality stereo and room to spare.</summary>
    public const int MaxFileBytes = 128 << 20;
    public const int MinFileRate = 4000;
    public const int MaxFileRate = 192000;

    /// <summary>A clip of samples already at the mixer's rate.</summary>
    public AudioClip(string name, float[] samples)
    {
        this.name = name;
        Samples = samples;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate => AudioMixer.SampleRate;
    public int samples => Samples.Length;
    /// <summary>Length in seconds.</summary>
    public float length => Samples.Length / (float)AudioMixer.SampleRate;

    /// <summary>A clip of mono samples at <paramref name="sourceRate"/>, resampled to the mixer's rate when they differ.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sourceRate)
    {
        if (sourceRate < MinFileRate || sourceRate > MaxFileRate)
            throw new ArgumentOutOfRangeException(nameof(sourceRate), sourceRate, $"a sample rate from {MinFileRate} to {MaxFileRate} Hz is needed");
        return new AudioClip(name, sourceRate == AudioMixer.SampleRate ? samples : Resample(samples, sourceRate));
    }

    /// <summary>Reads a PCM or float WAV file, mixing channels down to mono and resampling to the mixer's rate.</summary>
    public static AudioClip LoadWav(string resourcePath, string file)
    {
        float[] mono;
        int rate;
        try
        {
            // Read as every file of the game is (a mod swapped for a FIFO or a huge file is refused at once), then decoded from memory.
            using var reader = new WaveFileReader(new MemoryStream(Files.PlainFile.Read(file, MaxFileBytes), writable: false));
            var provider = reader.ToSampleProvider();
            var channels = provider.WaveFormat.Channels;
            rate = provider.WaveFormat.SampleRate;
            if (channels < 1 || channels > 8) throw new AssetException(resourcePath, $"{file} has {channels} channels");
            if (rate < MinFileRate || rate > MaxFileRate)
                throw new AssetException(resourcePath, $"{file} has a sample rate of {rate} Hz (from {MinFileRate} to {MaxFileRate} Hz can be played)");
            var frames = reader.SampleCount;
            if (frames < 0 || frames > (long)MaxSeconds * rate)
                throw new AssetException(resourcePath, $"{file} claims {frames} sample frames, more than {MaxSeconds} s");
            var interleaved = new float[frames * channels];
            var read = 0;
            while (read < interleaved.Length)
            {
                var n = provider.Read(interleaved.AsSpan(read));
                if (n <= 0) break;
                read += n;
            }
            mono = new float[read / channels];
            for (var i = 0; i < mono.Length; i++)
            {
                float sum = 0;
                for (var c = 0; c < channels; c++) sum += interleaved[i * channels + c];
                mono[i] = sum / channels;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException or NotSupportedException or OverflowException)
        {
            throw new AssetException(resourcePath, $"cannot be read as a WAV sound from {file} ({e.Message})");
        }
        return FromSamples(resourcePath, mono, rate);
    }

    private static float[] Resample(float[] input, int sourceRate)
    {
        var resampler = new WdlResamplingSampleProvider(new ArraySampleProvider(input, sourceRate), AudioMixer.SampleRate);
        // Room for the resampler's rounding; whatever it gives past the exact length is its tail.
        var output = new float[(int)((long)input.Length * AudioMixer.SampleRate / sourceRate) + 64];
        var read = 0;
        while (read < output.Length)
        {
            var n = resampler.Read(output.AsSpan(read));
            if (n <= 0) break;
            read += n;
        }
        return output[..read];
    }

    /// <summary>Feeds a decoded array to NAudio's resampler.</summary>
    private sealed class ArraySampleProvider(float[] samples, int rate) : ISampleProvider
    {
        private int position;

        public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(rate, 1);

        public int Read(Span<float> buffer)
        {
            var n = Math.Min(buffer.Length, samples.Length - position);
            samples.AsSpan(position, n).CopyTo(buffer);
            position += n;
            return n;
        }
    }
}
