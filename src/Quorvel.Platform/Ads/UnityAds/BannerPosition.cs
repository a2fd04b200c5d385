/*
 * Picks the screen edge that AdvertisementBanner centres its strip on.
 */
namespace Quorvel.Platform.Ads.UnityAds;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
