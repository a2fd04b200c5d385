/*
 * Runs one ad network's banners, interstitials and rewarded video for the mediation controller.
 * Control comes in through the overridden methods: inicializar starts the SDK and requests the
 * first interstitial, and each mostrarInterstitial either shows the loaded one or passes its index
 * on, then requests another. Results come back as SDK events, whose handlers report openings,
 * closings and rewards to PubliController under the name in Red. The interstitial, the start flag
 * and the last banner index are static and shared by the class, while the banner view, the
 * rewarded video and its ready flag belong to the object.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Names;
using Quorvel.Platform.Ads.Admob;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The network controller for Google AdMob: banners at the bottom of the screen, interstitials and the
/// shared rewarded video, every request non-personalised once the user has refused consent.
/// </summary>
public sealed class ZuAdmobController : ZuControladorRedParent
{
    public const string Red = "Admob";

    public string AdmobAppID = "ca-pub-00000000000";
    public string AdmobBanner = "ca-app-pub-3940256099942544/6300978111";
    public string AdmobInter = "ca-app-pub-3940256099942544/1033173712";
    public string AdmobIncentivado = "ca-app-pub-3940256099942544/5224354917";

    private PubliController? iac;
    private BannerView? bannerView;
    private RewardBasedVideoAd? rewardBasedVideo;
    private bool incentivadoListo;

    public static InterstitialAd? interstitial;
    private static bool inicializado;
    /// <summary>
    /// Index of the latest mostrarBanner call, kept because the SDK's failure event does not carry
    /// it: after mostrarBanner(2), a failed load ends in cargarSiguienteBanner(2).
    /// </summary>
    private static int ultimoIndiceBanner;
    /// <summary>
    /// True only for the object that found the class-wide flag unset at Start; OnDestroy lets that
    /// object alone reset the statics.
    /// </summary>
    private bool _primero;

    /// <summary>The banner view of the last <see cref="mostrarBanner"/>, while held.</summary>
    public BannerView? BannerView => bannerView;

    public override void Awake()
    {
        red = Red;
        nombrePublico = "Google Admob";
        linkPoliticas = PaginaPoliticas(Game, "/ovd/htmls/admob_gdpr.html");
    }

    public override void Start() => _primero = FirstOfItsClass.Start(ref inicializado, this);

    public override void OnDestroy()
    {
        // The class-wide state lasts one run: the first object goes only when its game ends.
        if (!_primero) return;
        // If the flag stayed set, a later game in the same process would find it true at Start and
        // keep none of its controllers across scene loads.
        inicializado = false;
        interstitial = null;
        ultimoIndiceBanner = 0;
    }

    public override void inicializar(PubliController publicontroller)
    {
        iac = publicontroller;
        MobileAds.Initialize(Game, AdmobAppID);
        RequestInterstitial();
    }

    /// <summary>Asks for non-personalised ads unless the stored consent answer is 1 (or absent).</summary>
    private AdRequest CrearPeticion()
    {
        var builder = new AdRequest.Builder();
        // The answer is read from the store for each request, so a changed choice counts from the
        // next request on; an ad already requested keeps the setting it was built with.
        if (Game.Store.GetInt(StoredKeys.GdprAceptado, 1) != 1) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    public void RequestInterstitial()
    {
        // An interstitial still on screen keeps its own handlers until it closes.
        if (interstitial is { View: null } anterior) anterior.Destroy();
        var nuevo = new InterstitialAd(Game, AdmobInter);
        interstitial = nuevo;
        nuevo.LoadAd(CrearPeticion());
        nuevo.OnAdLoaded += HandleAdLoaded;
        nuevo.OnAdFailedToLoad += HandleFailedToReceiveAd;
        nuevo.OnAdOpening += HandleAdOpened;
        nuevo.OnAdClosed += HandleAdClosed;
        nuevo.OnAdLeavingApplication += HandleAdLeavingApplication;
    }

    private void HandleAdLoaded(object? sender, EventArgs args) => Log("aaa: Inter Admob-> HandleAdLoaded event received");

    /// <summary>
    /// A failed load is only logged here; the move to another network happens in
    /// mostrarInterstitial, when IsLoaded answers false.
    /// </summary>
    private void HandleFailedToReceiveAd(object? sender, AdFailedToLoadEventArgs args) =>
        Log("aaa: Inter Admob-> HandleFailedToReceiveAd event received with message: " + args.Message);

    /// <summary>
    /// Reports to the static active controller, not to iac; with none active, the event is logged
    /// and goes no further.
    /// </summary>
    private void HandleAdOpened(object? sender, EventArgs args)
    {
        Log("aaa: Inter Admob-> HandleAdOpened event received");
        PubliController.publiController?.InterstitialOpened(Red);
    }

    private void HandleAdClosed(object? sender, EventArgs args)
    {
        Log("aaa: Inter Admob-> HandleAdClosed event received");
        PubliController.publiController?.InterstitialCerrado(Red);
    }

    private void HandleAdLeavingApplication(object? sender, EventArgs args) => Log("aaa: Inter Admob-> HandleAdLeavingApplication event received");

    /// <summary>
    /// The index i matters only when nothing is loaded; it is then handed unchanged to
    /// PubliController.cargarSiguienteInter.
    /// </summary>
    public override void mostrarInterstitial(int i)
    {
        Log("aaa ZuAdmobController-122: Lanzando inter Admob");
        if (interstitial is { } ad && ad.IsLoaded())
        {
            Log("aaa ZuAdmobController-122: Mostrando inter Admob");
            ad.Show();
        }
        else
        {
            Log("aaa ZuAdmobController-122:  Inter Admob no cargado cargando siguiente...");
            PubliController.cargarSiguienteInter(i);
        }
        // Reached from both branches: after a Show it fetches the next ad, and after a miss it
        // replaces the one that was not loaded.
        RequestInterstitial();
    }

    public override void mostrarBanner(int i)
    {
        ultimoIndiceBanner = i;
        // A banner replaced before it loaded would otherwise show up later with nothing left to hide it.
        bannerView?.Destroy();
        var view = new BannerView(Game, AdmobBanner, AdSize.Banner, AdPosition.Bottom);
        bannerView = view;
        view.OnAdLoaded += HandleOnAdLoadedBanner;
        view.OnAdFailedToLoad += HandleOnAdFailedToLoadBanner;
        view.OnAdOpening += HandleOnAdOpenedBanner;
        view.OnAdClosed += HandleOnAdClosedBanner;
        view.OnAdLeavingApplication += HandleOnAdLeavingApplicationBanner;
        // Loading comes after the handlers are attached, so that a failure reported at once still
        // reaches the fallback to the next network.
        view.LoadAd(CrearPeticion());
    }

    private void HandleOnAdLoadedBanner(object? sender, EventArgs args) => Log("aaa: Banner Admob-> HandleOnAdLoadedBanner event received");

    /// <summary>
    /// Prefers the controller given to inicializar and falls back to the static one, so a banner
    /// requested before inicializar can still be passed on.
    /// </summary>
    private void HandleOnAdFailedToLoadBanner(object? sender, AdFailedToLoadEventArgs args)
    {
        Log("aaa: Banner Admob-> HandleOnAdFailedToLoadBanner event received");
        (iac ?? PubliController.publiController)?.cargarSiguienteBanner(ultimoIndiceBanner);
    }

    private void HandleOnAdOpenedBanner(object? sender, EventArgs args) => Log("aaa: Banner Admob-> HandleOnAdOpenedBanner event received");

    private void HandleOnAdClosedBanner(object? sender, EventArgs args) => Log("aaa: Banner Admob-> HandleOnAdClosedBanner event received");

    private void HandleOnAdLeavingApplicationBanner(object? sender, EventArgs args) =>
        Log("aaa: Banner Admob-> HandleOnAdLeavingApplicationBanner event received");

    public override void ocultarBanner()
    {
        if (bannerView is null) return;
        // An exception from Destroy is swallowed so that the field is cleared either way; a second
        // call then returns at the null test.
        try { bannerView.Destroy(); }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        bannerView = null;
    }

    public override void cargarIncentivado()
    {
        Log("aaa ZuAdmobController-218: cargarIncentivado(); ");
        // Lowered before the request, so isIncentivadoListo answers false until a loaded event
        // raises it again.
        incentivadoListo = false;
        var video = RewardBasedVideoAd.Instance(Game);
        rewardBasedVideo = video;
        video.LoadAd(CrearPeticion(), AdmobIncentivado);
        try
        {
            // Detaching first keeps each handler attached once when Instance hands back the same
            // video. Without it, three calls to cargarIncentivado would turn one reward into three
            // RecompensaIncentivado calls. Removing a handler that is not attached does nothing,
            // so the first call needs no special case.
            video.OnAdLoaded -= handlerIncentivadoListo;
            video.OnAdRewarded -= handlerDarRecompensa;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log("aaa ZuAdmobController-230: " + e.Message);
        }
        video.OnAdLoaded += handlerIncentivadoListo;
        video.OnAdRewarded += handlerDarRecompensa;
    }

    private void handlerIncentivadoListo(object? sender, EventArgs args)
    {
        Log("aaa ZuAdmobController-65 Incentivado Listo");
        incentivadoListo = true;
        PubliController.publiController?.IncentivadoCargado(Red);
    }

    private void handlerDarRecompensa(object? sender, Reward args)
    {
        incentivadoListo = false;
        PubliController.publiController?.RecompensaIncentivado(Red);
    }

    /// <summary>
    /// Answers from the flag that the events maintain, without asking the SDK; the index is
    /// ignored.
    /// </summary>
    public override bool isIncentivadoListo(int i) => incentivadoListo;

    public override void mostrarIncentivado(int i)
    {
        // The flag goes down on both branches, but the choice between them rests on the SDK's own
        // IsLoaded.
        incentivadoListo = false;
        if (rewardBasedVideo is { } video && video.IsLoaded()) video.Show();
        else PubliController.cargarSiguienteIncentivado(i);
    }

    /// <summary>
    /// Index 1 follows the order in OutsideNetworks.Rigs, which adds the banner child first and the
    /// interstitial second for this controller; changing that order would swap what these four
    /// methods switch.
    /// </summary>
    public void mostrarInterstitialEditorTests() => EditorPlaceholders.Set(Object, 1, true);

    public void cerrarInterEditorTests() => EditorPlaceholders.Set(Object, 1, false);

    public void mostrarBannerEditorTests() => EditorPlaceholders.Set(Object, 0, true);

    public void ocultarBannerEditorTests() => EditorPlaceholders.Set(Object, 0, false);
}
