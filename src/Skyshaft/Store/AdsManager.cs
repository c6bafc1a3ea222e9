using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Services;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The one advertising manager of the game: it sets the service up, counts the trips to the store
/// for the interstitial, asks for the rewarded video and turns its reports into the reward.
/// 1. Created: the first instance survives scene loads and is <see cref="adsManager"/>; a later one
///    destroys its own object (and does nothing before it goes).
/// 2. Start: listens to the service (the host's, else the game's own embedded one), initialises it
///    with <see cref="gameID"/>, sets 60 frames a second, and counts from 0 towards 4 trips.
/// A service that throws or reports errors changes nothing in play: the calls are guarded, the
/// errors ignored.
/// </summary>
public sealed class AdsManager : Component, IAdvertisingListener
{
    /// <summary>The game id when the command line gives none (see the README).</summary>
    public const string DefaultGameId = "skyshaft";
    public const string RewardedPlacement = "rewardedVideo";
    public const short TripsPerInterstitial = 4;
    public const int FrameRate = 60;

    public static AdsManager? adsManager
    {
        get => adsManagerSlot.Value;
        set => adsManagerSlot.Value = value;
    }

    private static readonly ClassWide<AdsManager?> adsManagerSlot = new(static () => null);

    public Button? rewardButton;
    public GameObject? buttonObj;
    public string gameID = DefaultGameId;
    public bool testMode;
    public string myPlacementId = RewardedPlacement;
    public short runTracker;
    public short runTrigger;

    private IAdvertisingService? service;

    /// <summary>Makes the manager's object; scenes that reach the adverts each make one, and only the first stays.</summary>
    public static AdsManager Create(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.CreateObject("AdsManager").AddComponent<AdsManager>();
    }

    protected override void Awake()
    {
        // A manager of an earlier host is no longer alive here, and does not count.
        if (adsManager == null || !adsManager.IsAlive || adsManager.Host != Host)
        {
            DontDestroyOnLoad(gameObject);
            adsManager = this;
        }
        else if (adsManager != this)
        {
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        if (adsManager != this) return;
        testMode = false;
        gameID = InstalledGame.Options.AdsGameId ?? DefaultGameId;
        service = Host.Advertising ??= new EmbeddedAdvertising(Host);
        Guard("start", () =>
        {
            service.AddListener(this);
            service.Initialize(gameID, testMode);
        });
        Time.targetFrameRate = FrameRate;
        runTracker = 0;
        runTrigger = TripsPerInterstitial;
    }

    protected override void OnDestroy()
    {
        if (adsManager != this) return;
        var s = service;
        if (s != null) Guard("stop", () => s.RemoveListener(this));
        adsManager = null;
    }

    /// <summary>True when the rewarded video can be shown now.</summary>
    public bool IsRewardedReady()
    {
        var s = service;
        if (s == null) return false;
        var ready = false;
        Guard("ask", () => ready = s.IsInitialized && s.IsReady(myPlacementId));
        return ready;
    }

    public void ShowRewardedVideo(GameObject buttonObj)
    {
        this.buttonObj = buttonObj;
        var s = service;
        if (s != null) Guard("show", () => s.Show(myPlacementId));
    }

    /// <summary>Counts one trip to the store; every fourth shows the service's interstitial.</summary>
    public void triggerAd()
    {
        runTracker++;
        if (runTracker < runTrigger) return;
        var s = service;
        if (s != null) Guard("show", () => s.Show());
        runTracker = 0;
        runTrigger = (short)GameRandom.Range(runTrigger, runTrigger + 1);
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId == myPlacementId && rewardButton != null && rewardButton.IsAlive) rewardButton.interactable = true;
    }

    public void OnAdsDidError(string message)
    {
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        if (placementId != myPlacementId) return;
        buttonObj?.SetActive(false);
        if (result != ShowResult.Finished) return;
        runTracker = -1;
        SaveData.saveData!.moneyMultiplier = 2;
    }

    private static void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) // another vendor's service may throw anything; adverts must never stop play
        {
            Log.WarnOnce("ads-" + what, $"the advertising service failed to {what} ({e.Message}); the game goes on without it.");
        }
    }
}
