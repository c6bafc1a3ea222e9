using NAudio.Wave;

namespace Skyshaft.Platform.Audio;

/// <summary>A decoded sound: mono float samples at the mixer's rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float length => Samples.Length / (float)SampleRate;

    /// <summary>Reads a PCM or float WAV file, mixing channels down to mono.</summary>
    public static AudioClip LoadWav(string resourcePath, string file)
    {
        try
        {
            using var reader = new WaveFileReader(file);
            var provider = reader.ToSampleProvider();
            var channels = provider.WaveFormat.Channels;
            var frames = (int)(reader.SampleCount);
            var interleaved = new float[frames * channels];
            var read = 0;
            while (read < interleaved.Length)
            {
                var n = provider.Read(interleaved.AsSpan(read));
                if (n <= 0) break;
                read += n;
            }
            var mono = new float[read / channels];
            for (var i = 0; i < mono.Length; i++)
            {
                float sum = 0;
                for (var c = 0; c < channels; c++) sum += interleaved[i * channels + c];
                mono[i] = sum / channels;
            }
            return new AudioClip(resourcePath, mono, provider.WaveFormat.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
        {
            throw new AssetException(resourcePath, $"cannot be read as a WAV sound from {file} ({e.Message})");
        }
    }
}
