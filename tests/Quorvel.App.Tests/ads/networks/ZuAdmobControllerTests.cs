/*
 * Runs the Admob controller in a game started by NetworkKit against a local ExchangeServer. A test
 * sets the server's answers, starts a kit, calls the controller or kit.Pc, and waits with
 * kit.Until before it asserts. The evidence is threefold: log lines, the ad views present in the
 * game, and the requests the server recorded. The class fixture shares one server among the tests,
 * so its record holds earlier requests too and counts are compared with a value taken beforehand.
 */
using Quorvel.App.Names;
using Quorvel.Platform.Ads.Views;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.App.Tests.Ads.Networks;

public sealed class ZuAdmobControllerTests(ExchangeServer server) : IClassFixture<ExchangeServer>, IAsyncLifetime
{
    /// <summary>
    /// xUnit runs this before each test, which keeps a fill of 0 set by one test from reaching the
    /// next through the shared server.
    /// </summary>
    public Task InitializeAsync() => server.SetAllAsync(fill: 1);

    public Task DisposeAsync() => Task.CompletedTask;

    private async Task<List<ExchangeServer.Recorded>> Admob(string format) =>
        (await server.RequestsAsync("Admob")).Where(r => r.Format == format).ToList();

    /// <summary>
    /// An absent key and a stored 0 differ: null and 1 give requests without extras, while 0 and 2
    /// both give npa=1.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(0, true)]
    public async Task Every_request_is_non_personalised_exactly_when_the_stored_consent_answer_is_not_1(int? stored, bool npa)
    {
        // Taken before the kit starts, so that Skip(seen) later drops the requests of earlier
        // cases.
        int seen = (await server.RequestsAsync("Admob")).Count;
        using var kit = NetworkKit.Start(server.BaseAddress, beforeSetUp: g =>
        {
            // The answer has to be stored before set-up, because the interstitial is requested by
            // the start itself and must already carry it.
            if (stored is { } v) g.Store.SetInt(StoredKeys.GdprAceptado, v);
        });
        kit.Admob.mostrarBanner(0);
        kit.Admob.cargarIncentivado();
        // Only banner and rewarded are asked for above. Waiting for all three log lines keeps the
        // server's record from being read too early.
        Assert.True(kit.Until(() => kit.Logged("Test ads: Admob banner") && kit.Logged("Test ads: Admob rewarded") && kit.Logged("Test ads: Admob interstitial")));

        var asked = (await server.RequestsAsync("Admob")).Skip(seen).ToList();
        // Sorting by format makes the check independent of arrival order, and the exact list also
        // rules out a fourth request.
        Assert.Equal(["banner", "interstitial", "rewarded"], asked.Select(r => r.Format).Order());
        foreach (var r in asked)
            Assert.Equal(npa ? new Dictionary<string, string> { ["npa"] = "1" } : [], r.Extras);
    }

    [Fact]
    public async Task A_loaded_interstitial_is_shown_without_touching_the_waterfall_and_a_new_one_is_asked_for_at_once()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        Assert.True(kit.Until(() => kit.Logged("aaa: Inter Admob-> HandleAdLoaded event received")));
        int asked = (await Admob("interstitial")).Count;

        kit.Admob.mostrarInterstitial(0);
        Assert.Equal(1, kit.Count("aaa ZuAdmobController-122: Mostrando inter Admob"));
        Assert.Equal(1, kit.Count("aaa PubliController-94: Interstitial Abierto: Admob"));
        // This line is what the interstitial waterfall logs per network it tries, so its absence
        // shows the loaded ad was shown directly.
        Assert.Empty(kit.Lines("aaa11: Lanzando Inter"));
        var view = Assert.Single(kit.Game.All<TestAdFullScreen>());
        Assert.Equal("Google AdMob", view.NetworkName);

        kit.Settle();
        // The replacement is requested while the first ad is still open, not after it closes.
        Assert.Equal(asked + 1, (await Admob("interstitial")).Count);
        kit.Host.Run(view.Timing.CloseAfterSeconds);
        view.Close();
        Assert.Equal(1, kit.Count("aaa PubliController-96: Interstitial Cerrado: Admob"));
        // The second load event belongs to the replacement; the first was awaited at the start.
        Assert.True(kit.Until(() => kit.Count("aaa: Inter Admob-> HandleAdLoaded event received") == 2));
    }

    [Fact]
    public async Task Three_rewarded_loads_before_the_answer_report_one_ready_video_and_each_handler_is_subscribed_once()
    {
        // The 300 ms delay keeps the first request unanswered while the loop makes its other
        // calls.
        await server.SetAsync("Admob", "rewarded", fill: 1, latencyMs: 300);
        using var kit = NetworkKit.Start(server.BaseAddress);
        for (int i = 0; i < 3; i++) kit.Admob.cargarIncentivado();
        Assert.True(kit.Until(() => kit.Admob.isIncentivadoListo(0)));
        // Extra time for surplus answers to arrive; without it a duplicate report could come after
        // the count.
        kit.Settle(0.8);
        Assert.Equal(1, kit.Count("aaa PubliController-98: Incentivado Cargado: Admob"));

        kit.Admob.cargarIncentivado();
        // A new load drops the ready state at once, even though a loaded video was waiting, and it
        // returns only with the new answer.
        Assert.False(kit.Admob.isIncentivadoListo(0));
        Assert.True(kit.Until(() => kit.Admob.isIncentivadoListo(0)));
        kit.Settle();
        Assert.Equal(2, kit.Count("aaa PubliController-98: Incentivado Cargado: Admob"));
        // Two completed loads give two lines. A handler added again by each of the four calls
        // would push the total above 2.
        Assert.Equal(2, kit.Count("aaa ZuAdmobController-65 Incentivado Listo"));
    }

    [Fact]
    public void The_reward_comes_when_the_video_has_played_to_its_end()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        kit.Admob.cargarIncentivado();
        Assert.True(kit.Until(() => kit.Admob.isIncentivadoListo(0)));
        kit.Pc.mostrarIncentivado(0);
        var view = Assert.Single(kit.Game.All<TestAdFullScreen>());
        Assert.Equal(FullScreenAdKind.RewardedVideo, view.Kind);
        // Showing uses up the loaded video, so it is no longer ready while it plays.
        Assert.False(kit.Admob.isIncentivadoListo(0));
        Assert.Equal(0, kit.Count("aaa PubliController-88: Dar recompensa: Admob"));
        // Runs 0.1 s past the playing time, so the reward count goes from 0 to 1 across the
        // video's end.
        kit.Host.Run(view.Timing.PlaySeconds + 0.1);
        Assert.Equal(1, kit.Count("aaa PubliController-88: Dar recompensa: Admob"));
    }

    [Fact]
    public async Task A_banner_without_fill_passes_its_placement_on_until_a_network_shows_one_at_the_bottom()
    {
        // Admob and Facebook have nothing to give while Unity keeps the fill of 1, so the
        // placement has to pass two networks before a banner shows.
        await server.SetAsync("Admob", "banner", fill: 0);
        await server.SetAsync("Facebook", "banner", fill: 0);
        using var kit = NetworkKit.Start(server.BaseAddress);
        kit.Pc.cargarBanner(0);
        Assert.True(kit.Until(() => kit.Game.All<TestAdBanner>().Any(b => b.Visible)));

        Assert.Equal(["aaa11: Lanzando Banner Admob", "aaa11: Lanzando Banner Facebook", "aaa11: Lanzando Banner Unity"], kit.Lines("aaa11: Lanzando Banner"));
        Assert.Equal(1, kit.Count("aaa: Banner Admob-> HandleOnAdFailedToLoadBanner event received"));
        Assert.Equal(1, kit.Count("aaa: Banner UnityAds-> bannerCargado event received"));
        // Single also proves that the two unfilled attempts left no banner object behind.
        Assert.Equal("Unity Ads", Assert.Single(kit.Game.All<TestAdBanner>()).NetworkName);
    }
}
