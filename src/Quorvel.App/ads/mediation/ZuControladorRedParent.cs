using Quorvel.App.Hosting;
using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Mediation;

/// <summary>
/// Base of every network controller: a component on its own object, carrying the network's identity.
/// Each controller sets <see cref="red"/>, <see cref="nombrePublico"/> and <see cref="linkPoliticas"/> in
/// its <see cref="Component.Awake"/>, before the mediation set-up and the consent popup read them.
/// </summary>
public abstract class ZuControladorRedParent : Component, ZuControladorRed
{
    /// <summary>The network key that network orders are matched against (letter case ignored).</summary>
    public string red = "unknown";

    /// <summary>The network's public name, listed in the consent popup.</summary>
    public string nombrePublico = "unknown";

    /// <summary>Address of the network's privacy-policy page.</summary>
    public string linkPoliticas = "unknown";

    public string getRed() => red;

    public abstract void inicializar(PubliController iac);
    public abstract bool isIncentivadoListo(int indice);
    public abstract void mostrarBanner(int indice);
    public abstract void mostrarIncentivado(int indice);
    public abstract void mostrarInterstitial(int indice);
    public abstract void ocultarBanner();
    public abstract void cargarIncentivado();

    /// <summary>
    /// A policy page on the makers' web host (a setting), e.g. "/ovd/htmls/admob_gdpr.html".
    /// Served over HTTPS like every remote page; plain HTTP stays only for a loopback host.
    /// </summary>
    public static string PaginaPoliticas(Game game, string path)
    {
        var host = game.Services.Get<AppSettings>()?.WebHost;
        return SecureOrigin.Of(host, "") + path;
    }
}
