using Quorvel.App.Ads.Mediation;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Ads.Networks;

/// <summary>
/// The coin counter fed by rewarded videos: its object's text shows "Coins: " and the stored count;
/// the reward button is switched on while a rewarded video is ready.
/// </summary>
public sealed class CoinsController : Component
{
    private int coins;
    // The controller subscribed to, so the same one is left when this scene goes.
    private PubliController? suscrito;

    /// <summary>The reward button; its label is the first text among its children.</summary>
    public SceneObject? botonRecompensa;

    // The networks that reported a video ready while a shown one had not given its reward yet: those
    // are the videos asked for while it played, still there after the reward's hide.
    private readonly List<string> listasDuranteVideo = [];
    private bool videoEnCurso;

    public override void Start()
    {
        coins = Game.Store.GetInt(StoredKeys.Coins, 0);
        MostrarMonedas();
        Log("aaa Coinscontroller-16: Agregando callbacks a PubliController... ");
        suscrito = PubliController.publiController;
        if (suscrito is null) return;
        suscrito.OnIncentivadoCargado += activarBotonRecomensa;
        suscrito.DarRecompensaIncentivado += sumarMonedasPorRecompensa;
        suscrito.OnInterstitialOpened += interAbierto;
        suscrito.OnInterstitialClosed += interCerrado;
    }

    public override void OnDestroy()
    {
        if (suscrito is null) return;
        suscrito.OnIncentivadoCargado -= activarBotonRecomensa;
        suscrito.DarRecompensaIncentivado -= sumarMonedasPorRecompensa;
        suscrito.OnInterstitialOpened -= interAbierto;
        suscrito.OnInterstitialClosed -= interCerrado;
        suscrito = null;
    }

    public void activarBotonRecomensa(object? sender, IncentivadoEventArgs args)
    {
        Log("aaa Coinscontroller-24: activarBotonRecompensa(): " + args.Red);
        if (videoEnCurso) listasDuranteVideo.Add(args.Red);
        MostrarLista(args.Red);
    }

    public void sumarMonedasPorRecompensa(object? sender, IncentivadoEventArgs args)
    {
        Log("aaa Coinscontroller-33: sumarMonedasPorRecompensa(): " + args.Red);
        if (EtiquetaBoton() is { } label) label.Text = "Mostrar Incentivado Admob (+1 Coin)";
        botonRecompensa?.SetActive(false);
        sumarMoneda();
        videoEnCurso = false;
        string[] listas = [.. listasDuranteVideo];
        listasDuranteVideo.Clear();
        foreach (var red in listas)
        {
            Log("aaa Coinscontroller-40: ready during the rewarded video: " + red);
            MostrarLista(red);
        }
    }

    /// <summary>The reward button was pressed: a video is shown, and the next ones are asked for while it plays.</summary>
    public void videoPedido()
    {
        videoEnCurso = true;
        listasDuranteVideo.Clear();
    }

    private void MostrarLista(string red)
    {
        botonRecompensa?.SetActive(true);
        if (EtiquetaBoton() is { } label) label.Text += red + " Lista! ";
    }

    public void interAbierto(object? sender, InterstitialEventArgs args) => Log("bbb: Inter abierto: " + args.Red);

    public void interCerrado(object? sender, InterstitialEventArgs args) => Log("bbb: Inter cerrado: " + args.Red);

    public void sumarMoneda()
    {
        coins++;
        Game.Store.SetInt(StoredKeys.Coins, coins);
        Game.Store.Save();
        MostrarMonedas();
    }

    private void MostrarMonedas()
    {
        if (GetComponent<UIText>() is { } label) label.Text = "Coins: " + coins;
    }

    private UIText? EtiquetaBoton() => botonRecompensa?.GetComponentInChildren<UIText>(includeInactive: true);
}
