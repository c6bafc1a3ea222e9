/*
 * Per-sample building blocks for the generator: seeded noise, oscillators, filters, an echo and a
 * reverb. Oscillators keep no state, so the caller holds the phase and advances it with Step. The
 * filters, echo and reverb remember past samples, so use one instance per signal and feed it in
 * order. Sines, tangents and exponentials come from DetMath, which keeps the output independent of
 * the C runtime.
 */
namespace Skyshaft.SoundGen;

/// <summary>SplitMix64: tiny, seedable and the same on every runtime (System.Random's algorithm is not promised).</summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    public ulong Next()
    {
        // The state moves by a fixed step and only the copy in z is scrambled. The arithmetic
        // relies on ulong overflow wrapping.
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Unit() * 2 - 1;

    /// <summary>
    /// Uses up one draw, so adding a call changes the later values from the same generator.
    /// </summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();

    /// <summary>
    /// Argument order matters: a is multiplied before b is folded in. Mix(0, b) equals the first
    /// Next() of a generator seeded with b.
    /// </summary>
    public static ulong Mix(ulong a, ulong b) => new Rng(a * 0x100000001B3UL ^ b).Next();
}

/// <summary>Band-limited oscillator shapes (PolyBLEP), phase in cycles [0, 1).</summary>
internal static class Osc
{
    public static double Sine(double phase) => DetMath.SinCycles(phase);

    /// <summary>
    /// The correction rounds off the drop at the wrap: at phase 0 the bare ramp is -1 and Blep is
    /// -1, giving 0, the middle of the jump.
    /// </summary>
    public static double Saw(double phase, double dt) => 2 * phase - 1 - Blep(phase, dt);

    public static double Pulse(double phase, double dt, double duty)
    {
        double v = phase < duty ? 1 : -1;
        v += Blep(phase, dt);
        // Shifts the phase so the falling edge sits at 0, where Blep expects a jump. With duty
        // 0.25 and phase 0.25, q wraps to 0.
        double q = phase + 1 - duty;
        q -= Math.Floor(q);
        v -= Blep(q, dt);
        return v;
    }

    /// <summary>
    /// Runs from -1 up to 1 at half a cycle and back; with no jump in value it needs no Blep.
    /// </summary>
    public static double Triangle(double phase) => phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;

    /// <summary>
    /// Nonzero only within one sample (dt cycles) of the wrap: it climbs from 0 to 1 before it and
    /// from -1 to 0 after. With dt 0.01, t = 0.995 gives 0.25 and t = 0.005 gives -0.25.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Advance a phase accumulator by freq/rate, wrapped to [0, 1).</summary>
    public static double Step(double phase, double freq)
    {
        phase += freq / Synth.Rate;
        return phase - Math.Floor(phase);
    }
}

/// <summary>Two-pole state-variable filter (trapezoidal), stable under per-sample cut-off sweeps.</summary>
internal sealed class Svf
{
    /// <summary>
    /// Filter memory. Set leaves it alone, so the cut-off can move in mid-signal without a restart.
    /// </summary>
    private double ic1, ic2;
    private double a1, a2, a3, k;
    public double Low, Band, High;

    public Svf(double cutoff, double q) => Set(cutoff, q);

    public void Set(double cutoff, double q)
    {
        // The tangent below grows without bound towards half the sample rate; stopping at 0.45
        // keeps g near 6.3 at most.
        double fc = Math.Min(Math.Max(cutoff, 10), Synth.Rate * 0.45);
        double g = DetMath.Tan(Math.PI * fc / Synth.Rate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public double Process(double x)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        // Both outputs are solved from the old memories before either is updated, so these lines
        // must stay after v1 and v2.
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
        return v2;
    }
}

/// <summary>One-pole low-pass; HighPass gives the complement.</summary>
internal sealed class OnePole
{
    private double y;
    private double a;

    public OnePole(double cutoff) => Set(cutoff);

    /// <summary>
    /// Cut-off 0 gives a = 0, which freezes the output; high cut-offs bring a towards 1, so the
    /// output follows the input.
    /// </summary>
    public void Set(double cutoff) => a = 1 - DetMath.Exp(-DetMath.TwoPi * cutoff / Synth.Rate);

    public double Low(double x) => y += a * (x - y);

    /// <summary>
    /// Advances the same state as Low, so call only one of the two per sample.
    /// </summary>
    public double High(double x) => x - Low(x);
}

/// <summary>Feedback echo with a darkening loop.</summary>
internal sealed class Echo
{
    private readonly float[] line;
    private readonly double feedback;
    private readonly OnePole tone = new(3500);
    private int pos;

    public Echo(int delaySamples, double feedback)
    {
        line = new float[delaySamples];
        this.feedback = feedback;
    }

    /// <summary>Returns the wet signal only.</summary>
    public double Process(double x)
    {
        // Reading before writing makes the delay exactly the line's length: with 3 samples, an
        // impulse at call 0 returns at call 3. The length must be at least 1.
        double wet = line[pos];
        line[pos] = (float)(x + tone.Low(wet) * feedback);
        pos = pos + 1 == line.Length ? 0 : pos + 1;
        return wet;
    }
}

/// <summary>Small mono room: parallel damped combs into series all-passes, tuned for 22050 Hz.</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [558, 594, 638, 678, 711, 745, 778, 808];
    private static readonly int[] AllPassLengths = [278, 220, 170, 112];
    private readonly float[][] combs;
    private readonly double[] combDamp;
    private readonly int[] combPos;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double feedback;
    private readonly double damp;

    public Reverb(double size, double damping, double spread = 1.0)
    {
        combs = new float[CombLengths.Length][];
        for (int i = 0; i < combs.Length; i++)
        {
            // Truncates to whole samples: 558 at spread 1.1 becomes 613. The spread must leave
            // every line at least one sample long.
            combs[i] = new float[(int)(CombLengths[i] * spread)];
        }
        combDamp = new double[combs.Length];
        combPos = new int[combs.Length];
        allPasses = new float[AllPassLengths.Length][];
        for (int i = 0; i < allPasses.Length; i++)
        {
            allPasses[i] = new float[(int)(AllPassLengths[i] * spread)];
        }
        allPassPos = new int[allPasses.Length];
        // Sizes 0 to 1 map to 0.7 to 0.98, below 1 so the tail dies away.
        feedback = 0.7 + 0.28 * size;
        damp = damping;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double sum = 0;
        for (int i = 0; i < combs.Length; i++)
        {
            float[] c = combs[i];
            int p = combPos[i];
            double y = c[p];
            // Low-pass inside the loop, so highs fade faster with every pass; damp 0 turns it off.
            combDamp[i] = y * (1 - damp) + combDamp[i] * damp;
            c[p] = (float)(input + combDamp[i] * feedback);
            combPos[i] = p + 1 == c.Length ? 0 : p + 1;
            sum += y;
        }
        for (int i = 0; i < allPasses.Length; i++)
        {
            float[] a = allPasses[i];
            int p = allPassPos[i];
            double b = a[p];
            double y = b - sum;
            a[p] = (float)(sum + b * 0.5);
            allPassPos[i] = p + 1 == a.Length ? 0 : p + 1;
            sum = y;
        }
        // Wet signal only: at spread 1 nothing is heard until the shortest comb, 558 samples,
        // comes round.
        return sum;
    }
}
