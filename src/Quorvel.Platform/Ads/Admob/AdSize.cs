namespace Quorvel.Platform.Ads.Admob;

/// <summary>A banner size in points.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
