/*
 * Tells listeners how a shown video ended, as its view reports on closing.
 */
namespace Quorvel.Platform.Ads.UnityAds;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
