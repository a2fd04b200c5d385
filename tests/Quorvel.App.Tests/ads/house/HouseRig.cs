/*
 * Builds a running house-ads setup for one test, in a fixed order: services first, then the
 * mediation controller, then the house-ads scene object, one frame, and finally the event
 * counters. Tests act on Nuestra, advance time with Step and read the counters to see how often a
 * page opened, closed or paid a reward.
 */
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Hosting;
using Quorvel.App.Scenes;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Platform.Web;

namespace Quorvel.App.Tests.Ads.House;

/// <summary>A started mediation controller and house-ads controller (its scene object as the app builds it) on a headless host.</summary>
internal sealed class HouseRig : IDisposable
{
    public const string WebHost = "https://web.example.test";

    public HouseRig(WebBrowserHost browser, int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Game.Services.Set(new AppSettings { WebHost = WebHost });
        Game.Services.Set(browser);
        Pc = PubliKit.Start(Game, p => { p.idApp = 7; p.versionApp = "1"; });
        // These fields are static and feed the tracking query, so Dispose resets them.
        ZuAnaliticaController.IDApp = 7;
        ZuAnaliticaController.Version = "1";
        ZuAnaliticaController.id_telefono = "";
        Game.Build(() => NuestraRig.Build(Game.CreateObject("ZuNuestraController")));
        Game.Step(1f / 60f);
        // Read only after the build and a first frame; a later rig replaces the static esta, so it
        // is kept here.
        Nuestra = ZuNuestraController.esta!;
        Nuestra.iac = Pc;
        Pc.OnInterstitialClosed += (_, _) => InterCloses++;
        Pc.OnInterstitialOpened += (_, _) => InterOpens++;
        Pc.DarRecompensaIncentivado += (_, _) => Rewards++;
    }

    public HeadlessHost Host { get; }
    public Game Game => Host.Game;
    public PubliController Pc { get; }
    public ZuNuestraController Nuestra { get; }
    public int InterCloses { get; private set; }
    public int InterOpens { get; private set; }
    public int Rewards { get; private set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>
    /// Child order as the rig builds it: 0 interstitial, 1 banner, 2 rewarded.
    /// </summary>
    public SceneObject Panel(int i) => Nuestra.Object.Children[i];

    public void Dispose()
    {
        Host.Dispose();
        ZuAnaliticaController.IDApp = 0;
        ZuAnaliticaController.Version = "1";
        ZuAnaliticaController.id_telefono = "";
    }
}
