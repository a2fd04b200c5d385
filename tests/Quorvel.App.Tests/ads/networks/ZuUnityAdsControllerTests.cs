/*
 * Pins down how the Unity controller's events reach the waterfalls in PubliController, including
 * effects a reader would not expect: a doubled opened event, and a video error that launches a
 * banner. Tests choose the network order with the inters and banners strings, start a kit, wait
 * for Unity's answer in the log, and then trigger a placement. Results are read from the opened
 * and closed events, from the launch lines in the log and from the server's record.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Platform.Ads.Views;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.App.Tests.Ads.Networks;

public sealed class ZuUnityAdsControllerTests(ExchangeServer server) : IClassFixture<ExchangeServer>, IAsyncLifetime
{
    public Task InitializeAsync() => server.SetAllAsync(fill: 1);

    public Task DisposeAsync() => Task.CompletedTask;

    [Fact]
    public async Task A_shown_video_is_reported_opened_twice_and_closed_once_and_the_next_video_loads_at_once()
    {
        // With Unity alone in the list, no other network can add to the events collected below.
        using var kit = NetworkKit.Start(server.BaseAddress, inters: "Unity");
        var opened = new List<string>();
        var closed = new List<string>();
        kit.Pc.OnInterstitialOpened += (_, e) => opened.Add(e.getRed());
        kit.Pc.OnInterstitialClosed += (_, e) => closed.Add(e.getRed());
        Assert.True(kit.Until(() => kit.Logged("aaa: Inter UnityAds-> OnUnityAdsReady event received: video")));
        // Filtered by format because Unity's banner requests land in the same record.
        int videos = (await server.RequestsAsync("Unity")).Count(r => r.Format == "video");

        PubliController.cargarInter(0);
        var view = Assert.Single(kit.Game.All<TestAdFullScreen>());
        Assert.Equal(FullScreenAdKind.Video, view.Kind);
        // One view raises the event twice, both times before cargarInter returns. Listeners that
        // count openings must expect this.
        Assert.Equal(["Unity", "Unity"], opened);
        kit.Host.Run(view.Timing.CloseAfterSeconds);
        view.Close();
        Assert.Equal(["Unity"], closed);
        Assert.Equal(1, kit.Count("aaa: Inter UnityAds-> OnUnityAdsDidFinish event received: video"));

        Assert.True(kit.Until(() => kit.Count("aaa: Inter UnityAds-> OnUnityAdsReady event received: video") == 2));
        // Exactly one more request: the next video is fetched once, although opened was reported
        // twice.
        Assert.Equal(videos + 1, (await server.RequestsAsync("Unity")).Count(r => r.Format == "video"));
    }

    [Fact]
    public async Task Without_a_ready_video_the_request_passes_on_with_no_notification()
    {
        await server.SetAsync("Unity", "video", fill: 0);
        using var kit = NetworkKit.Start(server.BaseAddress, inters: "Unity-Admob");
        // Counts openings by Unity only, since Admob, next in the list, may well open its own.
        var opened = 0;
        kit.Pc.OnInterstitialOpened += (_, e) => opened += e.getRed() == "Unity" ? 1 : 0;
        // Waits until Unity has answered, so the request below meets a video known to be missing
        // and not one still loading.
        Assert.True(kit.Until(() => kit.Logged("Test ads: Unity video video: No fill")));

        PubliController.cargarInter(0);
        Assert.Equal(1, kit.Count("aaa:  UnityAds MostrarInterstitial"));
        // Both launches are in the log right after the call, so the hand-over to Admob happens
        // within it.
        Assert.Equal(["aaa11: Lanzando Inter Unity", "aaa11: Lanzando Inter Admob"], kit.Lines("aaa11: Lanzando Inter"));
        Assert.Equal(0, opened);
    }

    [Fact]
    public async Task A_listener_error_moves_the_waterfall_of_banner_placement_0_though_no_banner_was_asked_for()
    {
        // Only the video fails. Its error goes through the listener that also serves banner
        // placement 0.
        await server.SetAsync("Unity", "video", fill: 1, failure: 1);
        await server.SetAsync("Admob", "banner", fill: 0);
        // Unity is not in this banner list, and the test never calls cargarBanner, so a banner
        // launch can come only from the video's error.
        using var kit = NetworkKit.Start(server.BaseAddress, banners: "Admob-Nuestra");
        Assert.True(kit.Until(() => kit.Logged("aaa: Inter UnityAds-> OnUnityAdsDidError event received: Could not load video: Server error 503")));
        Assert.Equal(["aaa11: Lanzando Banner Admob"], kit.Lines("aaa11: Lanzando Banner"));
    }

    [Fact]
    public async Task A_banner_without_fill_is_only_logged_and_a_loaded_one_hides_without_going()
    {
        await server.SetAsync("Unity", "banner", fill: 0);
        using var kit = NetworkKit.Start(server.BaseAddress, banners: "Unity-Admob");
        kit.Pc.cargarBanner(0);
        Assert.True(kit.Until(() => kit.Logged("aaa: Banner UnityAds-> bannerError event received: No fill")));
        // Gives a hand-over time to happen; without the wait, the single launch line below would
        // prove little.
        kit.Settle();
        // Unlike Admob, Unity keeps the placement when there is no fill: Admob is next in the list
        // but is not launched.
        Assert.Equal(["aaa11: Lanzando Banner Unity"], kit.Lines("aaa11: Lanzando Banner"));

        await server.SetAsync("Unity", "banner", fill: 1);
        // Called on the controller itself, so the waterfall plays no part in this second attempt.
        kit.Unity.mostrarBanner(0);
        Assert.True(kit.Until(() => kit.Game.All<TestAdBanner>().Any(b => b.Visible)));
        kit.Unity.ocultarBanner();
        // Hiding keeps the banner object and only clears Visible.
        var banner = Assert.Single(kit.Game.All<TestAdBanner>());
        Assert.False(banner.Visible);
    }
}
