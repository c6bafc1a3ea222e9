/*
 * Checks that the chain sits on the wheel, points its up axis at the avatar and spans the gap
 * between them, by moving the wheel and stepping one frame.
 */
using System.Numerics;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

public class WheelChainTests
{
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1.2f, 1.6f)]
    public void The_chain_hangs_from_the_wheel_toward_the_avatar_drawn_half_the_distance_high(float dx, float dy)
    {
        using var f = new WheelFixture();
        var wheelAt = WheelFixture.AvatarStart + new Vector3(dx, dy, 0);
        f.Wheel.transform.Position = wheelAt;
        f.Frame();

        var chain = f.Chain.transform;
        Assert.Equal(wheelAt, chain.Position);
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        var up = chain.Up;
        // For the offset (1.2, 1.6) the distance is 2, so up is (-0.6, -0.8), back toward the
        // avatar.
        Assert.Equal(-dx / distance, up.X, 0.001f);
        Assert.Equal(-dy / distance, up.Y, 0.001f);
        var sr = f.Chain.GetComponent<SpriteRenderer>()!;
        Assert.Equal(distance / 2, sr.size.Y, 0.001f);
        // Scaled twice along its length, the drawn chain reaches the avatar.
        Assert.Equal(distance, sr.size.Y * chain.LossyScale.Y, 0.001f);
    }
}
