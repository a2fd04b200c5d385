using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads.UnityAds;

/// <summary>
/// The third network's SDK in one game: started with a game id and test mode, it loads placements by
/// name and reports to its listeners. A placement without fill is simply not ready, and the SDK asks
/// again a little later on its own; a load that fails (server down, slow or failing) or a show of a
/// placement that is not ready is a listener error.
/// Listener calls come on the main thread, a frame after the call that caused them at the earliest.
/// </summary>
public sealed class Advertisement
{
    private readonly List<IUnityAdsListener> _listeners = new();
    private readonly Dictionary<string, AdCreative> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdLoadSlot> _loads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _generation = new(StringComparer.Ordinal);

    /// <summary>How long after a load without fill the SDK asks again.</summary>
    public TimeSpan NoFillRetry { get; set; } = TimeSpan.FromSeconds(15);

    private Advertisement(Game game)
    {
        Game = game;
        Banner = new AdvertisementBanner(this);
    }

    public Game Game { get; }
    public AdvertisementBanner Banner { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The video on screen while a placement is shown.</summary>
    public TestAdFullScreen? View { get; private set; }

    public static Advertisement Of(Game game) => game.Services.GetOrAdd(() => new Advertisement(game));

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Later(l => l.OnUnityAdsDidError("Unity Ads could not start: no game id"));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        Game.Log.Info($"Test ads: Unity Ads started with game id {gameId}" + (testMode ? " in test mode" : ""));
    }

    public void AddListener(IUnityAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IUnityAdsListener listener) => _listeners.Remove(listener);

    public void Load(string placementId)
    {
        if (!IsInitialized)
        {
            Later(l => l.OnUnityAdsDidError($"Could not load {placementId}: Unity Ads is not started"));
            return;
        }
        _ready.Remove(placementId);
        int generation = _generation[placementId] = _generation.GetValueOrDefault(placementId) + 1;
        if (!_loads.TryGetValue(placementId, out var slot)) _loads[placementId] = slot = new AdLoadSlot();
        string format = placementId == "rewardedVideo" ? "rewarded" : "video";
        slot.Start(TestAds.Of(Game), UnityAdsNames.Network, format, placementId, Extras(), answer =>
        {
            if (answer.Creative is { } c)
            {
                _ready[placementId] = c;
                Tell(l => l.OnUnityAdsReady(placementId));
            }
            else if (!answer.IsNoFill) Tell(l => l.OnUnityAdsDidError($"Could not load {placementId}: {answer.Error}"));
            else RetryLater(placementId, generation);
        });
    }

    // Only the newest load of a placement retries; a load asked for meanwhile supersedes it.
    private void RetryLater(string placementId, int generation) =>
        _ = Task.Delay(NoFillRetry).ContinueWith(_ => Game.MainThread.Post(() =>
        {
            if (_generation.GetValueOrDefault(placementId) == generation && !_ready.ContainsKey(placementId)) Load(placementId);
        }), TaskScheduler.Default);

    public bool IsReady(string placementId) => IsInitialized && _ready.ContainsKey(placementId);

    public void Show(string placementId)
    {
        if (!_ready.Remove(placementId, out var creative) || View is not null)
        {
            Later(l => l.OnUnityAdsDidError($"Could not show {placementId}: it is not ready"));
            return;
        }
        var view = TestAds.Of(Game).ShowFullScreen(FullScreenAdKind.Video, creative, UnityAdsNames.PublicName);
        View = view;
        view.Closed += finished =>
        {
            View = null;
            Tell(l => l.OnUnityAdsDidFinish(placementId, finished ? ShowResult.Finished : ShowResult.Skipped));
        };
        Tell(l => l.OnUnityAdsDidStart(placementId));
    }

    /// <summary>What every request of this SDK carries: the game id, and the test flag in test mode.</summary>
    internal IEnumerable<KeyValuePair<string, string>> Extras()
    {
        if (GameId is not null) yield return new("gameId", GameId);
        if (TestMode) yield return new("test", "1");
    }

    private void Tell(Action<IUnityAdsListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }

    private void Later(Action<IUnityAdsListener> call) => Game.MainThread.Post(() => Tell(call));
}
