using System.Globalization;
using Quorvel.App.Hosting;
using Quorvel.Engine.Core;

namespace Quorvel.App.Ads.Mediation;

/// <summary>
/// The ad-mediation controller: placements per ad kind, the remote app configuration, the network
/// controllers, the waterfall and interstitial pacing. One is active per run: it sits on an object of
/// the launch scene, survives every later scene load and is reached through <see cref="publiController"/>.
/// </summary>
/// <remarks>The class-wide state lasts one run: it goes back to its start values when the active controller is destroyed.</remarks>
public sealed partial class PubliController : Component
{
    // ---- settings (scene set-up) -------------------------------------------------------------

    public int idApp;
    public string versionApp = "1";
    public List<string> ordenPorDefectoBanners = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoInters = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoIncentivados = ["Admob-Nuestra"];
    public List<string> ordenPorDefectoNativos = ["Admob-Nuestra"];
    public int tiempoEntreInterstitials = 60;
    public string escenasConBanners = "Main,Scene2";
    public string escenasSinInters = "Splash,Juego";
    public List<SceneObject> controladoresRedes = [];
    public List<int>? tiempos_entre_inters;
    public List<string>? categories;

    // ---- private state -----------------------------------------------------------------------

    private readonly List<List<string>?> ordenBanners = [];
    private readonly List<List<string>?> ordenInters = [];
    private readonly List<List<string>?> ordenIncentivados = [];
    private readonly List<List<string>?> ordenNativos = [];
    private int indice_tiempos_entre_inters;

    // ---- class-wide state, one copy per run --------------------------------------------------

    private static PubliController? s_active;

    /// <summary>The active controller, or null before one exists (or after its game ended).</summary>
    public static PubliController? publiController => s_active is { IsDestroyed: false } ? s_active : null;

    public static bool inicializado;
    public static string pais = "00";
    public static string idioma = "00";
    public static List<ZuUbicacion>? ubicacionesBanners;
    public static List<ZuUbicacion>? ubicacionesInters;
    public static List<ZuUbicacion>? ubicacionesIncentivados;
    public static List<ZuUbicacion>? ubicacionesNativos;
    public static List<int>? indicesCascadaBanner;
    public static List<int>? indicesCascadaInter;
    public static List<int>? indicesCascadaIncentivados;
    public static int tiempo_ultimo_inter;
    public static List<ZuControladorRedParent?>? manejadoresRedes;

    public override void Awake()
    {
        if (publiController is null) s_active = this;
    }

    public override void Start()
    {
        Log("aaa PubliController-110: Start()");
        if (inicializado) return;
        Log("aaa PubliController-1: Start()");
        inicializado = true;
        KeepAcrossLoads();
        ponerValoresPorDefecto();
        StartRoutine(leerDatosApp());
        Game.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public override void OnDestroy()
    {
        Game.Scenes.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(s_active, this)) ReiniciarEstadoDeLaPartida();
    }

    /// <summary>Puts the class-wide state back to its start values, as before a run.</summary>
    internal static void ReiniciarEstadoDeLaPartida()
    {
        s_active = null;
        inicializado = false;
        pais = "00";
        idioma = "00";
        ubicacionesBanners = ubicacionesInters = ubicacionesIncentivados = ubicacionesNativos = null;
        indicesCascadaBanner = indicesCascadaInter = indicesCascadaIncentivados = null;
        tiempo_ultimo_inter = 0;
        manejadoresRedes = null;
    }

    private void ponerValoresPorDefecto()
    {
        indicesCascadaBanner = Ceros(ordenPorDefectoBanners.Count);
        indicesCascadaInter = Ceros(ordenPorDefectoInters.Count);
        indicesCascadaIncentivados = Ceros(ordenPorDefectoIncentivados.Count);
        ubicacionesBanners = [];
        ubicacionesInters = [];
        ubicacionesIncentivados = [];
        ubicacionesNativos = [];

        pais = getPaisAndroid();
        idioma = getIdiomaAndroid();
        Log("aaa: " + pais + " - " + idioma);

        LlenarPorDefecto(ordenPorDefectoBanners, ordenBanners, ubicacionesBanners, "PorDefecto-Banner-728x90px-", "Banner", 728, 90, "Banner");
        LlenarPorDefecto(ordenPorDefectoInters, ordenInters, ubicacionesInters, "PorDefecto-Interstitial-720x1080px-", "Interstitial", 720, 1080, "Interstitial");
        LlenarPorDefecto(ordenPorDefectoIncentivados, ordenIncentivados, ubicacionesIncentivados, "PorDefecto-Incentivado-720x1080px-", "Incentivado", 720, 1080, "Incentivados");
        LlenarPorDefecto(ordenPorDefectoNativos, ordenNativos, ubicacionesNativos, "PorDefecto-Nativo-720x720px-", "Nativo", 720, 720, "Nativos");
    }

    private static List<int> Ceros(int n) => Enumerable.Repeat(0, n).ToList();

    private static void LlenarPorDefecto(List<string> porDefecto, List<List<string>?> ordenes, List<ZuUbicacion> ubicaciones,
        string prefijo, string tipo, int width, int heigth, string descripcion)
    {
        ordenes.Clear();
        for (int k = 0; k < porDefecto.Count; k++)
        {
            var orden = dividirRedes(porDefecto[k]);
            ordenes.Add(orden);
            ubicaciones.Add(new ZuUbicacion(prefijo + (k + 1).ToString(CultureInfo.InvariantCulture), tipo, width, heigth, orden, descripcion, false));
        }
    }

    private string getPaisAndroid() => LeerLocale(() => DeviceFacts.Of(Game).LocaleCountry, "aaa: 1654781").ToUpperInvariant();

    // The language's own name for itself ("español"), not its code: cut to "es" below.
    private string getIdiomaAndroid() => LeerLocale(() => DeviceFacts.Of(Game).LocaleDisplayLanguage, "aaa: 1654782").ToLowerInvariant();

    /// <summary>A locale fact as two characters; "00" when it can't be read (logged after <paramref name="linea"/>) or is too short.</summary>
    private string LeerLocale(Func<string> leer, string linea)
    {
        string valor;
        try { valor = leer(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log(linea + e.Message);
            valor = "00";
        }
        return DosLetras(valor);
    }

    private static string DosLetras(string? s)
    {
        s ??= "";
        return s.Length > 2 ? s[..2] : s.Length < 2 ? "00" : s;
    }
}
