/*
 * Holds the generator's own Trig against Math to within 1e-9, over about three turns either way
 * for the sine, and at three radii plus the axes and origin for Atan2.
 */
using Skyshaft.ArtGen;

namespace Skyshaft.Assets.Tests;

public class ArtTrigTests
{
    [Fact]
    public void Own_trig_agrees_with_the_runtime_in_every_quadrant()
    {
        for (double x = -20; x <= 20; x += 0.01)
        {
            Assert.True(Math.Abs(Trig.Sin(x) - Math.Sin(x)) < 1e-9, $"sin {x}");
        }
        // Starting 0.005 in keeps the samples off the seam at pi, where rounding could flip the
        // result's sign.
        for (double a = -Math.PI + 0.005; a < Math.PI; a += 0.01)
            foreach (double r in new[] { 0.001, 1, 250 })
            {
                double y = r * Math.Sin(a), x = r * Math.Cos(a);
                Assert.True(Math.Abs(Trig.Atan2(y, x) - Math.Atan2(y, x)) < 1e-9, $"atan2 {y},{x}");
            }
        Assert.Equal(Math.PI, Trig.Atan2(0.0, -1.0), 12);
        Assert.Equal(-Math.PI / 2, Trig.Atan2(-1.0, 0.0), 12);
        Assert.Equal(0, Trig.Atan2(0.0, 0.0));
    }
}
