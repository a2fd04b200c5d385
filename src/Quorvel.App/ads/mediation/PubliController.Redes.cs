namespace Quorvel.App.Ads.Mediation;

// The network controllers: the table, the lookup by network key, and the four ad events.
public sealed partial class PubliController
{
    /// <summary>A rewarded video is ready (<see cref="IncentivadoCargado"/>).</summary>
    /// <remarks>The four events are field-like: subscribing and unsubscribing swap the whole subscriber
    /// list atomically without a lock, and raising calls the list as it was when raising began.</remarks>
    public event EventHandler<IncentivadoEventArgs>? OnIncentivadoCargado;

    /// <summary>The user has earned the reward (<see cref="RecompensaIncentivado"/>).</summary>
    public event EventHandler<IncentivadoEventArgs>? DarRecompensaIncentivado;

    /// <summary>An interstitial is on screen (<see cref="InterstitialOpened"/>).</summary>
    public event EventHandler<InterstitialEventArgs>? OnInterstitialOpened;

    /// <summary>An interstitial was closed (<see cref="InterstitialCerrado"/>).</summary>
    public event EventHandler<InterstitialEventArgs>? OnInterstitialClosed;

    /// <summary>Runs once the network controllers are set up (the consent popup's preparation).</summary>
    /// <remarks>The consent module sets it at start-up; mediation itself knows nothing of the popup.</remarks>
    public static Action? alInicializarControladores;

    /// <summary>Builds the controller table from <see cref="controladoresRedes"/> and starts each controller.</summary>
    private void inicializarControladoresRedes()
    {
        var tabla = new List<ZuControladorRedParent?>(controladoresRedes.Count);
        manejadoresRedes = tabla;
        for (int i = 0; i < controladoresRedes.Count; i++)
        {
            tabla.Add(null);
            try
            {
                var o = controladoresRedes[i];
                var cr = o?.GetComponent<ZuControladorRedParent>();
                tabla[i] = cr;
                if (cr is null) throw new InvalidOperationException($"the object '{o?.Name}' carries no network controller");
                cr.inicializar(this);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogError("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el ZuControladorRed. " + e.Message);
            }
        }
        alInicializarControladores?.Invoke();
    }

    /// <summary>The first controller of the table whose key matches <paramref name="red"/> in any letter case, or null.</summary>
    internal static ZuControladorRedParent? getControladorRed(string red)
    {
        var log = publiController?.Game.Log;
        log?.Info("aaa PubliController-142: Obteniendo el controlador para la red: " + red);
        if (manejadoresRedes is not { } tabla)
        {
            log?.Error("aaa PubliController-153: Error obteniendo el controlador para la red: the network controllers are not set up yet");
            return null;
        }
        var clave = (red ?? "").ToLowerInvariant();
        foreach (var cr in tabla)
            if (cr is not null && (cr.red ?? "").ToLowerInvariant() == clave) return cr;
        log?.Error("aaa PubliController-123: No hay ningún manejador de red para " + red);
        return null;
    }

    public void InterstitialOpened(string red)
    {
        Log("aaa PubliController-94: Interstitial Abierto: " + red);
        var args = new InterstitialEventArgs();
        args.setRed(red);
        Avisar(OnInterstitialOpened, args);
    }

    public void InterstitialCerrado(string red)
    {
        Log("aaa PubliController-96: Interstitial Cerrado: " + red);
        var args = new InterstitialEventArgs();
        args.setRed(red);
        Avisar(OnInterstitialClosed, args);
    }

    /// <summary>A subscriber's failure passes to the controller that reported the video ready.</summary>
    public void IncentivadoCargado(string red)
    {
        Log("aaa PubliController-98: Incentivado Cargado: " + red);
        var args = new IncentivadoEventArgs();
        args.setRed(red);
        OnIncentivadoCargado?.Invoke(this, args);
    }

    /// <summary>A subscriber's failure passes to the controller that granted the reward.</summary>
    public void RecompensaIncentivado(string red)
    {
        var args = new IncentivadoEventArgs();
        args.setRed(red);
        DarRecompensaIncentivado?.Invoke(this, args);
        Log("aaa PubliController-88: Dar recompensa: " + red);
    }

    // An interstitial's news must reach every subscriber; a failing one is logged and skipped.
    private void Avisar(EventHandler<InterstitialEventArgs>? handlers, InterstitialEventArgs args)
    {
        if (handlers is null) return;
        foreach (EventHandler<InterstitialEventArgs> h in handlers.GetInvocationList())
        {
            try { h(this, args); }
            catch (Exception e) when (e is not OutOfMemoryException) { LogError("aaa PubliController-97: an interstitial subscriber failed: " + e.Message); }
        }
    }
}
