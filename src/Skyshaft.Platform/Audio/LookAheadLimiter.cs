namespace Skyshaft.Platform.Audio;

/// <summary>
/// The mix's last stage: a gain, then a look-ahead peak limiter, so what leaves the mixer never
/// passes <see cref="Ceiling"/> and never clips, without the flattened tops of a clipper.
/// Each sample is held back <see cref="Delay"/> samples; meanwhile the limiter has seen the peaks
/// coming and turned the gain down in a smooth ramp that reaches the needed gain by the time the
/// peak goes out. The ramp is the gain each coming sample needs, held at its lowest over the
/// window and then averaged over it, so it can only be at or under what the peak needs. After the
/// peak the gain comes back up slowly (<see cref="ReleaseSeconds"/>), so loud passages do not pump.
/// Fixed buffers: it allocates nothing as it runs.
/// </summary>
public sealed class LookAheadLimiter
{
    /// <summary>The loudest sample it lets out: 1.2 dB under full scale, so a peak reads at most −1 dBFS after 16-bit rounding.</summary>
    public static readonly float Ceiling = MathF.Pow(10, -1.2f / 20);
    /// <summary>The mix's gain before the limiter: about 3 dB down, so only real peaks reach it.</summary>
    public static readonly float InputGain = MathF.Pow(10, -3f / 20);
    /// <summary>How far ahead it looks, in samples (about 3 ms at 22050 Hz).</summary>
    public const int Window = 64;
    /// <summary>How many samples each sample is held back.</summary>
    public const int Delay = Window - 1;
    public const float ReleaseSeconds = 0.08f;

    private readonly float[] delayed = new float[Window];
    private readonly float[] needed = new float[Window];
    private readonly float[] held = new float[Window];
    private readonly float release;
    private int at;
    private float gain = 1;

    public LookAheadLimiter(int sampleRate)
    {
        release = 1 - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(needed, 1f);
        Array.Fill(held, 1f);
    }

    /// <summary>Limits <paramref name="samples"/> in place; each comes out <see cref="Delay"/> samples later than it went in.</summary>
    public void Process(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i] * InputGain;
            var a = MathF.Abs(x);
            delayed[at] = x;
            needed[at] = a > Ceiling ? Ceiling / a : 1f;
            // The lowest need of the window (this sample and the Window − 1 before it) ...
            var low = 1f;
            for (var k = 0; k < Window; k++) low = MathF.Min(low, needed[k]);
            held[at] = low;
            // ... averaged over the window: a ramp that is down to the peak's need when the peak leaves.
            var sum = 0f;
            for (var k = 0; k < Window; k++) sum += held[k];
            var ramp = sum / Window;
            gain = ramp < gain ? ramp : gain + (MathF.Min(ramp, 1f) - gain) * release;
            at = (at + 1) % Window;
            // The oldest sample in the line is the one Delay samples back.
            var y = delayed[at] * gain;
            samples[i] = Math.Clamp(y, -Ceiling, Ceiling);
        }
    }

    /// <summary>Forgets what it held back (a fresh start of the output).</summary>
    public void Reset()
    {
        Array.Clear(delayed);
        Array.Fill(needed, 1f);
        Array.Fill(held, 1f);
        gain = 1;
        at = 0;
    }
}
