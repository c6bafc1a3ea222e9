/*
 * Tests the Snuff enemy, which walks down a wall, sleeps at a goal height and then walks on.
 * NewSnuff spawns one and runs its first frame; the tests then step an EnemyFixture and watch
 * CurrentState go from walk1 to sleep to walk2. Other tests call Hooked to follow health and tint
 * down to death, or compare the two prefabs. Walk speed and health multipliers are read from
 * GameData, so those expectations follow the data when it is tuned.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class SnuffTests
{
    /// <summary>
    /// The goal and wait are set before the first frame runs, so the Snuff has them from its first
    /// step. On return it has already walked one frame.
    /// </summary>
    private static Snuff NewSnuff(EnemyFixture fx, float x, float height, float wait, string path = ObstaclesManager.SnuffPrefab)
    {
        var go = fx.Host.Instantiate(path, new Vector3(x, 0, 0), Quaternion.Identity);
        var snuff = go.GetComponent<Snuff>()!;
        snuff.SetGoalAndWait(height, wait);
        fx.Frame();
        return snuff;
    }

    /// <summary>
    /// A negative x gives the left wall at -2.15; zero and above give the right wall at 2.15, so 0
    /// counts as right. How far out x lies makes no difference.
    /// </summary>
    [Theory]
    [InlineData(-1f, -2.15f, 270f, false)]
    [InlineData(0f, 2.15f, 90f, true)]
    [InlineData(3.5f, 2.15f, 90f, true)]
    public void It_goes_onto_the_wall_its_x_gives_turned_to_walk_down_it(float x, float wallX, float angle, bool mirrored)
    {
        using var fx = new EnemyFixture();
        var snuff = NewSnuff(fx, x, 0, 5);
        Assert.Equal(wallX, snuff.transform.Position.X);
        // It starts at 5.5 whatever y it was spawned at, and has taken one step down by now.
        Assert.Equal(5.5f - GameData.Current.Enemies.Snuffs["Snuff"].WalkSpeed, snuff.transform.Position.Y, 4);
        Assert.Equal(angle, Angles.Wrap360(snuff.transform.EulerAngles.Z), 2);
        Assert.Equal(mirrored, snuff.GetComponent<SpriteRenderer>()!.flipX);
        Assert.Equal("Slept on by a Snuff", snuff.getKillReason());
    }

    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(-1f, 0f)]
    [InlineData(4f, 4f)]
    public void It_sleeps_at_its_height_for_its_wait_where_0_means_15_seconds(float wait, float expectedSleep)
    {
        using var fx = new EnemyFixture();
        var snuff = NewSnuff(fx, -3.5f, 1, wait);
        var frames = 0;
        while (snuff.CurrentState == Snuff.State.walk1 && frames++ < 600) fx.Frame();
        Assert.Equal(Snuff.State.sleep, snuff.CurrentState);
        // It walks in whole steps and so stops near its goal, not exactly on it.
        Assert.Equal(1f, snuff.transform.Position.Y, 0.1f);
        Assert.Equal(1, fx.Sounds("snuffSleep"));
        var slept = 0;
        while (snuff.CurrentState == Snuff.State.sleep && slept++ < 2000) fx.Frame();
        Assert.Equal(Snuff.State.walk2, snuff.CurrentState);
        // A negative wait wakes on the first sleeping frame.
        Assert.Equal(MathF.Max(1, MathF.Ceiling(expectedSleep * 60)), slept, 1f);
        var y = snuff.transform.Position.Y;
        fx.Frame();
        Assert.Equal(y - GameData.Current.Enemies.Snuffs["Snuff"].WalkSpeed, snuff.transform.Position.Y, 4);
    }

    [Fact]
    public void A_walking_Snuff_that_meets_a_sleeping_one_sleeps_as_long_as_that_one_has_left()
    {
        using var fx = new EnemyFixture();
        var first = NewSnuff(fx, 3.5f, 2, 5);
        while (first.CurrentState != Snuff.State.sleep) fx.Frame();
        // One second passes, so the first has about 4 of its 5 seconds left, clearly different
        // from the second's own wait of 10.
        fx.Frame(60);
        // Its goal of -4 lies below the sleeper at 2, so only the meeting can stop it higher up.
        var second = NewSnuff(fx, 3.5f, -4, 10);
        // It walks down the wall until its trigger meets the sleeper's.
        for (var i = 0; i < 300 && second.CurrentState == Snuff.State.walk1; i++) fx.Frame();
        Assert.Equal(Snuff.State.sleep, second.CurrentState);
        Assert.True(second.transform.Position.Y > first.transform.Position.Y + 1, "it should lie down on top of the other");
        Assert.Equal(first.GetWaitTimer(), second.GetWaitTimer(), 3);
        Assert.Equal(1, fx.Sounds("snuffSleep")); // lying down on another makes no sound
        while (first.CurrentState == Snuff.State.sleep) fx.Frame();
        Assert.Equal(Snuff.State.walk2, second.CurrentState);

        second.MeetSnuff(first); // an awake Snuff ignores meetings
        Assert.Equal(Snuff.State.walk2, second.CurrentState);
    }

    [Fact]
    public void It_turns_pink_two_hits_from_death_and_red_one_hit_from_death()
    {
        using var fx = new EnemyFixture();
        var snuff = NewSnuff(fx, -3.5f, 0, 5); // 3 health at multiplier 1, damage 1
        var normal = snuff.Tint;
        var sr = snuff.GetComponent<SpriteRenderer>()!;

        Assert.True(fx.SendsWheelHome(snuff.Hooked));
        Assert.Equal(new Color(1, 0.7f, 0.7f, 1), snuff.Tint);
        // Inside the hit delay: no damage, the same colour, and the wheel still goes home.
        Assert.True(fx.SendsWheelHome(snuff.Hooked));
        // Of the two hits only the first counted: 3 - 1 = 2.
        Assert.Equal(2, snuff.Health);
        // Six frames outlast the hit delay, so the next hit counts, and the renderer is showing
        // the tint by then.
        fx.Frame(6);
        Assert.Equal(new Color(1, 0.7f, 0.7f, 1), sr.color);

        snuff.Hooked();
        Assert.Equal(new Color(1, 0.4f, 0.4f, 1), snuff.Tint);
        fx.Frame(6);
        Assert.Equal(new Color(1, 0.4f, 0.4f, 1), sr.color);
        snuff.Hooked();
        // The game may stand frozen after the killing hit, so frames run until it moves again
        // before the Snuff is looked for.
        fx.FramesUntilUnfrozen();
        Assert.False(EnemyFixture.InPlay(snuff));
        Assert.Equal(1, fx.Sounds("snuffDie"));
        Assert.NotEqual(normal, snuff.Tint);
    }

    [Fact]
    public void Snuff1_is_the_sturdier_one()
    {
        using var fx = new EnemyFixture();
        // Set before either one spawns, so both healths include it: a Snuff with 3 health at
        // multiplier 1 has 6 here.
        ObstaclesManager.enemyHealthMult = 2;
        var light = NewSnuff(fx, -3.5f, 0, 5);
        var heavy = NewSnuff(fx, 3.5f, 0, 5, ObstaclesManager.Snuff1Prefab);
        Assert.Equal(GameData.Current.Enemies.Snuffs["Snuff"].HealthMult * 2, light.Health);
        Assert.Equal(GameData.Current.Enemies.Snuffs["Snuff1"].HealthMult * 2, heavy.Health);
        Assert.True(heavy.Health > light.Health);
    }
}
