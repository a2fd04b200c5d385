using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.App.Ads.Networks;

/// <summary>The three outside networks as the mediation set-up builds them, and the exchange their SDKs load from.</summary>
public static class OutsideNetworks
{
    /// <summary>One object per network, in the order the consent popup lists them, each with its placeholder children.</summary>
    public static readonly (string Name, Action<SceneObject> Build)[] Rigs =
    [
        ("ZuAdmobController", o =>
        {
            EditorPlaceholders.Add(o, EditorPlaceholders.Banner, EditorPlaceholders.Interstitial);
            o.AddComponent<ZuAdmobController>();
        }),
        ("ZuFacebookController", o =>
        {
            EditorPlaceholders.Add(o, EditorPlaceholders.Interstitial, EditorPlaceholders.Banner);
            o.AddComponent<ZuFacebookController>();
        }),
        ("ZuUnityAdsController", o => o.AddComponent<ZuUnityAdsController>()),
    ];

    /// <summary>The stand-in SDKs load from the makers' ad server, whichever the app uses.</summary>
    public static void ConnectExchange(Game game, AppSettings settings) =>
        TestAds.Install(game, new AdExchangeOptions { Server = () => ServerOf(game) });

    private static Uri? ServerOf(Game game)
    {
        var origin = SecureOrigin.Of(game.Services.Get<AppSettings>()?.AdServer, "");
        return origin.Length > 0 && Uri.TryCreate(origin, UriKind.Absolute, out var uri) ? uri : null;
    }
}
