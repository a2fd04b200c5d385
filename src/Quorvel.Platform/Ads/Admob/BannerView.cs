using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>A banner view: it loads a request and shows itself when loaded.</summary>
public sealed class BannerView(Game game, string adUnitId, AdSize size, AdPosition position) : AdmobAd(game, adUnitId)
{
    private bool _hidden;

    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;

    /// <summary>The strip on screen once a banner has loaded.</summary>
    public TestAdBanner? View { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        Load.Start(TestAds.Of(Game), AdmobNames.Network, "banner", AdUnitId, request.Extras, answer =>
        {
            if (IsDestroyed) return;
            if (answer.Creative is not { } creative)
            {
                FailedToLoad(answer.Error);
                return;
            }
            View?.Close();
            var place = Position == AdPosition.Bottom
                ? BannerPlacement.BottomCentre(Size.Width, Size.Height)
                : BannerPlacement.TopCentre(Size.Width, Size.Height);
            View = TestAds.Of(Game).ShowBanner(creative, AdmobNames.PublicName, place);
            View.Visible = !_hidden;
            View.Clicked += OnClicked;
            Loaded();
        });
    }

    private void OnClicked()
    {
        // A test ad leads nowhere: the press opens and closes at once, as a return from the browser would.
        Opening();
        LeavingApplication();
        Closed();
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
        Load.Cancel();
        View?.Close();
        View = null;
    }
}
