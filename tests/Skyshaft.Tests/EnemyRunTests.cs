/*
 * Plays one seeded run of the main scene from the start ring to the results page. Each frame the
 * test may aim a tap at an enemy while the wheel is idle, which clears the way up to High Sky.
 * From there it stops tapping, so that enemies survive to kill the avatar. Trace events gathered
 * along the way prove that hits, kills and the level's patterns happened.
 */
using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Enemies;
using Skyshaft.Game;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Tests;

/// <summary>Whole runs of the scene "Main" with the enemies in them, played by taps the test aims.</summary>
public class EnemyRunTests
{
    /// <summary>
    /// The death text must equal one of these whole strings; which one depends on the enemy that
    /// lands the last hit.
    /// </summary>
    private static readonly string[] KillReasons = ["Bonked by a Squirm", "Blasted by a Puke", "Puke", "Slept on by a Snuff"];

    /// <summary>
    /// Only fills in the next input, so the tap takes effect when the caller runs a frame. The
    /// world point goes through the camera because the input holds screen positions.
    /// </summary>
    private static void Tap(RunHost run, Vector3 world)
    {
        var screen = Camera.main!.WorldToScreenPoint(world);
        run.Input.Next.MouseReleased = true;
        run.Input.Next.MousePosition = new Vector2(screen.X, screen.Y);
    }

    /// <summary>A target for the wheel in view: a Squirm's tail, else a Puke or a Snuff inside the walls.</summary>
    private static Vector3? Target(RunHost run, List<GameObject> found)
    {
        run.Host.FindAllWithTag(Tags.SquirmTail, found);
        foreach (var tail in found)
        {
            var p = tail.Transform.Position;
            // Both limits are strict and apply to either side of the centre: a tail at (1.5, -4)
            // is taken, one at (2, 0) is passed over.
            if (MathF.Abs(p.X) < 1.9f && MathF.Abs(p.Y) < 4.3f) return p;
        }
        run.Host.FindAllWithTag(Tags.Enemy, found);
        foreach (var go in found)
        {
            if (go.GetComponent<Puke>() == null && go.GetComponent<Snuff>() == null) continue;
            var p = go.Transform.Position;
            if (MathF.Abs(p.X) < 1.9f && MathF.Abs(p.Y) < 4.3f) return p;
        }
        return null;
    }

    [Fact]
    public void A_run_fights_its_way_into_High_Sky_and_a_death_by_an_enemy_shows_its_words_on_the_results_page()
    {
        using var run = new RunHost(loadMain: false, seed: 5);
        var events = new List<TraceEvent>();
        // The scene is loaded by hand after this, so that events of the load are recorded too.
        Trace.Listener = events.Add;
        run.Host.LoadSceneNow(SceneNames.Main);
        var save = SaveData.saveData!;
        save.launcherSpeed = 40; // 0.4 of height a frame: "High Sky" (250) in about ten seconds
        save.launcherFuel = 100;
        save.launcherHealth = 4;
        run.Frame();
        var avatar = run.Avatar;
        var manager = run.Manager;
        var wheel = run.Host.FindWithTag(Tags.Wheel)!.GetComponent<Wheel>()!;

        Tap(run, Vector3.Zero); // the start ring
        run.FramesUntil(avatar.GetLaunched, 400);

        var found = new List<GameObject>();
        var reachedHighSky = false;
        var mostEnemies = 0;
        // Stops after 7200 frames, two minutes at 60 a second, if the avatar is still going.
        for (var frame = 0; frame < 60 * 120 && !avatar.GetDone(); frame++)
        {
            if (!reachedHighSky && wheel.State == WheelState.idle && Target(run, found) is { } at) Tap(run, at);
            run.Frame();
            // Latched, so a later change of level name cannot undo it.
            reachedHighSky |= manager.levelName == "High Sky";
            mostEnemies = Math.Max(mostEnemies, SkyshaftGame.Snapshot(run.Host).LiveEnemies);
        }

        Assert.True(reachedHighSky, $"the run ended at {manager.GetLastHeight()}");
        Assert.True(mostEnemies >= 1, "the trace never counted a live enemy");
        Assert.Contains(events, e => e.Name == "enemy-hit");
        Assert.Contains(events, e => e.Name == "enemy-kill");
        Assert.Contains(events, e => e.Name == "pattern" && Equals(e.Fields[0].Value, "High Sky"));
        Assert.True(avatar.GetDone());
        // A run can also end on its fuel; health of 0 or less rules that out.
        Assert.True(avatar.GetHP() <= 0, $"the run ended with {avatar.GetHP()} health: {avatar.GetDeathText()}");
        run.FramesUntil(() => manager.panel!.ActiveSelf, 200);
        Assert.Contains(manager.deathText!.text, KillReasons);
    }
}
