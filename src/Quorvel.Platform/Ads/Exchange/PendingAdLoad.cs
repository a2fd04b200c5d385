namespace Quorvel.Platform.Ads.Exchange;

/// <summary>A load on its way; cancelling it drops the answer when it comes.</summary>
public sealed class PendingAdLoad
{
    internal PendingAdLoad(AdRequestKey key) => Key = key;

    public AdRequestKey Key { get; }
    public bool IsCancelled { get; private set; }
    public bool IsDone { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
