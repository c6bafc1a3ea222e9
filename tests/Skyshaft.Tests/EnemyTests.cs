/*
 * Exercises the hit cycle of the Enemy base: damage, freeze, delay, tint and death. Each test gets
 * a fixture and a plain enemy from NewDummy, calls Damage directly and then steps frames to watch
 * the effects wear off. The freeze and the time scale are static, so they are shared by whatever
 * scene is running, and one test checks that a scene load clears them.
 */
using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

/// <summary>The plainest kind: the base's start and update with a health the test chooses.</summary>
internal sealed class DummyEnemy : Enemy
{
    public float startHp = 2;

    protected override void Start()
    {
        base.Start();
        // Set after the base's start, so the chosen health has the last word.
        hp = startHp;
    }
}

public class EnemyTests
{
    /// <summary>
    /// The frame run here lets the dummy start, so its health is set before a test strikes. The
    /// caller owns the fixture and must dispose it, which takes the trace listener off. The colour
    /// is not white, so a tint that ended in plain white instead of the enemy's own colour would be
    /// noticed.
    /// </summary>
    private static (EnemyFixture, DummyEnemy) NewDummy(float hp)
    {
        var fx = new EnemyFixture();
        var go = fx.Host.CreateObject("Dummy", Tags.Enemy);
        go.AddComponent<SpriteRenderer>(sr => sr.color = new Color(0.2f, 0.4f, 0.6f, 1));
        var dummy = go.AddComponent<DummyEnemy>(d => d.startHp = hp);
        fx.Frame();
        return (fx, dummy);
    }

    [Fact]
    public void A_scene_load_in_the_middle_of_a_hits_freeze_leaves_time_running_in_the_next_scene()
    {
        var (fx, dummy) = NewDummy(5);
        using var _ = fx;
        // Health of 5 outlives the hit, so the scene changes with the freeze on and the enemy
        // alive.
        dummy.Damage();
        fx.Host.Scenes.Register("Elsewhere", _ => { });
        fx.Host.LoadScene("Elsewhere");
        fx.Frame(); // still frozen in this frame, then the run goes
        Assert.False(GameFreeze.on);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_strike_within_the_freeze_and_the_four_unfrozen_frames_after_a_hit_takes_nothing_plays_nothing_and_does_not_freeze()
    {
        var (fx, dummy) = NewDummy(5);
        using var _ = fx;
        var sr = dummy.GetComponent<SpriteRenderer>()!;

        dummy.Damage();
        Assert.Equal(4, dummy.Health);
        Assert.True(GameFreeze.on);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), sr.color);

        // Strikes every frame: during the freeze (which the delay does not count) and the four frames after it.
        var frames = 0;
        // With a delay of 4, the first frame stays frozen and leaves it at 4; the second lifts the
        // freeze and counts to 3; three more bring it to 0, making 5 frames.
        while (dummy.HitDelay > 0 || GameFreeze.on)
        {
            var frozenBefore = GameFreeze.on;
            dummy.Damage();
            Assert.Equal(4, dummy.Health);
            // Compared with the state just before the strike, since the freeze lifts partway
            // through the loop.
            Assert.Equal(frozenBefore, GameFreeze.on);
            Assert.True(dummy.Tinted);
            fx.Frame();
            frames++;
        }
        Assert.Equal(1, fx.Sounds("hit"));
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), sr.color); // the tint goes on the next frame

        fx.Frame();
        Assert.False(dummy.Tinted);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), sr.color);
        dummy.Damage();
        Assert.Equal(3, dummy.Health);
        Assert.Equal(2, fx.Sounds("hit"));
        Assert.Equal(5, frames); // one frozen frame, then four counted ones (the freeze lifts in the first)
    }

    [Fact]
    public void Health_of_exactly_0_dies_in_the_first_unfrozen_frame_with_a_thirtieth_of_the_tank_blood_and_the_kill_sound()
    {
        var (fx, dummy) = NewDummy(1);
        using var _ = fx;
        fx.Launcher.SetFuel(0.5f);

        dummy.Damage();
        Assert.Equal(0, dummy.Health);
        // Death is known at once, but the object is removed only when an unfrozen frame comes.
        Assert.True(dummy.getDead());
        fx.Frame(); // frozen: nothing happens
        Assert.True(GameFreeze.on);
        Assert.False(dummy.gameObject.IsDestroying);
        fx.FramesUntilUnfrozen();
        Assert.True(dummy.gameObject.IsDestroyed);
        // The fixture's tank holds 1, so a thirtieth takes 0.5 to about 0.5333.
        Assert.Equal(0.5f + 1f / 30, fx.Launcher.GetFuel(), 5);
        Assert.Equal(1, fx.Sounds("kill"));
        Assert.Single(fx.All<Skyshaft.Platform.Rendering.ParticleSystem>(), p => p.name == "EnemyBlood");
        Assert.Equal(1, fx.Count("enemy-kill"));
    }

    [Fact]
    public void A_kill_at_full_fuel_leaves_the_tank_full()
    {
        var (fx, dummy) = NewDummy(1);
        using var _ = fx;
        fx.Launcher.SetFuel(1);
        dummy.Damage();
        fx.FramesUntilUnfrozen();
        Assert.True(dummy.gameObject.IsDestroyed);
        // Adding the reward uncapped would give about 1.0333.
        Assert.Equal(1f, fx.Launcher.GetFuel());
    }

    [Fact]
    public void Two_health_and_damage_1_take_two_strikes_the_second_only_once_the_delay_is_over()
    {
        var (fx, dummy) = NewDummy(2);
        using var _ = fx;
        dummy.Damage();
        fx.FramesUntilUnfrozen();
        // The frame that lifts the freeze has already counted one off the 4.
        Assert.Equal(3, dummy.HitDelay);
        // Each strike comes before its frame, so the three meet delays of 3, 2 and 1 and are
        // refused; the delay reaches 0 only after the last.
        for (var i = 0; i < 3; i++)
        {
            dummy.Damage();
            fx.Frame();
        }
        Assert.Equal(1, dummy.Health);
        Assert.Equal(0, dummy.HitDelay);
        dummy.Damage();
        Assert.Equal(0, dummy.Health);
        Assert.Equal(1, dummy.getDamage());
        Assert.Equal(Enemy.DefaultKillReason, dummy.getKillReason());
    }
}
