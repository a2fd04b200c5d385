/*
 * Runs the headless app against an embedded ad server and follows one configuration from the
 * request to the interstitials it controls. A recording relay stands between the two to show what
 * the app asked for. Fake networks that never have an ad are put in the controller's table first;
 * the test then steps the app until the configuration is applied, compares its values, and asks
 * for interstitials. Much of the state is static on PubliController, so the order of these stages
 * matters.
 */
using Quorvel.AdServer;
using Quorvel.App;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.Integration.Tests.Ads;

/// <summary>The app, headless, reads its ad configuration from the real ad server and walks a full waterfall.</summary>
public sealed class MediationServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-mediation-").FullName;

    public void Dispose()
    {
        // A file still held or protected may leave the folder behind; that must not fail the test.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A network that never has an ad: every request goes on to the next network.</summary>
    private sealed class EmptyNetwork : ZuControladorRedParent
    {
        /// <summary>
        /// Keeps the calls in order, so the test can check both that init came first and which
        /// placements arrived.
        /// </summary>
        public List<string> Calls { get; } = [];
        public override void inicializar(PubliController iac) => Calls.Add("init");
        public override bool isIncentivadoListo(int indice) => false;
        public override void mostrarBanner(int indice) { Calls.Add("banner"); PubliController.publiController!.cargarSiguienteBanner(indice); }
        /// <summary>
        /// Hands the same index straight back to the controller, so the whole walk ends inside the
        /// call that began it and the log can be checked without stepping the game.
        /// </summary>
        public override void mostrarInterstitial(int indice) { Calls.Add("inter " + indice); PubliController.cargarSiguienteInter(indice); }
        public override void mostrarIncentivado(int indice) => PubliController.cargarSiguienteIncentivado(indice);
        public override void ocultarBanner() { }
        public override void cargarIncentivado() { }
    }

    // Synchronous on purpose: the window tests of this run keep their GL context on the runner's one thread.
#pragma warning disable xUnit1031
    [Fact]
    public void The_configuration_from_the_server_replaces_the_defaults_and_an_interstitial_walks_every_network()
    {
        // Declared first and so disposed last: the host closes before the relay, and the relay
        // before the server they both use.
        using var server = EmbeddedServer.StartAsync(Path.Combine(_root, "server")).GetAwaiter().GetResult();
        // Only the ad address points here, so analytics and web traffic do not show up in the
        // recorded requests.
        using var relay = new RecordingRelay(server.Origin);
        var settings = new AppSettings
        {
            DataDir = Path.Combine(_root, "data"), Headless = true,
            AdServer = relay.Origin, AnalyticsServer = server.Origin, WebHost = server.Origin,
        };
        using var host = QuorvelApp.OpenHeadless(settings);
        var game = host.Game;
        QuorvelApp.Start(game);

        // Fakes in the table before the configuration comes back, in the order the popup would list them.
        var pc = PubliController.publiController!;
        var fakes = new[] { "Admob", "Facebook", "Unity", "Nuestra" }.Select(key =>
        {
            var o = game.CreateObject("Fake " + key);
            // A scene change while the app is stepped must not remove the fakes.
            game.KeepAcrossLoads(o);
            var n = o.AddComponent<EmptyNetwork>();
            // The key is the name the server's orders use, such as "Nuestra" in the second
            // placement.
            n.red = key;
            return n;
        }).ToArray();
        // Replaces the whole table, so the walk meets nothing but fakes.
        pc.controladoresRedes = [.. fakes.Select(f => f.Object)];

        // The handlers stay null until the configuration is applied, which makes them the signal
        // to wait for. Arguments are evaluated left to right, so the log text is taken after the
        // wait.
        Assert.True(host.StepUntil(() => PubliController.manejadoresRedes is not null, 30), Log(game));
        // Comparing the whole list also proves that the configuration was asked for just once.
        Assert.Equal(["/get_app_cliente?id=7&version=1&user=admin"], relay.Requests);
        Assert.All(fakes, f => Assert.Equal("init", f.Calls[0]));

        Assert.Equal([60, 90, 120], pc.tiempos_entre_inters!);
        Assert.Equal(["baile", "fotos", "entretenimiento"], pc.categories!);
        Assert.Equal("Quorvel-Banner-728x90px-1", PubliController.ubicacionesBanners![0].id);
        var inters = PubliController.ubicacionesInters!;
        // The two placements differ on purpose: the first keeps to the pacing, the second ignores
        // it and names a single network. The last step relies on that.
        Assert.Equal(("Quorvel-Interstitial-720x1080px-1", false), (inters[0].id, inters[0].ignorarTiempos));
        Assert.Equal(("Quorvel-Interstitial-720x1080px-2", true), (inters[1].id, inters[1].ignorarTiempos));
        Assert.Equal(["Nuestra"], inters[1].orden!);

        // Drops the startup lines, so the comparison below sees this waterfall alone.
        game.Log.ClearRecent();
        PubliController.cargarInter(0);
        Assert.Equal(
            ["aaa11: Lanzando Inter Admob", "aaa11: Lanzando Inter Facebook", "aaa11: Lanzando Inter Unity", "aaa11: Lanzando Inter Nuestra",
             "La cascada ha terminado sin poder cargar ningún inter"],
            game.Log.Recent.Select(l => l.Text).Where(t => t.StartsWith("aaa11: Lanzando", StringComparison.Ordinal) || t.StartsWith("La cascada", StringComparison.Ordinal)));
        // The more-apps placement ignores pacing and goes to the house ads alone.
        pc.ClickMoreApps(1);
        // "inter 0" comes from the waterfall and "inter 1" from the click; the number is the
        // placement's index.
        Assert.Equal(["init", "inter 0", "inter 1"], fakes[3].Calls);
    }

#pragma warning restore xUnit1031

    private static string Log(Game game) => string.Join("\n", game.Log.Recent.Select(l => l.Text));
}
