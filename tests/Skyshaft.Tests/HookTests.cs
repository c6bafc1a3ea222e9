using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Prefabs;

namespace Skyshaft.Tests;

public class HookTests
{
    /// <summary>A hook at the avatar, its up axis along <paramref name="facing"/>, started by one frame.</summary>
    private static Hook Place(WheelFixture f, Vector3 facing)
    {
        var hook = f.Host.Instantiate(WheelPrefabs.Hook, f.Avatar.transform.Position, Angles.FromToRotation(Vector3.UnitY, facing)).GetComponent<Hook>()!;
        f.Frame();
        return hook;
    }

    [Fact]
    public void A_ring_above_launches_the_run_and_ten_frames_of_boost_add_14_5_times_the_maximum_speed()
    {
        using var f = new WheelFixture();
        // Beside the start ring, under one far above it, so ten frames of sinking leave it above;
        // the clean-up zone over the view would stop the ray first.
        f.Host.FindComponent<DeathZoneTop>()!.gameObject.SetActive(false);
        f.PlaceAvatar(new Vector3(1.2f, WheelFixture.AvatarStart.Y, 0));
        var ring = f.AddRing(new Vector3(1.2f, 20, 0));
        f.Frame();

        var hook = Place(f, Vector3.UnitY);
        Assert.True(f.Avatar.GetLaunched());
        Assert.True(hook.IsHooked);
        Assert.Same(ring.gameObject, hook.HookedObject);
        Assert.Equal(20 - 0.7f, hook.transform.Position.Y, 0.01f); // latched on the rim the ray met

        // The creating frame gave 1× at the latch and 1× in its update; nine more frames make ten.
        f.Frame(9);
        Assert.Equal(5f * (1 + 14.5f), f.Avatar.GetSpeed(), 0.01f);
        Assert.Equal(2f, hook.Strength, 0.001f);

        // The hook follows its ring; once the ring is level with the avatar, the hook goes.
        ring.transform.Position = new Vector3(0, WheelFixture.AvatarStart.Y - 1, 0);
        f.Frame(2);
        Assert.True(hook.gameObject.IsSpare);
    }

    [Fact]
    public void A_hook_on_a_wall_pulls_with_10_until_the_mouse_button_is_released_but_not_on_a_touch()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.StartRing().transform.Position = new Vector3(0, 4, 0); // the avatar would start inside it
        var wall = f.LeftWallAt(0);
        f.Frame();
        var hook = Place(f, -Vector3.UnitX);
        Assert.True(hook.IsHooked);
        Assert.Equal(wall.GetComponent<BoxCollider>()!.bounds.Max.X, hook.transform.Position.X, 0.01f);

        f.Frame(5);
        Assert.True(f.AvatarBody.velocity.X < 0, $"not pulled: {f.AvatarBody.velocity}");
        Assert.Equal(0, f.AvatarBody.velocity.Y, 0.01f);

        f.Input.Next.Touches.Add(new Touch(0, TouchPhase.Ended, new Vector2(10, 10)));
        f.Frame();
        Assert.False(hook.gameObject.IsSpare);
        f.Input.Next.MouseReleased = true;
        f.Frame();
        Assert.True(hook.gameObject.IsSpare);
    }

    [Theory]
    [InlineData(false, true)]  // a wall before the launch
    [InlineData(true, false)]  // nothing at all in the way
    public void A_hook_that_finds_no_hold_goes_at_once(bool launched, bool wall)
    {
        using var f = new WheelFixture();
        if (launched) f.LaunchAndSettle();
        if (wall) f.LeftWallAt(f.Avatar.transform.Position.Y);
        else f.RemoveWalls();
        f.Frame();
        var hook = Place(f, -Vector3.UnitX);
        Assert.True(hook.gameObject.IsSpare);
        Assert.Equal(launched, f.Avatar.GetLaunched());
    }

    [Fact]
    public void A_hook_on_an_enemy_follows_it_keeping_its_offset()
    {
        using var f = new WheelFixture();
        var enemy = f.AddEnemy(new Vector3(2, WheelFixture.AvatarStart.Y, 0)).gameObject;
        f.Frame();
        var hook = Place(f, Vector3.UnitX);
        Assert.True(hook.IsHooked);
        var offset = hook.transform.Position - enemy.Transform.Position;

        enemy.Transform.Position += new Vector3(0.5f, 1, 0);
        f.Frame();
        Assert.Equal(enemy.Transform.Position + offset, hook.transform.Position);
    }
}
