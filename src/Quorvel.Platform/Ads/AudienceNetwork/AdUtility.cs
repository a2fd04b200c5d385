using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>Screen figures in the points the SDK places its views in.</summary>
public static class AdUtility
{
    /// <summary>The screen's height in points, as an ad view's position counts it.</summary>
    public static double Height(Game game) => AdCanvasFit.LayoutSize(game).Y / BannerPlacement.UnitsPerPoint;

    public static double Width(Game game) => AdCanvasFit.LayoutSize(game).X / BannerPlacement.UnitsPerPoint;

    internal static float Points(AdSize size) => size switch
    {
        AdSize.BannerHeight90 => 90,
        AdSize.RectangleHeight250 => 250,
        _ => 50,
    };
}
