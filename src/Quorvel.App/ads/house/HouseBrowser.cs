using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Platform.Web;

namespace Quorvel.App.Ads.House;

/// <summary>
/// The run's one browser for page views: Chromium from PATH or --chromium, started by the first page
/// (in the background) and stopped by the app's shutdown. Killed apps leave no browser either: it
/// quits when its pipe to the app closes.
/// </summary>
public static class HouseBrowser
{
    public static void Setup(Game game, AppSettings settings)
    {
        // Between pages the browser goes: it would hold its memory through the dance and the recording.
        var browser = new WebBrowserHost(new WebBrowserOptions
        {
            ChromiumPath = settings.ChromiumPath,
            StoreWebHost = settings.StoreWebHost,
            Log = game.Log.Info,
            StopWhenUnusedFor = TimeSpan.FromSeconds(10),
        });
        game.Services.Set(browser);
        game.Shutdown.Register("the web browser", browser.Stop);
    }
}
