namespace Quorvel.Platform.Ads.UnityAds;

/// <summary>The one listener of the third network's SDK; every call comes on the main thread.</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidFinish(string placementId, ShowResult showResult);
}
