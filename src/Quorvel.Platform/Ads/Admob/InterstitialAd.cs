/*
 * Loads a full-screen creative and shows it once. LoadAd keeps the answer's creative in _loaded,
 * Show moves it into a page held in View, and closing that page clears View. After Destroy, both
 * LoadAd and Show return without doing anything.
 */
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>One interstitial: loaded from a request, shown once.</summary>
public sealed class InterstitialAd(Game game, string adUnitId) : AdmobAd(game, adUnitId)
{
    private AdCreative? _loaded;

    /// <summary>The page on screen while shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        // The earlier creative is dropped at once, so a failed reload leaves nothing to show.
        _loaded = null;
        Load.Start(TestAds.Of(Game), AdmobNames.Network, "interstitial", AdUnitId, request.Extras, answer =>
        {
            if (IsDestroyed) return;
            _loaded = answer.Creative;
            if (_loaded is not null) Loaded();
            else FailedToLoad(answer.Error);
        });
    }

    /// <summary>Whether a loaded ad waits to be shown; it shows only once.</summary>
    public bool IsLoaded() => _loaded is not null && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var creative = _loaded!;
        // Taken before the page opens, so a second Show without a new load stops at IsLoaded.
        _loaded = null;
        View = TestAds.Of(Game).ShowFullScreen(FullScreenAdKind.Interstitial, creative, AdmobNames.PublicName);
        View.Clicked += LeavingApplication;
        View.Closed += _ =>
        {
            // Cleared before Closed, so handlers of OnAdClosed already see a null View.
            View = null;
            Closed();
        };
        Opening();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = null;
        Load.Cancel();
        View?.Dismiss();
        View = null;
    }
}
