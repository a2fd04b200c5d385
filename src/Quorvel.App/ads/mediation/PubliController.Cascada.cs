/*
 * Starts an ad request at the first network of its placement and moves on only when asked. An
 * entry method sets the placement's position to 0 and calls the matching cargarSiguiente step;
 * Paso advances that position, finds the controller for the network key and hands it the placement
 * index. A controller with nothing to show calls the same step again, which tries the next key.
 * The positions are class-wide lists filled by Start, so requests made before then are refused.
 */
using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Mediation;

// The request side: banners, interstitials and rewarded videos walk their placement's network order
// ("cascada") one network at a time; interstitials are paced on the Time_now clock.
public sealed partial class PubliController
{
    /// <summary>The clock behind <see cref="Time_now"/>; tests put a manual one here.</summary>
    internal static TimeProvider reloj = TimeProvider.System;

    /// <summary>
    /// Null while no controller is active, so the static methods then log nothing.
    /// </summary>
    private static GameLog? Registro => publiController?.Game.Log;

    /// <summary>Whole seconds since 1970-01-01 UTC, truncated to 32 bits.</summary>
    public static int Time_now()
    {
        int now = unchecked((int)reloj.GetUtcNow().ToUnixTimeSeconds());
        Registro?.Info("aaa Tiempo desde ultimo inter: " + unchecked(now - tiempo_ultimo_inter));
        return now;
    }

    public void cargarBanner(int i)
    {
        Log("aaa PubliController-290: Cargando Banner " + i);
        if (!EsIndice(indicesCascadaBanner, ordenBanners, i)) { NoExiste("banner", i); return; }
        indicesCascadaBanner![i] = 0;
        cargarSiguienteBanner(i);
    }

    public void OcultarBanners()
    {
        try
        {
            foreach (var cr in manejadoresRedes!) cr!.ocultarBanner();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The first failure (a missing table or controller included) ends the loop, quietly.
        }
    }

    /// <summary>Asks for an interstitial of placement <paramref name="i"/>, paced unless the placement ignores pacing.</summary>
    public static void cargarInter(int i)
    {
        // Read once, so the null check and the later uses see the same controller.
        var pc = publiController;
        Registro?.Info("aaa11: Cargando Inter " + i);
        if (pc is null || !EsIndice(indicesCascadaInter, pc.ordenInters, i)) { NoExiste("inter", i); return; }
        indicesCascadaInter![i] = 0;
        int now = Time_now();
        // The wrapping subtraction stays right when the 32-bit clock overflows: from 2147483647 to
        // -2147483648 gives 1 second.
        int elapsed = unchecked(now - tiempo_ultimo_inter);
        if (!pc.pasaElRitmo(i, elapsed)) return;
        // The clock moves when the request is accepted, not when an ad appears; later steps of the
        // same cascade are not paced again.
        tiempo_ultimo_inter = now;
        cargarSiguienteInter(i);
    }

    /// <summary>
    /// Changes state when it accepts: each listed gap is used once, then the fixed gap applies.
    /// With gaps 30 and 60, 30 seconds is refused, 31 passes, and the next request needs 61. A
    /// placement that ignores pacing uses up no gap.
    /// </summary>
    private bool pasaElRitmo(int i, int elapsed)
    {
        if (ubicacionesInters is { } ubs && i < ubs.Count && ubs[i].ignorarTiempos) return true;
        if (tiempos_entre_inters is { } gaps && indice_tiempos_entre_inters < gaps.Count)
        {
            if (elapsed <= gaps[indice_tiempos_entre_inters]) return false;
            indice_tiempos_entre_inters++;
            return true;
        }
        return elapsed > tiempoEntreInterstitials;
    }

    public void mostrarInter(int i) => cargarInter(i);

    /// <summary>A more-apps interstitial: paced like the others, but it leaves the pacing clock where it was.</summary>
    public void ClickMoreApps(int i)
    {
        // cargarInter overwrites the clock when it accepts, so the old value is kept here and put
        // back afterwards.
        int antes = tiempo_ultimo_inter;
        cargarInter(i);
        tiempo_ultimo_inter = antes;
    }

    public void mostrarIncentivado(int i)
    {
        Log("aaa: Cargando Incentivado " + i);
        if (!EsIndice(indicesCascadaIncentivados, ordenIncentivados, i)) { NoExiste("incentivado", i); return; }
        indicesCascadaIncentivados![i] = 0;
        cargarSiguienteIncentivado(i);
    }

    /// <summary>Asks every network controller to preload a rewarded video.</summary>
    public void cargarIncentivado()
    {
        Log("aaa PubliController-82: cargarIncentivado() ");
        for (int i = 0; i < controladoresRedes.Count; i++)
        {
            // Caught inside the loop, so one failing controller does not keep the rest from
            // preloading.
            try
            {
                var cr = manejadoresRedes![i] ?? throw new InvalidOperationException("no network controller at " + i);
                cr.cargarIncentivado();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogError("aaa PubliController-91: Error en Controladores Redes, no se puede cargar el Incentivado. " + e.Message);
            }
        }
    }

    // ---- waterfall steps ---------------------------------------------------------------------

    public void cargarSiguienteBanner(int indice_banner) =>
        Paso("banner", "Banner", indicesCascadaBanner, ordenBanners, indice_banner, static (cr, i) => cr.mostrarBanner(i));

    public static void cargarSiguienteInter(int indice_inter)
    {
        if (publiController is not { } pc) { NoExiste("inter", indice_inter); return; }
        Paso("inter", "Inter", indicesCascadaInter, pc.ordenInters, indice_inter, static (cr, i) => cr.mostrarInterstitial(i));
    }

    public static void cargarSiguienteIncentivado(int indice_incentivado)
    {
        if (publiController is not { } pc) { NoExiste("incentivado", indice_incentivado); return; }
        Paso("incentivado", "Incentivado", indicesCascadaIncentivados, pc.ordenIncentivados, indice_incentivado, static (cr, i) => cr.mostrarIncentivado(i));
    }

    /// <summary>
    /// For the order "Admob", "Nuestra", the first call reads position 0 and stores 1, the second
    /// reads 1 and stores 2, and the third finds 2 past the end and stops.
    /// </summary>
    private static void Paso(string tipo, string lanzando, List<int>? posiciones, List<List<string>?> ordenes, int i,
        Action<ZuControladorRedParent, int> mostrar)
    {
        if (!EsIndice(posiciones, ordenes, i)) { NoExiste(tipo, i); return; }
        int p = posiciones![i];
        // Advanced before the controller runs, because it may call the next step from inside
        // mostrar; otherwise that call would pick the same network again.
        posiciones[i] = p + 1;
        var orden = ordenes[i];
        // A configured placement with an empty network order has a null list here, which counts as
        // finished.
        if (orden is null || p >= orden.Count)
        {
            Registro?.Info("La cascada ha terminado sin poder cargar ningún " + tipo);
            return;
        }
        var key = orden[p];
        if (getControladorRed(key) is { } cr)
        {
            Registro?.Info("aaa11: Lanzando " + lanzando + " " + cr.red);
            mostrar(cr, i);
        }
        else Registro?.Error("No hay controlador para la red " + key);
    }

    /// <summary>
    /// Checks both lists because positions and orders are kept separately; the positions are null
    /// before set-up and after the run's state is reset.
    /// </summary>
    private static bool EsIndice(List<int>? posiciones, List<List<string>?> ordenes, int i) =>
        posiciones is not null && i >= 0 && i < posiciones.Count && i < ordenes.Count;

    private static void NoExiste(string tipo, int i) =>
        Registro?.Error("El " + tipo + " " + i + " que estás intentando cargar no existe.");

    // ---- scene loads -------------------------------------------------------------------------

    private void OnSceneLoaded(string scene)
    {
        // Hiding comes first so that it cannot remove the banner requested next. With the default
        // settings, "Main" gets a banner and an interstitial request, "Juego" neither.
        OcultarBanners();
        if (escenasConBanners.Contains(scene, StringComparison.Ordinal)) cargarBanner(0);
        if (!escenasSinInters.Contains(scene, StringComparison.Ordinal)) cargarInter(0);
    }
}
