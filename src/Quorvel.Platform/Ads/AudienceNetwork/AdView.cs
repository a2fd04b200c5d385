using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.AudienceNetwork;

/// <summary>A banner view across the screen's width, placed by the caller once it has loaded.</summary>
public sealed class AdView(Game game, string placementId, AdSize size) : AudienceNetworkAd(game, placementId)
{
    private bool _impressionLogged;

    public AdSize Size { get; } = size;

    /// <summary>The strip on screen once shown.</summary>
    public TestAdBanner? View { get; private set; }

    public Action? AdViewDidLoad { get; set; }
    public Action<string>? AdViewDidFailWithError { get; set; }
    public Action? AdViewWillLogImpression { get; set; }
    public Action? AdViewDidClick { get; set; }

    protected override string Format => "banner";

    protected override void OnLoaded(AdCreative creative)
    {
        // A reload brings a new creative: the next Show builds its strip.
        RemoveView();
        _impressionLogged = false;
        AdViewDidLoad?.Invoke();
    }

    protected override void OnFailed(string error) => AdViewDidFailWithError?.Invoke(error);

    /// <summary>Shows the loaded banner with its top edge <paramref name="y"/> points below the top of the screen.</summary>
    public bool Show(double y) => Show(0, y);

    public bool Show(double x, double y)
    {
        if (IsDisposed || (Loaded is null && View is null)) return false;
        var place = BannerPlacement.FullWidthAt(AdUtility.Points(Size), (float)y, (float)AdUtility.Height(Game));
        if (View is null)
        {
            View = TestAds.Of(Game).ShowBanner(Loaded!, AudienceNetworkNames.PublicName, place);
            View.Clicked += () => AdViewDidClick?.Invoke();
        }
        else View.Place(place);
        View.Visible = true;
        if (!_impressionLogged)
        {
            _impressionLogged = true;
            AdViewWillLogImpression?.Invoke();
        }
        return true;
    }

    protected override void RemoveView()
    {
        View?.Close();
        View = null;
    }
}
