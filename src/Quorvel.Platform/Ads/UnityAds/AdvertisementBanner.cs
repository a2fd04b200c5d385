/*
 * Loads a banner creative for one placement and manages the strip that shows it. Load stores the
 * answer's creative and placement; Show needs a creative loaded for the same placement and reuses
 * or replaces the open strip; Hide conceals the strip or discards it with its creative.
 * SetPosition may come before or after Show, which reads the stored position when it opens a
 * strip.
 */
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.UnityAds;

/// <summary>The third network's one banner: loaded by placement, then shown or hidden where the position says.</summary>
public sealed class AdvertisementBanner
{
    private readonly Advertisement _sdk;
    private readonly AdLoadSlot _load = new();
    private AdCreative? _loaded;
    private string? _loadedPlacement;

    internal AdvertisementBanner(Advertisement sdk) => _sdk = sdk;

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The strip on screen once shown.</summary>
    public TestAdBanner? View { get; private set; }

    public bool IsLoaded => _loaded is not null;

    public void SetPosition(BannerPosition position)
    {
        Position = position;
        View?.Place(Placement());
    }

    public void Load(string placementId, BannerLoadOptions? options = null)
    {
        // The old creative is dropped at once, so Show does nothing until a new one arrives; a
        // strip already on screen stays.
        _loaded = null;
        _load.Start(TestAds.Of(_sdk.Game), UnityAdsNames.Network, "banner", placementId, _sdk.Extras(), answer =>
        {
            _loaded = answer.Creative;
            _loadedPlacement = placementId;
            if (answer.Creative is not null) options?.loadCallback?.Invoke();
            else options?.errorCallback?.Invoke(answer.Error ?? "No fill");
        });
    }

    public void Show(string placementId)
    {
        if (_loaded is null || _loadedPlacement != placementId) return;
        // AdCreative is a record and compares by value, so a reload that brings an equal creative
        // keeps the open strip.
        if (View is null || View.Creative != _loaded)
        {
            View?.Close();
            View = TestAds.Of(_sdk.Game).ShowBanner(_loaded, UnityAdsNames.PublicName, Placement());
        }
        View.Visible = true;
    }

    /// <summary>Hides the banner; with <paramref name="destroy"/> it is gone and has to be loaded again.</summary>
    public void Hide(bool destroy = false)
    {
        if (View is { } v) v.Visible = false;
        if (!destroy) return;
        // A load still on its way could otherwise set _loaded again after the destroy.
        _load.Cancel();
        View?.Close();
        View = null;
        _loaded = null;
    }

    private BannerPlacement Placement() =>
        Position == BannerPosition.TopCenter ? BannerPlacement.TopCentre(320, 50) : BannerPlacement.BottomCentre(320, 50);
}
