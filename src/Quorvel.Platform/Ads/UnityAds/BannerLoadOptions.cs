/*
 * Carries the optional callbacks through which one banner load reports success or error.
 */
namespace Quorvel.Platform.Ads.UnityAds;

public sealed class BannerLoadOptions
{
    public Action? loadCallback { get; init; }
    public Action<string>? errorCallback { get; init; }
}
