/*
 * Shows the test ads of three networks in the real window and counts yellow pixels to see that the
 * mark is where it belongs. For each format the test makes a new game, starts a load through one
 * of the Show methods, and gets back a condition that Pump steps the game towards. Shoot then
 * saves the screen and counts the mark inside and outside the expected area. One exchange server
 * answers all of it and must be running before the first game is made.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;
using Quorvel.Integration.Tests.Window;
using Quorvel.Platform.Ads;
using Quorvel.Platform.Ads.Exchange;
using Quorvel.Platform.Tests.Ads;
using Admob = Quorvel.Platform.Ads.Admob;
using Fan = Quorvel.Platform.Ads.AudienceNetwork;
using UnityAds = Quorvel.Platform.Ads.UnityAds;

namespace Quorvel.Integration.Tests.Ads;

/// <summary>
/// Each network's test ads in the real window, loaded from the real exchange: the yellow "Test ad" mark is
/// drawn where each kind of ad puts it. With QUORVEL_AD_SHOTS naming a folder, the screens are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TestAdShotTests(WindowFixture fx) : IDisposable
{
    private readonly ExchangeServer _server = new();
    private static readonly Color32 Badge = new(0xFF, 0xD6, 0x00, 255);

    public void Dispose() => OffTheTestThread(_server.DisposeAsync);

    // The server's awaits must not come back through the test thread's context: the window's GL
    // context belongs to that thread, and the window tests after this one run on it.
    private static void OffTheTestThread(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    private string Folder()
    {
        // Without the variable, the process id in the name keeps the screens of separate runs
        // apart.
        var folder = Environment.GetEnvironmentVariable("QUORVEL_AD_SHOTS") ?? Path.Combine(Path.GetTempPath(), "quorvel-ad-shots-" + Environment.ProcessId);
        // Does nothing when the folder exists, so it can run for each shot.
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A stand-in for the app under the ads: a dark screen with a title.</summary>
    private static void AppScreen(Game game)
    {
        var canvas = game.CreateObject("App");
        canvas.AddComponent<Canvas>();
        var bg = game.CreateObject("Backdrop", canvas);
        bg.AddComponent<UIRect>().Stretch();
        var img = bg.AddComponent<UIImage>();
        // Both backdrop colours are dark and far from the badge's yellow, so they add nothing to
        // the pixel counts.
        img.Color = ColorF.FromHex(0x1B1035);
        img.GradientBottom = ColorF.FromHex(0x3A1C71);
        var title = game.CreateObject("Title", canvas);
        title.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(900, 200));
        var t = title.AddComponent<UIText>();
        t.Text = "Quorvel";
        t.FontSize = 120;
        t.Font = "bold";
    }

    /// <summary>
    /// Counts the pixels of the area close to the badge colour, with a tolerance of 12. The far
    /// edges are exclusive, and the area is not clipped, so it has to lie within the screen.
    /// </summary>
    private static int BadgePixels(Game game, Color32[] screen, RectInt area)
    {
        int n = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
            for (int x = area.X; x < area.X + area.Width; x++)
                if (Pixels.Near(Pixels.At(game, screen, x, y), Badge, 12)) n++;
        return n;
    }

    private void Shoot(Game game, string name, RectInt markArea, RectInt noMarkArea)
    {
        var path = Path.Combine(Folder(), name + ".png");
        // Saving and counting share one end-of-frame call, so the kept picture is the one judged.
        // The three frames before it give a newly shown ad time to be drawn.
        EndOfFrameProbe.Run(game, g =>
        {
            var screen = Pixels.Screen(g);
            // Saved before the checks, so a failing screen can still be looked at.
            fx.Host.SaveScreenshot(path);
            Assert.True(BadgePixels(g, screen, markArea) > 100, $"{name}: no \"Test ad\" mark where the ad puts it");
            // A few stray pixels of a similar yellow are tolerated; a real mark has more than 100.
            Assert.True(BadgePixels(g, screen, noMarkArea) < 20, $"{name}: a mark outside the ad");
        }, afterFrames: 3);
    }

    /// <summary>
    /// Steps the game until done returns true. The limit is real time, not frames, because the ad
    /// comes from a server running beside the game.
    /// </summary>
    private static void Pump(Game game, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 15, "the ad never loaded");
            game.Step(1f / 60f);
            // Leaves the server's threads time to answer between frames.
            Thread.Sleep(2);
        }
    }

    [WindowFact]
    public void Banners_interstitials_and_rewarded_videos_of_each_network_show_marked_test_ads()
    {
        // Returns only when the server is up, so its address is ready for NewAdGame.
        OffTheTestThread(async () =>
        {
            await _server.InitializeAsync();
            await _server.SetAllAsync(fill: 1);
        });
        const int W = WindowFixture.Width, H = WindowFixture.Height;
        var bottom = new RectInt(0, 0, W, 80);
        // Y counts up from the bottom, so the top band starts at H - 160.
        var top = new RectInt(0, H - 160, W, 160);
        var middle = new RectInt(0, 200, W, 500);

        foreach (var network in new[] { "admob", "facebook", "unity" })
        {
            // A new game for each format, so no earlier ad can leave a mark on the next screen.
            using (var game = NewAdGame())
            {
                Func<bool> shown = network switch
                {
                    "admob" => ShowAdmobBanner(game),
                    "facebook" => ShowFanBanner(game),
                    _ => ShowUnityBanner(game),
                };
                Pump(game, shown);
                // The area without a mark starts at y 100, 20 pixels above the band where it is
                // expected.
                Shoot(game, network + "-banner", bottom, new RectInt(0, 100, W, H - 100));
            }
            using (var game = NewAdGame())
            {
                Pump(game, ShowFullScreen(game, network, rewarded: false));
                Shoot(game, network + (network == "unity" ? "-video" : "-interstitial"), top, middle);
            }
            // ShowFullScreen ignores rewarded for this network, so another pass would only repeat
            // the video.
            if (network == "unity") continue;
            using (var game = NewAdGame())
            {
                Pump(game, ShowFullScreen(game, network, rewarded: true));
                // 150 steps of 1/60 s put the shot 2.5 seconds of game time into the video.
                for (int i = 0; i < 150; i++) game.Step(1f / 60f);
                Shoot(game, network + "-rewarded", top, middle);
            }
        }
    }

    private Game NewAdGame()
    {
        var game = fx.NewGame();
        // Comes before any ad is made, because ShowFullScreen looks the installed ads up through
        // the game.
        TestAds.Install(game, AdExchangeOptions.At(_server.BaseAddress));
        AppScreen(game);
        return game;
    }

    private static Func<bool> ShowAdmobBanner(Game game)
    {
        var v = new Admob.BannerView(game, "shot", Admob.AdSize.Banner, Admob.AdPosition.Bottom);
        v.LoadAd(new Admob.AdRequest.Builder().Build());
        // This banner appears once loaded, without the Show call the other two need.
        return () => v.View is not null;
    }

    private static Func<bool> ShowFanBanner(Game game)
    {
        var v = new Fan.AdView(game, "shot", Fan.AdSize.BannerHeight50);
        // Set before LoadAd, so a quick load cannot be missed. The offset counts from the top:
        // with a height of 640, a banner of 50 starts at 590 and ends at the bottom edge.
        v.AdViewDidLoad = () => v.Show(Fan.AdUtility.Height(game) - 50);
        v.LoadAd();
        return () => v.View is not null;
    }

    private static Func<bool> ShowUnityBanner(Game game)
    {
        var sdk = UnityAds.Advertisement.Of(game);
        // Show waits for the load callback, and both name the same placement.
        sdk.Banner.Load("banner", new UnityAds.BannerLoadOptions { loadCallback = () => sdk.Banner.Show("banner") });
        return () => sdk.Banner.View is not null;
    }

    private static Func<bool> ShowFullScreen(Game game, string network, bool rewarded)
    {
        var ads = TestAds.Of(game);
        switch (network)
        {
            // The guarded case comes first; with rewarded false the network falls to the plain
            // case below it.
            case "admob" when rewarded:
                var video = Admob.RewardBasedVideoAd.Instance(game);
                video.OnAdLoaded += (_, _) => video.Show();
                video.LoadAd(new Admob.AdRequest.Builder().Build(), "shot");
                break;
            case "admob":
                var inter = new Admob.InterstitialAd(game, "shot");
                inter.OnAdLoaded += (_, _) => inter.Show();
                inter.LoadAd(new Admob.AdRequest.Builder().Build());
                break;
            case "facebook" when rewarded:
                var rv = new Fan.RewardedVideoAd(game, "shot");
                rv.RewardedVideoAdDidLoad = () => rv.Show();
                rv.LoadAd();
                break;
            case "facebook":
                var fi = new Fan.InterstitialAd(game, "shot");
                fi.InterstitialAdDidLoad = () => fi.Show();
                fi.LoadAd();
                break;
            default:
                var sdk = UnityAds.Advertisement.Of(game);
                sdk.Initialize("1234567", testMode: true);
                // Added before Load, so the ready call finds the listener in place.
                sdk.AddListener(new ShowWhenReady(sdk));
                sdk.Load("video");
                break;
        }
        // Read afresh on each pass of Pump, which ends once the ad covers the app.
        return () => ads.Covering;
    }

    /// <summary>
    /// Does for this network what the load callbacks do for the others: shows the placement as soon
    /// as it is ready.
    /// </summary>
    private sealed class ShowWhenReady(UnityAds.Advertisement sdk) : UnityAds.IUnityAdsListener
    {
        public void OnUnityAdsReady(string placementId) => sdk.Show(placementId);
        /// <summary>
        /// An error is not reported from here; the ad then never covers the screen and Pump fails
        /// at its time limit.
        /// </summary>
        public void OnUnityAdsDidError(string message) { }
        public void OnUnityAdsDidStart(string placementId) { }
        public void OnUnityAdsDidFinish(string placementId, UnityAds.ShowResult showResult) { }
    }
}
