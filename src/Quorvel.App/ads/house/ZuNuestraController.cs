using Quorvel.App.Ads.Mediation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Platform.Web;

namespace Quorvel.App.Ads.House;

/// <summary>
/// The house-ads network ("Nuestra"): the makers' own campaigns shown as web pages in page views, with
/// close buttons and, for rewarded pages, a 15-second lock; default pages when no campaign fits. It also
/// shows any page full screen for other parts (<see cref="mostrarURL"/>), reached through <see cref="esta"/>.
/// </summary>
/// <remarks>
/// Its object (built in the scene) holds: child 0 the interstitial panel (child 0 the page holder, child 1
/// the close button), child 1 the banner panel, child 2 the rewarded panel (child 1 the close button, whose
/// child 1 is the countdown, holding its text). Sizes are screen pixels: the object carries a pixel canvas.
/// </remarks>
public sealed partial class ZuNuestraController : ZuControladorRedParent
{
    public const string PoliticasPath = "/ovd/htmls/velmora_gdpr.html";
    public const int SegundosBloqueo = 15;

    public WebView? webViewInter;
    public WebView? webViewBanner;
    public WebView? webViewIncentivado;
    public SceneObject? botonCerrarInterstitial;
    public SceneObject? botonCerrarIncentivado;
    public SceneObject? contador;
    public UIText? contadorIncentivadoTexto;
    public PubliController? iac;
    public ZuCampanya?[]? campanyas;
    public int indiceCampanya;
    public long incentivadoBloqueadoHasta;

    public static bool inicializado;
    public static ZuNuestraController? esta;

    public override void Awake()
    {
        red = "Nuestra";
        nombrePublico = "Velmora";
        // Served over HTTPS like every remote page (plain HTTP only for a loopback host).
        linkPoliticas = PaginaPoliticas(Game, PoliticasPath);
    }

    public override void Start()
    {
        if (!inicializado) KeepAcrossLoads();
        inicializado = true;
        botonCerrarInterstitial = Hijo(Object, 0, 1);
        botonCerrarIncentivado = Hijo(Object, 2, 1);
        contador = botonCerrarIncentivado is { } b && b.Children.Count > 1 ? b.Children[1] : null;
        contadorIncentivadoTexto = botonCerrarIncentivado?.GetComponentInChildren<UIText>(includeInactive: true);
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.Text = "22";
        ajustarBotonCerrar();
        esta = this;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(esta, this))
        {
            esta = null;
            inicializado = false;
        }
    }

    // ---- the network contract ----------------------------------------------------------------

    public override void inicializar(PubliController iac)
    {
        this.iac = iac;
        StartRoutine(solicitarCampanyas());
    }

    public override void cargarIncentivado() => Mediador?.IncentivadoCargado(red);

    public override bool isIncentivadoListo(int indice) => true;

    public override void mostrarBanner(int indice)
    {
        var busqueda = buscarRecurso("Banner");
        var direccion = busqueda.Encontrado
            ? direccionCreatividad(busqueda.recurso!, busqueda.campanya!.id, busqueda.campanya.id_app, PubliController.ubicacionesBanners, indice)
            : direccionCreatividad(BannerPorDefecto(), "defecto", -1, PubliController.ubicacionesBanners, indice);
        if (webViewBanner is { IsDestroyed: false } anterior) anterior.Object.SetActive(false);
        var vista = nuevaVista("WebViewBanner", VistaBanner);
        webViewBanner = vista;
        int h = Game.ScreenHeight;
        vista.SetMargins(0, (int)Math.Truncate(h * 0.93), 0, 0);
        cargarDireccion(vista, direccion);
        vista.SetVisibility(true);
    }

    public override void ocultarBanner()
    {
        if (webViewBanner is { IsDestroyed: false } vista) vista.SetVisibility(false);
        Panel(1)?.SetActive(false);
    }

    public override void mostrarInterstitial(int indice)
    {
        try { Mediador?.InterstitialOpened(red); }
        catch (Exception e) when (e is not OutOfMemoryException) { /* the show goes on */ }
        // No campaign with an interstitial shows the default page too, as banners do.
        var direccion = DireccionPagina("Interstitial", PubliController.ubicacionesInters, indice,
            "aaa ZuNuestraController-357: ", "/publi/htmls/defaultInterAndroid.html");
        Log("aaa ZuNuestraController-365: " + direccion);
        clickCerrarInter();
        mostrarEnPanel(direccion);
    }

    public override void mostrarIncentivado(int indice)
    {
        var direccion = DireccionPagina("Incentivado", PubliController.ubicacionesIncentivados, indice,
            "aaa ZuNuestraController-399: ", "/publi/htmls/defaultIncentivadoAndroid.html");
        Log("aaa ZuNuestraController-411: " + direccion);
        // A rewarded view still alive from an earlier show is left as it is.
        var vista = nuevaVista("WebViewIncentivado", VistaIncentivado);
        webViewIncentivado = vista;
        PantallaCompleta(vista, direccion);
        Panel(2)?.SetActive(true);
        incentivadoBloqueadoHasta = PubliController.Time_now() + (long)SegundosBloqueo;
        Log("aaa: empezando=> " + incentivadoBloqueadoHasta);
        contador?.SetActive(true);
    }

    /// <summary>The page of a found creative (logged with <paramref name="lineaEncontrado"/>), else the format's default page.</summary>
    private string DireccionPagina(string tipo, List<ZuUbicacion>? ubicaciones, int indice, string lineaEncontrado, string porDefecto)
    {
        var busqueda = buscarRecurso(tipo);
        if (!busqueda.Encontrado) return PaginaPorDefecto(porDefecto, ubicaciones, indice);
        var direccion = direccionCreatividad(busqueda.recurso!, busqueda.campanya!.id, busqueda.campanya.id_app, ubicaciones, indice);
        Log(lineaEncontrado + direccion);
        return direccion;
    }

    // ---- pages shown full screen -------------------------------------------------------------

    /// <summary>Shows any page full screen in the interstitial panel (the privacy page, the networks' policy pages).</summary>
    public void mostrarURL(string url_externo)
    {
        clickCerrarInter();
        mostrarEnPanel(url_externo);
    }

    private void mostrarEnPanel(string direccion)
    {
        var vista = nuevaVista("WebViewInter", VistaInter);
        webViewInter = vista;
        PantallaCompleta(vista, direccion);
        Panel(0)?.SetActive(true);
    }

    /// <summary>A page below the strip that holds the close button, placed under the page holder.</summary>
    private void PantallaCompleta(WebView vista, string direccion)
    {
        var t = vista.Transform;
        t.Position -= System.Numerics.Vector3.UnitZ;
        vista.SetMargins(0, Game.ScreenHeight / 16, 0, 0);
        ajustarBotonCerrar();
        cargarDireccion(vista, direccion);
        if (Hijo(Object, 0, 0) is { } soporte) vista.Object.SetParent(soporte, keepWorldPosition: true);
        vista.SetVisibility(true);
    }

    public void clickCerrarInter()
    {
        if (webViewInter is { IsDestroyed: false } vista)
        {
            Destroy(vista.Object);
            webViewInter = null;
            Mediador?.InterstitialCerrado(red);
        }
        Panel(0)?.SetActive(false);
    }

    public void clickCerrarIncentivado()
    {
        if (incentivadoBloqueadoHasta > 0) return;
        // Only a rewarded page that is open gives the reward: a back key on its own never does.
        if (webViewIncentivado is not { IsDestroyed: false } vista) return;
        Destroy(vista.Object);
        webViewIncentivado = null;
        Panel(2)?.SetActive(false);
        Mediador?.RecompensaIncentivado(red);
    }

    /// <summary>The back key while a house page is on top: the Part's two closes, in order.</summary>
    internal void TeclaAtras()
    {
        clickCerrarInter();
        clickCerrarIncentivado();
    }

    public override void Update()
    {
        SeguirTamanyoVentana();
        if (incentivadoBloqueadoHasta < 1) return;
        long restantes = incentivadoBloqueadoHasta - PubliController.Time_now();
        Log("aaa: descontando=> " + restantes);
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.Text = restantes.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (incentivadoBloqueadoHasta - PubliController.Time_now() < 0)
        {
            incentivadoBloqueadoHasta = 0;
            contador?.SetActive(false);
            Log("aaa: TIEMPO!!!! ");
        }
    }

    private int _alturaVista;

    /// <summary>A window made taller or shorter keeps the pages and buttons at their share of its height.</summary>
    private void SeguirTamanyoVentana()
    {
        int h = Game.ScreenHeight;
        if (h == _alturaVista) return;
        bool primera = _alturaVista == 0;
        _alturaVista = h;
        if (primera) return;
        ajustarBotonCerrar();
        if (webViewBanner is { IsDestroyed: false } b) b.SetMargins(0, (int)Math.Truncate(h * 0.93), 0, 0);
        foreach (var v in new[] { webViewInter, webViewIncentivado })
            if (v is { IsDestroyed: false }) v.SetMargins(0, h / 16, 0, 0);
    }

    /// <summary>Both close buttons H/16 square, centred H/32 in from the top-left corner; the countdown's font H/60.</summary>
    public void ajustarBotonCerrar()
    {
        int h = Game.ScreenHeight;
        foreach (var boton in new[] { botonCerrarInterstitial, botonCerrarIncentivado })
        {
            if (boton?.GetComponent<UIRect>() is not { } r) continue;
            r.SizeDelta = new System.Numerics.Vector2(h / 16, h / 16);
            r.AnchoredPosition = new System.Numerics.Vector2(h / 32, -(h / 32));
        }
        if (contadorIncentivadoTexto is not null) contadorIncentivadoTexto.FontSize = h / 60;
    }

    // ---- links to the system -----------------------------------------------------------------

    public void linkDirectoAURL(string url_externo) => linkDIrectoAURLEstatico(url_externo);

    /// <summary>Opens an address with the system (browser or store app).</summary>
    public static void linkDIrectoAURLEstatico(string url_externo) =>
        (esta?.Game ?? PubliController.publiController?.Game)?.System.OpenUrl(url_externo);

    // ---- helpers -----------------------------------------------------------------------------

    private PubliController? Mediador => iac ?? PubliController.publiController;

    private SceneObject? Panel(int i) => Object.Children.Count > i ? Object.Children[i] : null;

    private static SceneObject? Hijo(SceneObject o, int a, int b) =>
        o.Children.Count > a && o.Children[a].Children.Count > b ? o.Children[a].Children[b] : null;
}
