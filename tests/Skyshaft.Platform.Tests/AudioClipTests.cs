/*
 * Checks that AudioClip.LoadWav turns wave files into mono samples at the mixer's rate and refuses
 * what it can't use. The tests write their own tones to temporary files, load them and measure
 * length, pitch and loudness. The last test loads a real piece of music through AssetStore
 * instead.
 */
using NAudio.Wave;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Platform.Tests;

public class AudioClipTests
{
    /// <summary>
    /// Each call makes a new folder, so equal names never collide.
    /// </summary>
    private static string TempFile(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    private static string WriteTone(int rate, int channels, float hz, float seconds)
    {
        var file = TempFile($"tone{rate}.wav");
        using var writer = new WaveFileWriter(file, new WaveFormat(rate, 16, channels));
        var frames = (int)(rate * seconds);
        for (var i = 0; i < frames; i++)
        {
            // All channels get the same value, so mixing them down to mono must keep the peak near
            // 0.5.
            var x = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
            for (var c = 0; c < channels; c++) writer.WriteSample(x);
        }
        return file;
    }

    /// <summary>
    /// Counts the rises through zero, one for each period, and divides by the length in seconds. A
    /// clip loaded at the wrong speed would miss the expected 441 Hz.
    /// </summary>
    private static float Frequency(float[] s)
    {
        var crossings = 0;
        for (var i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings / (s.Length / (float)AudioMixer.SampleRate);
    }

    [Theory]
    [InlineData(22050, 1)]
    [InlineData(44100, 2)]
    [InlineData(11025, 1)]
    public void Files_of_any_usual_rate_and_channel_count_load_as_mono_at_the_mixer_rate(int rate, int channels)
    {
        var clip = AudioClip.LoadWav("Test/tone", WriteTone(rate, channels, 441f, 1f));

        Assert.Equal("Test/tone", clip.name);
        Assert.Equal(AudioMixer.SampleRate, clip.SampleRate);
        // The 64 samples of slack leave room for what resampling adds or drops at the ends.
        Assert.InRange(clip.samples, AudioMixer.SampleRate - 64, AudioMixer.SampleRate + 64);
        Assert.InRange(Frequency(clip.Samples), 437f, 445f);
        Assert.InRange(clip.Samples.Max(), 0.45f, 0.55f);
    }

    [Fact]
    public void Broken_files_are_refused_with_their_resource_path()
    {
        var garbage = TempFile("garbage.wav");
        File.WriteAllBytes(garbage, "RIFF\x10\0\0\0WAVEjunkjunkjunk"u8.ToArray());
        var missing = TempFile("missing.wav");
        // A well-formed file, refused for its rate of 2000 Hz.
        var tooSlow = WriteTone(2000, 1, 100f, 0.1f);
        // A sound swapped for a FIFO (a mod's, after it was checked) is refused at once, not waited on.
        var pipe = TempFile("pipe.wav");
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe);
            mkfifo.WaitForExit();
        }
        else pipe = missing;

        foreach (var file in new[] { garbage, missing, tooSlow, pipe })
        {
            var e = Assert.Throws<AssetException>(() => AudioClip.LoadWav("SoundEffects/hit", file));
            Assert.Equal("SoundEffects/hit", e.ResourcePath);
            Assert.Contains(file, e.Message);
        }
    }

    [Fact]
    public void The_store_music_is_long_enough_to_start_at_eight_seconds()
    {
        // Climbs from the test's output folder until a parent holds assets/Music, so the test
        // doesn't depend on the build's folder depth.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "Music"))) dir = dir.Parent;
        Assert.NotNull(dir);

        var clip = new AssetStore(Path.Combine(dir.FullName, "assets")).Clip("Music/Store");

        Assert.True(clip.length > 8f + 1f, $"the store music is {clip.length} s");
    }
}
