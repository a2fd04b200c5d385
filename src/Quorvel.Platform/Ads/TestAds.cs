using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Ads.Views;

namespace Quorvel.Platform.Ads;

/// <summary>
/// What the three stand-in ad SDKs share in one game: the test ad exchange they load from, the
/// views they draw over the app, and the app's sound held while a full-screen ad covers it.
/// </summary>
public sealed class TestAds
{
    private readonly List<AudioSource> _held = new();
    private int _covers;

    private TestAds(Game game, AdExchangeOptions options)
    {
        Game = game;
        Options = options;
        Exchange = new AdExchangeClient(game.MainThread, options);
    }

    public Game Game { get; }
    public AdExchangeOptions Options { get; }
    public AdExchangeClient Exchange { get; }

    /// <summary>The game's stand-ins; without <see cref="Install"/> they have no server and every load fails.</summary>
    public static TestAds Of(Game game) => game.Services.GetOrAdd(() => new TestAds(game, new AdExchangeOptions()));

    /// <summary>Points the game's stand-ins at an exchange.</summary>
    public static TestAds Install(Game game, AdExchangeOptions options)
    {
        game.Services.Get<TestAds>()?.Exchange.Dispose();
        var ads = new TestAds(game, options);
        game.Services.Set(ads);
        return ads;
    }

    /// <summary>Asks the exchange; <paramref name="answered"/> runs on the main thread with the outcome.</summary>
    public PendingAdLoad Load(string network, string format, string unit, IEnumerable<KeyValuePair<string, string>> extras, Action<AdAnswer> answered)
    {
        var key = new AdRequestKey(network, format, unit, extras.ToArray());
        return Exchange.Load(key, answer =>
        {
            Game.Log.Debug($"Test ads: {network} {format} {unit}: " + (answer.Creative is { } c ? "filled with " + c.Id : answer.Error));
            answered(answer);
        });
    }

    public TestAdBanner ShowBanner(AdCreative creative, string networkName, BannerPlacement placement) =>
        TestAdBanner.Open(Game, creative, networkName, placement);

    public TestAdFullScreen ShowFullScreen(FullScreenAdKind kind, AdCreative creative, string networkName) =>
        TestAdFullScreen.Open(this, kind, creative, networkName);

    /// <summary>The full-screen ads now open, oldest first.</summary>
    public IReadOnlyList<TestAdFullScreen> OpenFullScreen => Game.All<TestAdFullScreen>().Where(v => v.Object.IsAlive).ToArray();

    /// <summary>Whether a full-screen ad covers the app.</summary>
    public bool Covering => _covers > 0;

    internal void Cover()
    {
        _covers++;
        HoldSound();
    }

    /// <summary>Pauses what plays; also what starts while covered (a scene loaded under the ad).</summary>
    internal void HoldSound()
    {
        if (_covers == 0) return;
        foreach (var s in Game.AllActive<AudioSource>())
        {
            if (!s.IsPlaying) continue;
            s.Pause();
            _held.Add(s);
        }
    }

    internal void Uncover()
    {
        if (_covers == 0 || --_covers > 0) return;
        foreach (var s in _held)
            if (!s.IsDestroyed && s.IsActiveAndEnabled) s.UnPause();
        _held.Clear();
    }
}
