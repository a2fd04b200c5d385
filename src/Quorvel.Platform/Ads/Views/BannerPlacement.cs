namespace Quorvel.Platform.Ads.Views;

/// <summary>
/// Where a test banner sits, in density-independent points (1 point = 3 layout units of the 1080-wide
/// reference, a phone's 360 points): an edge of the screen (top or bottom), how far from it, and a width
/// (0 spans the window). Kept relative to its edge, a banner stays put when the window is resized.
/// </summary>
public sealed record BannerPlacement(float WidthPoints, float HeightPoints, bool FromTop, float OffsetPoints)
{
    public const float UnitsPerPoint = 3f;

    public static BannerPlacement BottomCentre(float widthPoints, float heightPoints) => new(widthPoints, heightPoints, false, 0);

    public static BannerPlacement TopCentre(float widthPoints, float heightPoints) => new(widthPoints, heightPoints, true, 0);

    /// <summary>
    /// The whole width with the top edge <paramref name="topPoints"/> below the top of a screen
    /// <paramref name="screenPoints"/> high, held to whichever edge it is nearer.
    /// </summary>
    public static BannerPlacement FullWidthAt(float heightPoints, float topPoints, float screenPoints)
    {
        float fromBottom = screenPoints - topPoints - heightPoints;
        return topPoints <= fromBottom ? new(0, heightPoints, true, topPoints) : new(0, heightPoints, false, fromBottom);
    }
}
