/*
 * Checks the audio mixer sample by sample, and the limiter that masters its sum. Two things can
 * move the mixer's clock: a device that pulls samples with Read, or, without one, the host's
 * frames. Most tests use DeviceHost and play the device themselves through Pull, with mastering
 * off so that sums can be worked out by hand. The headless tests call Frame or AdvanceBy and look
 * at the clock, the play state or a recorded file. AudioLimiterTests feeds the limiter directly,
 * then listens to it through a host with mastering left on.
 */
using NAudio.Wave;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Platform.Tests;

public class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// Only makes up a path; a test that writes there must create the folder first.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));

    /// <summary>A host whose mixer is pulled by the test, as a device would.</summary>
    private static GameHost DeviceHost()
    {
        var dir = TempDir();
        // With AudioDevicePulls set, Frame leaves the mixer's clock alone, so a test decides
        // exactly how many samples have gone by.
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir, AudioDevicePulls = true });
        host.Audio.Mastering = false; // the sum itself, sample for sample
        return host;
    }

    private static AudioSource NewSource(GameHost host, string name = "speaker") =>
        host.CreateObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// With level clips, the value of a mixed sample tells which clips were sounding at that
    /// moment.
    /// </summary>
    private static AudioClip Constant(string name, float value, int samples) =>
        new(name, Enumerable.Repeat(value, samples).ToArray());

    /// <summary>Sample i holds i / count / 2, so any sample read names its own position (and stays below the limiter).</summary>
    private static AudioClip Ramp(string name, int samples) =>
        new(name, Enumerable.Range(0, samples).Select(i => 0.5f * i / samples).ToArray());

    private static AudioClip Tone(float hz, float seconds, float amplitude = 0.5f) =>
        new($"tone{hz}", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray());

    /// <summary>
    /// Reads in pieces, as a device does, with a shorter last one: 400 samples in chunks of 37 are
    /// ten full reads and one of 30. An uneven chunk makes clips end or wrap in the middle of a
    /// read.
    /// </summary>
    private static float[] Pull(AudioMixer mixer, int samples, int chunk = 300)
    {
        var result = new float[samples];
        for (var at = 0; at < samples; at += chunk) mixer.Read(result, at, Math.Min(chunk, samples - at));
        return result;
    }

    /// <summary>
    /// Root mean square, the measure of loudness used to compare filtered with unfiltered sound.
    /// The span must not be empty, or the division gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void One_shots_overlap_sum_with_the_main_clip_and_outlive_it()
    {
        var host = DeviceHost();
        var source = NewSource(host);
        // The levels are sums of powers of two, which floats hold exactly, so the results can be
        // compared without tolerance.
        source.clip = Constant("main", 0.0625f, 50);
        source.Play();
        source.PlayOneShot(Constant("a", 0.25f, 100));
        source.PlayOneShot(Constant("b", 0.25f, 300), 0.5f);
        source.PlayOneShot(Constant("a", 0.25f, 100)); // the same clip twice at once plays twice

        var mixed = Pull(host.Audio, 400, chunk: 37);

        // The clips run out one after another: 0.6875 while all four sound, 0.625 once the main
        // clip ends at 50, 0.125 when both "a" shots end at 100, and silence after 300.
        Assert.All(mixed[..50], x => Assert.Equal(0.0625f + 0.25f + 0.125f + 0.25f, x));
        Assert.All(mixed[50..100], x => Assert.Equal(0.25f + 0.125f + 0.25f, x));
        Assert.All(mixed[100..300], x => Assert.Equal(0.125f, x));
        Assert.All(mixed[300..], x => Assert.Equal(0f, x));
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Playing_state_covers_one_shots_and_stop_ends_them_all()
    {
        var host = DeviceHost();
        var source = NewSource(host);
        source.PlayOneShot(Constant("a", 0.5f, 1000));
        Assert.True(source.isPlaying);
        Pull(host.Audio, 500);
        Assert.True(source.isPlaying);

        source.clip = Constant("main", 0.25f, 1000); // a new main clip leaves the one-shots sounding
        Assert.Equal(0.5f, Pull(host.Audio, 1)[0]);

        // 501 of the shot's 1000 samples have been read, so the silence below comes from Stop and
        // not from the clip's end.
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.All(Pull(host.Audio, 100), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_loop_wraps_without_a_gap_and_a_plain_clip_ends_at_zero()
    {
        var host = DeviceHost();
        const int length = 1000;
        var looped = NewSource(host, "loop");
        looped.clip = Ramp("ramp", length);
        looped.loop = true;
        looped.Play();

        var mixed = Pull(host.Audio, 2500, chunk: 333);

        // Each ramp value names its position, so a skipped or doubled sample at a wrap would show.
        // With chunks of 333 the first wrap falls one sample into the fourth read.
        for (var i = 0; i < mixed.Length; i++) Assert.Equal(looped.clip.Samples[i % length], mixed[i]);
        Assert.True(looped.isPlaying);
        // 2500 samples are two whole rounds of 1000 and 500 more.
        Assert.Equal(500f / Rate, looped.time, 6);

        // Half of the round is left when looping stops, so 600 samples run past the end. The time
        // then goes back to zero instead of resting at the clip's length.
        looped.loop = false;
        Pull(host.Audio, 600);
        Assert.False(looped.isPlaying);
        Assert.Equal(0f, looped.time);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_set_to_eight_seconds_plays_from_there(bool setWhilePlaying)
    {
        var host = DeviceHost();
        var music = NewSource(host, "music");
        music.clip = Ramp("music", 10 * Rate);
        if (setWhilePlaying)
        {
            music.Play();
            // Moves the position away from the start, so that setting the time has to replace a
            // running position.
            Pull(host.Audio, 1234);
        }
        music.time = 8f;
        // Play must keep a time set beforehand on a stopped source, although it restarts a source
        // that is already playing.
        if (!setWhilePlaying) music.Play();

        Assert.Equal(8f, music.time, 4);
        var first = Pull(host.Audio, 3);
        Assert.Equal(music.clip.Samples[(8 * Rate)..(8 * Rate + 3)], first);
        Assert.Equal(8f + 3f / Rate, music.time, 4);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_pause_holds_its_place()
    {
        var host = DeviceHost();
        var source = NewSource(host);
        source.clip = Ramp("ramp", 1000);
        source.Play();
        Pull(host.Audio, 400);
        source.Pause();
        Assert.False(source.isPlaying);
        // The 50 silent samples must not move the position: after UnPause the next sample is
        // number 400, not 450.
        Assert.All(Pull(host.Audio, 50), x => Assert.Equal(0f, x));
        source.UnPause();
        Assert.Equal(source.clip.Samples[400], Pull(host.Audio, 1)[0]);
        source.Play();
        Assert.Equal(source.clip.Samples[0], Pull(host.Audio, 1)[0]);
    }

    [Theory]
    [InlineData(200f, true, 0.9f, 1.1f)]   // well under the cut-off: passes
    [InlineData(6000f, true, 0f, 0.05f)]   // far above it: gone
    [InlineData(6000f, false, 1f, 1f)]     // filter switched off: untouched
    public void The_low_pass_removes_high_tones_passes_low_ones_and_switches(float hz, bool on, float minRatio, float maxRatio)
    {
        var host = DeviceHost();
        var go = host.CreateObject("music");
        var source = go.AddComponent<AudioSource>();
        var filter = go.AddComponent<LowPassFilter>(); // added after the source: it still reaches it
        filter.cutoffFrequency = 800f;
        filter.enabled = on;
        source.clip = Tone(hz, 0.5f);
        source.Play();

        var mixed = Pull(host.Audio, Rate / 4);
        var settled = 1000; // past the filter's start-up
        // Both loudnesses are taken over the same stretch, samples 1000 to 5512, so their ratio is
        // the filter's gain at this pitch. With the filter off it must be exactly 1.
        var ratio = Rms(mixed.AsSpan(settled)) / Rms(source.clip.Samples.AsSpan(settled, mixed.Length - settled));
        Assert.InRange(ratio, minRatio, maxRatio);
    }

    [Fact]
    public void The_low_pass_can_be_switched_off_mid_play_and_filters_one_shots_too()
    {
        var host = DeviceHost();
        var go = host.CreateObject("music");
        // Here the filter is added before the source, the other way round from the test above;
        // either order must work.
        var filter = go.AddComponent<LowPassFilter>();
        var source = go.AddComponent<AudioSource>();
        filter.cutoffFrequency = 500f;
        var tone = Tone(5000f, 1f);
        source.PlayOneShot(tone);

        var muffled = Pull(host.Audio, 4000);
        filter.enabled = false;
        var open = Pull(host.Audio, 4000);

        // The first 1000 samples are left out while the filter settles. Unfiltered, this tone
        // would have a loudness of about 0.35.
        Assert.True(Rms(muffled.AsSpan(1000)) < 0.02f);
        // The position runs on while filtered, and the first sample after switching off is already
        // the clip's own, with no trace of the filter.
        Assert.Equal(tone.Samples[4000..8000], open);
    }

    [Theory]
    [InlineData(0.5f, 1f, false, 0.5f)]
    [InlineData(1f, 0.25f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(2f, 1f, false, 1f)]        // volumes stop at 1
    [InlineData(1f, 1f, true, 0f)]         // muted
    public void Volume_scales_source_and_master(float sourceVolume, float master, bool muted, float expectedGain)
    {
        var host = DeviceHost();
        var source = NewSource(host);
        source.volume = sourceVolume;
        host.Audio.MasterVolume = master;
        host.Audio.Muted = muted;
        source.clip = Constant("main", 0.5f, 100);
        source.Play();
        source.PlayOneShot(Constant("shot", 0.25f, 100), 0.5f);

        // The shot's own volume halves it to 0.125, then the source and master volumes scale the
        // whole sum: at 0.5 each, 0.625 becomes 0.15625.
        Assert.All(Pull(host.Audio, 100), x => Assert.Equal((0.5f + 0.125f) * expectedGain, x, 6));
    }

    [Fact]
    public void The_sum_is_clipped_to_full_scale()
    {
        var host = DeviceHost();
        var source = NewSource(host);
        // Five shots add up to -2.5, which must come out as -1 even with mastering off.
        for (var i = 0; i < 5; i++) source.PlayOneShot(Constant("loud", -0.5f, 10));
        Assert.All(Pull(host.Audio, 10), x => Assert.Equal(-1f, x));
    }

    [Fact]
    public void More_one_shots_than_voices_replace_the_oldest()
    {
        var host = DeviceHost();
        var source = NewSource(host);
        source.PlayOneShot(Constant("long", 0.001f, 10_000));
        // The long shot takes one voice, so the last of these finds none free and has to take the
        // oldest.
        for (var i = 0; i < AudioMixer.OneShotVoices; i++) source.PlayOneShot(Constant("short", 0.01f, 10));

        // The long shot would add 0.001 here, which five decimals are fine enough to show.
        Assert.Equal(0.01f * AudioMixer.OneShotVoices, Pull(host.Audio, 1)[0], 5);
        Pull(host.Audio, 20);
        Assert.False(source.isPlaying); // the long one gave way
    }

    [Fact]
    public void Headless_frames_record_exactly_the_elapsed_samples_and_a_destroyed_source_falls_silent()
    {
        var dir = TempDir();
        // AudioDevicePulls is left off, so each Frame mixes its own share of sound.
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir });
        host.Audio.Mastering = false; // the recorded sum, sample for sample
        var events = new List<string>();
        // The listener is shared by the whole process, so the finally block must clear it even
        // when the test fails.
        Trace.Listener = e => events.Add($"{e.Name}:{e.Fields[0].Value}");
        var wav = Path.Combine(dir, "mix.wav");
        Directory.CreateDirectory(dir);
        AudioSource music;
        try
        {
            host.Audio.StartRecording(wav);
            var go = host.CreateObject("music");
            // No call to Play follows: the source starts by itself because playOnAwake is set in
            // this callback.
            music = go.AddComponent<AudioSource>(s =>
            {
                s.clip = Constant("Music/Store", 0.25f, 10 * Rate);
                s.loop = true;
                s.playOnAwake = true;
            });
            var sfx = NewSource(host, "sfx");
            sfx.PlayOneShot(Constant("SoundEffects/beep", 0.5f, Rate / 10));

            for (var frame = 0; frame < 30; frame++) host.Frame(1f / 60);
            Component.Destroy(go); // leaves at the end of frame 31, after that frame's sound
            for (var frame = 0; frame < 30; frame++) host.Frame(1f / 60);
            host.Audio.StopRecording();
        }
        finally
        {
            Trace.Listener = null;
        }

        Assert.Equal(Rate, host.Audio.SamplesMixed); // 60 frames of 367.5 samples: the halves carry
        Assert.False(music.isPlaying);
        // One event for each sound started, in order, and none for the frames that follow.
        Assert.Equal(["sound:Music/Store", "sound:SoundEffects/beep"], events);

        using var reader = new WaveFileReader(wav);
        Assert.Equal(new WaveFormat(Rate, 16, 1), reader.WaveFormat);
        Assert.Equal(Rate, reader.SampleCount);
        var recorded = new float[Rate];
        Assert.Equal(Rate, reader.ToSampleProvider().Read(recorded));
        // Samples are stored in 16 bits, so two steps of that scale are allowed for rounding. Zero
        // survives exactly and needs no tolerance.
        const float lsb = 2f / 32767;
        const int beepEnd = Rate / 10, frame31End = 11392; // floor(31 × 367.5)
        // While the beep lasts, 0.5 is added to the music's 0.25. The beep ends after 2205
        // samples, and the music goes on alone until its object leaves.
        Assert.All(recorded[..beepEnd], x => Assert.Equal(0.75f, x, lsb));
        Assert.All(recorded[beepEnd..frame31End], x => Assert.Equal(0.25f, x, lsb));
        Assert.All(recorded[frame31End..], x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Unheard_headless_frames_keep_the_clock_positions_and_ends_of_recorded_ones()
    {
        // The same play on two headless hosts: one records what it mixes, the other mixes nothing.
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        var hosts = new[] { new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir }), new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir }) };
        // Builds the same three sources on each host: a filtered loop, a jingle that restarts, and
        // a source for one-shots.
        var play = hosts.Select(h =>
        {
            var music = h.CreateObject("music").AddComponent<AudioSource>();
            music.gameObject.AddComponent<LowPassFilter>();
            music.clip = Ramp("loop", 1000);
            music.loop = true;
            var jingle = NewSource(h, "jingle");
            jingle.clip = Ramp("jingle", 5000);
            return (music, jingle, sfx: NewSource(h, "sfx"));
        }).ToArray();
        var shot = Constant("shot", 0.1f, 700);
        // Only the first host records, so only it has a reason to work out the samples; the second
        // must still move its positions.
        hosts[0].Audio.StartRecording(Path.Combine(dir, "heard.wav"));
        try
        {
            for (var frame = 0; frame < 120; frame++)
            {
                foreach (var (music, jingle, sfx) in play)
                {
                    if (frame == 3) music.Play();
                    // The jingle's 5000 samples last under 14 frames of 367.5, so it ends by
                    // itself before each restart 20 frames later. Likewise a shot of 700 is over
                    // within two frames, well before the next.
                    if (frame % 20 == 5) jingle.Play();
                    if (frame % 7 == 0) sfx.PlayOneShot(shot);
                    if (frame == 60) music.time = 0.02f;
                    if (frame == 90) music.Pause();
                }
                foreach (var h in hosts) h.Audio.AdvanceBy(1f / 60);
                // Compared after every frame, so a difference shows at once and can't be hidden by
                // a later restart or end.
                Assert.Equal(hosts[0].Audio.SamplesMixed, hosts[1].Audio.SamplesMixed);
                Assert.Equal((play[0].music.time, play[0].music.isPlaying), (play[1].music.time, play[1].music.isPlaying));
                Assert.Equal((play[0].jingle.time, play[0].jingle.isPlaying), (play[1].jingle.time, play[1].jingle.isPlaying));
                Assert.Equal(play[0].sfx.isPlaying, play[1].sfx.isPlaying);
            }
        }
        finally
        {
            // The recording has to be closed before its folder is deleted.
            hosts[0].Audio.StopRecording();
            Directory.Delete(dir, recursive: true);
        }
        Assert.False(hosts[1].Audio.IsRecording);
    }

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        var host = DeviceHost();
        var go = host.CreateObject("music");
        var music = go.AddComponent<AudioSource>();
        go.AddComponent<LowPassFilter>();
        var sfx = NewSource(host, "sfx");
        music.clip = Tone(300f, 1f);
        music.loop = true;
        // The shot outlasts the three frames between its starts (2000 samples against about 1103),
        // so shots overlap.
        var shot = Constant("shot", 0.1f, 2000);
        // The calls come at different intervals, so that starting, restarting, seeking, changing
        // volume and reading the state all take part in the count.
        void Frame(int i)
        {
            if (i % 3 == 0) sfx.PlayOneShot(shot, 0.8f);
            if (i % 50 == 0) music.Play();
            if (i % 70 == 0) music.time = 0.5f;
            music.volume = (i % 10) / 10f;
            _ = sfx.isPlaying && music.time >= 0;
            host.Audio.AdvanceBy(1f / 60);
        }
        // 200 rounds reach every branch several times, so one-time costs fall before the counting
        // starts.
        for (var i = 0; i < 200; i++) Frame(i); // warm up

        // Counts this thread's allocations only, which is enough because Frame makes all its calls
        // on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Reading_on_another_thread_while_the_game_thread_plays_and_stops_never_faults()
    {
        var host = DeviceHost();
        var warnings = new List<string>();
        var previousSink = Log.Sink;
        // The device thread may log as well, so the list is locked. The sink is shared by the
        // whole process and is put back at the end.
        Log.Sink = (_, m) => { lock (warnings) warnings.Add(m); };
        try
        {
            var clips = new[] { Constant("a", 0.2f, 300), Ramp("b", 5000), Tone(3000f, 0.05f) };
            var sources = new List<AudioSource>();
            for (var i = 0; i < 4; i++) sources.Add(NewSource(host, "s" + i));
            sources[0].gameObject.AddComponent<LowPassFilter>();

            // Read and written through Volatile, so that the device thread is sure to see the
            // change and leave its loop. The two values below are written only by that thread and
            // read after Join, so they need no lock.
            var stop = 0;
            var worst = 0f;
            var reads = 0L;
            var device = new Thread(() =>
            {
                var buffer = new float[256];
                while (Volatile.Read(ref stop) == 0)
                {
                    host.Audio.Read(buffer.AsSpan());
                    foreach (var x in buffer) worst = Math.Max(worst, Math.Abs(x));
                    reads++;
                }
            });
            device.Start();

            // A fixed seed gives the same sequence of calls in every run, though how the two
            // threads interleave still varies.
            var random = new Random(7);
            for (var step = 0; step < 20_000; step++)
            {
                var s = sources[random.Next(sources.Count)];
                // Next(9) gives 0 to 8, and 8 falls to the default.
                switch (random.Next(9))
                {
                    case 0: s.clip = clips[random.Next(clips.Length)]; break;
                    case 1: s.Play(); break;
                    case 2: s.Stop(); break;
                    case 3: s.PlayOneShot(clips[random.Next(clips.Length)], 0.7f); break;
                    case 4: s.time = random.NextSingle() * 0.3f; break;
                    case 5: s.loop = !s.loop; break;
                    case 6: _ = s.isPlaying || s.time >= 0; break;
                    case 7: s.Pause(); break;
                    default:
                        // Replace a whole object, as scene changes and destroyed enemies do.
                        Component.Destroy(s.gameObject);
                        // A destroyed object leaves at the end of a frame, so one has to run. It
                        // doesn't mix, as the device thread does the pulling.
                        host.Frame(1f / 60);
                        // The new source takes the old one's place, so later steps don't use a
                        // destroyed source.
                        sources[sources.IndexOf(s)] = NewSource(host, "again");
                        break;
                }
            }
            Volatile.Write(ref stop, 1);
            device.Join();
            // Called after the device thread has ended and before the warnings are checked, so
            // anything it logs is counted too.
            host.Audio.ReportFaults();

            Assert.True(reads > 0);
            Assert.InRange(worst, 0f, 1f);
            Assert.Empty(warnings);
        }
        finally
        {
            Log.Sink = previousSink;
        }
    }

    [Fact]
    public void Frames_keep_the_mixer_s_clock_until_a_device_opened_later_pulls_it()
    {
        var dir = TempDir();
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir });
        host.Frame(1f / 60);
        var framed = host.Audio.SamplesMixed;
        // A frame is 22050 / 60 = 367.5 samples, so either 367 or 368 is right.
        Assert.InRange(framed, Rate / 60, Rate / 60 + 1);

        // The window's device opens after its first frame: from then on only the device moves the clock.
        host.AudioDevicePulls = true;
        host.Frame(1f / 60);
        Assert.Equal(framed, host.Audio.SamplesMixed);
        host.Audio.Read(new float[300]);
        Assert.Equal(framed + 300, host.Audio.SamplesMixed);
    }
}

/// <summary>
/// Tests LookAheadLimiter on its own, then as the mixer's last step. It holds sound back by Delay
/// samples, which lets it turn down before a peak goes out.
/// </summary>
public class AudioLimiterTests
{
    private const int Rate = AudioMixer.SampleRate;

    private static float[] Sine(float amplitude, float hz, int samples) =>
        Enumerable.Range(0, samples).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate)).ToArray();

    [Fact]
    public void A_quiet_mix_only_loses_the_3_dB_and_comes_out_a_window_late()
    {
        var limiter = new LookAheadLimiter(Rate);
        var input = Sine(0.5f, 440, 2000);
        // Process overwrites its buffer, so a copy is handed over and the input kept for
        // comparison.
        var output = (float[])input.Clone();
        limiter.Process(output);
        Assert.All(output[..LookAheadLimiter.Delay], y => Assert.Equal(0f, y));
        // Below the ceiling the limiter is a plain delay and a fixed gain: each output is the
        // input from Delay samples earlier times InputGain.
        for (var i = LookAheadLimiter.Delay; i < output.Length; i++)
            Assert.Equal(input[i - LookAheadLimiter.Delay] * LookAheadLimiter.InputGain, output[i], 6);
    }

    [Theory]
    [InlineData(1.2f, 110f)]
    [InlineData(3f, 440f)]
    [InlineData(20f, 60f)]
    public void Loud_peaks_stay_under_the_ceiling_without_flat_tops(float amplitude, float hz)
    {
        var limiter = new LookAheadLimiter(Rate);
        // Quiet, then a sudden loud tone: the limiter must turn down before the first loud peak goes out.
        var samples = Sine(0.2f, hz, 3000).Concat(Sine(amplitude, hz, 6000)).ToArray();
        limiter.Process(samples);
        var peak = samples.Max(MathF.Abs);
        Assert.True(peak <= LookAheadLimiter.Ceiling, $"peak {peak}");
        // One decibel below full scale is a peak of about 0.891.
        Assert.True(20 * MathF.Log10(peak) <= -1f);
        Assert.True(peak > 0.5f * LookAheadLimiter.Ceiling); // turned down, not silenced
        // A clipper leaves runs of one value at the top; the limiter's tops stay round.
        var longestFlat = 0;
        // A run grows only while neighbours are equal and within a tenth of the peak; anything
        // else starts it again at 1. Two equal samples are allowed, because a round top can fall
        // evenly between them.
        for (int i = 1, run = 1; i < samples.Length; i++)
        {
            run = samples[i] == samples[i - 1] && MathF.Abs(samples[i]) > 0.9f * peak ? run + 1 : 1;
            longestFlat = Math.Max(longestFlat, run);
        }
        Assert.True(longestFlat <= 2, $"a flat top of {longestFlat} samples");
    }

    [Fact]
    public void The_mixer_masters_what_it_plays_and_records_and_allocates_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        // Mastering is not switched off here, unlike in DeviceHost, so Read returns limited sound.
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir, AudioDevicePulls = true });
        var source = host.CreateObject("speaker").AddComponent<AudioSource>();
        // Four equal tones at 0.9 add up to peaks of 3.6, far above the ceiling.
        for (var i = 0; i < 4; i++) source.PlayOneShot(new AudioClip("loud", Sine(0.9f, 220, 4000)));
        var mixed = new float[4000];
        // A short first read takes any one-time costs, so the count covers only the steady reading
        // after it.
        host.Audio.Read(mixed.AsSpan(0, 100));
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Audio.Read(mixed.AsSpan(100));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mixed.Max(MathF.Abs) <= LookAheadLimiter.Ceiling);
        Assert.True(mixed.Max(MathF.Abs) > 0.8f);
    }
}
