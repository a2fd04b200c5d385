/*
 * Holds the state and event raising that BannerView and InterstitialAd build on. A derived LoadAd
 * starts its request through Load, and the answer ends in Loaded or FailedToLoad. C# lets only the
 * declaring class raise an event, so derived classes go through the methods below. Their Destroy
 * sets IsDestroyed, which load answers check before they raise anything.
 */
using Quorvel.Engine.Core;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>What the first network's banner views and interstitials share: an ad unit, one load at a time and five events.</summary>
public abstract class AdmobAd
{
    private protected AdmobAd(Game game, string adUnitId)
    {
        Game = game;
        AdUnitId = adUnitId;
    }

    public Game Game { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed { get; private protected set; }

    private protected AdLoadSlot Load { get; } = new();

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    private protected void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    /// <summary>
    /// A null error becomes "No fill", so handlers get a non-null Message.
    /// </summary>
    private protected void FailedToLoad(string? error) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error ?? "No fill"));

    private protected void Opening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    private protected void Closed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    private protected void LeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
