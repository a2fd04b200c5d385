using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>One interstitial: loaded from a request, shown once, reporting through five events.</summary>
public sealed class InterstitialAd
{
    private readonly Game _game;
    private readonly AdLoadSlot _load = new();
    private AdCreative? _loaded;

    public InterstitialAd(Game game, string adUnitId)
    {
        _game = game;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The page on screen while shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _loaded = null;
        _load.Start(TestAds.Of(_game), AdmobNames.Network, "interstitial", AdUnitId, request.Extras, answer =>
        {
            if (IsDestroyed) return;
            _loaded = answer.Creative;
            if (_loaded is not null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(answer.Error ?? "No fill"));
        });
    }

    /// <summary>Whether a loaded ad waits to be shown; it shows only once.</summary>
    public bool IsLoaded() => _loaded is not null && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        var creative = _loaded!;
        _loaded = null;
        View = TestAds.Of(_game).ShowFullScreen(FullScreenAdKind.Interstitial, creative, AdmobNames.PublicName);
        View.Clicked += () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        View.Closed += _ =>
        {
            View = null;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        };
        OnAdOpening?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _loaded = null;
        _load.Cancel();
        View?.Dismiss();
        View = null;
    }
}
