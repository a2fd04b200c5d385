/*
 * Stands in for an ad network so that a test can steer the waterfall by flags. A show call is
 * recorded in Calls first; then, if the matching flag is false, the same placement index goes back
 * to PubliController, which turns to the next network. That hand-over happens inside the show
 * call, so a walk over several fakes is complete when the first request returns.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Core;

namespace Quorvel.App.Tests.Ads.Mediation;

/// <summary>
/// A network controller that delivers or passes each request on as told, and records every call
/// ("banner:0", "inter:1", "hide", "load", "rewarded:0", "init").
/// </summary>
internal sealed class FakeRed : ZuControladorRedParent
{
    public bool TieneBanner { get; set; }
    public bool TieneInter { get; set; }
    public bool TieneIncentivado { get; set; }
    public List<string> Calls { get; } = [];
    public PubliController? Iac { get; private set; }

    public static FakeRed On(Game game, string key, string? name = null, string? policy = null)
    {
        var f = game.CreateObject("Red " + key).AddComponent<FakeRed>();
        f.red = key;
        f.nombrePublico = name ?? key + " Ads";
        f.linkPoliticas = policy ?? "https://web.example.test/" + key + ".html";
        return f;
    }

    public override void inicializar(PubliController iac) { Iac = iac; Calls.Add("init"); }
    public override bool isIncentivadoListo(int indice) => TieneIncentivado;

    public override void mostrarBanner(int indice)
    {
        Calls.Add("banner:" + indice);
        if (!TieneBanner) PubliController.publiController!.cargarSiguienteBanner(indice);
    }

    public override void mostrarInterstitial(int indice)
    {
        Calls.Add("inter:" + indice);
        if (!TieneInter) PubliController.cargarSiguienteInter(indice);
    }

    public override void mostrarIncentivado(int indice)
    {
        Calls.Add("rewarded:" + indice);
        // A ready video pays out at once: the reward is reported under this network's own key
        // before the method returns, and the request goes no further.
        if (!TieneIncentivado) PubliController.cargarSiguienteIncentivado(indice);
        else PubliController.publiController!.RecompensaIncentivado(red);
    }

    public override void ocultarBanner() => Calls.Add("hide");
    public override void cargarIncentivado() => Calls.Add("load");
}
