namespace Quorvel.Platform.Ads.Views;

/// <summary>
/// Where a test banner sits, in density-independent points (1 point = 3 layout units of the 1080-wide
/// reference, a phone's 360 points): centred at the bottom, or with its top at a height (a width of 0 spans the window).
/// </summary>
public sealed record BannerPlacement(float WidthPoints, float HeightPoints, float? TopPoints)
{
    public const float UnitsPerPoint = 3f;

    public static BannerPlacement BottomCentre(float widthPoints, float heightPoints) => new(widthPoints, heightPoints, null);

    public static BannerPlacement TopCentre(float widthPoints, float heightPoints) => new(widthPoints, heightPoints, 0);

    /// <summary>The whole width; the top edge <paramref name="topPoints"/> below the top of the screen.</summary>
    public static BannerPlacement FullWidthAt(float heightPoints, float topPoints) => new(0, heightPoints, topPoints);
}
