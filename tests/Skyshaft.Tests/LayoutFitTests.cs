using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;
using Skyshaft.Run;
using Skyshaft.Shell;

namespace Skyshaft.Tests;

/// <summary>
/// Every screen fits the views the game allows, in the game's own font: the shortest (a 360x640
/// window shows 540x960) and the tallest (540x1260), with the widest numbers a long career brings.
/// A text past its box or two controls on top of each other fails, naming them.
/// </summary>
public sealed class LayoutFitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skyshaft-fit-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>A window and the logical view it shows.</summary>
    public static TheoryData<int, int, int> Views => new() { { 360, 640, 960 }, { 540, 1260, 1260 } };

    private GameSession Start(int width, int height, string scene = SceneNames.Main)
    {
        var session = GameSession.Start(new RunOptions
        {
            Headless = true, DataDir = dir, Seed = 3, AttractAfter = 0, Window = (width, height), Scene = scene,
        }, null, null, false, null);
        // A long career's numbers: the widest the readouts get.
        var save = SaveData.saveData!;
        save.money = 123_456_789;
        save.maxHeight = 98_765.4f;
        save.moneyMultiplier = 2;
        return session;
    }

    private static void Fits(GameSession session, string screen)
    {
        var faults = new List<string>();
        session.Host.Ui.CheckLayout(faults);
        Assert.True(faults.Count == 0, $"{screen} at {Screen.width}x{Screen.height}:\n" + string.Join("\n", faults));
    }

    /// <summary>Frames as the headless runner steps them, the view at the size the window gives.</summary>
    private static void Steps(GameSession session, int frames)
    {
        var (w, h) = session.Options.Window!.Value;
        var view = Shell.View.Letterbox.LogicalSize(w, h);
        for (var i = 0; i < frames; i++)
        {
            Screen.SetSize(view.Width, view.Height);
            session.Step(HeadlessRunner.FrameTime);
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_run_its_pause_and_its_results_fit(int width, int height, int viewHeight)
    {
        using var session = Start(width, height);
        Steps(session, 2);
        Assert.Equal((540, viewHeight), (Screen.width, Screen.height));
        Fits(session, "the start screen");

        var manager = session.Host.FindComponent<LevelManager>()!;
        manager.launcher.LAUNCH();
        manager.UpdateHeightText(33_333.3f); // "Space": the banner's longest names are near
        Steps(session, 3);
        Fits(session, "the climb with a level's banner");

        manager.Pause();
        Steps(session, 1);
        Fits(session, "the pause card");
        manager.Resume();

        manager.UpdateHeightText(90_000);
        manager.launcher.GiveUp();
        Steps(session, 400); // the page opens and counts up
        Assert.True(manager.panel!.ActiveSelf);
        Fits(session, "the results page");
    }

    /// <summary>Where an object's sprite is drawn, in screen pixels (origin bottom left).</summary>
    private static Rect SpriteRect(GameObject go)
    {
        var sr = go.GetComponent<SpriteRenderer>()!;
        var size = sr.DrawnSize;
        var pivot = sr.sprite!.Pivot;
        var at = go.Transform.Position;
        var cam = Camera.main!;
        var low = cam.WorldToScreenPoint(at - new Vector3(size.X * pivot.X, size.Y * pivot.Y, 0));
        var high = cam.WorldToScreenPoint(at + new Vector3(size.X * (1 - pivot.X), size.Y * (1 - pivot.Y), 0));
        return Rect.MinMax(low.X, low.Y, high.X, high.Y);
    }

    private static Rect Grown(Rect r, float up, float down) => Rect.MinMax(r.xMin, r.yMin - down, r.xMax, r.yMax + up);

    [Theory]
    [MemberData(nameof(Views))]
    public void The_start_screen_keeps_the_ring_the_hint_the_missions_and_the_avatar_apart(int width, int height, int viewHeight)
    {
        using var session = Start(width, height);
        Steps(session, 2);
        Assert.Equal(viewHeight, Screen.height);
        var host = session.Host;
        var ring = SpriteRect(host.FindWithTag(Tags.Ring)!);
        var avatar = SpriteRect(host.FindWithTag(Tags.Launcher)!);
        var card = host.Ui.Find("StartMissions")!.ScreenRect;
        // The hint bobs: it is wherever its bob takes it, up or down.
        var bob = TapHereText.BobHeight * Screen.height / (2 * Camera.main!.orthographicSize);
        var hand = host.Ui.Find("Hand")!;
        var hint = Grown(hand.ScreenRect, bob, bob);
        // "TAP HERE" is the art's lowest 10 rows: under the ring's drawn pixels at the top of the bob.
        var text = Rect.MinMax(hint.xMin, hint.yMin, hint.xMax, hint.yMin + 12 * hand.ScreenRect.height / 46);
        foreach (var (what, a, b) in new[]
        {
            ("the missions card and the avatar", card, avatar), ("the missions card and the hint", card, hint),
            ("the missions card and the ring", card, ring), ("the hint's words and the ring's drawn pixels", text, Grown(ring, -ring.height / 7, -ring.height / 7)),
        })
        {
            var overlap = a.Intersect(b);
            Assert.False(overlap.width > 0 && overlap.height > 0, $"{what} overlap at {Screen.width}x{Screen.height}: {a} and {b}");
        }
    }

    private static readonly string[] RunTexts = ["ToolTip", "HeightText", "RunMoneyText", "RunMoneyDoubled"];

    /// <summary>
    /// A switch's word ("Sound off") stands over the screen's name, clear of the start screen's tip,
    /// the climb's height and money and every button shown, on each screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_said_word_keeps_clear_of_the_tip_the_readouts_and_the_buttons(int width, int height, int viewHeight)
    {
        foreach (var scene in new[] { SceneNames.Main, SceneNames.Store, SceneNames.Settings })
        {
            using var session = Start(width, height, scene);
            Steps(session, 2);
            Assert.Equal(viewHeight, Screen.height);
            var host = session.Host;
            ScreenOverlay.Say("Sound off");
            Steps(session, 1);
            var word = host.Ui.Find("Word")!.ScreenRect;
            var clear = host.Objects
                .Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null)
                .Select(o => (o.Name, o.GetComponent<RectTransform>()!.ScreenRect))
                .Concat(scene == SceneNames.Main ? RunTexts.Select(n => (n, host.Ui.Find(n)!.ScreenRect)) : []);
            foreach (var (name, rect) in clear)
            {
                var overlap = word.Intersect(rect);
                Assert.False(overlap.width > 0 && overlap.height > 0, $"the word and {name} overlap on {scene} at {Screen.width}x{Screen.height}: {word} and {rect}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_store_its_history_and_the_settings_fit(int width, int height, int viewHeight)
    {
        using (var store = Start(width, height, SceneNames.Store))
        {
            Steps(store, 2);
            Assert.Equal((540, viewHeight), (Screen.width, Screen.height));
            Fits(store, "the store");
            store.Host.Objects.First(o => o.Name == "HistoryButton").GetComponent<Button>()!.Click();
            Steps(store, 2);
            Fits(store, "the run history");
            foreach (var (button, page) in new[] { ("StatsButton", "the statistics"), ("AchievementsButton", "the achievements") })
            {
                store.Host.Objects.First(o => o.Name == "HistoryButton").GetComponent<Button>()!.Click();
                Steps(store, 2);
                store.Host.Objects.First(o => o.Name == button).GetComponent<Button>()!.Click();
                Steps(store, 2);
                Fits(store, page);
                store.Host.Objects.First(o => o.Name == (page == "the statistics" ? "StatsOverlay" : "AchievementsOverlay")).GetComponent<Button>()!.Click();
                Steps(store, 2);
            }
        }
        using var settings = Start(width, height, SceneNames.Settings);
        Steps(settings, 2);
        Fits(settings, "the settings");
    }
}
