/*
 * Steps a Puke through an EnemyFixture frame by frame and checks its crossing, its body damage,
 * its turning and its answer to hooks. Each test builds a fixture of its own, spawns the enemy
 * from a prefab and then runs frames or sets state by hand before it asserts. Sounds counted by
 * the fixture serve as the evidence of shots, hits and kills.
 */
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class PukeTests
{
    [Theory]
    [InlineData(0f, 3f, new[] { 1.5f, 0f, -1.5f })]
    [InlineData(-1f, -3f, new[] { -1.5f, 0f, 1.5f })]
    public void It_enters_from_its_side_fires_at_three_lanes_with_lasers_only_while_firing_and_goes_on_landing_with_no_reward(
        float x, float y, float[] firingLanes)
    {
        using var fx = new EnemyFixture();
        // A known level to compare with at the end: a landing that paid fuel would move it off
        // 0.5.
        fx.Launcher.SetFuel(0.5f);
        var puke = fx.Spawn<Puke>(ObstaclesManager.PukePrefab, x, y);
        Assert.Equal(x < 0 ? 1 : -1, puke.MoveDir);
        Assert.Equal(y > 0 ? 1 : -1, puke.FaceDir);
        Assert.Equal(GameData.Current.Enemies.Pukes["Puke"].LaserAngles.Count, puke.Blasts.Count);

        var fired = new List<float>();
        var wasOn = false;
        for (var i = 0; i < 1200 && EnemyFixture.InPlay(puke); i++)
        {
            fx.Frame();
            // The frame just run may have taken the Puke out of play, so check again before
            // reading its lasers and position.
            if (!EnemyFixture.InPlay(puke)) break;
            var on = puke.Blasts[0].gameObject.ActiveSelf;
            Assert.All(puke.Blasts, b => Assert.Equal(on, b.gameObject.ActiveSelf));
            var px = puke.transform.Position.X;
            if (on)
            {
                // Firing happens standing on a lane, at the Puke's own height.
                Assert.Equal(MathF.Round(px / 1.5f) * 1.5f, px, 4);
                Assert.Equal(y, puke.transform.Position.Y, 4);
                if (!wasOn) fired.Add(px);
            }
            // Keeping the last frame's state makes the list take one x per firing, at the frame
            // the lasers come on, not one per frame.
            wasOn = on;
        }
        Assert.False(EnemyFixture.InPlay(puke));
        Assert.Equal(firingLanes, fired.Select(f => MathF.Round(f, 3)));
        Assert.Equal(3, fx.Sounds("laser"));
        Assert.Equal(4, fx.Sounds("laserCharge"));
        Assert.Equal(0.5f, fx.Launcher.GetFuel());
        Assert.Equal(0, fx.Sounds("kill"));
    }

    [Theory]
    [InlineData(3f, 0)]
    [InlineData(2.15f, 0)]
    [InlineData(2.14f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-2.14f, 1)]
    [InlineData(-2.15f, 0)]
    public void Its_body_is_harmless_outside_the_walls(float x, short damage)
    {
        using var fx = new EnemyFixture();
        var puke = fx.Spawn<Puke>(ObstaclesManager.PukePrefab, 1, 3);
        // No frame runs after the move, so getDamage has to answer from the position at the moment
        // of the call.
        puke.transform.Position = new System.Numerics.Vector3(x, 3, 0);
        Assert.Equal(damage, puke.getDamage());
    }

    [Fact]
    public void Below_the_centre_it_hangs_upside_down_and_somersaults_the_other_way()
    {
        using var fx = new EnemyFixture();
        var puke = fx.Spawn<Puke>(ObstaclesManager.PukePrefab, 1, 0); // y 0 counts as below
        Assert.Equal(-1, puke.FaceDir);
        // Travelling left, each hop turns from 180 to -180 degrees: a quarter in, 90.
        while (puke.transform.Position.X > 3 - 1.5f * 0.25f + 1e-3f) fx.Frame();
        // The loop stops near x = 2.625, a quarter of a 1.5 hop (0.375) from 3. Whole frames
        // overshoot a little, hence the 10 degrees either way.
        Assert.InRange(Angles.Wrap360(puke.transform.EulerAngles.Z), 80f, 100f);
        Assert.True(puke.transform.Position.Y < 0); // the hop bulges down
    }

    [Fact]
    public void A_hooked_Puke_takes_one_hit_and_sends_the_wheel_home_and_its_lasers_cannot_be_hurt()
    {
        using var fx = new EnemyFixture();
        var puke = fx.Spawn<Puke>(ObstaclesManager.Puke2Prefab, 1, 3);
        Assert.True(fx.SendsWheelHome(puke.Hooked));
        Assert.True(fx.SendsWheelHome(puke.Hooked));
        Assert.Equal(4, puke.Health);
        var laser = puke.Blasts[0];
        laser.gameObject.SetActive(true);
        // Let the freeze pass first, so that it cannot be what keeps the hit count at 1 when the
        // laser is struck.
        fx.FramesUntilUnfrozen();
        fx.Frame();
        laser.Damage();
        laser.Hooked();
        Assert.Equal(1, fx.Sounds("hit"));
        Assert.Equal("Blasted by a Puke", laser.getKillReason());
        Assert.Equal(1, laser.getDamage());
        Assert.Equal("Puke", puke.getKillReason());
    }
}
