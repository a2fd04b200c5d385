/*
 * Shows house ads in the test window, with a local ad server and a real browser drawing the pages.
 * One long test asks for the default pages before the feed is loaded, then loads it and asks again
 * for the campaigns' pages. Game frames are stepped by hand, the browser runs in real time, and
 * the ad controller reads a clock that the test moves itself. Until bridges the first two by
 * stepping until a page has a picture, and Shot saves what is on screen when a folder is
 * configured.
 */
using Quorvel.AdServer;
using Quorvel.App;
using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Integration.Tests.Window;
using Quorvel.Platform.Web;

namespace Quorvel.Integration.Tests.HouseAds;

/// <summary>
/// House ads over the splash in the real window, from the built-in server's pages: the default banner,
/// interstitial and rewarded pages before the feed, then the campaigns' own; the rewarded page with its
/// countdown and then closable. Pictures are kept when QUORVEL_SHOTS names a folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HouseAdWindowTests(WindowFixture fx) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-house-window-").FullName;

    public void Dispose()
    {
        // The clock is static and outlives this test, so the system one is put back; otherwise
        // later tests would run on a clock that stands still.
        PubliController.reloj = TimeProvider.System;
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A clock that moves only when Seconds is set, so the countdown can be passed without waiting
    /// for it.
    /// </summary>
    private sealed class Clock(long seconds) : TimeProvider
    {
        public long Seconds { get; set; } = seconds;
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Seconds);
    }

    [WindowFact]
    public void Default_then_campaign_pages_are_drawn_and_the_rewarded_page_closes_after_its_countdown()
    {
        using var server = EmbeddedServer.StartAsync(Path.Combine(_root, "server")).GetAwaiter().GetResult();
        using var browser = new WebBrowserHost(new WebBrowserOptions());
        var clock = new Clock(1_000_000);
        PubliController.reloj = clock;
        // Disposed in reverse order of declaration: the game goes first, then the browser it uses,
        // then the server that supplies the pages.
        using var game = fx.NewGame();
        // Ad feed and web pages both come from the local server, so one origin serves for the two
        // settings.
        game.Services.Set(new AppSettings { DataDir = game.DataFolder, AdServer = server.Origin, WebHost = server.Origin });
        game.Services.Set(browser);
        QuorvelApp.RegisterScenes(game);
        game.Scenes.LoadSceneNow(SceneNames.Splash);
        PubliController pc = null!;
        game.Build(() =>
        {
            pc = game.CreateObject("PubliController").AddComponent<PubliController>();
            pc.idApp = PubliRig.IdApp;
            NuestraRig.Build(game.CreateObject("ZuNuestraController"));
        });
        // Two frames run before the controller is fetched from its static field.
        Frames(game, 2);
        var n = ZuNuestraController.esta!;
        n.iac = pc;

        // Asked for before inicializar is called, while no campaign feed is there, which is what
        // brings up the default page.
        n.mostrarInterstitial(0);
        // The first page of the run waits for the browser to start: a spinner shows until its first picture.
        if (!n.webViewInter!.HasPicture) Shot(game, "first-page-spinner", frames: 1);
        Until(game, () => n.webViewInter!.HasPicture, "default interstitial");
        Shot(game, "default-interstitial");
        n.clickCerrarInter();
        n.mostrarBanner(0);
        Until(game, () => n.webViewBanner!.HasPicture, "default banner");
        Shot(game, "default-banner");

        n.inicializar(pc);
        Until(game, () => n.campanyas is not null, "the campaign feed");
        n.mostrarBanner(0);
        Until(game, () => n.webViewBanner!.HasPicture, "campaign banner");
        // The banner must have moved on from the default page; the address tells the two apart
        // without comparing pictures.
        Assert.DoesNotContain("defaultBanner", n.webViewBanner!.Url, StringComparison.Ordinal);
        Shot(game, "campaign-banner");
        n.mostrarInterstitial(0);
        Until(game, () => n.webViewInter!.HasPicture, "campaign interstitial");
        Shot(game, "campaign-interstitial");
        n.clickCerrarInter();
        // The interstitial is closed and the banner hidden before the rewarded page opens, so they
        // are out of its pictures.
        n.ocultarBanner();

        n.mostrarIncentivado(0);
        Until(game, () => n.webViewIncentivado!.HasPicture, "campaign rewarded page");
        Assert.Equal("15", n.contadorIncentivadoTexto!.Text);
        Shot(game, "rewarded-countdown");
        // Sixteen seconds pass the countdown of 15 in one jump. The frames after it let the
        // controller read the new time and hide the counter, which shows that the countdown
        // follows the clock and not the number of frames.
        clock.Seconds += 16;
        Frames(game, 3);
        Assert.False(n.contador!.ActiveSelf);
        Shot(game, "rewarded-closable");
        int rewards = 0;
        // Subscribed just before closing, so the count covers only what the close button triggers:
        // exactly one reward.
        pc.DarRecompensaIncentivado += (_, _) => rewards++;
        n.clickCerrarIncentivado();
        Assert.Equal(1, rewards);
    }

    private static void Frames(Game game, int n)
    {
        for (int i = 0; i < n; i++) game.Step(1f / 60f);
    }

    /// <summary>Draws frames in real time until the condition holds: the browser works on its own clock.</summary>
    private static void Until(Game game, Func<bool> condition, string what) =>
        Assert.True(HeadlessHost.StepUntil(game, condition, 30, 1f / 60f),
            what + " did not come within 30 s; log:\n" + string.Join("\n", game.Log.Recent.TakeLast(15).Select(l => l.Text)));

    /// <summary>
    /// Steps the frames before it looks at QUORVEL_SHOTS, so the test advances the same number of
    /// frames whether or not pictures are kept. The screenshot is taken through the end-of-frame
    /// probe, and a missing folder is created first.
    /// </summary>
    private void Shot(Game game, string name, int frames = 3)
    {
        Frames(game, frames);
        if (Environment.GetEnvironmentVariable("QUORVEL_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        EndOfFrameProbe.Run(game, _ => fx.Host.SaveScreenshot(Path.Combine(folder, name + ".png")));
    }
}
