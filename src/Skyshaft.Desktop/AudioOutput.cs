using NAudio.Wave;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Desktop;

/// <summary>The shell's mute switch on the mixer (the M key and --mute).</summary>
internal static class MixerControl
{
    public static bool IsMuted(AudioMixer mixer) => mixer.MasterVolume <= 0f;

    public static void SetMuted(AudioMixer mixer, bool muted) => mixer.MasterVolume = muted ? 0f : 1f;
}

/// <summary>
/// Headless --audio-out: stands in for the sound device, pulling exactly one frame's worth of
/// samples from the mixer after each fixed frame, and writes them to a 16-bit mono WAV file.
/// The file appears whole when the run ends (written beside it, then renamed).
/// </summary>
internal sealed class HeadlessAudioRecorder : IDisposable
{
    private readonly AudioMixer mixer;
    private readonly string path;
    private readonly string temp;
    private readonly WaveFileWriter writer;
    private float[] buffer = new float[1024];
    private long frames;
    private long written;

    private HeadlessAudioRecorder(AudioMixer mixer, string path)
    {
        this.mixer = mixer;
        this.path = Path.GetFullPath(path);
        temp = this.path + ".part";
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = new WaveFileWriter(temp, new WaveFormat(AudioMixer.SampleRate, 16, 1));
    }

    public static HeadlessAudioRecorder Create(AudioMixer mixer, string path)
    {
        try
        {
            return new HeadlessAudioRecorder(mixer, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new StartupException($"cannot write the sound to {path}: {e.Message}");
        }
    }

    /// <summary>Mixes one 1/60 s frame of sound into the file.</summary>
    public void Pull(float frameTime)
    {
        _ = frameTime; // frames are fixed at 1/60 s; counting them keeps the sample count exact
        frames++;
        var due = frames * AudioMixer.SampleRate / 60 - written;
        if (due <= 0) return;
        if (buffer.Length < due) buffer = new float[due];
        var n = (int)due;
        mixer.Read(buffer, 0, n);
        writer.WriteSamples(buffer, 0, n);
        written += n;
    }

    public void Dispose()
    {
        writer.Dispose();
        File.Move(temp, path, overwrite: true);
    }
}
