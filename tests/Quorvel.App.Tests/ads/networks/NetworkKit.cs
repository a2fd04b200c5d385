using Quorvel.App.Ads.Mediation;
using Quorvel.App.Ads.Networks;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Ads;
using Quorvel.Platform.Ads.Exchange;

namespace Quorvel.App.Tests.Ads.Networks;

/// <summary>
/// A started mediation controller with the three outside network controllers on the objects the app
/// builds, set up as a successful configuration read does, their SDKs loading from the given exchange.
/// </summary>
internal sealed class NetworkKit : IDisposable
{
    private NetworkKit(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public PubliController Pc { get; private set; } = null!;
    public ZuAdmobController Admob { get; private set; } = null!;
    public ZuFacebookController Facebook { get; private set; } = null!;
    public ZuUnityAdsController Unity { get; private set; } = null!;

    /// <summary>
    /// Orders are one per placement kind ("Admob-Facebook-Unity"); <paramref name="beforeSetUp"/> runs
    /// before the controllers start (stored settings, say).
    /// </summary>
    public static NetworkKit Start(Uri exchange, string banners = "Admob-Facebook-Unity", string inters = "Admob-Facebook-Unity",
        string rewarded = "Admob-Facebook-Unity", Action<Game>? beforeSetUp = null)
    {
        var kit = new NetworkKit(new HeadlessHost(540, 960));
        var game = kit.Game;
        TestAds.Install(game, AdExchangeOptions.At(exchange));
        beforeSetUp?.Invoke(game);
        kit.Pc = PubliKit.Start(game, pc =>
        {
            pc.ordenPorDefectoBanners = [banners];
            pc.ordenPorDefectoInters = [inters];
            pc.ordenPorDefectoIncentivados = [rewarded];
            foreach (var (name, build) in OutsideNetworks.Rigs)
            {
                var o = game.CreateObject(name, pc.Object);
                build(o);
                pc.controladoresRedes.Add(o);
            }
        });
        var table = kit.Pc.controladoresRedes.Select(o => o.GetComponent<ZuControladorRedParent>()).ToArray();
        PubliKit.Table(table);
        foreach (var c in table) c!.inicializar(kit.Pc);
        kit.Admob = (ZuAdmobController)table[0]!;
        kit.Facebook = (ZuFacebookController)table[1]!;
        kit.Unity = (ZuUnityAdsController)table[2]!;
        return kit;
    }

    /// <summary>Steps frames until the condition holds, up to a generous real-time deadline.</summary>
    public bool Until(Func<bool> condition, double seconds = 15) => Host.StepUntil(condition, seconds);

    /// <summary>Lets the loads in flight come back: real time for the server, a few frames for the answers.</summary>
    public void Settle(double seconds = 0.4) => Until(() => false, seconds);

    public int Count(string line) => PubliKit.Count(Game, line);

    public bool Logged(string fragment) => Game.Log.Contains(fragment);

    /// <summary>The log lines that start with the prefix.</summary>
    public string[] Lines(string prefix) => PubliKit.Lines(Game, prefix);

    public void Dispose() => Host.Dispose();
}
