namespace Skyshaft.Platform.Audio;

// Placeholder until the NAudio mixer lands; replaced whole by it.
public sealed partial class AudioMixer
{
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Fills <paramref name="buffer"/> with mono samples.</summary>
    public int Read(float[] buffer, int offset, int count)
    {
        Array.Clear(buffer, offset, count);
        return count;
    }

    internal void AdvanceBy(float seconds) { _ = seconds; }
}

/// <summary>Plays clips on its object: one main clip (optionally looping) plus overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool isPlaying { get; private set; }
    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time { get; set; }

    public void Play() => isPlaying = clip != null;
    public void Stop() => isPlaying = false;
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f) { _ = oneShot; _ = volumeScale; }
}

/// <summary>A low-pass filter on the audio source of its object, while enabled.</summary>
public sealed class LowPassFilter : Component
{
    public float cutoffFrequency { get; set; } = 800f;
}
