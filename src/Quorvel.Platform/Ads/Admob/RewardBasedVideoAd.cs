/*
 * Loads and plays rewarded videos through one object per game, obtained from Instance. LoadAd
 * fills _loaded, Show moves that creative into View, and the view's callbacks raise the events.
 * Unlike an interstitial, it has no destroy step, and the ad unit comes with each load, so one
 * object can serve several units.
 */
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>
/// The SDK's one rewarded-video object. A load replaces any load on its way; the reward comes when
/// the video has played to its end, so closing it early gives none.
/// </summary>
public sealed class RewardBasedVideoAd
{
    private readonly Game _game;
    private readonly AdLoadSlot _load = new();
    private AdCreative? _loaded;

    internal RewardBasedVideoAd(Game game) => _game = game;

    /// <summary>The game's shared object.</summary>
    public static RewardBasedVideoAd Instance(Game game) => MobileAds.Of(game).RewardBasedVideo;

    /// <summary>The video on screen while shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdCompleted;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        // Dropped before the request starts, so IsLoaded is false until an answer brings a
        // creative.
        _loaded = null;
        _load.Start(TestAds.Of(_game), AdmobNames.Network, "rewarded", adUnitId, request.Extras, answer =>
        {
            _loaded = answer.Creative;
            if (_loaded is not null) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(answer.Error ?? "No fill"));
        });
    }

    /// <summary>
    /// Can be true while a video is on screen, if a load was answered meanwhile; Show still waits
    /// for View to be null.
    /// </summary>
    public bool IsLoaded() => _loaded is not null;

    public void Show()
    {
        // Without a creative, or with a video still open, the call returns silently and raises no
        // event; a waiting creative stays in _loaded.
        if (_loaded is not { } creative || View is not null) return;
        _loaded = null;
        var view = TestAds.Of(_game).ShowFullScreen(FullScreenAdKind.RewardedVideo, creative, AdmobNames.PublicName);
        View = view;
        view.Clicked += () => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        // Completion is raised before the reward. The reward is fixed at 1 "coins", whatever the
        // creative or ad unit.
        view.PlayedToEnd += () =>
        {
            OnAdCompleted?.Invoke(this, EventArgs.Empty);
            OnAdRewarded?.Invoke(this, new Reward("coins", 1));
        };
        view.Closed += _ =>
        {
            // Clearing View first lets a handler of OnAdClosed call Show again for a creative
            // already loaded.
            View = null;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        };
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }
}
