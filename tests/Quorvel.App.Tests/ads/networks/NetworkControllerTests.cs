/*
 * Runs the Admob, Facebook and Unity controllers side by side on a NetworkKit and compares how
 * they answer the same calls. Requests go through the mediation controller where the waterfall
 * matters, and straight to one network's controller where only its own banner or placeholders do.
 * Results are read from the log, the live ad views and the request list of the ad server. That
 * server is shared by the tests of the class, so its fill is set again before each test and
 * requests are compared with an earlier count.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Ads.Networks;
using Quorvel.Engine.Core;
using Quorvel.Platform.Ads.Views;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.App.Tests.Ads.Networks;

/// <summary>What the outside network controllers do alike, and where they differ, case by case.</summary>
public sealed class NetworkControllerTests(ExchangeServer server) : IClassFixture<ExchangeServer>, IAsyncLifetime
{
    /// <summary>
    /// Runs before each test and undoes the latency or fill an earlier one left on the shared
    /// server.
    /// </summary>
    public Task InitializeAsync() => server.SetAllAsync(fill: 1);

    public Task DisposeAsync() => Task.CompletedTask;

    /// <summary>
    /// Any name other than the first two gives the Unity controller, so a misspelt name would not
    /// fail here.
    /// </summary>
    private static ZuControladorRedParent Of(NetworkKit kit, string red) => red switch
    {
        "Admob" => kit.Admob,
        "Facebook" => kit.Facebook,
        _ => kit.Unity,
    };

    /// <summary>
    /// The number is how many further requests the early call causes beyond the one made at set-up.
    /// Admob ends at before + 1 + 1, Facebook at before + 1 + 0.
    /// </summary>
    [Theory]
    [InlineData("Admob", 1)]
    [InlineData("Facebook", 0)]
    public async Task An_interstitial_asked_for_before_the_first_has_loaded_passes_the_request_on(string red, int newRequests)
    {
        // The 1.5 s answer guarantees that the interstitial is still loading when cargarInter is
        // called straight after the start.
        await server.SetAsync(red, "interstitial", fill: 1, latencyMs: 1500);
        int before = (await server.RequestsAsync(red)).Count(r => r.Format == "interstitial");
        using var kit = NetworkKit.Start(server.BaseAddress, inters: red + "-Unity");
        PubliController.cargarInter(0);

        Assert.Equal(["aaa11: Lanzando Inter " + red, "aaa11: Lanzando Inter Unity"], kit.Lines("aaa11: Lanzando Inter"));
        Assert.Empty(kit.Lines("aaa PubliController-94"));
        kit.Settle(2.2);
        // The slow answer lands after 1.5 s; on a busy machine the follow-up request can come well after that.
        int expected = before + 1 + newRequests;
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while ((await server.RequestsAsync(red)).Count(r => r.Format == "interstitial") < expected && DateTime.UtcNow < deadline)
            kit.Settle(0.2);
        // A last wait after the count is reached, so that one request too many would show up in
        // the equality below.
        kit.Settle(0.5);
        Assert.Equal(expected, (await server.RequestsAsync(red)).Count(r => r.Format == "interstitial"));
    }

    /// <summary>
    /// The third network in each order is there to be reached if the waterfall went on. The exact
    /// list of two launch lines shows that it stops at Unity, and the missing "La cascada ha
    /// terminado" line shows that it does so without reporting an end.
    /// </summary>
    [Theory]
    [InlineData("Admob")]
    [InlineData("Facebook")]
    public void A_rewarded_video_asked_for_before_any_load_passes_on_and_the_video_network_stops_the_waterfall_silently(string red)
    {
        using var kit = NetworkKit.Start(server.BaseAddress, rewarded: red + "-Unity-" + (red == "Admob" ? "Facebook" : "Admob"));
        kit.Pc.mostrarIncentivado(0);

        Assert.Equal(["aaa11: Lanzando Incentivado " + red, "aaa11: Lanzando Incentivado Unity"], kit.Lines("aaa11: Lanzando Incentivado"));
        Assert.False(kit.Unity.isIncentivadoListo(0));
        Assert.Empty(kit.Lines("La cascada ha terminado"));
        if (red == "Facebook") Assert.Equal(1, kit.Count("aaa: Incentivado Facebook -> Ad not loaded. Click load to request an ad."));
        kit.Settle();
        Assert.Empty(kit.Game.All<TestAdFullScreen>());
    }

    [Theory]
    [InlineData("Admob")]
    [InlineData("Facebook")]
    public void Two_banner_requests_in_a_row_leave_one_live_banner_which_hiding_removes(string red)
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        var c = Of(kit, red);
        c.mostrarBanner(0);
        // Only 50 ms pass, so the second request can come while the first banner is still loading.
        kit.Settle(0.05);
        c.mostrarBanner(0);
        Assert.True(kit.Until(() => kit.Game.All<TestAdBanner>().Any()));
        kit.Settle();
        var banner = Assert.Single(kit.Game.All<TestAdBanner>());
        Assert.True(banner.Visible);
        Assert.True(banner.ScreenRect().Y < 1, "the banner sits on the bottom edge");

        c.ocultarBanner();
        kit.Host.Step();
        Assert.Empty(kit.Game.All<TestAdBanner>());
        // A second hide with no banner left must not throw.
        c.ocultarBanner();
    }

    /// <summary>
    /// The child index differs by network: Admob has its banner placeholder at 0 and its
    /// interstitial one at 1, Facebook the other way round.
    /// </summary>
    public static TheoryData<string, string, int, bool> EditorOperations() => new()
    {
        { "Admob", "mostrarInterstitialEditorTests", 1, true },
        { "Admob", "cerrarInterEditorTests", 1, false },
        { "Admob", "mostrarBannerEditorTests", 0, true },
        { "Admob", "ocultarBannerEditorTests", 0, false },
        { "Facebook", "mostrarInterstitialEditorTests", 0, true },
        { "Facebook", "cerrarInterEditorTests", 0, false },
        { "Facebook", "mostrarBannerEditorTests", 1, true },
        { "Facebook", "ocultarBannerEditorTests", 1, false },
    };

    [Theory]
    [MemberData(nameof(EditorOperations))]
    public void Editor_test_operations_switch_only_their_own_placeholder_child(string red, string operation, int child, bool active)
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        var c = Of(kit, red);
        var children = c.Object.Children;
        Assert.Equal(2, children.Count);
        // Both children start in the opposite state, so the switched one must change and its
        // sibling, at 1 - child, must visibly stay as it was.
        foreach (var ch in children) ch.SetActive(!active);

        // The operation is found by name, so renaming one of these public methods breaks the test
        // at run time and not at build time.
        c.GetType().GetMethod(operation)!.Invoke(c, null);
        Assert.Equal(active, children[child].ActiveSelf);
        Assert.Equal(!active, children[1 - child].ActiveSelf);
    }

    [Fact]
    public void Hiding_the_second_networks_banner_without_one_switches_its_banner_placeholder_off_and_nothing_else()
    {
        using var kit = NetworkKit.Start(server.BaseAddress);
        var children = kit.Facebook.Object.Children;
        foreach (var ch in children) ch.SetActive(true);
        kit.Facebook.ocultarBanner();
        // Child 0, the interstitial placeholder, stays on; child 1, the banner placeholder, goes
        // off.
        Assert.Equal([true, false], children.Select(ch => ch.ActiveSelf));
        Assert.Empty(kit.Lines("aaa ZuFacebookController-112"));
    }
}
