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

    private GameSession Start(int width, int height, string scene = SceneNames.Main, DateOnly? daily = null)
    {
        var session = GameSession.Start(new RunOptions
        {
            Headless = true, DataDir = dir, Seed = 3, AttractAfter = 0, Window = (width, height), Scene = scene, Daily = daily,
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
    public void A_daily_climbs_results_page_fits_with_its_two_ways_on_centred(int width, int height, int viewHeight)
    {
        using var session = Start(width, height, daily: new DateOnly(2027, 1, 2));
        Steps(session, 2);
        Assert.Equal(viewHeight, Screen.height);
        var manager = session.Host.FindComponent<LevelManager>()!;
        manager.launcher.LAUNCH();
        manager.UpdateHeightText(12_345.6f);
        manager.launcher.GiveUp();
        Steps(session, 400);
        Assert.True(manager.panel!.ActiveSelf);
        Fits(session, "a daily climb's results page"); // its line "Daily climb, 2 Jan: 12,345 m (practice)" on two lines
        var back = session.Host.Ui.Find("StoreButton")!.ScreenRect;
        var again = session.Host.Ui.Find("PlayAgainButton")!.ScreenRect;
        Assert.Equal(Screen.width / 2f, (back.xMin + again.xMax) / 2, 1f);
        // It pays nothing: no empty band where the money row would be, the height follows the cause.
        var cause = session.Host.Ui.Find("DeathText")!.ScreenRect;
        var reached = session.Host.Ui.Find("ResultsHeight")!.ScreenRect;
        Assert.InRange(cause.yMin - reached.yMax, 0, reached.height / 2);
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

    /// <summary>Each view, for a career's start screen (its missions card) and a daily climb's (its card of days, as full as it gets).</summary>
    public static TheoryData<int, int, int, bool> StartScreens => new()
    {
        { 360, 640, 960, false }, { 540, 1260, 1260, false }, { 360, 640, 960, true }, { 540, 1260, 1260, true },
    };

    [Theory]
    [MemberData(nameof(StartScreens))]
    public void The_start_screen_keeps_the_ring_the_hint_its_card_and_the_avatar_apart(int width, int height, int viewHeight, bool daily)
    {
        using var session = Start(width, height, daily: daily ? new DateOnly(2027, 1, 2) : null);
        if (daily) InstalledGame.Options.Daily!.Days = [.. Enumerable.Range(1, 9).Select(d => new DailyDayLine($"{d} Jan: 12,345 m", "Bonked by a Squirm"))];
        Steps(session, 2);
        Assert.Equal(viewHeight, Screen.height);
        var host = session.Host;
        var ring = SpriteRect(host.FindWithTag(Tags.Ring)!);
        var avatar = SpriteRect(host.FindWithTag(Tags.Launcher)!);
        var card = host.Ui.Find(daily ? "DailyDays" : "StartMissions")!.ScreenRect;
        // The hint bobs: it is wherever its bob takes it, up or down.
        var bob = TapHereText.BobHeight * Screen.height / (2 * Camera.main!.orthographicSize);
        var hand = host.Ui.Find("Hand")!;
        var hint = Grown(hand.ScreenRect, bob, bob);
        // "TAP HERE" is the art's lowest 10 rows: under the ring's drawn pixels at the top of the bob.
        var text = Rect.MinMax(hint.xMin, hint.yMin, hint.xMax, hint.yMin + 12 * hand.ScreenRect.height / 46);
        foreach (var (what, a, b) in new[]
        {
            ("the card and the avatar", card, avatar), ("the card and the hint", card, hint), ("the card and the ring", card, ring), ("the hint's words and the ring's drawn pixels", text, Grown(ring, -ring.height / 7, -ring.height / 7)),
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

    /// <summary>
    /// Each row one level under its top, the dearest level it sells, and then the longest price the
    /// money format can write for a 32-bit price ("$999,999,999": from a billion it is short) on
    /// every buy button and suit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_stores_longest_prices_fit_their_buttons(int width, int height, int viewHeight)
    {
        using var store = Start(width, height, SceneNames.Store);
        var save = SaveData.saveData!;
        foreach (var stat in Enum.GetValues<StatName>())
            save.StatLevel(stat) = (short)Math.Max(1, StatFormulas.TopLevel[(int)stat] - 1);
        Steps(store, 2);
        Assert.Equal(viewHeight, Screen.height);
        Fits(store, "the store at its dearest levels");

        var longest = MoneyFormat.Format(999_999_999);
        Assert.Equal("$999,999,999", longest);
        foreach (var row in store.Host.Objects.Select(o => o.GetComponent<Store.StoreSlider>()).OfType<Store.StoreSlider>())
            row.button.label!.text = longest;
        foreach (var suit in store.Host.Objects.Select(o => o.GetComponent<Store.StoreLauncher>()).OfType<Store.StoreLauncher>())
            suit.priceText.text = longest;
        Fits(store, "the store with the longest prices");
    }

    /// <summary>Each view with each advert the store shows: the rewarded video and the interstitial.</summary>
    public static TheoryData<int, int, int, string> AdvertViews => new()
    {
        { 360, 640, 960, Store.AdsManager.RewardedPlacement }, { 540, 1260, 1260, Store.AdsManager.RewardedPlacement },
        { 360, 640, 960, Store.EmbeddedAdvertising.InterstitialPlacement }, { 540, 1260, 1260, Store.EmbeddedAdvertising.InterstitialPlacement },
    };

    private static readonly string[] StoreTopRow = ["BackButton", "HistoryButton", "Money"];

    /// <summary>
    /// An advert's banner ("ADVERT", "Reward in 4") stands clear of the store's top row it plays over
    /// and of its own card, frame by frame from the card's slide through every bob of the countdown.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdvertViews))]
    public void The_adverts_banner_keeps_off_the_stores_top_row_and_its_card(int width, int height, int viewHeight, string placement)
    {
        using var store = Start(width, height, SceneNames.Store);
        Steps(store, 2);
        Assert.Equal(viewHeight, Screen.height);
        var host = store.Host;
        var service = (Store.EmbeddedAdvertising)host.Advertising!;
        service.Show(placement);
        var ad = service.Showing!;
        Assert.NotNull(ad);
        var tag = ad.transform.Children.Select(c => c.GameObject).First(o => o.Name == "Tag").GetComponent<RectTransform>()!;
        var topRow = StoreTopRow.Select(n => (n, host.Ui.Find(n)!.ScreenRect)).ToArray();
        for (var frame = 0; ad.Remaining > 0; frame++)
        {
            Steps(store, 1);
            var others = topRow.Append(("the card", ad.card.ScreenRect));
            foreach (var (line, rect) in new[] { ("the tag", tag.ScreenRect), ("the countdown", ad.countdown.rectTransform.ScreenRect) })
                foreach (var (name, other) in others)
                {
                    var overlap = rect.Intersect(other);
                    Assert.False(overlap.width > 0 && overlap.height > 0, $"{line} and {name} overlap at {Screen.width}x{Screen.height}, frame {frame}: {rect} and {other}");
                }
        }
        Fits(store, "the store under an advert");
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
