using Skyshaft.Avatar;
using Skyshaft.Enemies;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Physics;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Shell;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>
/// Whole frames of a climb as the window plays them (the session's step with its replay and input
/// recording, then the world's and the UI's draw lists), with the autoplayer tapping away, the
/// ghost of the first run racing, the best line, level banners and the low-fuel blink and tick.
/// Once every pool has filled, none of it makes garbage, Aether's step included, but in the frames
/// in which the wheel comes within reach of a wall at speed (Aether's continuous collision copies
/// the shapes it sweeps for the time of impact). Of the results page counting up nothing makes garbage of ours,
/// and the store left idle makes none at all.
/// </summary>
public sealed class SteadyPlayGarbageTests
{
    /// <summary>Long enough for the loose background tiles, the slowest pool, to fill at this speed.</summary>
    private const int WarmFrames = 2400;
    private const int MeasuredFrames = 1200;

    [Fact]
    public void A_long_climb_with_the_runs_story_on_and_its_results_page_make_no_garbage_of_ours()
    {
        using var play = new AutoplaySession(runs: 0, seed: 3, listen: false);
        var host = play.Host;
        var world = new WorldDrawList();
        var ui = new UiDrawList();
        void Frame()
        {
            Screen.SetSize(RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            play.Session.Step(HeadlessRunner.FrameTime);
            world.Build(host, RunOptions.DefaultWidth, RunOptions.DefaultHeight);
            host.Ui.BuildDrawList(ui);
        }

        // The first run ends and gives the history its best; the second launches with a ghost.
        Launcher? avatar = null;
        for (var i = 0; i < 3000 && avatar == null; i++)
        {
            Frame();
            if (play.Player.Runs.Count == 1 && host.SceneName == SceneNames.Main &&
                host.FindWithTag(Tags.Launcher)?.GetComponent<Launcher>() is { } a && a.GetLaunched() && !a.GetDone()) avatar = a;
        }
        Assert.NotNull(avatar);
        Assert.NotNull(host.FindComponent<Ghost>()!.Path);
        // Nothing new comes in and nothing ends the climb: what is measured is the climb itself.
        host.FindComponent<ObstaclesManager>()!.enabled = false;
        var colliders = new List<Collider>();
        avatar.gameObject.GetComponents(colliders);
        foreach (var c in colliders) c.enabled = false;
        void Climb()
        {
            // The tank held just under the low mark, so the fuel bar blinks and ticks all along.
            avatar.AddFuel(avatar.GetMaxFuel() * (FuelSlider.LowShare * 0.75f) - avatar.GetFuel());
            Frame();
        }

        for (var i = 0; i < WarmFrames; i++) Climb();
        host.Files.Writes.Drain(); // what the files written before make when heard of is not the climb's
        var before = GC.GetAllocatedBytesForCurrentThread();
        var aether = host.Physics.AetherStepAllocatedBytes;
        var taps = play.Session.Seen.Events.Count;
        var wheel = host.FindComponent<Wheel>()!;
        long quiet = 0;
        int quietFrames = 0, biting = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var swept = host.Physics.AetherSweptSteps;
            var frameStart = GC.GetAllocatedBytesForCurrentThread();
            Climb();
            if (host.Physics.AetherSweptSteps != swept) continue;
            // A frame in which Aether swept nothing for an impact (the wheel flew clear of the walls or rested in one) costs nothing at all.
            quiet += GC.GetAllocatedBytesForCurrentThread() - frameStart;
            quietFrames++;
            if (wheel.HookedObject?.Tag == Tags.Wall) biting++;
        }
        var ours = GC.GetAllocatedBytesForCurrentThread() - before - (host.Physics.AetherStepAllocatedBytes - aether);

        Assert.True(quietFrames > MeasuredFrames * 9 / 10, $"only {quietFrames} frames swept nothing");
        Assert.True(biting > 100, $"the wheel rested in a wall for only {biting} frames"); // its contacts with the tiles it bites
        Assert.Equal(0, quiet);
        Assert.False(avatar.GetDone());
        Assert.True(host.FindComponent<FuelSlider>()!.LowFuel);
        Assert.True(play.Session.Seen.Events.Count > taps + 20, "the autoplayer hardly tapped"); // taps, recorded for a crash report
        Assert.Equal(0, ours);

        // The tank runs dry and the run ends: once its page is up, the money and the new best count
        // up and the confetti flies without garbage either (the page's first frame saves and draws the chart).
        avatar.AddFuel(-avatar.GetFuel());
        var manager = host.FindComponent<LevelManager>()!;
        for (var i = 0; i < 3000 && !manager.panel!.ActiveSelf; i++) Frame();
        Frame();
        var startMoney = manager.heightResultsText!.text;
        var burst = false;
        host.Files.Writes.Drain(); // the run's end was written off the frame: what hearing of it makes is not the page's
        before = GC.GetAllocatedBytesForCurrentThread();
        aether = host.Physics.AetherStepAllocatedBytes;
        for (var i = 0; i < 120; i++)
        {
            Frame();
            burst |= manager.burst!.Playing;
        }
        ours = GC.GetAllocatedBytesForCurrentThread() - before - (host.Physics.AetherStepAllocatedBytes - aether);
        Assert.NotEqual(startMoney, manager.heightResultsText.text);
        Assert.True(burst, "no new best was celebrated");
        Assert.Equal(0, ours);
    }

    [Fact]
    public void The_store_left_idle_makes_no_garbage()
    {
        using var f = new StoreFixture(s => s.money = 1234).Open(SceneNames.Store);
        var ui = new UiDrawList();
        void Frame()
        {
            f.Frame();
            f.Host.Ui.BuildDrawList(ui);
        }
        for (var i = 0; i < 120; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame(); // the offer bobs, the money and the rows stand
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
