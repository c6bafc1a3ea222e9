/*
 * Checks how transforms turn angles into rotations and combine placements through a chain of
 * parents. Most tests build a small tree in a fresh GameHost, change local or world values and
 * compare what is read back with hand-worked numbers or a separate calculation. Comparisons allow
 * small float errors.
 */
using System.Numerics;

namespace Skyshaft.Platform.Tests;

public class CoreTransformTests
{
    /// <summary>
    /// Different angle triples can describe one turn, as at x = 270, so the rotations are compared
    /// instead of the angles. The absolute dot product is near 1 for equal rotations, also when the
    /// quaternions differ in sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(270, -90, 90)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var back = Angles.FromEuler(Angles.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Angles.ToEuler(q)}");
    }

    /// <summary>The world placement kept between changes follows every change up the chain: a parent's, a grandparent's, a new parent.</summary>
    [Fact]
    public void World_positions_follow_every_change_up_the_parent_chain()
    {
        var host = new GameHost(new HostOptions { DataDirectory = Path.GetTempPath() });
        var grand = host.CreateObject("grand").Transform;
        var parent = host.CreateObject("parent").Transform;
        var other = host.CreateObject("other").Transform;
        var child = host.CreateObject("child").Transform;
        parent.SetParent(grand, false);
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 0);
        other.Position = new Vector3(-5, 0, 0);
        // Multiplies the local matrices afresh, nearest parent first, because System.Numerics
        // transforms row vectors from left to right.
        static Vector3 Uncached(Transform t)
        {
            var m = Matrix4x4.Identity;
            for (var n = t.Parent; n != null; n = n.Parent) m *= n.LocalMatrix;
            return Vector3.Transform(t.LocalPosition, m);
        }
        // The steps build on each other, so their order matters. Moving under other with local (1,
        // 2, 0) puts the child at (-4, 2, 0), and raising other by 4 then gives (-4, 6, 0).
        Action[] changes =
        [
            () => parent.LocalPosition = new Vector3(3, 0, 0),
            () => grand.RotateZ(90),
            () => grand.LocalScale = new Vector3(2, 2, 1),
            () => child.SetParent(other, false),
            () => other.Position += new Vector3(0, 4, 0),
            () => child.Position = new Vector3(7, 7, 0),
            () => child.SetParent(parent, true),
            () => parent.Position += new Vector3(0, -1, 0),
        ];
        foreach (var change in changes)
        {
            _ = child.Position; // read, so the one kept is the old one
            change();
            var expected = Uncached(child);
            Assert.Equal(expected.X, child.Position.X, 4);
            Assert.Equal(expected.Y, child.Position.Y, 4);
        }
        Assert.Equal(7, child.Position.X, 4); // kept where it was put when it changed parent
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
        // The offset from the parent is (2, 0); undoing the 90 degree turn gives (0, -2), and
        // halving it for the scale gives (0, -1).
        AssertNear(new Vector3(0, -1, 0), child.LocalPosition);

        // Without a parent, local and world placement are the same, so the child carries (3, 1, 0)
        // as its local position into the next call.
        child.SetParent(null, worldPositionStays: true);
        child.SetParent(parent, worldPositionStays: false);
        AssertNear(new Vector3(3, 1, 0), child.LocalPosition);
        // Local (3, 1) is scaled to (6, 2), turned to (-2, 6) and moved by (1, 1).
        AssertNear(new Vector3(-1, 7, 0), child.Position);

        child.Position = new Vector3(1, 3, 0);
        AssertNear(new Vector3(1, 0, 0), child.LocalPosition);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
