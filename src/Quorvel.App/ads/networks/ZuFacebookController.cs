/*
 * Turns the mediation's calls into Audience Network ad objects and reports what happens to them
 * back to PubliController. inicializar requests the first interstitial; banners and rewarded
 * videos are created only when mostrarBanner or cargarIncentivado is called. A loaded callback
 * raises a flag that the show methods test, and an ad that isn't ready hands the request on with
 * its index. Interstitials and rewarded videos can be replaced in their field while still on
 * screen, so their callbacks work on the captured ad, which disposes itself on closing.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.Platform.Ads.AudienceNetwork;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The network controller for Facebook Audience Network: a 50-point banner at the bottom edge,
/// interstitials, and rewarded videos whose reward comes with their impression.
/// </summary>
public sealed class ZuFacebookController : ZuControladorRedParent
{
    public const string Red = "Facebook";
    private const string IdPorDefecto = "00000000000000000_0000000000000000000";

    public string idBannerFacebook = IdPorDefecto;
    public string idInterFacebook = IdPorDefecto;
    public string idIncentivadoFacebook = IdPorDefecto;

    internal PubliController? iac;
    private AdView? adView;
    private InterstitialAd? interstitialAd;
    private RewardedVideoAd? rewardedVideoAd;
    /// <summary>
    /// Speaks for the ad held in interstitialAd: lowered when a new one is requested, raised by its
    /// load callback.
    /// </summary>
    private bool InterstitialIsLoaded;
    private bool IncentivadoIsLoaded;

    /// <summary>
    /// Shared by all instances, while _primero marks the one that set it. Only that one clears it
    /// when destroyed, so a later object can be first again and a duplicate's end changes nothing.
    /// </summary>
    private static bool inicializado;
    private bool _primero;

    /// <summary>The banner view of the last <see cref="mostrarBanner"/>, while held.</summary>
    public AdView? AdView => adView;

    public override void Awake()
    {
        red = Red;
        nombrePublico = "Facebook Audience Network";
        linkPoliticas = PaginaPoliticas(Game, "/ovd/htmls/facebook_gdpr.html");
    }

    public override void Start() => _primero = FirstOfItsClass.Start(ref inicializado, this);

    public override void OnDestroy()
    {
        adView?.Dispose();
        if (_primero) inicializado = false;
    }

    public override void inicializar(PubliController publicontroller)
    {
        Log("aaa ZuFacebookController-44: Inicializando FAN");
        iac = publicontroller;
        RequestInterstitial();
    }

    /// <summary>
    /// Replaces the held interstitial with a new one that starts loading. Until it has loaded,
    /// mostrarInterstitial passes its request on.
    /// </summary>
    public void RequestInterstitial()
    {
        InterstitialIsLoaded = false;
        var ad = new InterstitialAd(Game, idInterFacebook);
        interstitialAd = ad;
        ad.Register(Object);
        ad.InterstitialAdDidLoad = () =>
        {
            Log("aaa ZuFacebookController-133: Interstitial ad loaded.");
            InterstitialIsLoaded = true;
        };
        ad.InterstitialAdWillLogImpression = () =>
        {
            Log("aaa ZuFacebookController-134: Interstitial ad logged impression.");
            PubliController.publiController?.InterstitialOpened(Red);
        };
        ad.InterstitialAdWillClose = () =>
        {
            Log("aaa ZuFacebookController-135: Interstitial ad did close.");
            PubliController.publiController?.InterstitialCerrado(Red);
            // The one that closed goes; the next one, already requested, must stay to load.
            ad.Dispose();
        };
        ad.InterstitialAdDidFailWithError = error =>
            Log("aaa ZuFacebookController-134: Interstitial ad failed to load with error: " + error);
        ad.LoadAd();
    }

    public override void mostrarInterstitial(int i)
    {
        Log("aaa ZuFacebookController-108: Lanzando inter Facebook");
        if (InterstitialIsLoaded && interstitialAd is { } ad)
        {
            Log("aaa ZuFacebookController-114: Mostrando inter Facebook");
            ad.Show();
            // Must follow Show: the request overwrites interstitialAd and lowers the flag. The ad
            // on screen lives on through its own callbacks.
            RequestInterstitial();
        }
        else
        {
            Log("aaa ZuFacebookController-120: Inter Facebook no preparado, cargando siguiente");
            PubliController.cargarSiguienteInter(i);
        }
    }

    public override void mostrarBanner(int i)
    {
        try
        {
            Log("aaa ZuFacebookController-61: Mostrando banner Facebook");
            // Drops the previous view first, so repeated calls don't stack banners.
            adView?.Dispose();
            var view = new AdView(Game, idBannerFacebook, AdSize.BannerHeight50);
            adView = view;
            view.Register(Object);
            view.LoadAd();
            // Places the banner's top 50 above the bottom edge: a height of 640 gives 590. The
            // height is read when the ad loads, not when it is requested.
            view.AdViewDidLoad = () => view.Show(AdUtility.Height(Game) - 50);
            view.AdViewDidFailWithError = error =>
            {
                // No fill or a load error moves this placement on, with the same index i.
                PubliController.publiController?.cargarSiguienteBanner(i);
                Log("aaa ZuFacebookController-83: Error al cargar banner FAN: " + error);
            };
            view.AdViewWillLogImpression = () => Log("aaa ZuFacebookController-96: LogImpression ");
            view.AdViewDidClick = () => Log("aaa ZuFacebookController-97: Click! ");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log("aaa ZuFacebookController-112: " + e.Message);
        }
    }

    /// <summary>
    /// Can be called with no banner up: the placeholder is switched off and a null view is skipped.
    /// </summary>
    public override void ocultarBanner()
    {
        ocultarBannerEditorTests();
        adView?.Dispose();
        adView = null;
    }

    public override void cargarIncentivado()
    {
        IncentivadoIsLoaded = false;
        // A video replaced before it was shown would still report itself ready later.
        if (rewardedVideoAd is { View: null } anterior) anterior.Dispose();
        var video = new RewardedVideoAd(Game, idIncentivadoFacebook);
        rewardedVideoAd = video;
        video.Register(Object);
        video.RewardedVideoAdDidLoad = () =>
        {
            Log("aaa ZuFacebookController-58: RewardedVideo ad loaded.");
            IncentivadoIsLoaded = true;
            PubliController.publiController?.IncentivadoCargado(Red);
        };
        video.RewardedVideoAdDidFailWithError = error =>
        {
            Log("aaa ZuFacebookController-62: RewardedVideo ad failed to load with error: " + error);
            IncentivadoIsLoaded = false;
        };
        // A shown video's news comes while the next one may already be held and loaded (the reward
        // button asks for it at once): they clear and dispose that shown video only.
        video.RewardedVideoAdWillLogImpression = () =>
        {
            // The reward is reported at the impression, so it doesn't wait for the video to close.
            PubliController.publiController?.RecompensaIncentivado(Red);
            NoListoSiEs(video);
            Log("aaa ZuFacebookController-65: RewardedVideo ad logged impression.");
        };
        video.RewardedVideoAdDidClick = () =>
        {
            NoListoSiEs(video);
            Log("aaa ZuFacebookController-68: RewardedVideo ad clicked.");
        };
        video.RewardedVideoAdDidClose = () =>
        {
            NoListoSiEs(video);
            Log("aaa ZuFacebookController-72: Rewarded video ad did close.");
            video.Dispose();
        };
        video.LoadAd();
    }

    /// <summary>
    /// Lowers the flag only if the given video is still the held one. If A is playing and B has
    /// already loaded, A's close finds B in the field and leaves the flag true, so B can still be
    /// shown.
    /// </summary>
    private void NoListoSiEs(RewardedVideoAd video)
    {
        if (ReferenceEquals(rewardedVideoAd, video)) IncentivadoIsLoaded = false;
    }

    /// <summary>
    /// One video serves all placements, so the index plays no part.
    /// </summary>
    public override bool isIncentivadoListo(int i) => IncentivadoIsLoaded;

    public override void mostrarIncentivado(int i)
    {
        if (!IncentivadoIsLoaded || rewardedVideoAd is null)
        {
            Log("aaa: Incentivado Facebook -> Ad not loaded. Click load to request an ad.");
            PubliController.cargarSiguienteIncentivado(i);
            return;
        }
        rewardedVideoAd.Show();
        // A second press before another video has loaded goes to the next network instead of
        // showing this one again.
        IncentivadoIsLoaded = false;
    }

    /// <summary>
    /// Child 0 is the interstitial and child 1 the banner, the order in which OutsideNetworks adds
    /// them for this controller; the Admob object has them the other way round.
    /// </summary>
    public void mostrarInterstitialEditorTests() => EditorPlaceholders.Set(Object, 0, true);

    public void cerrarInterEditorTests() => EditorPlaceholders.Set(Object, 0, false);

    public void mostrarBannerEditorTests() => EditorPlaceholders.Set(Object, 1, true);

    public void ocultarBannerEditorTests() => EditorPlaceholders.Set(Object, 1, false);
}
