/*
 * Checks what PubliController promises to the networks and to its subscribers: how a key finds its
 * controller, how set-up fills the table, and how events reach their handlers. Each test starts a
 * fresh mediation controller in its own headless game, then fills the table directly or through
 * aplicarDatosApp. The table and the set-up hook are static, so they outlive a single game and
 * have to be kept in order between tests.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Ads.Mediation;

public sealed class NetworkContractTests : IDisposable
{
    private readonly HeadlessHost _h = new(540, 960);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Lookup_ignores_letter_case_takes_the_first_of_equal_keys_and_skips_empty_entries()
    {
        PubliKit.Start(_h.Game);
        var admob = FakeRed.On(_h.Game, "Admob");
        var second = FakeRed.On(_h.Game, "ADMOB");
        var nuestra = FakeRed.On(_h.Game, "Nuestra");
        // The null is the empty entry that lookup has to step over. "Admob" and "ADMOB" match the
        // same request, so their order in this call decides that admob is found.
        PubliKit.Table(null, admob, second, nuestra);

        Assert.Same(admob, PubliController.getControladorRed("admob"));
        Assert.Same(nuestra, PubliController.getControladorRed("Nuestra"));
        Assert.Contains("aaa PubliController-142: Obteniendo el controlador para la red: admob", PubliKit.Lines(_h.Game, "aaa PubliController-142"));

        Assert.Null(PubliController.getControladorRed("Unity"));
        Assert.True(_h.Game.Log.Contains("aaa PubliController-123: No hay ningún manejador de red para Unity"));
    }

    [Fact]
    public void Lookup_before_the_table_exists_logs_the_failure_and_finds_nothing()
    {
        // Table is deliberately not called; the test depends on the static table being unset at
        // this point.
        PubliKit.Start(_h.Game);
        Assert.Null(PubliController.getControladorRed("Admob"));
        Assert.Single(PubliKit.Lines(_h.Game, "aaa PubliController-153: Error obteniendo el controlador para la red: "));
    }

    [Fact]
    public void Set_up_starts_every_controller_with_the_active_controller_and_logs_an_object_without_one()
    {
        var pc = PubliKit.Start(_h.Game);
        var a = FakeRed.On(_h.Game, "Admob");
        var empty = _h.Game.CreateObject("no controller");
        var b = FakeRed.On(_h.Game, "Nuestra");
        pc.controladoresRedes = [a.Object, empty, b.Object];
        int prepared = 0;
        PubliController.alInicializarControladores = () => prepared++;
        // The hook is static, so it is cleared even when set-up throws; otherwise a later set-up
        // would still call this lambda.
        try { pc.aplicarDatosApp(ConfigBodies.Minimal); }
        finally { PubliController.alInicializarControladores = null; }

        // The object without a controller keeps its place as null, so positions in the table match
        // those in controladoresRedes.
        Assert.Equal([a, null, b], PubliController.manejadoresRedes!);
        Assert.Same(pc, a.Iac);
        Assert.Same(pc, b.Iac);
        Assert.Single(PubliKit.Lines(_h.Game, "aaa PubliController-110: Error en Controladores Redes, no se puede cargar el ZuControladorRed. "));
        Assert.Equal(1, prepared);
        Assert.Same(b, PubliController.getControladorRed("nuestra"));
    }

    [Fact]
    public void Events_call_each_subscription_and_unsubscribing_removes_one_of_them()
    {
        var pc = PubliKit.Start(_h.Game);
        var seen = new List<string>();
        void Ready(object? sender, IncentivadoEventArgs e) { Assert.Same(pc, sender); seen.Add("ready " + e.Red); }
        pc.OnIncentivadoCargado += Ready;
        pc.OnIncentivadoCargado += Ready;
        pc.IncentivadoCargado("Admob");
        // Ready was added twice and one removal takes away one of the two, so Facebook is seen
        // once. The second removal leaves nobody to hear Unity.
        pc.OnIncentivadoCargado -= Ready;
        pc.IncentivadoCargado("Facebook");
        pc.OnIncentivadoCargado -= Ready;
        pc.IncentivadoCargado("Unity"); // no subscriber: only the log line

        Assert.Equal(["ready Admob", "ready Admob", "ready Facebook"], seen);
        Assert.Equal(3, PubliKit.Lines(_h.Game, "aaa PubliController-98: Incentivado Cargado: ").Length);
    }

    [Fact]
    public void A_failing_interstitial_subscriber_is_contained_but_a_failing_reward_subscriber_reaches_the_network()
    {
        var pc = PubliKit.Start(_h.Game);
        var closed = new List<string>();
        pc.OnInterstitialOpened += (_, _) => throw new InvalidOperationException("boom");
        pc.OnInterstitialClosed += (_, _) => throw new InvalidOperationException("boom");
        // Subscribed behind the throwing handler on purpose: it records "Admob" only if the
        // exception before it does not cut the remaining handlers off.
        pc.OnInterstitialClosed += (_, e) => closed.Add(e.getRed());
        pc.DarRecompensaIncentivado += (_, _) => throw new InvalidOperationException("boom");

        pc.InterstitialOpened("Admob");
        pc.InterstitialCerrado("Admob");
        Assert.Equal(["Admob"], closed);
        // Reward handlers are not shielded, so the exception travels through RecompensaIncentivado
        // to its caller, which in play is the network.
        Assert.Throws<InvalidOperationException>(() => pc.RecompensaIncentivado("Admob"));
        Assert.True(_h.Game.Log.Contains("aaa PubliController-94: Interstitial Abierto: Admob"));
        // The reward line comes after the subscribers, so a failing one leaves none.
        Assert.False(_h.Game.Log.Contains("aaa PubliController-88: Dar recompensa: Admob"));
    }

    [Fact]
    public void New_payloads_and_a_bare_controller_report_unknown()
    {
        var i = new IncentivadoEventArgs();
        var s = new InterstitialEventArgs();
        // The comparison is case-sensitive: event payloads start with "Unknown", while the
        // controller fields checked below start with "unknown".
        Assert.Equal(("Unknown", "Unknown"), (i.getRed(), s.getRed()));
        i.setRed("Admob");
        Assert.Equal("Admob", i.Red);
        // Added without FakeRed.On, which would overwrite the three fields whose starting values
        // are checked here.
        var bare = _h.Game.CreateObject("bare").AddComponent<FakeRed>();
        Assert.Equal(("unknown", "unknown", "unknown"), (bare.getRed(), bare.nombrePublico, bare.linkPoliticas));
    }
}
