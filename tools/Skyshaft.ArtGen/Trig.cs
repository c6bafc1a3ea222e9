namespace Skyshaft.ArtGen;

/// <summary>
/// Sine, cosine and arc tangent from plain IEEE arithmetic (series in double precision), so that a
/// pixel on the edge of a shape falls the same way on every machine; the runtime's versions may
/// differ in the last bit between processors, and the check compares pixels exactly.
/// </summary>
public static class Trig
{
    const double Pi = 3.14159265358979323846, HalfPi = Pi / 2, TwoPi = Pi * 2;

    public static float Sin(float x) => (float)Sin((double)x);

    public static float Cos(float x) => (float)Sin(x + HalfPi);

    public static double Sin(double x)
    {
        double r = x - TwoPi * Math.Round(x / TwoPi);
        if (r > HalfPi) r = Pi - r;
        else if (r < -HalfPi) r = -Pi - r;
        double r2 = r * r, term = r, sum = r;
        for (int n = 1; n <= 8; n++)
        {
            term *= -r2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);

    public static double Atan2(double y, double x)
    {
        if (x == 0 && y == 0) return 0;
        if (Math.Abs(x) >= Math.Abs(y))
        {
            double a = Atan(y / x);
            if (x > 0) return a;
            return y >= 0 ? a + Pi : a - Pi;
        }
        double b = Atan(x / y);
        return y > 0 ? HalfPi - b : -HalfPi - b;
    }

    /// <summary>Arc tangent for |z| ≤ 1: one half-angle step brings z under 0.42, then the series.</summary>
    static double Atan(double z)
    {
        double h = z / (1 + Math.Sqrt(1 + z * z));
        double h2 = h * h, term = h, sum = h;
        for (int n = 1; n <= 14; n++)
        {
            term *= -h2;
            sum += term / (2 * n + 1);
        }
        return 2 * sum;
    }
}
