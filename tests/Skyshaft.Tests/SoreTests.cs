/*
 * Checks a slowly drifting enemy whose body and shell react differently to the wheel. Hooking the
 * body removes it and gives fuel, while hooking the shell turns the drift into a charge along a
 * line fixed at that moment. NewSore supplies both parts, and the tests advance single frames so
 * that each step can be worked out exactly.
 */
using System.Numerics;
using Skyshaft.Enemies;

namespace Skyshaft.Tests;

public class SoreTests
{
    /// <summary>
    /// The shell component is looked up among the children of the spawned object, so the prefab
    /// must carry one.
    /// </summary>
    private static (Sore, SoreShell) NewSore(EnemyFixture fx, float x, float y)
    {
        var sore = fx.Spawn<Sore>("Enemies/Sore", x, y);
        return (sore, sore.gameObject.GetComponentInChildren<SoreShell>()!);
    }

    [Fact]
    public void A_hooked_body_gives_half_a_tank_and_vanishes_without_the_kill_reward()
    {
        using var fx = new EnemyFixture();
        // Starting at a quarter keeps the expected 0.75 below a full tank, so a cap cannot hide
        // how much was added.
        fx.Launcher.SetFuel(0.25f);
        var (sore, _) = NewSore(fx, 1, 2);
        Assert.False(fx.SendsWheelHome(sore.Hooked));
        fx.Frame();
        Assert.False(EnemyFixture.InPlay(sore));
        Assert.Equal(0.75f, fx.Launcher.GetFuel(), 5);
        Assert.Equal(0, fx.Sounds("kill"));
        Assert.Empty(fx.All<Skyshaft.Platform.Rendering.ParticleSystem>());
    }

    [Fact]
    public void It_drifts_toward_the_centre_and_the_first_shell_hook_fixes_its_charge_later_hooks_only_speed_it_up()
    {
        using var fx = new EnemyFixture();
        var (sore, shell) = NewSore(fx, 2, 3);
        Assert.Equal(new Vector3(-0.01f, 0, 0), sore.Velocity);
        Assert.Equal(3, sore.Health);
        var shellAngle = shell.transform.EulerAngles.Z;
        fx.Frame();
        Assert.NotEqual(shellAngle, shell.transform.EulerAngles.Z);

        var start = sore.transform.Position;
        shell.Hooked();
        Assert.Equal(0, shell.Direction);
        Assert.True(sore.Angry);
        // Worked out from the position before the hook and before the launcher is moved, since
        // this is the line the charge must keep.
        var heading = Vector3.Normalize(fx.Launcher.transform.Position - start);
        Assert.Equal(0.05f, sore.Velocity.Length(), 5);
        fx.Launcher.transform.Position = new Vector3(-2, -4, 0); // moving the avatar does not steer it
        fx.Frame();
        Assert.Equal(0.1f, sore.AngerMult, 5);
        shell.Hooked();
        // A later hook adds 0.05 at once and each frame adds another 0.05, giving 0.1, 0.15, then
        // 0.2.
        Assert.Equal(0.15f, sore.AngerMult, 5);
        fx.Frame();
        Assert.Equal(0.2f, sore.AngerMult, 5);
        var moved = sore.transform.Position - start;
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(moved), heading), 4);
        // Each frame moves 0.05 times the multiplier reached in that frame: 0.005 + 0.01 = 0.015
        // in all. The hook between the two frames moves nothing by itself.
        Assert.Equal(0.05f * (0.1f + 0.2f), moved.Length(), 4);
        shellAngle = shell.transform.EulerAngles.Z;
        fx.Frame();
        Assert.Equal(shellAngle, shell.transform.EulerAngles.Z); // the hooked shell stands still
    }

    /// <summary>
    /// An x of 0 counts as the right side and drifts left. From -0.5, ten frames of 0.01 end at
    /// -0.4.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.01f)]
    [InlineData(0f, -0.01f)]
    [InlineData(3f, -0.01f)]
    public void It_drifts_from_its_side_toward_the_other(float x, float step)
    {
        using var fx = new EnemyFixture();
        var (sore, _) = NewSore(fx, x, 1);
        Assert.Equal(new Vector3(step, 0, 0), sore.Velocity);
        var p = sore.transform.Position;
        fx.Frame(10);
        Assert.Equal(p.X + 10 * step, sore.transform.Position.X, 4);
    }

    [Fact]
    public void The_shell_cannot_be_hurt_and_nothing_moves_while_frozen()
    {
        using var fx = new EnemyFixture();
        var (sore, shell) = NewSore(fx, -2, 0);
        shell.Damage();
        // A missing "hit" sound is the sign that Damage on the shell had no effect.
        Assert.Equal(0, fx.Sounds("hit"));
        fx.LevelManager.FreezeGame(1);
        var p = sore.transform.Position;
        var a = shell.transform.EulerAngles.Z;
        fx.Frame(5);
        Assert.Equal(p, sore.transform.Position);
        Assert.Equal(a, shell.transform.EulerAngles.Z);
    }
}

