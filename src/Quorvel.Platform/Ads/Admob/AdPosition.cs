/*
 * Picks a BannerView's screen edge: Bottom gives BottomCentre, otherwise TopCentre.
 */
namespace Quorvel.Platform.Ads.Admob;

public enum AdPosition
{
    Top,
    Bottom,
}
