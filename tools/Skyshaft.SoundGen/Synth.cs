namespace Skyshaft.SoundGen;

/// <summary>A waveform of phase (cycles, [0, 1)) and phase step per sample.</summary>
internal delegate double Wave(double phase, double dt);

/// <summary>Building blocks for the effects: layers rendered into buffers, shaped, filtered and mixed.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static readonly Wave SineWave = (p, _) => Osc.Sine(p);
    public static readonly Wave SawWave = Osc.Saw;
    public static readonly Wave SquareWave = (p, dt) => Osc.Pulse(p, dt, 0.5);
    public static readonly Wave TriangleWave = (p, _) => Osc.Triangle(p);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Linear attack, then exponential decay with time constant tau.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0)
        {
            return 0;
        }
        return t < attack ? t / attack : DetMath.Exp(-(t - attack) / tau);
    }

    /// <summary>Linear attack, flat, linear release ending at len.</summary>
    public static double Gate(double t, double len, double attack, double release)
    {
        if (t < 0 || t >= len)
        {
            return 0;
        }
        double a = t < attack ? t / attack : 1;
        double r = len - t < release ? (len - t) / release : 1;
        return Math.Min(a, r);
    }

    /// <summary>A smooth sin² bump over [0, len].</summary>
    public static double Hump(double t, double len)
    {
        if (t < 0 || t > len)
        {
            return 0;
        }
        double s = DetMath.SinCycles(0.5 * t / len);
        return s * s;
    }

    public static float[] Tone(double seconds, Func<double, double> freq, Func<double, double> amp, Wave wave)
    {
        float[] x = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            x[i] = (float)(wave(phase, f / Rate) * amp(t));
            phase = Osc.Step(phase, f);
        }
        return x;
    }

    /// <summary>Two-operator FM: carrier at freq(t), modulator at ratio × carrier, depth index(t).</summary>
    public static float[] Fm(double seconds, Func<double, double> freq, double ratio, Func<double, double> index, Func<double, double> amp)
    {
        float[] x = Buffer(seconds);
        double pc = 0, pm = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            double m = Osc.Sine(pm) * index(t);
            x[i] = (float)(Osc.Sine(pc + m / DetMath.TwoPi) * amp(t));
            pc = Osc.Step(pc, f);
            pm = Osc.Step(pm, f * ratio);
        }
        return x;
    }

    public static float[] Noise(double seconds, ulong seed, Func<double, double> amp)
    {
        float[] x = Buffer(seconds);
        Rng rng = new(seed);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(rng.Bipolar() * amp((double)i / Rate));
        }
        return x;
    }

    public static float[] LowPass(float[] x, Func<double, double> cutoff, double q = 0.707) => Filter(x, cutoff, q, FilterOutput.Low);

    /// <summary>Band-pass that passes its centre frequency at full level (0 dB).</summary>
    public static float[] BandPass(float[] x, Func<double, double> centre, double q) => Filter(x, centre, q, FilterOutput.Band);

    public static float[] HighPass(float[] x, Func<double, double> cutoff, double q = 0.707) => Filter(x, cutoff, q, FilterOutput.High);

    private enum FilterOutput
    {
        Low,
        Band,
        High,
    }

    // Filters in place; the cut-off follows its curve, re-read every 16 samples.
    private static float[] Filter(float[] x, Func<double, double> cutoff, double q, FilterOutput output)
    {
        Svf f = new(cutoff(0), q);
        for (int i = 0; i < x.Length; i++)
        {
            if ((i & 15) == 0)
            {
                f.Set(cutoff((double)i / Rate), q);
            }
            f.Process(x[i]);
            x[i] = (float)(output switch
            {
                FilterOutput.Low => f.Low,
                FilterOutput.Band => f.Band / q,
                _ => f.High,
            });
        }
        return x;
    }

    /// <summary>tanh saturation, scaled so a full-scale input stays near full scale.</summary>
    public static float[] Drive(float[] x, double drive)
    {
        double norm = 1 / DetMath.Tanh(drive);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(DetMath.Tanh(x[i] * drive) * norm);
        }
        return x;
    }

    public static float[] Mul(float[] x, Func<double, double> amp)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = (float)(x[i] * amp((double)i / Rate));
        }
        return x;
    }

    /// <summary>Adds layer into target starting at atSeconds; with wrap, what runs past the end re-enters at the start (loops).</summary>
    public static void Mix(float[] target, float[] layer, double atSeconds, double gain, bool wrap = false)
    {
        int at = Samples(atSeconds);
        // A layer cut off mid-decay would click: its last 3 ms ramp down to nothing.
        int taper = Math.Min(layer.Length, Rate * 3 / 1000);
        for (int i = 0; i < layer.Length; i++)
        {
            double g = i >= layer.Length - taper ? gain * (layer.Length - i) / (taper + 1.0) : gain;
            int j = at + i;
            if (j >= target.Length)
            {
                if (!wrap)
                {
                    break;
                }
                j %= target.Length;
            }
            target[j] += (float)(layer[i] * g);
        }
    }
}
