/*
 * Checks rotation conversions and the parent and child arithmetic of transforms. Angles are in
 * degrees, and results are compared within a tolerance because they pass through floating-point
 * rotations.
 */
using System.Numerics;

namespace Skyshaft.Platform.Tests;

public class CoreTransformTests
{
    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(270, -90, 90)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var back = Angles.FromEuler(Angles.ToEuler(q));
        // Compares rotations, not angles, since different triples can describe the same one. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Angles.ToEuler(q)}");
    }

    [Fact]
    public void Z_rotation_turns_counter_clockwise_and_reads_back_in_0_to_360()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var t = host.CreateObject().Transform;
        t.EulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(0, t.Right.X, 5);
        Assert.Equal(1, t.Right.Y, 5);
        t.EulerAngles = new Vector3(0, 0, -30);
        Assert.Equal(330, t.EulerAngles.Z, 3);
    }

    [Fact]
    public void Children_follow_parents_and_reparenting_can_keep_world_placement()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var parent = host.CreateObject("P").Transform;
        var child = host.CreateObject("C").Transform;
        parent.Position = new Vector3(1, 1, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 1);

        child.Position = new Vector3(3, 1, 0);
        child.SetParent(parent, worldPositionStays: true);
        AssertNear(new Vector3(3, 1, 0), child.Position);
        // The world offset (2, 0) turned back by 90 degrees is (0, -2), and halved by the parent's
        // scale is (0, -1).
        AssertNear(new Vector3(0, -1, 0), child.LocalPosition);

        child.SetParent(null, worldPositionStays: true);
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(3, 1, 0), child.LocalPosition);
        // Local (3, 1) doubles to (6, 2), turns to (-2, 6) and moves by (1, 1) to (-1, 7).
        AssertNear(new Vector3(-1, 7, 0), child.Position);

        child.Position = new Vector3(1, 3, 0);
        // Offset (0, 2) turns back to (2, 0) and halves to (1, 0).
        AssertNear(new Vector3(1, 0, 0), child.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
