using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Shell;

/// <summary>The app's store page: the store app's link and the store's web page, with its host a setting.</summary>
public static class StoreLinks
{
    public const string AppId = "com.plenth.quorvel";
    public const string MarketLink = "market://details?id=" + AppId;
    public const string WebPath = "/store/apps/details?id=" + AppId;
    public const string DefaultWebHost = "https://play.google.com";

    /// <summary>The app's page on the store's web site, always over HTTPS.</summary>
    public static string WebPage(Game game) =>
        SecureOrigin.Of(game.Services.Get<AppSettings>()?.StoreWebHost ?? DefaultWebHost, DefaultWebHost) + WebPath;

    /// <summary>
    /// Opens a store link. A desktop has no store app, so a "market:" link finds no handler there:
    /// the store's web page is opened after it as the way that works.
    /// </summary>
    public static void Open(Game game, string link)
    {
        game.System.OpenUrl(link);
        if (link.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            var web = WebPage(game);
            game.Log.Info("aaa StoreLinks-1: also opening the store's web page " + web);
            game.System.OpenUrl(web);
        }
    }
}
