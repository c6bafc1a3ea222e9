namespace Skyshaft.Platform.Services;

/// <summary>What an advertising service reports; all calls arrive on the game thread.</summary>
public interface IAdvertisingListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult result);
}
