/*
 * Drives clouds and planes by hand and checks what they do to the avatar. The rule tests build an
 * EnemyFixture, whose launcher counts pushes and adds them up, then call Touch directly and step
 * frames, so contact never depends on where the physics finds an overlap. The last test builds a
 * whole RunHost instead and measures where the start screen placed its obstacles.
 */
using System.Numerics;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform.Physics;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

public class ObstacleTests
{
    [Theory]
    [InlineData(-10f, true)]
    [InlineData(-10.01f, false)]
    public void An_obstacle_goes_once_it_is_more_than_10_units_below_the_avatar(float y, bool stays)
    {
        // The launcher sits at the origin, so y is the distance itself: exactly 10 below stays,
        // 10.01 below goes.
        using var fx = new EnemyFixture();
        fx.Launcher.transform.Position = Vector3.Zero;
        var cloud = fx.Host.Instantiate(ObstaclePrefabs.Cloud, new Vector3(0, y, 0), Quaternion.Identity);
        fx.Frame(2);
        Assert.Equal(stays, !cloud.IsSpare); // put away for the next one
    }

    [Fact]
    public void A_cloud_pushes_up_at_every_entry_of_the_avatars_box_and_for_nothing_else()
    {
        using var fx = new EnemyFixture();
        var cloud = fx.Host.Instantiate(ObstaclePrefabs.Cloud, new Vector3(1, 1, 0), Quaternion.Identity).GetComponent<Cloud>()!;
        fx.Frame();
        var other = fx.Host.CreateObject("Other", Tags.Enemy).AddComponent<BoxCollider>();
        var avatarTrigger = fx.Launcher.gameObject.AddComponent<CircleCollider>(c => c.isTrigger = true);
        cloud.Touch(other);
        // The avatar's own trigger circle must not count, or one pass through a cloud would push
        // once per collider.
        cloud.Touch(avatarTrigger);
        Assert.Equal(0, fx.Launcher.Pushes);
        cloud.Touch(fx.Launcher.GetComponent<BoxCollider>()!);
        cloud.Touch(fx.Launcher.GetComponent<BoxCollider>()!);
        Assert.Equal(2, fx.Launcher.Pushes);
        // Two touches sum to 0.2 upwards, so each entry is worth 0.1 and nothing sideways.
        Assert.Equal(new Vector2(0, 0.2f), fx.Launcher.PushSum);
    }

    [Fact]
    public void A_plane_carries_the_avatar_for_2_seconds_pushing_every_frame_and_its_timer_stands_still_while_frozen()
    {
        using var fx = new EnemyFixture();
        var plane = fx.Host.Instantiate(ObstaclePrefabs.Plane, new Vector3(1, 1, 0), Quaternion.Identity).GetComponent<Skyshaft.Enemies.Plane>()!;
        fx.Frame();
        plane.Touch(fx.Host.CreateObject("Other").AddComponent<BoxCollider>());
        fx.Frame();
        Assert.False(plane.Hit);
        Assert.Equal(0, fx.Launcher.Pushes);

        var box = fx.Launcher.GetComponent<BoxCollider>()!;
        plane.Touch(box);
        fx.Launcher.transform.Position = new Vector3(-0.5f, 0.2f, 0);
        fx.Frame(30);
        Assert.Equal(fx.Launcher.transform.Position, plane.transform.Position);
        Assert.Equal(30, fx.Launcher.Pushes);
        // Thirty frames at 60 a second use 0.5 of the 2 seconds.
        Assert.Equal(1.5f, plane.BoostTimer, 3);

        fx.LevelManager.FreezeGame(1);
        fx.Frame(10);
        Assert.Equal(40, fx.Launcher.Pushes); // frozen: still following and pushing
        Assert.Equal(1.5f, plane.BoostTimer, 3);
        fx.LevelManager.freezeCounter = 0;
        fx.Frame();

        plane.Touch(box); // a second touch does not restart the timer
        // The pushes so far are 30 + 10 + 1 = 41, and about 89 frames of boost remain, giving some
        // 130. A timer restarted by the second touch would end near 161, outside the range. The
        // cap of 200 stops the loop if the timer never runs out.
        for (var i = 0; i < 200 && plane.BoostTimer > 0; i++) fx.Frame();
        var pushes = fx.Launcher.Pushes;
        Assert.InRange(pushes, 129, 132);
        // Moving the avatar away makes a plane that still follows show up in the position check
        // below.
        fx.Launcher.transform.Position = new Vector3(0.5f, 0, 0);
        plane.Touch(box);
        fx.Frame(10);
        Assert.Equal(pushes, fx.Launcher.Pushes);
        Assert.NotEqual(fx.Launcher.transform.Position, plane.transform.Position); // spent, it stays where it was left
    }

    [Fact]
    public void The_start_screen_has_its_clouds_and_plane_clear_of_the_walls_and_the_climbs_column()
    {
        using var run = new RunHost();
        var found = new List<Obstacle>();
        foreach (var go in run.Host.Objects) if (go.GetComponent<Obstacle>() is { } o) found.Add(o);
        Assert.Equal(2, found.Count(o => o is Cloud));
        Assert.Single(found, o => o is Skyshaft.Enemies.Plane);
        foreach (var o in found)
        {
            var b = o.GetComponent<BoxCollider>()!.bounds;
            // The edges nearest to and farthest from the centre line, whichever side the obstacle
            // is on. The sign check is needed as well: a box from -1 to 1 would pass both limits
            // while lying across the column. The limits leave 0.2 spare at the column and at the
            // walls.
            var inner = MathF.Min(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
            var outer = MathF.Max(MathF.Abs(b.Min.X), MathF.Abs(b.Max.X));
            // One side of the shaft, wide of the avatar's column (±0.45) and short of the walls (±2.15).
            Assert.True(MathF.Sign(b.Min.X) == MathF.Sign(b.Max.X) && inner > 0.65f && outer < 1.95f, $"{o.name} spans {b.Min.X} to {b.Max.X}");
        }
    }
}
