/*
 * Names banner sizes; AdUtility.Points turns them into 50, 90 or 250.
 */
namespace Quorvel.Platform.Ads.AudienceNetwork;

public enum AdSize
{
    BannerHeight50,
    BannerHeight90,
    RectangleHeight250,
}
