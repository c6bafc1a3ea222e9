/*
 * Drives the avatar's thrown wheel through a WheelFixture, frame by frame, and checks its states,
 * motion, sounds, trace events and effects. A throw takes the wheel from idle to thrown; a wall or
 * ring makes it hooked, and it then goes through retracting back to idle. Whether the avatar has
 * been launched decides much of the outcome: before the launch a wall bite only sends the wheel
 * home, afterwards it pulls the avatar across and ends in a wall jump. Some tests let physics find
 * the contact, others call SolidContact or TriggerContact themselves to fix the order of events.
 * The last class plays the start of a climb from a screen tap instead of a direct throw.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Tests;

/// <summary>
/// The expected numbers share a few bases: a frame lasts 1/60 s, a throw flies at 15 units a
/// second, the return at up to 30, and a wall jump takes 0.7 s, which is 42 frames.
/// </summary>
public class WheelTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each axis by itself;
    /// a distance equal to eps still passes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
    {
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Brings the wheel into each busy state, then throws it to the right. State, velocity and
    /// sounds must all stay as they were, because a throw that was only partly refused could still
    /// redirect the wheel or play its sound.
    /// </summary>
    [Theory]
    [InlineData(WheelState.thrown)]
    [InlineData(WheelState.hooked)]
    [InlineData(WheelState.retracting)]
    public void A_throw_is_ignored_unless_the_wheel_is_idle(WheelState state)
    {
        using var f = new WheelFixture();
        f.Wheel.Throw(new Vector3(0, 1, 0));
        // The contact is reported by hand and no frame follows, so the wheel is still hooked at
        // the second throw. Before the launch an update would already send it home.
        if (state == WheelState.hooked) f.Wheel.SolidContact(f.LeftWallAt(-3.23f).GetComponent<BoxCollider>()!);
        if (state == WheelState.retracting) f.Wheel.ForceRetract();
        // Taking the sounds also empties the list, so the check at the end sees only what the
        // second throw plays.
        f.TakeSounds();
        var velocity = f.WheelBody.velocity;

        f.Wheel.Throw(new Vector3(1, 0, 0));

        Assert.Equal(state, f.Wheel.State);
        Assert.Equal(velocity, f.WheelBody.velocity);
        Assert.Empty(f.TakeSounds());
    }

    [Fact]
    public void A_throw_before_the_launch_flies_at_throw_speed_but_does_not_turn_the_avatar()
    {
        using var f = new WheelFixture();
        f.Wheel.Throw(new Vector3(-3, 4, 0));

        Assert.Equal(WheelState.thrown, f.Wheel.State);
        Assert.Equal(["wheelThrow"], f.TakeSounds());
        // Only the direction of the argument counts: (-3, 4) has length 5 and is scaled to the
        // throw speed of 15, giving (-9, 12).
        Assert.True(Vector2.Distance(new Vector2(-9, 12), f.WheelBody.velocity) < Eps);
        Assert.False(f.Avatar.GetSpriteFlip());
        Assert.Equal(0f, f.Avatar.transform.EulerAngles.Z);
    }

    /// <summary>
    /// A zero offset has no direction to fly in, so the wheel must stay idle and silent.
    /// </summary>
    [Fact]
    public void A_release_right_on_the_avatar_throws_nothing()
    {
        using var f = new WheelFixture();
        f.Wheel.Throw(Vector3.Zero);
        Assert.Equal(WheelState.idle, f.Wheel.State);
        Assert.Empty(f.TakeSounds());
    }

    /// <summary>
    /// Beyond 90 degrees either way the sprite is mirrored and the angle turned by 180, then read
    /// in 0..360: 91 becomes 271 and -135 becomes 45. Exactly 90 and -90 are not mirrored, and -90
    /// reads as 270.
    /// </summary>
    [Theory]
    [InlineData(30f, false, 30f)]
    [InlineData(90f, false, 90f)]
    [InlineData(-90f, false, 270f)]
    [InlineData(91f, true, 271f)]
    [InlineData(-135f, true, 45f)]
    public void A_launched_throw_turns_the_avatar_to_face_it_mirroring_past_straight_up_or_down(float degrees, bool mirrored, float euler)
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        var r = degrees * Angles.Deg2Rad;
        f.Wheel.Throw(new Vector3(MathF.Cos(r), MathF.Sin(r), 0));

        Assert.Equal(mirrored, f.Avatar.GetSpriteFlip());
        Assert.Equal(euler, f.Avatar.transform.EulerAngles.Z, 0.01f);
    }

    /// <summary>
    /// The wall stands at the avatar's own height so that a level throw meets it. The bite is still
    /// traced as a hook, but the retract timer stays at 0, which is what tells a plain return from
    /// a wall jump.
    /// </summary>
    [Fact]
    public void Before_the_launch_a_wall_bite_sends_the_wheel_straight_home_with_no_jump_no_effects_and_no_spin()
    {
        using var f = new WheelFixture();
        f.LeftWallAt(WheelFixture.AvatarStart.Y);
        f.Wheel.Throw(new Vector3(-1, 0, 0));

        f.FramesUntil(() => f.Wheel.State == WheelState.retracting);
        Assert.Equal(1, f.Count("wheel-hook"));
        Assert.Equal(0f, f.Wheel.RetractTimer);
        f.FramesUntil(() => f.Wheel.State == WheelState.idle);

        Assert.Equal(["wheelThrow"], f.TakeSounds());
        // No afterimages were requested; the checks around it rule out the other signs of a jump:
        // sparks, rubble, spin and a moved avatar.
        Assert.Equal(0, f.Trails.Remaining);
        Assert.DoesNotContain(f.Host.Objects, o => o.Name is "SparksParticles" or "WallRubble");
        Assert.Equal(0f, f.AvatarBody.angularVelocity);
        Near(WheelFixture.AvatarStart, f.Avatar.transform.Position);
        Assert.False(f.Avatar.GetLaunched());
    }

    /// <summary>
    /// Follows two rings in a row, because the first one differs: it holds the wheel while the
    /// charge runs and launches the avatar, while a later one only raises the speed.
    /// </summary>
    [Fact]
    public void The_first_ring_charges_for_about_153_frames_and_a_later_ring_acts_at_once()
    {
        using var f = new WheelFixture();
        var first = f.StartRing();
        f.Frame();
        // A throw takes an offset from the avatar, not a world position, hence the subtraction.
        f.Wheel.Throw(first.transform.Position - f.Avatar.transform.Position);
        f.FramesUntil(() => f.Wheel.State == WheelState.hooked);
        Assert.Equal(Vector3.Zero, f.Wheel.transform.Position);
        Assert.InRange(f.Camera.ShakeLength, 3f - 2 * WheelFixture.Dt, 3f); // the rumble has begun
        Assert.Equal(["wheelThrow", "wheelLaunch"], f.TakeSounds());

        var charge = f.FramesUntil(() => f.Avatar.GetLaunched());
        // 153 frames are 2.55 s; the range leaves one frame for rounding in the summed frame
        // times.
        Assert.InRange(charge, 153, 154);
        Assert.Equal(5f, f.Avatar.GetSpeed());
        // A spent ring is moved to the layer that raycasts ignore; the second ring gets the same
        // treatment below.
        Assert.Equal(Layers.IgnoreRaycast, first.gameObject.Layer);
        var spin = f.Wheel.Spin;
        // The wheel winds by -0.4 for each frame of charge, so 153 frames give -61.2. The value is
        // kept to show later that the second ring adds no winding.
        Assert.Equal(-0.4f * charge, spin, 0.01f);

        // The launch ends in a wall jump from the avatar's start to the origin.
        f.FramesUntil(() => f.Wheel.State == WheelState.idle);
        Assert.Equal(["wallJump"], f.TakeSounds());
        Near(Vector3.Zero, f.Avatar.transform.Position);
        Assert.Equal(Wheel.CatchSpin(WheelFixture.AvatarStart), f.AvatarBody.angularVelocity, 0.01f);

        var second = f.AddRing(new Vector3(0, 3, 0));
        f.Frame(30);
        f.Wheel.Throw(second.transform.Position - f.Avatar.transform.Position);
        f.FramesUntil(() => f.Count("wheel-hook") > 0);
        // Hooked in this frame's physics step, spent in the same frame's update.
        Assert.Equal(WheelState.retracting, f.Wheel.State);
        // The first ring set the speed to 5, and the second brings it to 10.
        Assert.Equal(10f, f.Avatar.GetSpeed());
        Assert.Equal(spin, f.Wheel.Spin);
        Assert.Equal(Layers.IgnoreRaycast, second.gameObject.Layer);
    }

    /// <summary>
    /// Starts a wall jump from <paramref name="start"/>: the wheel bites a tile, the avatar stands at
    /// the start, and the tile is recycled under the wheel, which sends it home with a jump.
    /// </summary>
    private static void BeginJumpFrom(WheelFixture f, Vector3 start)
    {
        // The launch must come first, since a bite before it gives no jump. The avatar is placed
        // after the bite and before the tile goes, because the jump starts from where the avatar
        // is when the wheel lets go.
        f.LaunchAndSettle();
        f.RemoveWalls(); // the avatar stands where a wall would be
        var tile = f.AddWallTile(-4f, start.Y);
        f.Wheel.Throw(new Vector3(-1, 0.75f, 0));
        f.Wheel.SolidContact(tile.GetComponent<BoxCollider>()!);
        f.PlaceAvatar(start);
        f.Host.Destroy(tile);
        f.Frame();
        Assert.Equal(WheelState.retracting, f.Wheel.State);
        // The timer is still full here: the frame that lets go only arms the jump, and the
        // countdown starts with the next one. Callers can therefore count frames from zero.
        Assert.Equal(Wheel.WallJumpSeconds, f.Wheel.RetractTimer);
    }

    /// <summary>
    /// Samples the jump at its middle and at its end, so that both the arc and the landing are
    /// pinned.
    /// </summary>
    [Fact]
    public void The_wall_jump_from_minus2_1p5_passes_its_arc_ends_at_the_origin_and_spins_by_minus250()
    {
        using var f = new WheelFixture();
        BeginJumpFrom(f, new Vector3(-2, 1.5f, 0));

        f.Frame(21); // 0.35 s: t = 0.5
        Assert.Equal(new Vector3(-2, 1.5f, 0), f.Wheel.FlipStartPos);
        // The recorded end lies straight across at the start's height, x = 0 and y = 1.5; it is
        // not the landing point, which is the origin.
        Assert.Equal(new Vector3(0, 1.5f, 0), f.Wheel.FlipEndPos);
        Near(new Vector3(-1, 2.265625f, 0), f.Avatar.transform.Position);
        Assert.True(f.Animator.GetBool("falling"));
        Assert.Equal(["wheelThrow", "wallJump"], f.TakeSounds());

        var rest = f.FramesUntil(() => f.Wheel.State == WheelState.idle);
        Assert.Equal(21, rest); // the other 21 frames of the 0.7 s; the wheel was home before the jump ended
        // Compared exactly, without a tolerance: the jump must finish on the origin itself,
        // leaving no small offset to build up over a climb.
        Assert.Equal(Vector3.Zero, f.Avatar.transform.Position);
        Assert.Equal(-250f, f.AvatarBody.angularVelocity, 0.001f);
        // Reaching idle puts the timer back to its full length instead of leaving it at 0.
        Assert.Equal(Wheel.WallJumpSeconds, f.Wheel.RetractTimer);
        Assert.Equal(1, f.Count("wheel-catch"));
    }

    /// <summary>
    /// The x column holds the distance left of the centre, hence the minus sign in the check. From
    /// x = -2 it shrinks evenly: 1.5, 1 and 0 at t = 0.25, 0.5 and 1. The height first moves away
    /// from the centre, 1.5 to about 2.27 at half time, and then falls to 0. A start at height 0
    /// bows upward.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.5f, 1.5f, 2.19f)]
    [InlineData(0.5f, 1.5f, 1f, 2.265625f)]
    [InlineData(1f, 1.5f, 0f, 0f)]
    [InlineData(0.5f, -1.5f, 1f, -2.265625f)]
    [InlineData(0.5f, 0f, 1f, 1f)]
    public void The_jump_arc_bows_toward_the_side_of_its_start_and_lands_on_the_centre(float t, float startY, float x, float y)
    {
        var p = Wheel.WallJumpPoint(new Vector3(-2, startY, 0), t);
        Assert.Equal(-x, p.X, 0.01f);
        Assert.Equal(y, p.Y, 0.01f);
    }

    /// <summary>
    /// These cases fit 100 + 100 * |y|, so a height of 1.5 gives 250. The spin is negative when
    /// just one of x and y is below zero; zero counts as positive, so (0, 0) gives 100 and (-1, 0)
    /// gives -100.
    /// </summary>
    [Theory]
    [InlineData(-2f, 1.5f, -250f)]
    [InlineData(-1f, 2.5f, -350f)]
    [InlineData(1f, -2.5f, -350f)]
    [InlineData(1f, 2.5f, 350f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(-1f, 0f, -100f)]
    public void The_catch_spin_grows_with_the_start_height_and_turns_by_its_side(float x, float y, float spin)
    {
        Assert.Equal(spin, Wheel.CatchSpin(new Vector3(x, y, 0)), 0.001f);
    }

    /// <summary>
    /// Covers one whole launched bite in order: hook, pull, release, jump, catch, and the putting
    /// away of the effects.
    /// </summary>
    [Fact]
    public void A_launched_wall_bite_pulls_the_avatar_across_with_sparks_and_the_grinding_loop_then_jumps_home()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.LeftWallAt(0);
        f.Wheel.Throw(new Vector3(-1, 0, 0));
        f.FramesUntil(() => f.Wheel.State == WheelState.hooked);
        var bite = f.Wheel.transform.Position;
        // The effects are looked for one frame after the hook.
        f.Frame();
        Assert.NotNull(f.Wheel.Sparks);
        Assert.NotNull(f.Wheel.WallRubble);
        // References are kept because the wheel drops its own on letting go, while the effects
        // themselves live on until their particles have run out.
        var sparks = f.Wheel.Sparks!.GetComponentInChildren<Skyshaft.Platform.Rendering.ParticleSystem>()!;
        var rubble = f.Wheel.WallRubble!;
        Assert.True(f.WallLoop!.isPlaying);
        // A left wall: the rubble flies out of it (+x), the sparks steeply up along it.
        Assert.True(rubble.Transform.Right.X > 0.99f);
        Assert.True(sparks.transform.Right.Y > 0.9f);

        f.FramesUntil(() => f.Wheel.State == WheelState.retracting);
        Near(bite, f.Wheel.transform.Position, 0.01f); // it held still while pulling
        f.Frame();
        // Depth is left out of the comparison. The avatar was pulled right up to the wall, so the
        // jump must start within 0.2 units of the bite.
        Assert.True(Vector2.Distance(new Vector2(bite.X, bite.Y), new Vector2(f.Wheel.FlipStartPos.X, f.Wheel.FlipStartPos.Y)) < 0.2f, $"bite {bite}, jump from {f.Wheel.FlipStartPos}");
        Assert.Null(f.Wheel.Sparks);
        // Looping is switched off rather than the object removed, which lets the sparks already in
        // the air fade.
        Assert.False(sparks.loop);
        Assert.False(f.WallLoop.isPlaying);
        Assert.Equal(["wheelThrow", "wheelAgainstWall", "wallJump"], f.TakeSounds());

        f.FramesUntil(() => f.Wheel.State == WheelState.idle);
        Near(Vector3.Zero, f.Avatar.transform.Position, 0.01f);
        Assert.Equal(Wheel.CatchSpin(f.Wheel.FlipStartPos), f.AvatarBody.angularVelocity, 0.01f);

        // Let go of, the effects run out and are put away, switched off, for the next bite.
        f.FramesUntil(() => rubble.IsSpare && sparks.gameObject.IsSpare, limit: 180);
        Assert.False(rubble.ActiveSelf);
    }

    /// <summary>
    /// Guards the reuse of objects: after a warm-up, further jumps must draw on spares. It compares
    /// object ids, so a newly made object shows up as an id above the highest one seen before.
    /// </summary>
    [Fact]
    public void Wall_jumps_once_their_effects_have_been_made_make_no_new_objects()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        GameObject? sparks = null;
        // Left, right, left, ...: each bite grinds sparks and rubble out of the wall (often holding a
        // tile as it scrolls off) and ends in a jump with afterimages; background tiles keep dropping in.
        void Jumps(int count)
        {
            for (var i = 0; i < count; i++)
            {
                f.Wheel.Throw(new Vector3(i % 2 == 0 ? -1 : 1, 0, 0));
                // The limit stops a wheel that never returns from hanging the test; the hook and
                // catch counts below would then come out short.
                for (var n = 0; n < 300 && f.Wheel.State != WheelState.idle; n++)
                {
                    f.Frame();
                    // Caught while the bite lasts, as the wheel no longer holds its sparks once it
                    // has let go. Only the first one found is kept.
                    sparks ??= f.Wheel.Sparks;
                }
                f.Frame(60); // the effects run out and are put away
            }
        }
        Jumps(16); // long enough for the first background tiles to fall out and come back
        Assert.NotNull(sparks);
        Assert.True(sparks.IsSpare);
        var newest = f.Host.Objects.Max(o => o.Id);
        var bites = f.Count("wheel-hook");
        var held = f.Count("wheel-catch");

        Jumps(8);
        Assert.Equal(bites + 8, f.Count("wheel-hook"));
        Assert.Equal(held + 8, f.Count("wheel-catch"));
        // Compares names rather than a count, so a failure tells which objects were newly made.
        Assert.Empty(f.Host.Objects.Where(o => o.Id > newest).Select(o => o.Name));
        Assert.False(sparks.IsDestroyed);
    }

    /// <summary>
    /// Here the bite ends early, with the avatar still on its way to the wall, so the jump must
    /// start from that point and not from the wall.
    /// </summary>
    [Fact]
    public void A_bite_whose_wall_piece_is_recycled_lets_go_and_jumps_home_from_where_the_avatar_is()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.LeftWallAt(0);
        f.Wheel.Throw(new Vector3(-1, 0, 0));
        f.FramesUntil(() => f.Wheel.Sparks != null);
        var sparks = f.Wheel.Sparks!.GetComponentInChildren<Skyshaft.Platform.Rendering.ParticleSystem>()!;
        f.Frame(5);
        var avatarAt = f.Avatar.transform.Position;

        f.Host.Destroy(f.Wheel.HookedObject!);
        f.Frame();
        Assert.Equal(WheelState.retracting, f.Wheel.State);
        Assert.False(f.WallLoop!.isPlaying);
        Assert.False(sparks.loop);
        // The jump's start is recorded in the frame after the release, so it is read only now. The
        // 0.2 units allow for the avatar's movement in between.
        f.Frame();
        Assert.True(Vector3.Distance(avatarAt, f.Wheel.FlipStartPos) < 0.2f, $"jump from {f.Wheel.FlipStartPos}, avatar was at {avatarAt}");
    }

    /// <summary>
    /// The speed is the smaller of 30 and the distance divided by the frame time. At 0.2 units that
    /// is 0.2 * 60 = 12, which just reaches the avatar in one frame; at 3 units it would be 180, so
    /// 30 applies.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 12f)]
    [InlineData(3f, 30f)]
    public void The_return_flies_at_twice_the_throw_speed_but_never_past_the_avatar(float distance, float speed)
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.Wheel.Throw(new Vector3(0, 1, 0));
        f.Wheel.ForceRetract();
        // Speed and position are set by hand so that the next update works from a known distance
        // alone.
        f.WheelBody.velocity = Vector2.Zero;
        f.Wheel.transform.Position = new Vector3(0, distance, 0);

        f.Frame();
        Assert.Equal(speed, f.WheelBody.velocity.Length(), 0.01f);
        Assert.True(f.WheelBody.velocity.Y < 0);
        f.FramesUntil(() => f.Wheel.State == WheelState.idle);
        Assert.True(f.Wheel.transform.Position.Y >= -0.01f, $"flew past the avatar to {f.Wheel.transform.Position}");
    }

    [Fact]
    public void A_wheel_that_leaves_the_view_comes_home()
    {
        using var f = new WheelFixture();
        f.LaunchAndSettle();
        f.Wheel.Throw(new Vector3(0, 1, 0));
        f.FramesUntil(() => f.Wheel.State == WheelState.retracting);
        Assert.True(f.Wheel.transform.Position.Y > 5);
        // No time on the timer means a plain return: only letting go of a wall earns a jump.
        Assert.Equal(0f, f.Wheel.RetractTimer);
    }

    /// <summary>
    /// Freezes in the middle of a jump, when both the avatar's position and the timer would
    /// otherwise change with each frame.
    /// </summary>
    [Fact]
    public void While_the_game_is_frozen_the_wheel_neither_moves_the_avatar_nor_counts_down()
    {
        using var f = new WheelFixture();
        BeginJumpFrom(f, new Vector3(-2, 1.5f, 0));
        f.Frame(5);
        var where = f.Avatar.transform.Position;
        var left = f.Wheel.RetractTimer;

        f.Manager.FreezeGame(1f);
        f.Frame(10);
        Assert.Equal(where, f.Avatar.transform.Position);
        Assert.Equal(left, f.Wheel.RetractTimer);
        Assert.Equal(WheelState.retracting, f.Wheel.State);
    }

    /// <summary>
    /// A hit records the enemy as the hooked object without changing the wheel's state. Sending the
    /// wheel home is left to the enemy, and this one does not, so the wheel stays thrown.
    /// </summary>
    [Fact]
    public void An_enemy_is_told_of_the_hit_and_the_wheel_flies_on_unless_the_enemy_sends_it_home()
    {
        using var f = new WheelFixture();
        var enemy = f.AddEnemy(new Vector3(0, -1, 0));
        f.Frame();
        f.Wheel.Throw(new Vector3(0, 1, 0));
        f.FramesUntil(() => enemy.Hooks > 0);

        Assert.Equal(1, enemy.Hooks);
        Assert.Same(enemy.gameObject, f.Wheel.HookedObject);
        Assert.Equal(WheelState.thrown, f.Wheel.State);
        Assert.Equal(0.15f, f.Camera.ShakeStrength);
    }

    /// <summary>
    /// The contacts are reported by hand because the test depends on their order within one physics
    /// step: head first, then tail.
    /// </summary>
    [Fact]
    public void A_tail_touched_in_the_same_step_as_its_Squirm_counts_but_not_once_the_step_is_over()
    {
        using var f = new WheelFixture();
        var squirm = f.Host.Instantiate(ObstaclesManager.SquirmPrefab, new Vector3(0, 2, 0), Quaternion.Identity).GetComponent<Squirm>()!;
        var tail = squirm.GetComponentInChildren<Squirmtail>()!;
        var tailCollider = tail.GetComponent<Collider>()!;
        f.Frame();
        f.Wheel.Throw(new Vector3(0, 1, 0));

        // The head sends the wheel home; the tail, met in the same step, still takes the hit.
        f.Wheel.TriggerContact(squirm.GetComponent<Collider>()!);
        Assert.Equal(WheelState.retracting, f.Wheel.State);
        f.Wheel.TriggerContact(tailCollider);
        Assert.Same(tail.gameObject, f.Wheel.HookedObject);
        // The hit delay shows that the tail's contact reached the Squirm as a hit, although the
        // wheel was already retracting.
        Assert.Equal(4, squirm.HitDelay);

        // The hit froze the game; the flag lasts until the wheel's next unfrozen update.
        Assert.True(GameFreeze.on);
        f.FramesUntil(() => !GameFreeze.on);
        f.Frame();
        // Clears the shake left by the first hit, so any length above 0 after the next contact
        // would mean that the tail had been counted again.
        f.Camera.Shake(0, 0, 1);
        f.Wheel.TriggerContact(tailCollider);
        Assert.Equal(0f, f.Camera.ShakeLength);
    }
}

/// <summary>
/// Starts from player input, so aiming, throwing, charging and the jump home are tested together.
/// </summary>
public class WheelRunTests
{
    [Fact]
    public void A_tap_on_the_start_ring_winds_the_wheel_launches_the_climb_and_carries_the_avatar_home()
    {
        using var f = new WheelFixture();
        var ring = f.StartRing();
        // The tap is given in screen pixels, so the ring's world position is first run through the
        // main camera; the game has to turn it back into a throw.
        var screen = Skyshaft.Platform.Rendering.Camera.main!.WorldToScreenPoint(ring.transform.Position);
        f.Input.Next.MouseReleased = true;
        f.Input.Next.MousePosition = new Vector2(screen.X, screen.Y);

        var frames = f.FramesUntil(() => f.Avatar.GetLaunched());
        Assert.InRange(frames, 153, 175); // the flight up, then 2.55 s of charge
        // One ring is enough to reach the current top speed.
        Assert.Equal(f.Avatar.GetMaxSpeed(), f.Avatar.GetSpeed());
        f.FramesUntil(() => f.Wheel.State == WheelState.idle);
        Assert.Equal(Vector3.Zero, f.Avatar.transform.Position);
        Assert.Equal(["wheelThrow", "wheelLaunch", "wallJump"], f.TakeSounds());
        Assert.Equal("idle", SkyshaftGame.Snapshot(f.Host).WheelState);
    }
}
