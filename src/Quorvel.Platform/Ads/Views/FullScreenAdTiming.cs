namespace Quorvel.Platform.Ads.Views;

/// <summary>How long a full-screen test ad plays and when it may be closed, in seconds.</summary>
public sealed record FullScreenAdTiming(double PlaySeconds, double CloseAfterSeconds)
{
    public static FullScreenAdTiming For(FullScreenAdKind kind, double creativeSeconds) => kind switch
    {
        FullScreenAdKind.Interstitial => new(0, 3),
        FullScreenAdKind.RewardedVideo => new(creativeSeconds, 3),
        _ => new(creativeSeconds, Math.Min(5, creativeSeconds)),
    };
}
