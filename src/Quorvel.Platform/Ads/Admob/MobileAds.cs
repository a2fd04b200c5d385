using Quorvel.Engine.Core;

namespace Quorvel.Platform.Ads.Admob;

/// <summary>The first network's SDK in one game: its start with the app id and its shared rewarded-video object.</summary>
public sealed class MobileAds
{
    private RewardBasedVideoAd? _rewarded;

    private MobileAds(Game game) => Game = game;

    public Game Game { get; }

    /// <summary>The application id given at start; null before.</summary>
    public string? AppId { get; private set; }

    public static MobileAds Of(Game game) => game.Services.GetOrAdd(() => new MobileAds(game));

    /// <summary>Starts the SDK. Loads also work before it, as the real SDK starts itself on the first one.</summary>
    public static void Initialize(Game game, string appId)
    {
        var sdk = Of(game);
        sdk.AppId = appId;
        game.Log.Info("Test ads: Google AdMob started with application id " + appId);
    }

    /// <summary>The SDK's single rewarded-video object.</summary>
    internal RewardBasedVideoAd RewardBasedVideo => _rewarded ??= new RewardBasedVideoAd(Game);
}
