namespace Quorvel.App.Ads.Mediation;

/// <summary>What every ad-network controller does for the mediation layer.</summary>
/// <remarks>Indices are 0-based placement indices of the matching ad kind. Calls arrive on the main thread.</remarks>
public interface ZuControladorRed
{
    /// <summary>Keeps <paramref name="iac"/>, starts the network's SDK and may preload; once per run.</summary>
    void inicializar(PubliController iac);

    /// <summary>Loads and shows a banner; when none can be loaded, calls <c>cargarSiguienteBanner(indice)</c>.</summary>
    void mostrarBanner(int indice);

    /// <summary>Hides and releases this network's banner; harmless when none is shown.</summary>
    void ocultarBanner();

    /// <summary>Shows a ready interstitial (reporting opened and closed), or calls <c>cargarSiguienteInter(indice)</c> at once.</summary>
    void mostrarInterstitial(int indice);

    /// <summary>Starts loading a rewarded video; reports <c>IncentivadoCargado</c> when it is ready.</summary>
    void cargarIncentivado();

    /// <summary>Whether a loaded rewarded video waits to be shown.</summary>
    bool isIncentivadoListo(int indice);

    /// <summary>Shows a ready rewarded video (reporting the reward), or calls <c>cargarSiguienteIncentivado(indice)</c> at once.</summary>
    void mostrarIncentivado(int indice);
}
