using NAudio.Wave;

namespace Skyshaft.Platform.Audio;

/// <summary>
/// The one mixer of a host: every playing source is summed here, on the mixer's own clock, which is
/// the only clock of playback (positions, loop wraps and the ends of clips all follow it).
///
/// Two ways to drive it, never both:
/// 1. a sound device pulls <see cref="Read(Span{float})"/> from its own thread;
/// 2. a headless host calls <see cref="AdvanceBy"/> each frame with the frame's unscaled time, which
///    mixes exactly that many samples (the fraction carries to the next frame) while a recording
///    hears them; with none, it only moves the clock, and every position, loop wrap and clip end,
///    exactly as far, since sound nobody hears need not be summed.
///
/// Game-thread calls (play, stop, one-shots, position) and the mixing of one block share a short
/// lock; a block is at most <see cref="BlockSize"/> samples, so the game thread never waits longer
/// than the mixing of one block. One-shots use a fixed pool of voices, so steady play allocates
/// nothing. <see cref="Read(Span{float})"/> never throws: a fault gives silence and is reported once,
/// on the game thread.
/// </summary>
public sealed class AudioMixer : ISampleProvider
{
    public const int SampleRate = 22050;

    /// <summary>One-shots that can sound at once, over all sources; a further one replaces the oldest.</summary>
    public const int OneShotVoices = 64;
    /// <summary>Largest run of samples mixed under one hold of the lock.</summary>
    public const int BlockSize = 512;
    // Allowance for float frame times that add up to a hair under a whole sample.
    private const double SampleEpsilon = 1e-4;

    internal readonly Lock Gate = new();
    private readonly List<AudioSource> sources = new(64);
    private readonly OneShot[] oneShots = new OneShot[OneShotVoices];
    private readonly float[] sourceBuffer = new float[BlockSize];
    private readonly float[] advanceBuffer = new float[BlockSize];
    private readonly short[] recordBuffer = new short[BlockSize];
    private long oneShotSerial;
    private double pendingSamples;
    private long samplesMixed;
    private WaveFileWriter? recorder;
    private string? recordingFault;
    private string? mixFault;
    private int mixFaults;
    private int mixFaultsReported;
    private volatile float masterVolume = 1f;
    private volatile bool muted;
    private readonly LookAheadLimiter limiter = new(SampleRate);

    public AudioMixer()
    {
        for (var i = 0; i < oneShots.Length; i++) oneShots[i] = new OneShot();
    }

    /// <summary>Mono float samples at <see cref="SampleRate"/>, for a device that takes NAudio providers.</summary>
    public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, 1);

    /// <summary>Scales everything the mixer puts out, 0 to 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the output; the clock and every source keep running.</summary>
    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    /// <summary>
    /// On (as it starts): the sum goes through <see cref="LookAheadLimiter"/> (3 dB down, peaks held
    /// under −1 dBFS, <see cref="LookAheadLimiter.Delay"/> samples late) on its way to the device and
    /// the recording alike. Off: the raw sum, cut at full scale, for tests of the sum itself.
    /// </summary>
    public bool Mastering { get; set; } = true;

    /// <summary>Samples mixed since the host started: the playback clock.</summary>
    public long SamplesMixed => Interlocked.Read(ref samplesMixed);

    public double ClockSeconds => SamplesMixed / (double)SampleRate;

    public bool IsRecording
    {
        get { lock (Gate) return recorder != null; }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length</c> samples into <paramref name="buffer"/> (mono, −1 to 1) and
    /// advances the clock by as many. Safe to call from the device's thread; never throws.
    /// </summary>
    public int Read(Span<float> buffer)
    {
        var done = 0;
        try
        {
            while (done < buffer.Length)
            {
                var n = Math.Min(BlockSize, buffer.Length - done);
                lock (Gate) MixBlock(buffer.Slice(done, n));
                done += n;
            }
        }
        catch (Exception e)
        {
            buffer[done..].Clear();
            if (Interlocked.Increment(ref mixFaults) == 1) Volatile.Write(ref mixFault, e.GetType().Name + ": " + e.Message);
        }
        return buffer.Length;
    }

    public int Read(float[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>
    /// Headless clock: mixes the samples that <paramref name="seconds"/> of real time hold, carrying
    /// the fraction of a sample to the next call, and writes them to the recording if one is open.
    /// </summary>
    public void AdvanceBy(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds))
        {
            pendingSamples += seconds * (double)SampleRate;
            var whole = (long)Math.Floor(pendingSamples + SampleEpsilon);
            pendingSamples -= whole;
            while (whole > 0)
            {
                var n = (int)Math.Min(BlockSize, whole);
                if (IsRecording) Read(advanceBuffer.AsSpan(0, n));
                else lock (Gate) SkipBlock(n);
                whole -= n;
            }
        }
        ReportFaults();
    }

    /// <summary>Says on the game thread what went wrong on the mixing thread, once per kind of fault.</summary>
    public void ReportFaults()
    {
        var faults = Volatile.Read(ref mixFaults);
        if (faults > 0 && Interlocked.Exchange(ref mixFaultsReported, 1) == 0)
            Log.Warn($"sound mixing failed and played silence: {Volatile.Read(ref mixFault)}");
        var recording = Interlocked.Exchange(ref recordingFault, null);
        if (recording != null) Log.Warn(recording);
    }

    /// <summary>Writes everything mixed from now on to a 16-bit mono WAV file at <paramref name="path"/>.</summary>
    public void StartRecording(string path)
    {
        WaveFileWriter writer;
        try
        {
            // A folder that is not there yet is made, as for the trace and the captures.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            writer = new WaveFileWriter(path, new WaveFormat(SampleRate, 16, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"cannot record sound to {path}: {e.Message}", e);
        }
        WaveFileWriter? previous;
        lock (Gate)
        {
            previous = recorder;
            recorder = writer;
        }
        previous?.Dispose();
    }

    /// <summary>Closes the recording, leaving a complete WAV file.</summary>
    public void StopRecording()
    {
        WaveFileWriter? writer;
        lock (Gate)
        {
            writer = recorder;
            recorder = null;
        }
        writer?.Dispose();
    }

    internal void Add(AudioSource source)
    {
        lock (Gate) sources.Add(source);
    }

    internal void Remove(AudioSource source)
    {
        lock (Gate)
        {
            sources.Remove(source);
            ReleaseOneShotsLocked(source);
        }
    }

    /// <summary>Starts a one-shot of <paramref name="clip"/> on <paramref name="owner"/>; the caller holds the lock.</summary>
    internal void StartOneShotLocked(AudioSource owner, AudioClip clip, float volumeScale)
    {
        OneShot? voice = null;
        foreach (var v in oneShots)
        {
            if (v.Owner == null)
            {
                voice = v;
                break;
            }
            if (voice == null || v.Serial < voice.Serial) voice = v;
        }
        if (voice!.Owner != null) voice.Owner.OneShotCount--; // every voice busy: the oldest gives way
        voice.Owner = owner;
        voice.Clip = clip;
        voice.Position = 0;
        voice.Scale = volumeScale;
        voice.Serial = ++oneShotSerial;
        owner.OneShotCount++;
    }

    internal void ReleaseOneShotsLocked(AudioSource owner)
    {
        if (owner.OneShotCount == 0) return;
        foreach (var v in oneShots)
        {
            if (v.Owner == owner)
            {
                v.Owner = null;
                v.Clip = null;
            }
        }
        owner.OneShotCount = 0;
    }

    private void MixBlock(Span<float> output)
    {
        output.Clear();
        var scratch = sourceBuffer.AsSpan(0, output.Length);
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (source.Paused || (!source.MainPlaying && source.OneShotCount == 0)) continue;
            scratch.Clear();
            if (source.MainPlaying) source.MixMainLocked(scratch);
            if (source.OneShotCount > 0) MixOneShots(source, scratch);
            source.FilterLocked(scratch);
            var volume = source.volume;
            for (var i = 0; i < output.Length; i++) output[i] += scratch[i] * volume;
        }

        var gain = muted ? 0f : masterVolume;
        for (var i = 0; i < output.Length; i++) output[i] *= gain;
        if (Mastering) limiter.Process(output);
        else for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
        Interlocked.Add(ref samplesMixed, output.Length);
        if (recorder != null) Record(output);
    }

    /// <summary>Moves the clock and every sounding source on by <paramref name="samples"/>, as <see cref="MixBlock"/> would, without summing.</summary>
    private void SkipBlock(int samples)
    {
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (source.Paused || (!source.MainPlaying && source.OneShotCount == 0)) continue;
            if (source.MainPlaying) source.SkipMainLocked(samples);
            if (source.OneShotCount > 0) SkipOneShots(source, samples);
            source.FilterSkippedLocked();
        }
        Interlocked.Add(ref samplesMixed, samples);
    }

    private void SkipOneShots(AudioSource owner, int samples)
    {
        foreach (var v in oneShots)
        {
            if (v.Owner != owner) continue;
            var length = v.Clip!.Samples.Length;
            v.Position += Math.Min(samples, length - v.Position);
            if (v.Position >= length)
            {
                v.Owner = null;
                v.Clip = null;
                owner.OneShotCount--;
            }
        }
    }

    private void MixOneShots(AudioSource owner, Span<float> scratch)
    {
        foreach (var v in oneShots)
        {
            if (v.Owner != owner) continue;
            var data = v.Clip!.Samples;
            var n = Math.Min(scratch.Length, data.Length - v.Position);
            var scale = v.Scale;
            for (var i = 0; i < n; i++) scratch[i] += data[v.Position + i] * scale;
            v.Position += n;
            if (v.Position >= data.Length)
            {
                v.Owner = null;
                v.Clip = null;
                owner.OneShotCount--;
            }
        }
    }

    private void Record(ReadOnlySpan<float> mixed)
    {
        for (var i = 0; i < mixed.Length; i++) recordBuffer[i] = (short)MathF.Round(mixed[i] * short.MaxValue);
        try
        {
            recorder!.WriteSamples(recordBuffer, 0, mixed.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk ends the recording, not the sound.
            var broken = recorder;
            recorder = null;
            try { broken?.Dispose(); } catch (IOException) { }
            Volatile.Write(ref recordingFault, $"sound recording stopped: {e.Message}");
        }
    }

    /// <summary>One overlapping play of a clip, owned by a source while it sounds.</summary>
    private sealed class OneShot
    {
        public AudioSource? Owner;
        public AudioClip? Clip;
        public int Position;
        public float Scale;
        public long Serial;
    }

}
