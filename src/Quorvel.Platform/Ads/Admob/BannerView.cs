using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>A banner view: it loads a request, shows itself when loaded, and reports through five events.</summary>
public sealed class BannerView
{
    private readonly Game _game;
    private readonly AdLoadSlot _load = new();
    private bool _hidden;

    public BannerView(Game game, string adUnitId, AdSize size, AdPosition position)
    {
        _game = game;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The strip on screen once a banner has loaded.</summary>
    public TestAdBanner? View { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _load.Start(TestAds.Of(_game), AdmobNames.Network, "banner", AdUnitId, request.Extras, answer =>
        {
            if (IsDestroyed) return;
            if (answer.Creative is not { } creative)
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(answer.Error ?? "No fill"));
                return;
            }
            View?.Close();
            var place = Position == AdPosition.Bottom
                ? BannerPlacement.BottomCentre(Size.Width, Size.Height)
                : BannerPlacement.TopCentre(Size.Width, Size.Height);
            View = TestAds.Of(_game).ShowBanner(creative, AdmobNames.PublicName, place);
            View.Visible = !_hidden;
            View.Clicked += OnClicked;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    private void OnClicked()
    {
        // A test ad leads nowhere: the press opens and closes at once, as a return from the browser would.
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    public void Show()
    {
        _hidden = false;
        if (View is { } v) v.Visible = true;
    }

    public void Hide()
    {
        _hidden = true;
        if (View is { } v) v.Visible = false;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _load.Cancel();
        View?.Close();
        View = null;
    }
}
