/*
 * Drives the SDK that Advertisement.Of returns for the game, showing interstitials and banners for
 * the mediation controller. inicializar must run first: it starts the SDK, adds the listener and
 * loads the first video, and each mostrarInterstitial that shows one loads the next. Banners take
 * two steps, a load in mostrarBanner and a show in its callback. The nested InterListener holds no
 * controller, so it works through the static PubliController.publiController and the static banner
 * index.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Platform.Ads.UnityAds;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The network controller for the video-ad network "Unity": banners at the bottom centre and
/// interstitials through its "video" placement; it has no rewarded videos.
/// </summary>
public sealed class ZuUnityAdsController : ZuControladorRedParent
{
    public const string Red = "Unity";
    private const string PlacementVideo = "video";
    private const string PlacementBanner = "banner";

    /// <summary>The app's game id on the network.</summary>
    public string appID = "3764183";
    public bool modoTest;

    internal PubliController? iac;
    /// <summary>
    /// Held per object, not class-wide as in the other two controllers, so each object that starts
    /// with it unset is kept across scene loads.
    /// </summary>
    public bool inicializado;

    /// <summary>
    /// Static so that InterListener, which has no instance to ask, can read the index of the latest
    /// mostrarBanner.
    /// </summary>
    public static int ultimoIndiceBanner;

    private Advertisement Sdk => Advertisement.Of(Game);

    public override void Awake()
    {
        red = Red;
        nombrePublico = "Unity Ads";
        linkPoliticas = PaginaPoliticas(Game, "/ovd/htmls/unity_gdpr.html");
    }

    public override void Start()
    {
        if (!inicializado) KeepAcrossLoads();
        inicializado = true;
    }

    // The class-wide index lasts one run; the controller goes only when its game ends.
    public override void OnDestroy() => ultimoIndiceBanner = 0;

    public override void inicializar(PubliController publiController)
    {
        iac = publiController;
        Sdk.Initialize(appID, modoTest);
        // Added before the first Load so that the listener hears the events of that load.
        Sdk.AddListener(new InterListener());
        Sdk.Load(PlacementVideo);
    }

    public override void mostrarInterstitial(int indice)
    {
        Log("aaa:  UnityAds MostrarInterstitial");
        if (!Sdk.IsReady(PlacementVideo))
        {
            PubliController.cargarSiguienteInter(indice);
            return;
        }
        PubliController.publiController?.InterstitialOpened(Red);
        Sdk.Show(PlacementVideo);
        Sdk.Load(PlacementVideo);
    }

    public override void mostrarBanner(int indice)
    {
        Log("aaa: ZuUnityAdsController 40-> Cargando Banner Unity");
        ultimoIndiceBanner = indice;
        Sdk.Banner.SetPosition(BannerPosition.BottomCenter);
        // Loading displays nothing by itself; the banner appears when bannerCargado runs.
        Sdk.Banner.Load(PlacementBanner, new BannerLoadOptions { loadCallback = bannerCargado, errorCallback = bannerError });
    }

    public void bannerCargado()
    {
        Log("aaa: Banner UnityAds-> bannerCargado event received");
        Sdk.Banner.Show(PlacementBanner);
    }

    public void bannerError(string m) => Log("aaa: Banner UnityAds-> bannerError event received: " + m);

    public override void ocultarBanner() => Sdk.Banner.Hide(false);

    public override void cargarIncentivado() { }

    /// <summary>
    /// Constant, since cargarIncentivado requests nothing and there is never a video to announce.
    /// </summary>
    public override bool isIncentivadoListo(int indice) => false;

    public override void mostrarIncentivado(int indice) { }

    /// <summary>The SDK's listener: forwards what the network reports to the active mediation controller.</summary>
    public sealed class InterListener : IUnityAdsListener
    {
        /// <summary>
        /// The listener is not a Component, so it borrows the log of the active controller's game;
        /// with no active controller, the line is dropped.
        /// </summary>
        private static void Log(string line) => PubliController.publiController?.Game.Log.Info(line);

        public void OnUnityAdsDidError(string message)
        {
            Log("aaa: Inter UnityAds-> OnUnityAdsDidError event received: " + message);
            // Moves on from the last index given to mostrarBanner, which is 0 if no banner has
            // been requested in this run.
            PubliController.publiController?.cargarSiguienteBanner(ultimoIndiceBanner);
        }

        public void OnUnityAdsDidStart(string placementId)
        {
            PubliController.publiController?.InterstitialOpened(Red);
            Log("aaa: Inter UnityAds-> OnUnityAdsDidStart event received: " + placementId);
        }

        /// <summary>
        /// The result is not read: the close is reported in the same way however the video ended.
        /// </summary>
        public void OnUnityAdsDidFinish(string placementId, ShowResult showResult)
        {
            PubliController.publiController?.InterstitialCerrado(Red);
            Log("aaa: Inter UnityAds-> OnUnityAdsDidFinish event received: " + placementId);
        }

        public void OnUnityAdsReady(string placementId) => Log("aaa: Inter UnityAds-> OnUnityAdsReady event received: " + placementId);
    }
}
