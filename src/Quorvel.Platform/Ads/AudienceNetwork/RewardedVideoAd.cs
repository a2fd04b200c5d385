using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>
/// A rewarded video of the second network; it logs its impression as it starts to play, on its first
/// frame on screen, so the caller's own work after the show comes first, as with the real network.
/// </summary>
public sealed class RewardedVideoAd(Game game, string placementId) : AudienceNetworkAd(game, placementId)
{
    /// <summary>The video on screen while shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public Action? RewardedVideoAdDidLoad { get; set; }
    public Action<string>? RewardedVideoAdDidFailWithError { get; set; }
    public Action? RewardedVideoAdWillLogImpression { get; set; }
    public Action? RewardedVideoAdDidClick { get; set; }
    public Action? RewardedVideoAdComplete { get; set; }
    public Action? RewardedVideoAdWillClose { get; set; }
    public Action? RewardedVideoAdDidClose { get; set; }

    protected override string Format => "rewarded";

    protected override void OnLoaded(AdCreative creative) => RewardedVideoAdDidLoad?.Invoke();

    protected override void OnFailed(string error) => RewardedVideoAdDidFailWithError?.Invoke(error);

    public bool Show()
    {
        if (!IsValid()) return false;
        var view = TestAds.Of(Game).ShowFullScreen(FullScreenAdKind.RewardedVideo, Loaded!, AudienceNetworkNames.PublicName);
        Loaded = null;
        View = view;
        view.Clicked += () => RewardedVideoAdDidClick?.Invoke();
        view.PlayedToEnd += () => RewardedVideoAdComplete?.Invoke();
        view.Closed += _ =>
        {
            View = null;
            RewardedVideoAdWillClose?.Invoke();
            RewardedVideoAdDidClose?.Invoke();
        };
        view.Started += () => RewardedVideoAdWillLogImpression?.Invoke();
        return true;
    }

    protected override void RemoveView()
    {
        View?.Dismiss();
        View = null;
    }
}
