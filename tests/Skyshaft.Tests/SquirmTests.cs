/*
 * Checks how the Squirm enemy enters, strikes walls, takes hits, moves through its states and
 * splits. Apart from the wall test, which calls a static function, the tests build an EnemyFixture
 * of their own, drive the squirm frame by frame and read its state, position, health and sounds. A
 * squirm from Spawn has already begun to crawl in, so a test that must act before the first frame
 * instantiates the prefab itself. Loops that wait for a state stop after 900 frames, so a squirm
 * that gets stuck fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class SquirmTests
{
    /// <summary>
    /// The line runs from the origin to the entry point, not to the spawn point, so the goal's
    /// height is y * 1.5 / 3.5. A spawn at (-3, -5) enters at x = -3.5 and aims at about (-1.5,
    /// -2.14). An x of 0 counts as the right side.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, 3.5f, 1.5f, 1.5f)]
    [InlineData(-5f, 3.5f, -3.5f, -1.5f, 1.5f)]
    [InlineData(5f, 0f, 3.5f, 1.5f, 0f)]
    [InlineData(-3f, -5f, -3.5f, -1.5f, -5f * 1.5f / 3.5f)]
    public void It_enters_from_the_side_its_x_gives_and_aims_where_the_line_from_the_origin_crosses_x_1_5(
        float x, float y, float entryX, float goalX, float goalY)
    {
        using var fx = new EnemyFixture();
        var squirm = fx.Spawn<Squirm>(ObstaclesManager.SquirmPrefab, x, y);
        Assert.Equal(Squirm.State.start, squirm.CurrentState);
        Assert.Equal(goalX, squirm.StartPos.X, 4);
        Assert.Equal(goalY, squirm.StartPos.Y, 4);
        // The first frame's crawl has begun from the entry point.
        Assert.Equal(entryX, squirm.transform.Position.X, 1);
        Assert.Equal("Bonked by a Squirm", squirm.getKillReason());
    }

    /// <summary>
    /// The side limit is strict: x = 2 is no strike even when heading outward, while 2.01 is. Past
    /// the top or bottom edge the heading decides, so a squirm already turned back inward does not
    /// strike the same wall again.
    /// </summary>
    [Theory]
    [InlineData(2.01f, 0f, 0f, -1f, true)] // beyond the side edges, whatever the heading
    [InlineData(-2.01f, 0f, 1f, 0f, true)]
    [InlineData(2f, 0f, 1f, 0f, false)]
    [InlineData(0f, 4.91f, 0f, 1f, true)] // above the top edge, heading up
    [InlineData(0f, 4.91f, 1f, 0f, true)] // exactly sideways counts as heading there
    [InlineData(0f, 4.91f, 0.2f, -0.98f, false)] // above it but heading down
    [InlineData(0f, -4.91f, 0f, -1f, true)]
    [InlineData(0f, -4.91f, 0f, 1f, false)]
    [InlineData(1.9f, 4.8f, 0f, 1f, false)]
    public void The_wall_test(float x, float y, float ux, float uy, bool strike) =>
        Assert.Equal(strike, Squirm.StruckWall(new Vector3(x, y, 0), new Vector3(ux, uy, 0)));

    [Fact]
    public void Head_strikes_never_hurt_it_and_count_bonks_while_tail_strikes_hurt_and_call_the_wheel_home()
    {
        using var fx = new EnemyFixture();
        // Set before the spawn, so that the squirm has 2 health and outlives the one tail hit that
        // counts.
        ObstaclesManager.enemyHealthMult = 2;
        var squirm = fx.Spawn<Squirm>(ObstaclesManager.SquirmPrefab, 0, 3.5f);
        // Bonks are compared with this starting count, so the test does not rest on what the
        // record held before.
        var bonks = SaveData.saveData!.squirmBonks;

        Assert.True(fx.SendsWheelHome(squirm.Hooked));
        Assert.True(fx.SendsWheelHome(squirm.Hooked));
        Assert.Equal(2, squirm.Health);
        Assert.Equal(bonks + 2, SaveData.saveData.squirmBonks);
        Assert.Equal(2, fx.Sounds("squirmHit"));
        Assert.False(GameFreeze.on);

        // The tail is a component on a child object with its own Hooked, and a hit there lowers
        // the health of the squirm it hangs on.
        var tail = squirm.gameObject.GetComponentInChildren<Squirmtail>()!;
        Assert.Equal(Tags.SquirmTail, tail.tag);
        Assert.True(fx.SendsWheelHome(tail.Hooked));
        Assert.Equal(1, squirm.Health);
        Assert.True(GameFreeze.on);
        Assert.True(fx.SendsWheelHome(tail.Hooked)); // inside the hit delay: no damage, but the wheel still goes home
        Assert.Equal(1, squirm.Health);
        Assert.Equal(bonks + 2, SaveData.saveData.squirmBonks);
    }

    [Fact]
    public void It_crawls_in_charges_dashes_to_a_wall_recoils_turns_and_charges_again()
    {
        using var fx = new EnemyFixture();
        var squirm = fx.Spawn<Squirm>(ObstaclesManager.SquirmPrefab, -5, 0);
        var seen = new List<Squirm.State> { squirm.CurrentState };
        // Only changes are noted, so a state is listed once however many frames it lasts. The loop
        // ends at the fifth change.
        for (var i = 0; i < 900 && seen.Count < 6; i++)
        {
            fx.Frame();
            if (squirm.CurrentState != seen[^1]) seen.Add(squirm.CurrentState);
        }
        Assert.Equal([Squirm.State.start, Squirm.State.charging, Squirm.State.dashing, Squirm.State.bumped, Squirm.State.turning, Squirm.State.charging], seen);
        Assert.Equal(2, fx.Sounds("squirmCharge"));
        Assert.True(squirm.IsAlive);
    }

    [Fact]
    public void Its_attack_looks_run_from_the_first_charging_frame_to_the_first_bumped_frame()
    {
        using var fx = new EnemyFixture();
        var squirm = fx.Spawn<Squirm>(ObstaclesManager.SquirmPrefab, -5, 0);
        var animator = squirm.GetComponent<Platform.Rendering.Animator>()!;
        var states = new HashSet<Squirm.State>();
        for (var i = 0; i < 900 && states.Count < 5; i++)
        {
            // The state a frame acts by is the one the frame before left.
            var acting = squirm.CurrentState;
            // Added before the frame runs, so the fifth state still gets its frame and its check
            // before the loop ends.
            states.Add(acting);
            fx.Frame();
            // The pattern test binds tighter than the equality, so the flag is compared with the
            // whole of "charging or dashing": on in those two states and off in the others.
            Assert.True(animator.GetBool(Squirm.AttackingParameter) == acting is Squirm.State.charging or Squirm.State.dashing,
                $"frame {i}, acting {acting}: Attacking is {animator.GetBool(Squirm.AttackingParameter)}");
        }
        Assert.Equal(5, states.Count);
    }

    [Fact]
    public void A_big_parent_leaves_two_bumped_children_at_its_first_wall_strike_and_no_reward()
    {
        using var fx = new EnemyFixture();
        // A known fuel level, so that fuel paid out as a reward would show when it is read again
        // at the end.
        fx.Launcher.SetFuel(0.5f);
        var parent = fx.Spawn<Squirm>(ObstaclesManager.Squirm2Prefab, -5, 0);
        Assert.True(parent.isBig);
        for (var i = 0; i < 900 && EnemyFixture.InPlay(parent); i++) fx.Frame();
        Assert.False(EnemyFixture.InPlay(parent));

        var children = fx.All<Squirm>();
        Assert.Equal(2, children.Count);
        Assert.All(children, c =>
        {
            Assert.False(c.isBig);
            Assert.True(c.StartedBumped);
            Assert.Equal(Squirm.State.bumped, c.CurrentState);
        });
        // Turned 45 degrees to either side of the parent's heading, toward the edge it struck.
        var ups = children.Select(c => c.transform.Up).ToArray();
        // Headings 45 degrees to either side of one line lie 90 degrees apart. Rounding can push
        // the dot product just past 1 or -1, where Acos gives NaN, hence the clamp.
        Assert.Equal(90f, MathF.Acos(Math.Clamp(Vector3.Dot(ups[0], ups[1]), -1f, 1f)) * Angles.Rad2Deg, 1);
        Assert.Equal(0.5f, fx.Launcher.GetFuel());
        Assert.Equal(0, fx.Sounds("kill"));
        Assert.Equal(0, fx.Sounds("squirmDie"));
    }

    [Fact]
    public void A_child_of_a_split_waits_twice_its_recoil_time_and_first_steps_back_half_a_unit()
    {
        using var fx = new EnemyFixture();
        // Made without Spawn so that SetBumped comes before the first frame. The quarter turn
        // about Z points its up axis to -x.
        var go = fx.Host.Instantiate(ObstaclesManager.SquirmPrefab, new Vector3(-1.9f, 0, 0), Angles.AboutZ(90));
        var child = go.GetComponent<Squirm>()!;
        child.SetBumped();
        Assert.Equal(2 * GameData.Current.Enemies.Squirms["Squirm"].WaitTime, child.WaitTimer);
        fx.Frame();
        // Kept where it was made (no crawl-in), and recoiled against its up axis (+x here).
        Assert.Equal(-1.9f + 0.5f, child.transform.Position.X, 4);
        Assert.Equal(0.25f, child.BouncebackSpeed);
    }

    [Fact]
    public void While_frozen_or_after_the_run_it_neither_moves_nor_counts_down()
    {
        using var fx = new EnemyFixture();
        var squirm = fx.Spawn<Squirm>(ObstaclesManager.SquirmPrefab, 3, 2);
        var p = squirm.transform.Position;
        fx.LevelManager.FreezeGame(1);
        fx.Frame(10);
        Assert.Equal(p, squirm.transform.Position);
        fx.Launcher.SetDone(true);
        // The freeze is ended by hand, so that only the finished run can be what holds the squirm
        // still. The check of GameFreeze.on confirms it.
        fx.LevelManager.freezeCounter = 0;
        fx.Frame(10);
        Assert.False(GameFreeze.on);
        Assert.Equal(p, squirm.transform.Position);
    }
}
