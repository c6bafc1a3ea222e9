namespace Skyshaft.Platform.Services;

public enum ShowResult { Finished, Skipped, Failed }

/// <summary>An advertising service with rewarded and interstitial video adverts.</summary>
public interface IAdvertisingService
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void AddListener(IAdvertisingListener listener);
    void RemoveListener(IAdvertisingListener listener);
    bool IsReady(string? placementId = null);
    /// <summary>Shows an advert; null is the service's default interstitial.</summary>
    void Show(string? placementId = null);
}
