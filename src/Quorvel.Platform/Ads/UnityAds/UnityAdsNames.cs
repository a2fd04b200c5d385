/*
 * Keeps the network name sent in requests apart from the one passed to views.
 */
namespace Quorvel.Platform.Ads.UnityAds;

internal static class UnityAdsNames
{
    public const string Network = "Unity";
    public const string PublicName = "Unity Ads";
}
