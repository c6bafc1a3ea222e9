/*
 * Compares DetMath with Math at 20001 evenly spaced points per range, then checks a few fixed
 * values.
 */
using Skyshaft.SoundGen;

namespace Skyshaft.Assets.Tests;

/// <summary>The generator's own sine, exponential and log must match the runtime's closely (they replace libm for exact bytes).</summary>
public class SoundMathTests
{
    [Theory]
    [InlineData(-1000.0, 1000.0)]
    [InlineData(-7.0, 7.0)]
    public void Sine_and_cosine_match_the_runtime(double from, double to)
    {
        for (int i = 0; i <= 20000; i++)
        {
            double x = from + (to - from) * i / 20000;
            Assert.Equal(Math.Sin(x), DetMath.Sin(x), 1e-11);
            Assert.Equal(Math.Cos(x), DetMath.Cos(x), 1e-11);
        }
    }

    [Fact]
    public void Exp_tanh_and_log2_match_the_runtime()
    {
        for (int i = 0; i <= 20000; i++)
        {
            double x = -40 + 80.0 * i / 20000;
            // Compared as a ratio because the results run from about 4e-18 to 2e17, where one
            // absolute tolerance could not fit both ends.
            Assert.Equal(1.0, DetMath.Exp(x) / Math.Exp(x), 1e-13);
            Assert.Equal(Math.Tanh(x / 4), DetMath.Tanh(x / 4), 1e-13);
            double positive = Math.Exp(x / 4);
            Assert.Equal(Math.Log2(positive), DetMath.Log2(positive), 1e-12);
        }
        // The true value lies below the smallest positive double, so exactly zero is expected.
        Assert.Equal(0, DetMath.Exp(-800));
        Assert.Equal(440.0, DetMath.MidiToHz(69), 1e-9);
        Assert.Equal(261.6255653, DetMath.MidiToHz(60), 1e-6);
    }
}
