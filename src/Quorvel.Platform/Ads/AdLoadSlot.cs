using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.Platform.Ads;

/// <summary>The one load an ad object has on its way: a new load replaces it, so only the latest answer counts.</summary>
internal sealed class AdLoadSlot
{
    private PendingAdLoad? _pending;

    public bool IsLoading => _pending is { IsDone: false, IsCancelled: false };

    public void Start(TestAds ads, string network, string format, string unit, IEnumerable<KeyValuePair<string, string>> extras, Action<AdAnswer> answered)
    {
        Cancel();
        PendingAdLoad? mine = null;
        mine = ads.Load(network, format, unit, extras, answer =>
        {
            if (ReferenceEquals(_pending, mine)) _pending = null;
            answered(answer);
        });
        _pending = mine;
    }

    public void Cancel()
    {
        _pending?.Cancel();
        _pending = null;
    }
}
