/*
 * Follows the Facebook controller through whole ad lives: load, show, impression, close and
 * failure. Each test starts a NetworkKit against the shared ad server, waits in real time for a
 * load, then steps or runs frames to move the shown view along. The log lines serve as the record
 * of which events were raised, how often and in what order. Two tests load a second ad while the
 * first is on screen, because closing the first must not take the second with it.
 */
using Quorvel.Platform.Ads.Views;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.App.Tests.Ads.Networks;

public sealed class ZuFacebookControllerTests(ExchangeServer server) : IClassFixture<ExchangeServer>, IAsyncLifetime
{
    public Task InitializeAsync() => server.SetAllAsync(fill: 1);

    public Task DisposeAsync() => Task.CompletedTask;

    [Fact]
    public void The_reward_comes_with_the_impression_and_stays_granted_when_the_video_is_closed_early()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        kit.Facebook.cargarIncentivado();
        Assert.True(kit.Until(() => kit.Facebook.isIncentivadoListo(0)));
        Assert.Equal(1, kit.Count("aaa PubliController-98: Incentivado Cargado: Facebook"));

        kit.Facebook.mostrarIncentivado(0);
        // The video counts as used the moment it is shown, before a frame has run. The reward is
        // still missing then and comes with the next frame.
        Assert.False(kit.Facebook.isIncentivadoListo(0));
        Assert.Equal(0, kit.Count("aaa PubliController-88: Dar recompensa: Facebook"));
        kit.Host.Step();
        Assert.Equal(1, kit.Count("aaa PubliController-88: Dar recompensa: Facebook"));
        var view = Assert.Single(kit.Game.All<TestAdFullScreen>());
        // Runs only for the view's CloseAfterSeconds and closes it there, not waiting for the
        // video to finish.
        kit.Host.Run(view.Timing.CloseAfterSeconds);
        view.Close();
        kit.Host.Step();

        // The count is still 1, so the close neither takes the reward back nor grants it again.
        Assert.Equal(1, kit.Count("aaa PubliController-88: Dar recompensa: Facebook"));
        Assert.Equal(1, kit.Count("aaa ZuFacebookController-72: Rewarded video ad did close."));
        Assert.Empty(kit.Game.All<TestAdFullScreen>());
    }

    [Fact]
    public void Closing_a_rewarded_video_leaves_the_next_one_asked_for_while_it_played_ready_to_show()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        kit.Facebook.cargarIncentivado();
        Assert.True(kit.Until(() => kit.Facebook.isIncentivadoListo(0)));
        kit.Facebook.mostrarIncentivado(0);
        var first = Assert.Single(kit.Game.All<TestAdFullScreen>());
        // As the reward button does: the next video is asked for at once and loads while this one plays.
        kit.Facebook.cargarIncentivado();
        // The count includes the first video's report, so 2 means that the second has loaded while
        // the first is still open.
        Assert.True(kit.Until(() => kit.Count("aaa PubliController-98: Incentivado Cargado: Facebook") == 2));
        kit.Host.Run(first.Timing.CloseAfterSeconds);
        first.Close();
        kit.Host.Step();

        // Fails if closing the first video also drops the loaded second one.
        Assert.True(kit.Facebook.isIncentivadoListo(0));
        kit.Facebook.mostrarIncentivado(0);
        var second = Assert.Single(kit.Game.All<TestAdFullScreen>());
        Assert.NotSame(first, second);
        Assert.Equal("Facebook Audience Network", second.NetworkName);
        kit.Host.Step();
        Assert.Equal(2, kit.Count("aaa PubliController-88: Dar recompensa: Facebook"));
        Assert.Equal(0, kit.Count("aaa: Incentivado Facebook -> Ad not loaded. Click load to request an ad."));
    }

    [Fact]
    public void A_shown_interstitial_reports_opened_at_its_impression_and_closed_and_its_close_spares_the_next_one()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        // No load is asked for here: the set-up by the kit already requests an interstitial.
        Assert.True(kit.Until(() => kit.Logged("aaa ZuFacebookController-133: Interstitial ad loaded.")));

        kit.Facebook.mostrarInterstitial(0);
        Assert.Equal(1, kit.Count("aaa ZuFacebookController-114: Mostrando inter Facebook"));
        // Checked without stepping a frame, so the opened report has to come within the show call
        // itself. The rewarded video's reward, in contrast, needs a frame.
        Assert.Equal(1, kit.Count("aaa PubliController-94: Interstitial Abierto: Facebook"));
        var first = Assert.Single(kit.Game.All<TestAdFullScreen>());
        Assert.Equal("Facebook Audience Network", first.NetworkName);
        // The second load comes from showing the first, as the test does not ask for it.
        Assert.True(kit.Until(() => kit.Count("aaa ZuFacebookController-133: Interstitial ad loaded.") == 2));
        kit.Host.Run(first.Timing.CloseAfterSeconds);
        first.Close();
        Assert.Equal(1, kit.Count("aaa PubliController-96: Interstitial Cerrado: Facebook"));

        // The interstitial requested at the show is still there to be shown next.
        kit.Host.Step();
        kit.Facebook.mostrarInterstitial(0);
        Assert.Equal(2, kit.Count("aaa ZuFacebookController-114: Mostrando inter Facebook"));
        Assert.NotSame(first, Assert.Single(kit.Game.All<TestAdFullScreen>()));
    }

    [Fact]
    public async Task A_failed_banner_passes_its_placement_on_before_its_error_is_logged()
    {
        // With failure at 1 the server answers with an error, which the log line below reports as
        // "Server error 503".
        await server.SetAsync("Facebook", "banner", fill: 0, failure: 1);
        using var kit = NetworkKit.Start(server.BaseAddress, banners: "Facebook-Unity");
        kit.Pc.cargarBanner(0);
        Assert.True(kit.Until(() => kit.Logged("aaa ZuFacebookController-83: Error al cargar banner FAN: ")));

        var lines = kit.Game.Log.Recent.Select(l => l.Text).ToList();
        int next = lines.IndexOf("aaa11: Lanzando Banner Unity");
        int error = lines.FindIndex(l => l.StartsWith("aaa ZuFacebookController-83: Error al cargar banner FAN: Server error 503", StringComparison.Ordinal));
        // The Unity launch must come earlier in the log than the error, for example at index 5
        // with the error at 8, which allows 0 to 7. A line that is missing has index -1 and fails
        // the check too.
        Assert.InRange(next, 0, error - 1);
    }
}
