/*
 * Exercises the house ads controller through a HouseRig: which address each banner, interstitial
 * or rewarded page loads, how pages close and reward, and how they are laid out. Tests call the
 * controller, advance the game with Step where input, time or layout must take effect, then read
 * views, panels, counters and log. Every test has its own rig, while the browser comes from the
 * shared fixture. Country, language, device id and clock are static, so tests set the ones they
 * depend on.
 */
using System.Numerics;
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Platform.Json;

namespace Quorvel.App.Tests.Ads.House;

/// <summary>
/// Tests of one xUnit collection don't run in parallel, which matters here because of the shared
/// browser and the static fields they set.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class HousePagesTests : IDisposable
{
    /// <summary>
    /// In its Panel method, index 0 is the interstitial, 1 the banner and 2 the rewarded page.
    /// </summary>
    private readonly HouseRig _r;

    public HousePagesTests(BrowserFixture browser) => _r = new HouseRig(browser.Host);

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// Language and country are fixed to en and US, so tests comparing against this call Locale
    /// first. The device id comes last and is left blank, so an exact match needs an id_telefono
    /// that adds nothing.
    /// </summary>
    private const string Tracking = "&app_origen=7&version_app=1&app_destino={0}&id_ubicacion={1}&id_recurso={2}&id_campanya={3}&idioma=en&pais=US&plataforma=Android&id_dispositivo=";

    /// <summary>
    /// Fills the template with destination app, placement, resource and campaign, in that order;
    /// the values are not escaped.
    /// </summary>
    private static string Track(string destino, string ubicacion, string recurso, string campanya) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Tracking, destino, ubicacion, recurso, campanya);

    private void Locale()
    {
        PubliController.pais = "US";
        PubliController.idioma = "en";
    }

    [Fact]
    public void Before_the_feed_every_format_shows_its_default_page_with_its_tracking_values()
    {
        Locale();
        // With no campaigns loaded each format falls back to its default page, whose destination
        // app is -1. Placement 0 is the one whose name ends in -1.
        _r.Nuestra.mostrarBanner(0);
        Assert.Equal(HouseRig.WebHost + "/publi/htmls/defaultBannerAndroid.html?enviar_eventos=true"
            + Track("-1", "PorDefecto-Banner-728x90px-1", "bannerDefecto", "defecto"), _r.Nuestra.webViewBanner!.Url);

        _r.Nuestra.mostrarInterstitial(0);
        Assert.Equal(HouseRig.WebHost + "/publi/htmls/defaultInterAndroid.html?enviar_eventos=true"
            + Track("-1", "PorDefecto-Interstitial-720x1080px-1", "interPorDefecto", "CampanyaPorDefecto"), _r.Nuestra.webViewInter!.Url);

        _r.Nuestra.mostrarIncentivado(0);
        Assert.Equal(HouseRig.WebHost + "/publi/htmls/defaultIncentivadoAndroid.html?enviar_eventos=true"
            + Track("-1", "PorDefecto-Incentivado-720x1080px-1", "interPorDefecto", "CampanyaPorDefecto"), _r.Nuestra.webViewIncentivado!.Url);
    }

    [Fact]
    public void Campaigns_without_an_interstitial_still_show_the_default_interstitial_and_open_it_once()
    {
        // The only campaign has just a banner, so the list is not empty and yet offers nothing for
        // an interstitial.
        _r.Nuestra.campanyas = ZuNuestraController.GetCampanyasFromJson(JsonReader.Parse(
            "[{\"_id\":\"c1\",\"id_app\":3,\"recursos\":[{\"id\":\"b1\",\"url\":\"https://c.test/b\",\"tipo\":\"Banner\"}]}]"));
        _r.Nuestra.mostrarInterstitial(0);
        Assert.StartsWith(HouseRig.WebHost + "/publi/htmls/defaultInterAndroid.html?", _r.Nuestra.webViewInter!.Url, StringComparison.Ordinal);
        // The fallback must not report a second opening on top of the first.
        Assert.Equal(1, _r.InterOpens);
        Assert.True(_r.Panel(0).ActiveSelf);
    }

    [Fact]
    public void The_device_id_of_the_install_analytics_ends_the_tracking_query()
    {
        // The blank in the id has to arrive as %20, since the value goes into an address.
        Quorvel.App.Analytics.ZuAnaliticaController.id_telefono = "a1 b2";
        var r = new ZuRecurso("r9", "https://c.test/p.html", "Interstitial", "Android");
        Assert.EndsWith("&plataforma=Android&id_dispositivo=a1%20b2",
            _r.Nuestra.direccionCreatividad(r, "c4", 12, PubliController.ubicacionesInters, 0), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://c.test/page.html", "https://c.test/page.html?enviar_eventos=true")]
    [InlineData("https://c.test/page.html?lang=es", "https://c.test/page.html?lang=es&enviar_eventos=true")]
    public void A_creative_address_gets_the_events_flag_then_the_tracking_query(string url, string start)
    {
        Locale();
        var r = new ZuRecurso("r9", url, "Interstitial", "Android");
        Assert.Equal(start + Track("12", "PorDefecto-Interstitial-720x1080px-1", "r9", "c4"),
            _r.Nuestra.direccionCreatividad(r, "c4", 12, PubliController.ubicacionesInters, 0));
        // A placement outside the list leaves the tracking query out.
        Assert.Equal(start, _r.Nuestra.direccionCreatividad(r, "c4", 12, PubliController.ubicacionesInters, 5));
    }

    [Fact]
    public void A_campaign_creative_is_shown_with_its_campaign_values_and_blanks_load_as_percent_20()
    {
        Locale();
        // The campaign's id_app 3 becomes app_destino and its _id becomes id_campanya, so the
        // expected query ends up with "3" and "c1".
        _r.Nuestra.campanyas = ZuNuestraController.GetCampanyasFromJson(JsonReader.Parse(
            "[{\"_id\":\"c1\",\"id_app\":3,\"recursos\":[{\"id\":\"i1\",\"url\":\"https://c.test/my page.html\",\"tipo\":\"Interstitial\"}]}]"));
        _r.Nuestra.mostrarInterstitial(0);
        Assert.Equal("https://c.test/my%20page.html?enviar_eventos=true" + Track("3", "PorDefecto-Interstitial-720x1080px-1", "i1", "c1"),
            _r.Nuestra.webViewInter!.Url);
        // The log shows the address before blanks are escaped, while the view's Url above has %20
        // in the same place.
        Assert.Contains(_r.Game.Log.Recent, l => l.Text.StartsWith("aaa ZuNuestraController-357: https://c.test/my page.html?enviar_eventos=true&app_origen=7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rewarded_lock_opens_once_the_clock_has_passed_its_end_and_then_one_close_gives_one_reward()
    {
        // The lock lasts 15 seconds from opening: 1000 gives an end of 1015. Disposing the clock
        // puts the system clock back for later tests.
        using var clock = new FixedClock(1000);
        _r.Nuestra.mostrarIncentivado(0);
        Assert.Equal(1015, _r.Nuestra.incentivadoBloqueadoHasta);
        Assert.True(_r.Nuestra.contador!.ActiveSelf);

        // At exactly 1015 the countdown reads 0 but the lock still holds, because the clock has to
        // be past the end.
        clock.Seconds = 1015;
        _r.Step();
        Assert.Equal("0", _r.Nuestra.contadorIncentivadoTexto!.Text);
        // Both ways of closing, the button and the Escape key, are tried while locked; neither may
        // close the page or give the reward.
        _r.Nuestra.clickCerrarIncentivado();
        _r.Host.Input.Key(Key.Escape);
        _r.Step(2);
        Assert.Equal(0, _r.Rewards);
        Assert.True(_r.Panel(2).ActiveSelf);

        // One second past the end, the next step resets the lock to 0 and hides the countdown.
        clock.Seconds = 1016;
        _r.Step();
        Assert.Equal(0, _r.Nuestra.incentivadoBloqueadoHasta);
        Assert.False(_r.Nuestra.contador.ActiveSelf);
        Assert.Contains("aaa: TIEMPO!!!! ", _r.Game.Log.Recent.Select(l => l.Text));
        // The second click finds the page already closed, so the reward count stays at 1.
        _r.Nuestra.clickCerrarIncentivado();
        _r.Nuestra.clickCerrarIncentivado();
        Assert.Equal(1, _r.Rewards);
        Assert.False(_r.Panel(2).ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_an_open_interstitial_once_and_gives_no_reward_without_a_rewarded_page()
    {
        _r.Nuestra.mostrarURL("https://web.example.test/ovd/htmls/privacy.html");
        _r.Step();
        // Escape goes to the handler on top of the back stack, so the open panel's handler must be
        // there for the key to close it.
        Assert.Same(_r.Panel(0).GetComponent<BackHandler>(), _r.Game.BackStack.Top);

        _r.Host.Input.Key(Key.Escape);
        _r.Step(2);
        // Pressed again with nothing open; a handler left on the stack would raise InterCloses to
        // 2.
        _r.Host.Input.Key(Key.Escape);
        _r.Step(2);
        Assert.Equal(1, _r.InterCloses);
        Assert.Equal(0, _r.Rewards);
        Assert.False(_r.Panel(0).ActiveSelf);
        Assert.Null(_r.Nuestra.webViewInter);
        Assert.Equal(0, _r.Game.BackStack.Count);
    }

    [Fact]
    public void A_resized_window_keeps_the_pages_and_buttons_at_their_share_of_its_height()
    {
        _r.Nuestra.mostrarBanner(0);
        _r.Nuestra.mostrarURL("https://web.example.test/ovd/htmls/privacy.html");
        _r.Step();
        // The pages are opened before the resize, so the values below must come from the following
        // step. At a height of 1920 the top margin of the page is 1920 / 16 = 120, and the
        // banner's 1785 leaves it the lowest 135 pixels.
        _r.Host.Graphics.Resize(1080, 1920);
        _r.Step();
        Assert.Equal((0, 1785, 0, 0), _r.Nuestra.webViewBanner!.Margins);
        Assert.Equal((0, 120, 0, 0), _r.Nuestra.webViewInter!.Margins);
        Assert.Equal(new Vector2(120, 120), _r.Nuestra.botonCerrarInterstitial!.GetComponent<UIRect>()!.SizeDelta);
    }

    [Fact]
    public void The_splash_privacy_button_shows_its_page_full_screen_in_the_app()
    {
        _r.Game.CreateObject("splash").AddComponent<Quorvel.App.Shell.splashScript>().policy();
        Assert.Equal(HouseRig.WebHost + "/ovd/htmls/kuttar_privacy.html?idioma=en", _r.Nuestra.webViewInter!.Url);
        // The rig's default height is 960, so the page starts 60 pixels down, leaving the strip
        // for the close button.
        Assert.Equal((0, 960 / 16, 0, 0), _r.Nuestra.webViewInter.Margins);
        Assert.True(_r.Panel(0).ActiveSelf);
        // The page must open inside the app and not be handed to the system browser.
        Assert.Empty(_r.Host.System.OpenedUrls);
    }

    [Fact]
    public void A_policy_link_of_the_consent_popup_shows_the_networks_page_in_the_app()
    {
        // The link has a value before any popup sets one; the click then adds the language to it.
        Assert.Equal(HouseRig.WebHost + "/ovd/htmls/velmora_gdpr.html", _r.Nuestra.linkPoliticas);
        _r.Game.CreateObject("popup").AddComponent<Quorvel.App.Consent.ZuGDPRPopup>().clickPoliticas(_r.Nuestra);
        Assert.Equal(_r.Nuestra.linkPoliticas + "?idioma=en", _r.Nuestra.webViewInter!.Url);
        Assert.True(_r.Panel(0).ActiveSelf);
        Assert.Empty(_r.Host.System.OpenedUrls);
    }

    [Fact]
    public void A_second_banner_leaves_two_views_the_first_switched_off_and_hiding_hides_the_last()
    {
        _r.Nuestra.mostrarBanner(0);
        // Kept in a variable because the next mostrarBanner replaces webViewBanner, and with it
        // the controller's only reference checked here.
        var first = _r.Nuestra.webViewBanner!;
        _r.Nuestra.mostrarBanner(0);
        var second = _r.Nuestra.webViewBanner!;
        _r.Step();
        Assert.NotSame(first, second);
        // The earlier view is switched off but not destroyed, so it still exists beside the new
        // one.
        Assert.False(first.IsDestroyed);
        Assert.False(first.Object.ActiveSelf);
        Assert.False(first.Shown);
        Assert.True(second.Shown);

        _r.Nuestra.ocultarBanner();
        Assert.False(second.Shown);
        Assert.False(_r.Panel(1).ActiveSelf);
    }

    [Fact]
    public void On_a_screen_1920_high_the_buttons_countdown_and_margins_follow_the_height()
    {
        // A second rig with another screen size, using the browser host registered with the first
        // rig instead of starting another.
        using var tall = new HouseRig(_r.Game.Services.Get<Quorvel.Platform.Web.WebBrowserHost>()!, 1080, 1920);
        var n = tall.Nuestra;
        n.mostrarBanner(0);
        n.mostrarIncentivado(0);
        foreach (var b in new[] { n.botonCerrarInterstitial!, n.botonCerrarIncentivado! })
        {
            var rect = b.GetComponent<UIRect>()!;
            // The size is 1920 / 16 = 120, and half of it, 60 right and 60 down from the corner,
            // places the centre so that the button touches both edges.
            Assert.Equal((new Vector2(120, 120), new Vector2(60, -60)), (rect.SizeDelta, rect.AnchoredPosition));
        }
        Assert.Equal(32, n.contadorIncentivadoTexto!.FontSize);
        Assert.Equal((0, 1785, 0, 0), n.webViewBanner!.Margins);
        Assert.Equal((0, 120, 0, 0), n.webViewIncentivado!.Margins);
        tall.Step();
        // The close button sits in the strip above the page: its centre 60 px in from the top-left corner.
        var r = n.botonCerrarIncentivado!.GetComponent<UIRect>()!.ScreenRect();
        // Screen Y grows upwards, so 60 pixels below the top edge is 1920 - 60 = 1860.
        Assert.Equal((60f, 1920f - 60f), (r.Center.X, r.Center.Y));
    }
}
