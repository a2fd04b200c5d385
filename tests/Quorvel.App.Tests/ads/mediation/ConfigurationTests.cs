/*
 * Tests how the mediation controller gets its configuration: defaults at start, the device locale,
 * and the server's answer applied by aplicarDatosApp. Start fills the placement lists from the
 * default orders; a read then overwrites single slots, chosen by the number at the end of each
 * placement id, and sets the networks up last. Tests start the controller through PubliKit, feed
 * it a body made by Body and Placement, and inspect the static lists or the log. Device facts must
 * be registered before the start, which reads them.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Device;

namespace Quorvel.App.Tests.Ads.Mediation;

public sealed class ConfigurationTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The arguments are raw JSON, so a test can pass null or an empty list as it stands. The outer
    /// brackets are needed because the app drops one pair before reading.
    /// </summary>
    private static string Body(string ubicaciones, string schedule = "[30,60]", string categories = "[\"fun\"]") =>
        "[{\"tiempo_entre_inter\":45,\"tiempo_entre_inters\":" + schedule + ",\"categories\":" + categories
        + ",\"ubicaciones\":" + ubicaciones + "}]";

    /// <summary>
    /// A null resolution leaves the key out altogether, which is not the same as sending a JSON
    /// null.
    /// </summary>
    private static string Placement(string id, string kind, string? resolution = "\"728x90px\"", string orden = "[\"Facebook\",\"Nuestra\"]") =>
        "{\"id_ubicacion\":\"" + id + "\",\"nombre_ubicacion\":\"" + kind + "\","
        + (resolution is null ? "" : "\"resolucion_ubicacion\":" + resolution + ",")
        + "\"orden_redes\":" + orden + ",\"descripcion\":\"d\"}";

    /// <summary>
    /// An order is one text split at its dashes, so "Admob--Nuestra" gives three entries with an
    /// empty one in the middle, and that one must stay. The last dash piece of the default id is 1,
    /// hence index 0.
    /// </summary>
    [Fact]
    public void Defaults_give_one_placement_per_kind_with_the_default_order_and_keep_empty_keys()
    {
        _h.Game.Services.Set<IDeviceFacts>(new FixedDeviceFacts());
        PubliKit.Start(_h.Game, pc => pc.ordenPorDefectoIncentivados = ["Admob--Nuestra"]);

        var banner = Assert.Single(PubliController.ubicacionesBanners!);
        Assert.Equal(("PorDefecto-Banner-728x90px-1", "Banner", 728, 90, "Banner", false),
            (banner.id, banner.tipo, banner.width, banner.heigth, banner.descripcion, banner.ignorarTiempos));
        Assert.Equal(["Admob", "Nuestra"], banner.orden!);
        Assert.Equal(0, banner.getIndiceUbicacion());
        Assert.Equal("PorDefecto-Interstitial-720x1080px-1", Assert.Single(PubliController.ubicacionesInters!).id);
        Assert.Equal("Nativos", Assert.Single(PubliController.ubicacionesNativos!).descripcion);
        Assert.Equal(["Admob", "", "Nuestra"], Assert.Single(PubliController.ubicacionesIncentivados!).orden!);
        Assert.Equal([0], PubliController.indicesCascadaInter!);
        Assert.True(_h.Game.Log.Contains("aaa: US - en"));
    }

    /// <summary>
    /// Ids count from 1 and slots from 0: "banner-12" gives 12 - 1 = 11. An id without a dash is
    /// read whole, so "7" gives 6, and a last piece that is no number gives -1.
    /// </summary>
    [Theory]
    [InlineData("PorDefecto-Banner-728x90px-1", 0)]
    [InlineData("banner-12", 11)]
    [InlineData("7", 6)]
    [InlineData("banner-x", -1)]
    [InlineData("banner-", -1)]
    public void Placement_index_is_the_last_dash_piece_less_one(string id, int index) =>
        Assert.Equal(index, new ZuUbicacion(id, "Banner", 0, 0, null, "", false).getIndiceUbicacion());

    [Fact]
    public void A_read_applies_pacing_categories_and_placements_with_their_orders_and_sets_the_networks_up()
    {
        // Two default orders make two interstitial slots. "inter-2" needs the second, since a read
        // fills existing slots and adds none.
        var pc = PubliKit.Start(_h.Game, p => p.ordenPorDefectoInters = ["Admob", "Admob"]);
        var red = FakeRed.On(_h.Game, "Facebook");
        pc.controladoresRedes = [red.Object];
        // "320 x 50 px" must read as 320 by 50 despite its blanks, while the interstitial without
        // a resolution gets 0 by 0. Slot 0 of the interstitials is not mentioned in the body and
        // keeps its default.
        pc.aplicarDatosApp(Body("[" + Placement("banner-1", "banner", "\"320 x 50 px\"") + ","
            + Placement("inter-2", "Interstitial", null, "[\"Nuestra\"]") + "]"));

        Assert.Equal(45, pc.tiempoEntreInterstitials);
        Assert.Equal([30, 60], pc.tiempos_entre_inters!);
        Assert.Equal(["fun"], pc.categories!);
        var banner = PubliController.ubicacionesBanners![0];
        Assert.Equal(("banner-1", 320, 50), (banner.id, banner.width, banner.heigth));
        var inter = PubliController.ubicacionesInters![1];
        Assert.Equal(("inter-2", 0, 0), (inter.id, inter.width, inter.heigth));
        Assert.Equal("PorDefecto-Interstitial-720x1080px-1", PubliController.ubicacionesInters[0].id);
        // A single init call shows that the read went through to the network set-up.
        Assert.Equal(["init"], red.Calls);

        // The waterfall walks the configured order: "Nuestra" has no controller here.
        PubliController.cargarInter(1);
        Assert.True(_h.Game.Log.Contains("No hay controlador para la red Nuestra"));
    }

    /// <summary>
    /// [0], [], null and a lone empty text all end up as null, so code using these fields has one
    /// case for "nothing set". The last assertion shows that such values do not stop the read.
    /// </summary>
    [Theory]
    [InlineData("[0]", "[\"\"]")]
    [InlineData("[]", "[]")]
    [InlineData("null", "null")]
    public void Schedule_of_only_zero_or_nothing_and_categories_of_only_an_empty_text_are_absent(string schedule, string categories)
    {
        var pc = PubliKit.Start(_h.Game);
        pc.aplicarDatosApp(Body("[" + Placement("banner-1", "banner") + "]", schedule, categories));
        Assert.Null(pc.tiempos_entre_inters);
        Assert.Null(pc.categories);
        Assert.NotNull(PubliController.manejadoresRedes);
    }

    /// <summary>
    /// The first two bodies are too short to hold the bracket pair. "b-2" asks for slot 1 where
    /// only one default banner exists, and "b" has no number at all; both end as "no index". That
    /// "BANNER" gets that far shows the kind is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("", "no body")]
    [InlineData("x", "no body")]
    [InlineData("[3]", "not a JSON object")]
    [InlineData("[{\"categories\":[],\"ubicaciones\":[]}]", "tiempo_entre_inters")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"ubicaciones\":[]}]", "categories")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[]}]", "ubicaciones")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[],\"ubicaciones\":[]}]", "no items")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[],\"ubicaciones\":[{\"id_ubicacion\":\"b-1\",\"nombre_ubicacion\":\"banner\"}]}]", "missing")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[],\"ubicaciones\":[{\"id_ubicacion\":\"b-1\",\"nombre_ubicacion\":\"banner\",\"resolucion_ubicacion\":\"320\",\"orden_redes\":[]}]}]", "two pieces")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[],\"ubicaciones\":[{\"id_ubicacion\":\"b-2\",\"nombre_ubicacion\":\"banner\",\"orden_redes\":[\"Unity\"]}]}]", "no index")]
    [InlineData("[{\"tiempo_entre_inters\":[],\"categories\":[],\"ubicaciones\":[{\"id_ubicacion\":\"b\",\"nombre_ubicacion\":\"BANNER\",\"orden_redes\":[\"Unity\"]}]}]", "no index")]
    public void A_failing_read_stops_where_it_fails_and_sets_no_network_up(string body, string reason)
    {
        var pc = PubliKit.Start(_h.Game);
        var e = Assert.ThrowsAny<Exception>(() => pc.aplicarDatosApp(body));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // Networks are set up only after all placements are read, so a failure on the way leaves
        // this null.
        Assert.Null(PubliController.manejadoresRedes);
        // The default banner and its order stay whole.
        Assert.Equal(["Admob", "Nuestra"], PubliController.ubicacionesBanners![0].orden!);
        // Asking for a banner in this state must log the problem and not throw.
        PubliController.publiController!.cargarBanner(0);
        Assert.True(_h.Game.Log.Contains("aaa PubliController-153: Error obteniendo el controlador para la red: the network controllers are not set up yet"));
    }

    /// <summary>
    /// "x-9" would have no slot, yet it raises no error because its kind is skipped before the
    /// index matters. Both "b-1" entries go to slot 0, so the second order replaces the first, and
    /// the log shows Facebook being tried.
    /// </summary>
    [Fact]
    public void Placements_of_other_kinds_are_ignored_and_a_later_duplicate_wins()
    {
        var pc = PubliKit.Start(_h.Game);
        pc.aplicarDatosApp(Body("[" + Placement("b-1", "banner", orden: "[\"Unity\"]") + "," + Placement("x-9", "video") + ","
            + Placement("b-1", "Banner", orden: "[\"Facebook\"]") + "]"));
        Assert.Equal(["Facebook"], PubliController.ubicacionesBanners![0].orden!);
        PubliController.publiController!.cargarBanner(0);
        Assert.True(_h.Game.Log.Contains("No hay controlador para la red Facebook"));
    }

    /// <summary>
    /// Longer text is cut, so "ESP" gives "ES", and the language is put in lower case. Text with
    /// fewer than two letters, such as "F", gives "00".
    /// </summary>
    [Theory]
    // The language is the language's own name for itself, cut to two letters.
    [InlineData("es", "español", "ES", "es")]
    [InlineData("US", "English", "US", "en")]
    [InlineData("", "Deutsch", "00", "de")]
    [InlineData("ESP", "F", "ES", "00")]
    public void Country_and_language_come_from_the_locale_as_two_letters(string country, string display, string pais, string idioma)
    {
        _h.Game.Services.Set<IDeviceFacts>(new FixedDeviceFacts(LocaleCountry: country, LocaleDisplayLanguage: display));
        PubliKit.Start(_h.Game);
        Assert.Equal((pais, idioma), (PubliController.pais, PubliController.idioma));
        Assert.True(_h.Game.Log.Contains("aaa: " + pais + " - " + idioma));
    }

    /// <summary>
    /// Country and language are read and caught separately: the two log lines show that the failure
    /// of one does not keep the other from being tried.
    /// </summary>
    [Fact]
    public void An_unreadable_locale_gives_00_for_both_and_logs_why()
    {
        _h.Game.Services.Set<IDeviceFacts>(new UnreadableLocale());
        PubliKit.Start(_h.Game);
        Assert.Equal(("00", "00"), (PubliController.pais, PubliController.idioma));
        Assert.Equal(["aaa: 1654781no locale"], PubliKit.Lines(_h.Game, "aaa: 1654781"));
        Assert.Equal(["aaa: 1654782no locale"], PubliKit.Lines(_h.Game, "aaa: 1654782"));
    }

    /// <summary>
    /// Only the locale members throw; the rest return plain values, so nothing but the locale can
    /// fail here.
    /// </summary>
    private sealed class UnreadableLocale : IDeviceFacts
    {
        public string LocaleCountry => throw new InvalidOperationException("no locale");
        public string LocaleLanguage => throw new InvalidOperationException("no locale");
        public string LocaleDisplayLanguage => throw new InvalidOperationException("no locale");
        public string SystemLanguage => "English";
        public string InstallationId => "id";
        public string ProductName => "Quorvel";
    }
}
