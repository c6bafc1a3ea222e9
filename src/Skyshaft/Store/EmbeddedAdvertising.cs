using Skyshaft.Data;
using Skyshaft.Platform.Services;
using Skyshaft.Platform;

namespace Skyshaft.Store;

/// <summary>
/// The game's own advertising service, used when the platform brings none: no network, the adverts
/// are full-screen cards of our suits (<see cref="AdCard"/>) with a countdown.
/// 1. <see cref="Initialize"/> with a game id: ready at once, both placements reported ready; an
///    empty id is an error and nothing is ever shown.
/// 2. <see cref="Show"/>: the rewarded placement ("rewardedVideo") counts down
///    <see cref="RewardedSeconds"/> and reports finished when watched to the end, skipped when
///    closed early; the interstitial (no placement named) is a shorter card that may be skipped at
///    once. A request it cannot serve (not initialised, another card up, an unknown placement)
///    reports an error and a failed result.
/// 3. After a card closes, its placement is reported ready again.
/// Reports reach the listeners on the game thread, from the card's frame or from the call itself.
/// </summary>
public sealed class EmbeddedAdvertising(GameHost host) : IAdvertisingService
{
    public const string InterstitialPlacement = "video";
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;

    private readonly List<IAdvertisingListener> listeners = new(2);
    private AdCard? card;
    /// <summary>The cards show the suits in store order, from the first one to buy.</summary>
    private int nextSuit = 1;

    public bool IsInitialized { get; private set; }

    /// <summary>The card on screen, if any.</summary>
    public AdCard? Showing => card != null && card.IsAlive ? card : null;

    public void Initialize(string gameId, bool testMode)
    {
        _ = testMode; // our own cards are the same in test mode
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.WarnOnce("ads-no-id", "no advertising game id was given; no adverts will be shown.");
            Report(l => l.OnAdsDidError("no game id"));
            return;
        }
        IsInitialized = true;
        Report(l => l.OnAdsReady(AdsManager.RewardedPlacement));
        Report(l => l.OnAdsReady(InterstitialPlacement));
    }

    public void AddListener(IAdvertisingListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdvertisingListener listener) => listeners.Remove(listener);

    public bool IsReady(string? placementId = null) => IsInitialized && Showing == null && Known(placementId ?? InterstitialPlacement);

    public void Show(string? placementId = null)
    {
        var placement = placementId ?? InterstitialPlacement;
        var problem = !IsInitialized ? "the service is not initialised"
            : Showing != null ? "another advert is showing"
            : !Known(placement) ? $"there is no placement \"{placement}\""
            : null;
        if (problem != null)
        {
            Report(l => l.OnAdsDidError(problem));
            Report(l => l.OnAdsDidFinish(placement, ShowResult.Failed));
            return;
        }
        var rewarded = placement == AdsManager.RewardedPlacement;
        var suit = Suits.All[nextSuit].Name;
        nextSuit = (nextSuit + 1) % Suits.All.Length;
        card = AdCard.Create(host, this, placement, suit, rewarded ? RewardedSeconds : InterstitialSeconds, rewarded);
        if (Trace.Enabled) Trace.Event("advert", Trace.F("placement", placement), Trace.F("suit", suit));
        Report(l => l.OnAdsDidStart(placement));
    }

    /// <summary>The card's result; the card goes away on its own.</summary>
    internal void Finished(AdCard from, ShowResult result)
    {
        if (Trace.Enabled) Trace.Event("advert-finished", Trace.F("placement", from.placement), Trace.F("result", result.ToString()));
        Report(l => l.OnAdsDidFinish(from.placement, result));
    }

    /// <summary>The card left the screen: its placement can be shown again.</summary>
    internal void Closed(AdCard from)
    {
        if (card == from) card = null;
        Report(l => l.OnAdsReady(from.placement));
    }

    private static bool Known(string placement) => placement == AdsManager.RewardedPlacement || placement == InterstitialPlacement;

    private void Report(Action<IAdvertisingListener> report)
    {
        // A listener may leave while it is told; tell those that were there.
        var now = listeners.ToArray();
        foreach (var l in now) report(l);
    }
}
