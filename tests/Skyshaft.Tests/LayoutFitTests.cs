using Skyshaft.Data;
using Skyshaft.Platform.UI;
using Skyshaft.Platform;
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

    private GameSession Start(int width, int height, string scene = SkyshaftGame.MainScene)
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

    [Theory]
    [MemberData(nameof(Views))]
    public void The_store_its_history_and_the_settings_fit(int width, int height, int viewHeight)
    {
        using (var store = Start(width, height, SkyshaftGame.StoreScene))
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
        using var settings = Start(width, height, SkyshaftGame.SettingsScene);
        Steps(settings, 2);
        Fits(settings, "the settings");
    }
}
