/*
 * Checks how store trips lead to interstitials and how a rewarded video pays. Some tests use the
 * host's embedded service and run frames to let advert time pass; others put a scripted service in
 * the host before install and call its listeners by hand. Trips are made by calling triggerAd on
 * the manager, whose count decides when an interstitial is due. The manager is reached through a
 * static field, so a fixture must have opened the store before it is used.
 */
using Skyshaft.Names;
using Skyshaft.Platform.Services;
using Skyshaft.Store;

namespace Skyshaft.Tests;

public class AdsTests
{
    /// <summary>A service that answers as told: it may throw, and it reports what the test makes it report.</summary>
    private sealed class ScriptedService(bool throws) : IAdvertisingService
    {
        /// <summary>
        /// Kept readable so that a test can play the service's part and report results to whoever
        /// registered.
        /// </summary>
        public readonly List<IAdvertisingListener> Listeners = [];
        /// <summary>
        /// Placements asked for, in order. A call that throws is not recorded.
        /// </summary>
        public readonly List<string?> Shown = [];

        public bool IsInitialized { get; private set; }

        public void Initialize(string gameId, bool testMode)
        {
            // Throws before the flag is set, so a failed start leaves IsInitialized false.
            if (throws) throw new InvalidOperationException("no network");
            IsInitialized = true;
        }

        public void AddListener(IAdvertisingListener listener) => Listeners.Add(listener);
        public void RemoveListener(IAdvertisingListener listener) => Listeners.Remove(listener);
        public bool IsReady(string? placementId = null) => throws ? throw new InvalidOperationException("down") : IsInitialized;

        public void Show(string? placementId = null)
        {
            if (throws) throw new InvalidOperationException("down");
            Shown.Add(placementId);
        }
    }

    /// <summary>
    /// Works only with the embedded service; the cast throws in a test that has put in a scripted
    /// one.
    /// </summary>
    private static EmbeddedAdvertising Service(StoreFixture f) => (EmbeddedAdvertising)f.Host.Advertising!;

    /// <summary>
    /// Read anew at each use, so it gives the manager that is current at that moment.
    /// </summary>
    private static AdsManager Ads => AdsManager.adsManager!;

    /// <summary>
    /// Clicks the offer, then runs the video's length at 60 frames a second plus two frames of
    /// margin. The card is left open for the caller to close.
    /// </summary>
    private static void WatchToTheEnd(StoreFixture f)
    {
        f.Click(f.Find<WatchAdButton>());
        Assert.NotNull(Service(f).Showing);
        f.Frame((int)(EmbeddedAdvertising.RewardedSeconds * 60) + 2);
    }

    [Fact]
    public void The_fourth_trip_shows_the_interstitial_and_a_finished_reward_moves_the_next_to_the_fifth()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        for (var trip = 1; trip <= 3; trip++)
        {
            Ads.triggerAd();
            Assert.Null(Service(f).Showing);
        }
        // The count reaches the trigger of 4 here, which shows the card and sets the count back to
        // 0.
        Ads.triggerAd();
        var card = Service(f).Showing;
        Assert.NotNull(card);
        Assert.Equal(EmbeddedAdvertising.InterstitialPlacement, card!.placement);
        Assert.Equal(0, Ads.runTracker);
        Assert.Equal(4, Ads.runTrigger);
        Assert.Equal(1, f.Count("advert"));
        f.Frame((int)(EmbeddedAdvertising.InterstitialSeconds * 60) + 2);
        Assert.Null(Service(f).Showing); // an interstitial goes by itself
        Assert.Equal(1f, f.Save.moneyMultiplier); // and pays nothing

        WatchToTheEnd(f);
        Assert.Equal(2f, f.Save.moneyMultiplier);
        Assert.Equal(-1, Ads.runTracker);
        // The offer is switched off by now, so the search has to include inactive objects to find
        // it.
        Assert.False(f.Find<WatchAdButton>(w => true, includeInactive: true).gameObject.ActiveSelf);
        f.Click(f.CentreOf("AdvertButton")); // "Continue"
        Assert.Null(Service(f).Showing);

        // From -1, four trips bring the count to 0, 1, 2 and 3; the fifth makes it 4 and shows the
        // card.
        for (var trip = 1; trip <= 4; trip++)
        {
            Ads.triggerAd();
            Assert.Null(Service(f).Showing);
        }
        Ads.triggerAd();
        Assert.NotNull(Service(f).Showing);
    }

    [Fact]
    public void Closing_the_rewarded_video_early_hides_the_offer_and_changes_nothing_else()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        // One trip first, so that an untouched count of 1 can be told from the 0 after an
        // interstitial and the -1 after a reward.
        Ads.triggerAd();
        f.Click(f.Find<WatchAdButton>());
        // 70 frames are a little over one second, so the countdown is still running and the button
        // below skips the video.
        f.Frame(70);
        Assert.Equal("Reward in 4", Service(f).Showing!.countdown.text);

        f.Click(f.CentreOf("AdvertButton"));

        Assert.Null(Service(f).Showing);
        Assert.Equal(1f, f.Save.moneyMultiplier);
        Assert.Equal(1, Ads.runTracker);
        Assert.False(f.Find<WatchAdButton>(w => true, includeInactive: true).gameObject.ActiveSelf);
        // Reads the result by its place, so it depends on the order of the event's fields.
        Assert.Contains(f.Events, e => e.Name == "advert-finished" && (string?)e.Fields[1].Value == "Skipped");
    }

    [Theory]
    [InlineData(AdsManager.RewardedPlacement, ShowResult.Failed, false)]
    [InlineData(EmbeddedAdvertising.InterstitialPlacement, ShowResult.Finished, true)]
    [InlineData("banner", ShowResult.Skipped, true)]
    public void A_failed_reward_only_hides_the_offer_and_other_placements_change_nothing(string placement, ShowResult result, bool offerStays)
    {
        var service = new ScriptedService(throws: false);
        // The service has to be in the host before install, so that the manager starts and listens
        // to this one.
        using var f = new StoreFixture(beforeInstall: h => h.Advertising = service).Open(SceneNames.Store);
        var offer = f.Find<WatchAdButton>();
        f.Click(offer);
        // The scripted service only records the request. Nothing is finished until the test
        // reports it below.
        Assert.Equal([AdsManager.RewardedPlacement], service.Shown);
        Ads.triggerAd();

        // Goes through a copy, so a listener that removes itself while being told does not break
        // the loop.
        foreach (var l in service.Listeners.ToArray()) l.OnAdsDidFinish(placement, result);
        f.Frame();

        Assert.Equal(offerStays, offer.gameObject.ActiveSelf);
        Assert.Equal(1f, f.Save.moneyMultiplier);
        Assert.Equal(1, Ads.runTracker);
    }

    [Fact]
    public void A_service_that_fails_to_start_or_to_show_changes_nothing_in_play()
    {
        using var f = new StoreFixture(beforeInstall: h => h.Advertising = new ScriptedService(throws: true)).Open(SceneNames.Store);
        // The service never starts, so the button must not invite a click.
        Assert.False(f.Find<WatchAdButton>().GetComponent<Platform.UI.Button>()!.interactable);

        // The count goes 1, 2, 3, then starts over at the fourth trip although nothing could be
        // shown, and the fifth makes it 1 again.
        for (var trip = 0; trip < 5; trip++) Ads.triggerAd();
        // Called directly, because the button is not interactable and a click would not get this
        // far.
        Ads.ShowRewardedVideo(f.Find<WatchAdButton>().gameObject);
        foreach (var l in ((ScriptedService)f.Host.Advertising!).Listeners) l.OnAdsDidError("no network");
        f.Frame();

        Assert.Equal(1, Ads.runTracker);
        Assert.Equal(1f, f.Save.moneyMultiplier);
        // The offer stays after a call that throws, whereas a reported Failed result hides it.
        Assert.True(f.Find<WatchAdButton>().gameObject.ActiveSelf);
        Assert.NotEmpty(f.Messages);
    }

    [Fact]
    public void The_embedded_service_without_a_game_id_shows_nothing_and_reports_failures()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var service = new EmbeddedAdvertising(f.Host);
        var results = new List<ShowResult>();
        var listener = new Listener(results);
        // Added before Initialize so that errors from starting are counted too.
        service.AddListener(listener);
        service.Initialize("", false);

        service.Show(AdsManager.RewardedPlacement);

        Assert.False(service.IsInitialized);
        Assert.Null(service.Showing);
        // A video that could not be shown still ends with a result, so a caller waiting for the
        // finish gets its answer.
        Assert.Equal([ShowResult.Failed], results);
        Assert.Equal(2, listener.Errors);
    }

    /// <summary>
    /// Counts errors and adds results to the caller's list; the ready and start reports are
    /// ignored.
    /// </summary>
    private sealed class Listener(List<ShowResult> results) : IAdvertisingListener
    {
        public int Errors;
        public void OnAdsReady(string placementId) { }
        public void OnAdsDidError(string message) => Errors++;
        public void OnAdsDidStart(string placementId) { }
        public void OnAdsDidFinish(string placementId, ShowResult result) => results.Add(result);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_count()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        var first = Ads;
        Ads.triggerAd();
        Ads.triggerAd();

        // Loading the store again builds a second manager while the first, with its count of 2, is
        // still alive.
        f.Host.LoadScene(SceneNames.Store);
        f.Frame(2);

        Assert.Same(first, AdsManager.adsManager);
        Assert.True(first.IsAlive);
        Assert.Equal(2, first.runTracker);
        // Looks through the host's objects as well, since the static field alone would not reveal
        // a leftover second manager.
        Assert.Equal(1, f.Host.Objects.Count(o => !o.IsDestroyed && o.GetComponent<AdsManager>() != null));
        Ads.triggerAd();
        Ads.triggerAd();
        Assert.NotNull(Service(f).Showing); // one service, one listener: the count went on
    }

    [Fact]
    public void An_interstitial_asked_for_on_the_way_to_the_store_stays_over_the_new_scene()
    {
        using var f = new StoreFixture().Open(SceneNames.Store);
        for (var trip = 0; trip < 3; trip++) Ads.triggerAd();

        // The fourth trip opens the card just before the scene changes, so it has to outlive the
        // load.
        Ads.triggerAd();
        f.Host.LoadScene(SceneNames.Store);
        f.Frame(2);

        Assert.NotNull(Service(f).Showing);
        f.Key(Store.BackKey.Key); // skips the card, does not leave the store
        Assert.Null(Service(f).Showing);
        Assert.Equal(SceneNames.Store, f.Host.SceneName);
        // One more frame shows that the key press was used up by the card and does not leave the
        // store late.
        f.Frame();
        Assert.Equal(SceneNames.Store, f.Host.SceneName);
    }
}
