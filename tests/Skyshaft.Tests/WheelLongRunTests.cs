using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Names;
using Skyshaft.Platform;

namespace Skyshaft.Tests;

public class WheelLongRunTests
{
    /// <summary>
    /// A long climb with a big tank among the generator's enemies: the wheel is thrown at the nearest
    /// enemy, else at a wall, whenever it is idle. It must keep coming home, and the run must go on
    /// without a fault, through strikes, kills, freezes and wall jumps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Through_a_long_climb_among_enemies_the_wheel_keeps_coming_home(int seed)
    {
        using var run = new RunHost(loadMain: false, seed: seed);
        run.Host.LoadSceneNow(SceneNames.Main);
        run.Save.launcherFuel = 1000;
        run.Save.launcherHealth = 1000;
        run.Frame();
        var events = new List<TraceEvent>();
        Trace.Listener = events.Add;
        var avatar = run.Avatar;
        var wheel = run.Host.FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;
        wheel.Throw(Vector3.Zero - avatar.transform.Position);
        run.FramesUntil(avatar.GetLaunched);

        var enemies = new List<GameObject>();
        var throws = 0;
        var side = 1;
        for (var frame = 0; frame < 3600 && !avatar.GetDone(); frame++)
        {
            run.Frame();
            if (wheel.State != WheelState.idle || frame % 20 != 0) continue;
            var at = avatar.transform.Position;
            run.Host.FindAllWithTag(Tags.Enemy, enemies);
            var target = new Vector3(2.3f * (side = -side), at.Y + 1.5f, 0);
            foreach (var e in enemies)
            {
                var p = e.Transform.Position;
                if (MathF.Abs(p.Y) < 4.5f && !e.IsDestroying) { target = p; break; }
            }
            avatar.HOOK(target);
            throws++;
        }

        Assert.True(throws > 30, $"only {throws} throws came back to an idle wheel");
        Assert.Contains(events, e => e.Name == "wall-jump");
        Assert.Contains(events, e => e.Name == "wheel-hook" && (string)e.Fields[0].Value! == Tags.Enemy);
        Assert.DoesNotContain(run.Messages, m => m.Level == LogLevel.Error);
    }
}
