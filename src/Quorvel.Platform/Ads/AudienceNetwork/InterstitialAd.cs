/*
 * Shows a full-screen ad once per load and reports through settable callbacks. The base LoadAd
 * sends Format with the request, stores the creative in Loaded and calls OnLoaded or OnFailed.
 * Show uses up Loaded and keeps the page in View until it closes. Dispose in the base reaches
 * RemoveView, which dismisses an open page.
 */
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>An interstitial of the second network: load, show once, dispose.</summary>
public sealed class InterstitialAd(Game game, string placementId) : AudienceNetworkAd(game, placementId)
{
    /// <summary>The page on screen while shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public Action? InterstitialAdDidLoad { get; set; }
    public Action? InterstitialAdWillLogImpression { get; set; }
    public Action? InterstitialAdDidClick { get; set; }
    public Action? InterstitialAdWillClose { get; set; }
    public Action? InterstitialAdDidClose { get; set; }
    public Action<string>? InterstitialAdDidFailWithError { get; set; }

    protected override string Format => "interstitial";

    protected override void OnLoaded(AdCreative creative) => InterstitialAdDidLoad?.Invoke();

    protected override void OnFailed(string error) => InterstitialAdDidFailWithError?.Invoke(error);

    public bool Show()
    {
        if (!IsValid()) return false;
        var view = TestAds.Of(Game).ShowFullScreen(FullScreenAdKind.Interstitial, Loaded!, AudienceNetworkNames.PublicName);
        // IsValid is false from here, so another Show returns false until a new load succeeds.
        Loaded = null;
        View = view;
        // The callback is read at click time, so one assigned after Show still runs.
        view.Clicked += () => InterstitialAdDidClick?.Invoke();
        view.Closed += _ =>
        {
            View = null;
            InterstitialAdWillClose?.Invoke();
            // The WillClose callback may dispose this ad; DidClose is then skipped.
            if (!IsDisposed) InterstitialAdDidClose?.Invoke();
        };
        InterstitialAdWillLogImpression?.Invoke();
        return true;
    }

    protected override void RemoveView()
    {
        View?.Dismiss();
        View = null;
    }
}
