using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Shell;
using Skyshaft.Shell.Replays;

namespace Skyshaft.Tests;

/// <summary>
/// The shell's banners over a demo and a replay, drawn frame by frame as the window draws them:
/// their words never land on the game's own texts nor on the start screen's logo, from the start
/// screen through the climb to the results page, in a 9:16 view and a taller one.
/// </summary>
public sealed class BannerLayoutTests
{
    public static readonly TheoryData<int, int> Views = new() { { 540, 960 }, { 540, 1260 } };

    /// <summary>Throws at the start ring, then at the walls, until the fuel runs out.</summary>
    private const string Script = """
        10 press world 0 0
        12 release world 0 0
        230 release world -3 2
        290 release world 3 1
        350 release world -3 0
        """;

    private static readonly int[] ReplaySpeeds = [1, 2, 4];

    private sealed class StillPointer : IInputSource
    {
        public void Poll(InputState state) { }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_replay_banner_keeps_off_the_hud_and_the_results_page_and_Back_shows_at_the_end(int width, int height)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("taps.txt"), Script);
        string kept;
        using (var session = GameSession.Start(new RunOptions { DataDir = data.Path, Seed = 4, Script = data.File("taps.txt"), AttractAfter = 0 }, null, null, false, null))
        {
            kept = session.PlayUntilKept();
        }
        var given = new RunOptions { Replay = kept };
        using var playback = ReplayPlayback.Open(kept, given);
        using var replay = GameSession.Start(playback.SessionOptions(given), new StillPointer(), null, false, null, playback);
        string[] words = [GameTexts.Get(GameTexts.Replay), GameTexts.Get(GameTexts.ReplayKeys), GameTexts.Get(GameTexts.ReplayBack), GameTexts.Get(GameTexts.Paused),
            .. ReplaySpeeds.Select(s => GameTexts.Format(GameTexts.ReplaySpeed, s))];
        var list = new UiDrawList();
        var results = GameTexts.Get(GameTexts.ResultsTitle);
        var sawResults = false;
        for (var frame = 0; frame < 4000 && !playback.Ended; frame++)
        {
            Screen.SetSize(width, height);
            replay.StepReplay();
            Draw(replay.Host, list);
            AssertClear(list, words, null, $"frame {replay.Host.FrameCount}");
            sawResults |= Texts(list).Contains(results);
        }
        Assert.True(playback.Ended, "the replay never ended");
        Assert.True(sawResults, "the results page never showed");
        // The end stands still until "Back", and "Back" is there to press.
        Draw(replay.Host, list);
        AssertClear(list, words, null, "the end");
        Assert.Contains(GameTexts.Get(GameTexts.ReplayBack), Texts(list));
        Assert.True(playback.BackButton.width > 0);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_demo_banner_keeps_off_the_logo_the_hud_and_the_results_page(int width, int height)
    {
        using var data = new TempFolder();
        using var session = GameSession.Start(new RunOptions { Headless = true, AttractAfter = 1, DataDir = data.Path, Seed = 2 }, null, null, false, null);
        string[] words = [GameTexts.Get(GameTexts.Demo), GameTexts.Get(GameTexts.DemoHint)];
        var logo = session.Host.Assets.Sprite("UI/Logo");
        var list = new UiDrawList();
        var demoFrames = 0;
        var sawResults = false;
        for (var frame = 0; frame < 6000 && (demoFrames == 0 || session.Attract!.Playing); frame++)
        {
            Screen.SetSize(width, height);
            session.Step(HeadlessRunner.FrameTime);
            if (!session.Attract!.Playing) continue;
            demoFrames++;
            Draw(session.Host, list);
            AssertClear(list, words, logo, $"frame {session.Host.FrameCount}");
            sawResults |= Texts(list).Contains(GameTexts.Get(GameTexts.ResultsTitle));
        }
        Assert.True(demoFrames > 0, "no demo played");
        Assert.False(session.Attract!.Playing, "the demo never ended");
        Assert.True(sawResults, "the demo's results page never showed");
    }

    /// <summary>
    /// Draws the frame as the window does. The banners make way for themselves as they draw, so the
    /// second drawing is what every frame after a scene's first shows.
    /// </summary>
    private static void Draw(GameHost host, UiDrawList list)
    {
        host.Ui.BuildDrawList(list);
        host.Ui.BuildDrawList(list);
    }

    private static List<string> Texts(UiDrawList list)
    {
        var texts = new List<string>();
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == UiDrawKind.Text) texts.Add(c.Text!);
        return texts;
    }

    /// <summary>No text of the banner (its shadow is the same words) meets another text, nor the picture <paramref name="keepOff"/>.</summary>
    private static void AssertClear(UiDrawList list, string[] bannerWords, Sprite? keepOff, string when)
    {
        var banner = new List<(string, Rect)>();
        var others = new List<(string, Rect)>();
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == UiDrawKind.Text) (bannerWords.Contains(c.Text) ? banner : others).Add((c.Text!, c.Dest));
            else if (c.Kind == UiDrawKind.Sprite && keepOff != null && ReferenceEquals(c.Sprite, keepOff)) others.Add(("the logo", c.Dest));
        }
        foreach (var (word, at) in banner)
        {
            foreach (var (what, where) in others)
            {
                var meet = at.Intersect(where);
                Assert.False(meet.width > 0 && meet.height > 0, $"{when}: \"{word}\" at {at} lies over \"{what}\" at {where}");
            }
        }
    }
}
