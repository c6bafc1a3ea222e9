/*
 * Checks the Worm, an enemy that hooks push down but do not kill, by spawning it in an
 * EnemyFixture and calling its hook handler directly or letting frames pass. Its height is the
 * main thing measured: hooks lower it at once, while time raises it unless the game is frozen or
 * the run is over.
 */
using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform.Physics;

namespace Skyshaft.Tests;

public class WormTests
{
    [Fact]
    public void It_never_dies_and_each_hook_pushes_it_down_by_a_tenth_of_the_damage_even_inside_the_hit_delay()
    {
        using var fx = new EnemyFixture();
        SaveData.saveData!.launcherDamage = 3;
        var worm = fx.Spawn<Worm>("Enemies/Worm", 0, -2);
        Assert.Equal(100, worm.getDamage());
        var y = worm.transform.Position.Y;

        Assert.True(fx.SendsWheelHome(worm.Hooked));
        Assert.True(fx.SendsWheelHome(worm.Hooked)); // inside the hit delay: pushed all the same, but one hit, one sound
        // Damage 3 gives a push of 0.3, and two hooks give 0.6. No frame has run since y was read,
        // so the slow rise does not blur the result.
        Assert.Equal(y - 0.6f, worm.transform.Position.Y, 4);
        Assert.Equal(1, worm.Health);
        Assert.False(worm.getDead());
        Assert.Equal(1, fx.Sounds("hit"));
        for (var i = 0; i < 5; i++)
        {
            // A hit freezes the game, so the freeze must pass before the five frames can wear down
            // the hit delay. Each of these hooks then counts, making six hits with the first.
            fx.FramesUntilUnfrozen();
            fx.Frame(5);
            worm.Hooked();
        }
        fx.Frame(10);
        Assert.True(worm.IsAlive);
        Assert.Equal(1, worm.Health);
        Assert.Equal(6, fx.Sounds("hit"));
    }

    [Fact]
    public void It_rises_a_tenth_of_a_unit_a_second_but_not_while_frozen_or_after_the_run()
    {
        using var fx = new EnemyFixture();
        var worm = fx.Spawn<Worm>("Enemies/Worm", 0, -3);
        var y = worm.transform.Position.Y;
        fx.Frame(60);
        // 60 frames are one second, hence 0.1 units.
        Assert.Equal(y + 0.1f, worm.transform.Position.Y, 3);
        fx.LevelManager.FreezeGame(1);
        y = worm.transform.Position.Y;
        fx.Frame(10);
        Assert.Equal(y, worm.transform.Position.Y);
        fx.Launcher.SetDone(true);
        // The freeze is lifted by hand so that only the finished run can be holding the worm
        // still.
        fx.LevelManager.freezeCounter = 0;
        fx.Frame(10);
        Assert.Equal(y, worm.transform.Position.Y);
    }

    [Fact]
    public void Below_the_view_it_carries_no_enemy_collider_for_the_bottom_zone_and_its_body_is_tagged_Worm()
    {
        using var fx = new EnemyFixture();
        var worm = fx.Spawn<Worm>("Enemies/Worm", 0, -8);
        Assert.Equal(Tags.Enemy, worm.tag);
        Assert.False(worm.HitBoxOn);
        Assert.Equal(Tags.Worm, worm.transform.Children[0].GameObject.Tag);
        Assert.Null(worm.transform.Children[0].GameObject.GetComponent<Collider>());
        // Moves it up to the edge of the view, where one frame is enough to switch the hit box on.
        worm.transform.Position = new Vector3(0, -4.9f, 0);
        fx.Frame();
        Assert.True(worm.HitBoxOn);
    }
}
