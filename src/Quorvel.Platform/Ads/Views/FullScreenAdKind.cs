namespace Quorvel.Platform.Ads.Views;

public enum FullScreenAdKind
{
    /// <summary>A still page; it can be closed after a short delay.</summary>
    Interstitial,
    /// <summary>Plays for its duration with a countdown to the reward; it can be closed early.</summary>
    RewardedVideo,
    /// <summary>A short video that can be skipped after a few seconds.</summary>
    Video,
}
