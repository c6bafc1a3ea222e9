namespace Skyshaft.SoundGen;

/// <summary>
/// Sine, exponential and friends from plain IEEE arithmetic only, so the rendered bytes do not
/// depend on the C runtime's libm: the generator must recreate every file bit for bit on any machine.
/// Accuracy is far beyond what a 16-bit sample can show.
/// </summary>
internal static class DetMath
{
    public const double TwoPi = 2.0 * Math.PI;
    private const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(2π·cycles).</summary>
    public static double SinCycles(double cycles)
    {
        double p = cycles - Math.Floor(cycles); // [0, 1)
        if (p >= 0.5)
        {
            p -= 1.0; // [-0.5, 0.5)
        }
        if (p > 0.25)
        {
            p = 0.5 - p;
        }
        else if (p < -0.25)
        {
            p = -0.5 - p;
        }
        double x = p * TwoPi; // [-π/2, π/2]
        double x2 = x * x;
        return x * (1.0 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800 + x2 * (-1.0 / 1307674368000))))))));
    }

    public static double Sin(double x) => SinCycles(x / TwoPi);

    public static double Cos(double x) => SinCycles(x / TwoPi + 0.25);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }
        if (x > 700)
        {
            x = 700;
        }
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2; // |r| <= ln2 / 2
        double p = 1.0 + r * (1.0 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720
            + r * (1.0 / 5040 + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800 + r * (1.0 / 39916800)))))))))));
        return Math.ScaleB(p, (int)k);
    }

    /// <summary>2^x.</summary>
    public static double Pow2(double x) => Exp(x * Ln2);

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }
        if (x < -20)
        {
            return -1;
        }
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    public static double MidiToHz(double note) => 440.0 * Pow2((note - 69) / 12.0);

    /// <summary>Exponential glide from a to b as u goes 0..1 (both positive).</summary>
    public static double ExpLerp(double a, double b, double u) => a * Pow2(u * Log2(b / a));

    /// <summary>log2 of a positive number: whole octaves split off, then Newton steps on Pow2.</summary>
    public static double Log2(double ratio)
    {
        double y = 0;
        double r = ratio;
        // bring the ratio into [1, 2) by whole octaves
        while (r >= 2)
        {
            r /= 2;
            y += 1;
        }
        while (r < 1)
        {
            r *= 2;
            y -= 1;
        }
        double f = (r - 1) * 1.4426950408889634; // first guess
        for (int i = 0; i < 6; i++)
        {
            double p = Pow2(f);
            f -= (p - r) / (p * Ln2);
        }
        return y + f;
    }

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;
}
