/*
 * Checks how a request for a banner, interstitial or rewarded video is paced and then walked from
 * network to network. Fake networks deliver or pass on by flag, a hand-held clock supplies the
 * time, and the results are read from the fakes' calls and the game log. An interstitial request
 * first has to get past the time gap; only then are the networks of its placement tried in order,
 * until one delivers, a key has no controller or the order runs out.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Ads.Mediation;

public sealed class WaterfallTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);
    /// <summary>
    /// Creating the clock already makes it the static mediation clock, so it is in place before a
    /// test body starts a controller. Dispose has to run to give the system clock back to other
    /// tests.
    /// </summary>
    private readonly ManualClock _clock = new();

    public void Dispose()
    {
        _clock.Dispose();
        _h.Dispose();
    }

    /// <summary>
    /// Counts launch lines, one for each network tried, not ads delivered. It equals the number of
    /// passing requests only while each order names a single network.
    /// </summary>
    private int Shown => PubliKit.Lines(_h.Game, "aaa11: Lanzando Inter ").Length;

    /// <summary>A controller whose one network always passes interstitials on, so each passing request logs one launch.</summary>
    private PubliController Paced(Action<PubliController>? setup = null)
    {
        // Two orders make two placements, 0 and 1. The extra setup runs after this assignment, so
        // a test can replace the orders.
        var pc = PubliKit.Start(_h.Game, p => { p.ordenPorDefectoInters = ["Admob", "Admob"]; setup?.Invoke(p); });
        PubliKit.Table(FakeRed.On(_h.Game, "Admob"));
        return pc;
    }

    /// <summary>
    /// In the first row requests come at 0, 30, 60 and 91 seconds. 60 is refused because the gap
    /// has to be exceeded, and a refusal does not move the starting point, so 91 is still measured
    /// from 0. In the second row they come at 0, 61, 121 and 122: 121 is exactly 60 after the last
    /// passing one, 122 is 61 after it.
    /// </summary>
    [Theory]
    // Seconds after the previous request, and whether each request is let through.
    [InlineData(new[] { 0, 30, 30, 31 }, new[] { true, false, false, true })]
    [InlineData(new[] { 0, 61, 60, 1 }, new[] { true, true, false, true })]
    public void With_a_gap_of_60_a_request_passes_only_more_than_60_seconds_after_the_last_passing_one(int[] after, bool[] passes)
    {
        Paced();
        for (int k = 0; k < after.Length; k++)
        {
            _clock.Advance(after[k]);
            int before = Shown;
            PubliController.cargarInter(0);
            Assert.True(passes[k] == (Shown == before + 1), $"request {k}");
        }
    }

    [Fact]
    public void A_schedule_is_used_entry_by_entry_then_the_minimum_gap_applies()
    {
        // The first request uses up the 30 without having to wait for it. At 100 seconds the 120
        // is not exceeded, and the refusal leaves that entry in force, so the request at 121 is
        // judged by it as well.
        var pc = Paced(p => { p.tiempos_entre_inters = [30, 120]; p.tiempoEntreInterstitials = 60; });
        PubliController.cargarInter(0);     // entry 0 used by the first request of the run
        _clock.Advance(100);
        PubliController.cargarInter(0);     // needs more than 120
        _clock.Advance(21);
        PubliController.cargarInter(0);     // 121: passes, schedule used up
        _clock.Advance(61);
        PubliController.cargarInter(0);     // then the 60 s gap
        Assert.Equal(3, Shown);
        Assert.Contains("aaa Tiempo desde ultimo inter: 61", PubliKit.Lines(_h.Game, "aaa Tiempo desde ultimo inter: "));
    }

    [Fact]
    public void A_placement_that_ignores_pacing_always_passes_and_restarts_the_gap()
    {
        Paced();
        PubliController.ubicacionesInters![1].ignorarTiempos = true;
        PubliController.cargarInter(0);
        _clock.Advance(50);
        PubliController.cargarInter(1);
        PubliController.cargarInter(1);
        _clock.Advance(20);
        PubliController.cargarInter(0); // 70 s after the first, but only 20 after the unpaced one
        // One launch at 0 and two at 50, where placement 1 passes twice with no time between. The
        // request at 70 adds none.
        Assert.Equal(3, Shown);
    }

    [Fact]
    public void More_apps_leaves_the_clock_where_it_was_but_keeps_the_schedule_moving()
    {
        var pc = Paced(p => p.tiempos_entre_inters = [10]);
        _clock.Advance(1000);
        pc.ClickMoreApps(1);
        Assert.Equal(1, Shown);
        // The more-apps launch left the last interstitial time at 0, so the request that follows
        // passes although the clock has not moved between the two.
        Assert.Equal(0, PubliController.tiempo_ultimo_inter);
        PubliController.cargarInter(0); // judged as if the more-apps one had not happened, by the 60 s gap
        Assert.Equal(2, Shown);
    }

    [Fact]
    public void A_request_that_passes_sets_the_clock_even_when_no_network_shows_an_ad()
    {
        PubliKit.Start(_h.Game); // no controller table yet
        PubliController.cargarInter(0);
        Assert.True(_h.Game.Log.Contains("No hay controlador para la red Admob"));
        _clock.Advance(30);
        PubliController.cargarInter(0);
        Assert.Equal(2, PubliKit.Count(_h.Game, "aaa11: Cargando Inter 0"));
        // The loading line is written for both requests, but the missing controller is reported
        // once. The second request was therefore stopped by the gap, 30 seconds after a first one
        // that had shown nothing.
        Assert.Single(PubliKit.Lines(_h.Game, "No hay controlador para la red "));
    }

    [Fact]
    public void Every_network_of_the_order_is_tried_down_to_the_house_ads_and_then_the_waterfall_ends()
    {
        // One string is one placement, and its keys, split by dashes, are tried from left to
        // right.
        var pc = PubliKit.Start(_h.Game, p => p.ordenPorDefectoInters = ["Admob-Facebook-Nuestra"]);
        var admob = FakeRed.On(_h.Game, "Admob");
        var facebook = FakeRed.On(_h.Game, "Facebook");
        var nuestra = FakeRed.On(_h.Game, "Nuestra");
        PubliKit.Table(admob, facebook, nuestra);

        PubliController.cargarInter(0);
        Assert.Equal(["inter:0"], admob.Calls);
        Assert.Equal(["inter:0"], facebook.Calls);
        Assert.Equal(["inter:0"], nuestra.Calls);
        Assert.Equal(["aaa11: Lanzando Inter Admob", "aaa11: Lanzando Inter Facebook", "aaa11: Lanzando Inter Nuestra"],
            PubliKit.Lines(_h.Game, "aaa11: Lanzando Inter "));
        Assert.True(_h.Game.Log.Contains("La cascada ha terminado sin poder cargar ningún inter"));

        // A network that delivers ends the walk there.
        _clock.Advance(61);
        // Without the 61 seconds above, the gap would refuse the second request and the checks
        // below would hold without any walk having taken place.
        facebook.TieneInter = true;
        PubliController.cargarInter(0);
        // The single call is left over from the first walk; Facebook delivered this time, so
        // neither the house network nor the end-of-waterfall line is reached again.
        Assert.Single(nuestra.Calls);
        Assert.Single(PubliKit.Lines(_h.Game, "La cascada ha terminado"));
    }

    [Fact]
    public void A_key_without_a_controller_ends_the_waterfall_there()
    {
        var pc = PubliKit.Start(_h.Game, p => p.ordenPorDefectoBanners = ["Admob-Unity-Nuestra"]);
        var admob = FakeRed.On(_h.Game, "Admob");
        var nuestra = FakeRed.On(_h.Game, "Nuestra");
        // Nuestra is able to deliver, so its empty call list shows that the walk stopped at Unity
        // and did not skip to the next key.
        nuestra.TieneBanner = true;
        PubliKit.Table(admob, nuestra);
        pc.cargarBanner(0);
        Assert.Equal(["banner:0"], admob.Calls);
        Assert.Empty(nuestra.Calls);
        Assert.True(_h.Game.Log.Contains("No hay controlador para la red Unity"));
        Assert.True(_h.Game.Log.Contains("aaa PubliController-290: Cargando Banner 0"));
    }

    [Fact]
    public void A_rewarded_video_walks_its_order_unpaced_and_a_ready_network_grants_the_reward()
    {
        var pc = PubliKit.Start(_h.Game);
        var admob = FakeRed.On(_h.Game, "Admob");
        var nuestra = FakeRed.On(_h.Game, "Nuestra");
        nuestra.TieneIncentivado = true;
        PubliKit.Table(admob, nuestra);
        var rewards = new List<string>();
        pc.DarRecompensaIncentivado += (_, e) => rewards.Add(e.Red);
        pc.mostrarIncentivado(0);
        // Repeated with the clock standing still; a paced request would be refused here, but the
        // second reward arrives as well.
        pc.mostrarIncentivado(0);
        Assert.Equal(["Nuestra", "Nuestra"], rewards);
        Assert.Equal(2, PubliKit.Count(_h.Game, "aaa: Cargando Incentivado 0"));
    }

    [Theory]
    [InlineData("inter", 1)]
    [InlineData("inter", -1)]
    [InlineData("banner", 1)]
    [InlineData("incentivado", 3)]
    public void A_placement_that_does_not_exist_is_logged_and_changes_nothing(string kind, int index)
    {
        // This replaces the two orders set by Paced with one, which makes 1 the first index past
        // the end and -1 the one before the start.
        var pc = Paced(p => p.ordenPorDefectoInters = ["Admob"]);
        if (kind == "inter") PubliController.cargarInter(index);
        else if (kind == "banner") pc.cargarBanner(index);
        else pc.mostrarIncentivado(index);
        Assert.True(_h.Game.Log.Contains("El " + kind + " " + index + " que estás intentando cargar no existe."));
        Assert.Equal(0, PubliController.tiempo_ultimo_inter);
        Assert.Equal(0, Shown);
    }

    [Fact]
    public void Preloading_asks_every_controller_and_logs_an_empty_entry_without_stopping()
    {
        var pc = PubliKit.Start(_h.Game);
        var a = FakeRed.On(_h.Game, "Admob");
        var b = FakeRed.On(_h.Game, "Nuestra");
        pc.controladoresRedes = [a.Object, _h.Game.CreateObject("empty"), b.Object];
        // The null stands where the object without a controller stands in the list above. Placing
        // b after it shows that the loop carries on past the bad entry.
        PubliKit.Table(a, null, b);
        pc.cargarIncentivado();
        Assert.Equal(["load"], a.Calls);
        Assert.Equal(["load"], b.Calls);
        Assert.Single(PubliKit.Lines(_h.Game, "aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. "));
    }

    [Fact]
    public void A_scene_load_hides_banners_then_asks_by_substring_for_a_banner_and_an_interstitial()
    {
        var pc = PubliKit.Start(_h.Game, p => { p.escenasConBanners = "Main,Scene2"; p.escenasSinInters = "Splash,Juego"; });
        var red = FakeRed.On(_h.Game, "Admob");
        red.TieneBanner = red.TieneInter = true;
        // The same fake has to live through the three scene loads below to record what each of
        // them asks for.
        red.KeepAcrossLoads();
        PubliKit.Table(red);
        foreach (var name in new[] { "Scene", "0_Splash", "Juego" }) _h.Game.Scenes.Register(name, _ => { });

        _h.Game.Scenes.LoadSceneNow("Scene");    // a substring of "Scene2": banner; not in the other list: interstitial
        Assert.Equal(["hide", "banner:0", "inter:0"], red.Calls);
        red.Calls.Clear();
        _clock.Advance(61);
        _h.Game.Scenes.LoadSceneNow("0_Splash"); // "0_Splash" is not a substring of "Splash,Juego"
        Assert.Equal(["hide", "inter:0"], red.Calls);
        red.Calls.Clear();
        // With the gap already over, only the scene list can be the reason that "Juego" gets no
        // interstitial.
        _clock.Advance(61);
        _h.Game.Scenes.LoadSceneNow("Juego");
        Assert.Equal(["hide"], red.Calls);
    }
}
