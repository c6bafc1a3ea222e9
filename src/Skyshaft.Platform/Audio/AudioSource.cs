using NAudio.Dsp;

namespace Skyshaft.Platform.Audio;

/// <summary>
/// Plays clips on its object through the host's mixer: one main clip (optionally looping, with a
/// readable and settable position) plus any number of overlapping one-shots, all at <see cref="volume"/>
/// and through the object's <see cref="LowPassFilter"/> while that is enabled.
///
/// Rules of the main clip:
/// 1. <see cref="Play"/> starts it at <see cref="time"/>; on a source already playing it restarts at 0.
/// 2. <see cref="Stop"/> ends it and every one-shot, and puts the position back to 0.
/// 3. A clip that is not looping stops by itself at its end, back at position 0.
/// 4. Setting <see cref="clip"/> stops the source.
/// 5. <see cref="Pause"/> holds the main clip and the one-shots where they are; <see cref="UnPause"/> or Play goes on.
/// The source stops for good when its object is destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clipValue;
    private volatile float volumeValue = 1f;
    private volatile bool loopValue;

    // Playback state, shared with the mixing thread: changed only under the mixer's lock.
    internal bool MainPlaying;
    internal bool Paused;
    internal int Position;
    internal int OneShotCount;
    private LowPassFilter? filter;
    private BiQuadFilter? filterState;
    private float filterCutoff;
    private bool filterWasOn;

    private AudioMixer Mixer => Host.Audio;

    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            lock (Mixer.Gate)
            {
                if (ReferenceEquals(clipValue, value)) return;
                MainPlaying = false;
                Position = 0;
                clipValue = value;
            }
        }
    }

    /// <summary>0 to 1; scales the main clip and the one-shots, including those already sounding.</summary>
    public float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool loop
    {
        get => loopValue;
        set => loopValue = value;
    }

    /// <summary>Plays the clip when the component wakes.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the main clip or any one-shot sounds (false while paused).</summary>
    public bool isPlaying
    {
        get
        {
            lock (Mixer.Gate) return !Paused && (MainPlaying || OneShotCount > 0);
        }
    }

    /// <summary>Playback position of the main clip in seconds, on the mixer's clock.</summary>
    public float time
    {
        get
        {
            lock (Mixer.Gate) return Position / (float)AudioMixer.SampleRate;
        }
        set
        {
            lock (Mixer.Gate)
            {
                var c = clipValue;
                if (c == null || float.IsNaN(value)) return;
                var target = (long)(Math.Max(0f, value) * (double)AudioMixer.SampleRate);
                var length = c.Samples.Length;
                if (target >= length) target = loopValue && length > 0 ? target % length : length;
                Position = (int)target;
            }
        }
    }

    public void Play()
    {
        AudioClip? started;
        lock (Mixer.Gate)
        {
            started = clipValue;
            if (started == null || IsRemoved || started.Samples.Length == 0) return;
            if (MainPlaying && !Paused) Position = 0;
            else if (Position >= started.Samples.Length) Position = 0;
            MainPlaying = true;
            Paused = false;
        }
        if (Trace.Enabled) Trace.Event("sound", Trace.F("name", started.name));
    }

    public void Stop()
    {
        lock (Mixer.Gate)
        {
            MainPlaying = false;
            Paused = false;
            Position = 0;
            Mixer.ReleaseOneShotsLocked(this);
        }
    }

    public void Pause()
    {
        lock (Mixer.Gate) Paused = MainPlaying || OneShotCount > 0;
    }

    public void UnPause()
    {
        lock (Mixer.Gate) Paused = false;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source already plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || oneShot.Samples.Length == 0) return;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        lock (Mixer.Gate)
        {
            if (IsRemoved) return;
            Mixer.StartOneShotLocked(this, oneShot, scale);
        }
        if (Trace.Enabled) Trace.Event("sound", Trace.F("name", oneShot.name));
    }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    internal override void OnAttached()
    {
        var f = gameObject.GetComponent<LowPassFilter>();
        lock (Mixer.Gate) LinkFilterLocked(f);
        Mixer.Add(this);
    }

    internal override void OnDetached()
    {
        lock (Mixer.Gate)
        {
            MainPlaying = false;
            Paused = false;
            Position = 0;
        }
        Mixer.Remove(this);
    }

    internal void LinkFilterLocked(LowPassFilter? f)
    {
        filter = f;
        filterState = f == null ? null : BiQuadFilter.LowPassFilter(AudioMixer.SampleRate, f.cutoffFrequency, LowPassFilter.Q);
        filterCutoff = f?.cutoffFrequency ?? 0f;
        filterWasOn = false;
    }

    internal bool HasFilter(LowPassFilter f) => ReferenceEquals(filter, f);

    /// <summary>Adds the main clip's next samples to <paramref name="scratch"/>, wrapping or ending at the clip's end.</summary>
    internal void MixMainLocked(Span<float> scratch)
    {
        var data = clipValue!.Samples;
        var done = 0;
        while (done < scratch.Length)
        {
            var n = Math.Min(scratch.Length - done, data.Length - Position);
            for (var i = 0; i < n; i++) scratch[done + i] += data[Position + i];
            done += n;
            Position += n;
            if (Position < data.Length) continue;
            Position = 0;
            if (loopValue) continue;
            MainPlaying = false;
            break;
        }
    }

    /// <summary>Moves the main clip on by <paramref name="samples"/> unheard, wrapping or ending as <see cref="MixMainLocked"/> does.</summary>
    internal void SkipMainLocked(int samples)
    {
        var length = clipValue!.Samples.Length;
        var done = 0;
        while (done < samples)
        {
            var n = Math.Min(samples - done, length - Position);
            done += n;
            Position += n;
            if (Position < length) continue;
            Position = 0;
            if (loopValue) continue;
            MainPlaying = false;
            break;
        }
    }

    /// <summary>Sound went by unheard: the filter's history is not of what comes next.</summary>
    internal void FilterSkippedLocked() => filterWasOn = false;

    /// <summary>Runs the source's summed output through its low-pass filter while that is enabled.</summary>
    internal void FilterLocked(Span<float> scratch)
    {
        var f = filter;
        if (f == null || filterState == null) return;
        if (!f.enabled)
        {
            filterWasOn = false;
            return;
        }
        var cutoff = f.cutoffFrequency;
        if (cutoff != filterCutoff)
        {
            filterState.SetLowPassFilter(AudioMixer.SampleRate, cutoff, LowPassFilter.Q);
            filterCutoff = cutoff;
        }
        if (!filterWasOn)
        {
            // History from before the switch belongs to other sound; start clean.
            filterState.ResetState();
            filterWasOn = true;
        }
        filterState.Transform(scratch, scratch);
    }
}
