/*
 * Checks how a ring follows the avatar, sinks while held and leaves the ray casts, on a host given
 * just a launcher and a ring. NewRing builds the pair; the tests then set positions or speed by
 * hand and step the host in frames of 1/60 s, so each expected place follows from simple
 * arithmetic.
 */
using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Tests;

public class RingTests
{
    private static (GameHost, SpeedOnlyLauncher, Ring) NewRing(Vector3 at)
    {
        // A fresh directory per call keeps one test's saved data from reaching another.
        var dir = Path.Combine(Path.GetTempPath(), "skyshaft-tests", Guid.NewGuid().ToString("N"));
        var host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir });
        var launcher = host.CreateObject("Avatar", Tags.Launcher).AddComponent<SpeedOnlyLauncher>();
        var go = host.CreateObject("Ring", Tags.Ring);
        go.Transform.Position = at;
        // Without gravity the body does not fall by itself, which would upset the exact positions
        // compared below.
        go.AddComponent<Rigidbody>(rb => rb.gravityScale = 0);
        var ring = go.AddComponent<Ring>();
        return (host, launcher, ring);
    }

    [Fact]
    public void A_ring_that_drops_below_the_avatar_hovers_above_it_for_three_seconds_then_stays()
    {
        var (host, launcher, ring) = NewRing(new Vector3(0, 1, 0));
        for (var i = 0; i < 30; i++) host.Frame(1f / 60);
        Assert.False(ring.IsFollowing);

        ring.transform.Position = new Vector3(0, -0.01f, 0);
        host.Frame(1f / 60);
        Assert.True(ring.IsFollowing);
        // The hover height is 4 above the avatar: 0.5 + 4 gives the 4.5 expected, and x is taken
        // over as it is.
        launcher.transform.Position = new Vector3(1, 0.5f, 0);
        host.Frame(1f / 60);
        Assert.Equal(new Vector3(1, 4.5f, 0), ring.transform.Position);

        for (var i = 0; i < 170; i++) host.Frame(1f / 60); // 2.85 s in: still following
        launcher.transform.Position = new Vector3(-1, 0, 0);
        host.Frame(1f / 60);
        Assert.Equal(new Vector3(-1, 4f, 0), ring.transform.Position);

        // By now 173 frames have followed the drop; 12 more make 185, about 3.08 s.
        for (var i = 0; i < 12; i++) host.Frame(1f / 60); // past 3 s: it stays where it was last put
        var last = ring.transform.Position;
        launcher.transform.Position = new Vector3(2, 0, 0);
        host.Frame(1f / 60);
        Assert.Equal(last, ring.transform.Position);
    }

    [Fact]
    public void A_held_ring_stops_following_and_sinks_at_the_climbing_speed_and_a_spent_one_leaves_ray_casts()
    {
        var (host, launcher, ring) = NewRing(new Vector3(0, -1, 0));
        host.Frame(1f / 60);
        launcher.Speed = 5;
        ring.Hooked();
        host.Frame(1f / 60);
        Assert.Equal(-5f, ring.GetComponent<Rigidbody>()!.velocity.Y);
        // Measured over one whole frame at the set velocity: 5 / 60 is about 0.083 down, compared
        // to three decimals.
        var y = ring.transform.Position.Y;
        host.Frame(1f / 60);
        Assert.Equal(y - 5f / 60, ring.transform.Position.Y, 3);
        ring.Done();
        Assert.Equal(Layers.IgnoreRaycast, ring.gameObject.Layer);
    }
}
