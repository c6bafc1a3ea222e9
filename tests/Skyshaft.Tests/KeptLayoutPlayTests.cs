/*
 * Plays a seeded autoplay session of three runs and draws the UI twice after each step, first from
 * the layout it has kept and then from one rebuilt after ForgetLayout. Both draw lists are turned
 * into text lines and compared in order, and the first difference fails with the frame and scene.
 */
using Skyshaft.Names;
using Skyshaft.Platform.UI;

namespace Skyshaft.Tests;

/// <summary>The UI's kept layout through real play: every frame draws what a layout made afresh draws.</summary>
public sealed class KeptLayoutPlayTests
{
    [Fact]
    public void Every_frame_of_an_autoplayed_session_draws_as_a_fresh_layout_would()
    {
        using var play = new AutoplaySession(runs: 3, seed: 3, listen: false);
        var kept = new UiDrawList();
        var fresh = new UiDrawList();
        var frames = 0;
        while (!play.Player.Finished && frames++ < 20_000)
        {
            play.Session.Step(Skyshaft.Shell.HeadlessRunner.FrameTime);
            play.ScenesSeen.Add(play.Host.SceneName);
            play.Host.Ui.BuildDrawList(kept);
            var keptLines = Describe(kept);
            // Must come after the kept list is built. The next step then starts from this fresh
            // layout, so a mismatch comes from a single step.
            play.Host.Ui.ForgetLayout();
            play.Host.Ui.BuildDrawList(fresh);
            var freshLines = Describe(fresh);
            if (!keptLines.SequenceEqual(freshLines))
                Assert.Fail($"frame {frames} in {play.Host.SceneName}: kept layout drew\n{string.Join('\n', keptLines.Except(freshLines))}\nwhere a fresh one drew\n{string.Join('\n', freshLines.Except(keptLines))}");
        }
        // The loop also ends at 20,000 frames, so a stuck session fails here.
        Assert.True(play.Player.Finished);
        Assert.Contains(SceneNames.Store, play.ScenesSeen);
    }

    private static List<string> Describe(UiDrawList list)
    {
        var lines = new List<string>(list.Count);
        foreach (ref readonly var c in list.Commands)
            lines.Add($"{c.Kind} {c.Dest} {c.Color} {c.Sprite?.ResourcePath} {c.Source} {c.Text} {c.FontSize}");
        return lines;
    }
}
