/*
 * Checks the menu's coin counter and reward button against the mediation controller's events. The
 * first tests raise those events by hand on a controller without real networks, after Menu has
 * started the controller and loaded the menu scene. The last test runs the real outside
 * controllers through NetworkKit, with videos loading from the shared ad server, and counts log
 * lines to know when each load has arrived. Coins are read both from the label and from the
 * settings store, so display and persistence are checked separately.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Platform.Ads.Views;
using Quorvel.Platform.Tests.Ads;

namespace Quorvel.App.Tests.Ads.Networks;

public sealed class CoinsControllerTests(ExchangeServer server) : IClassFixture<ExchangeServer>, IDisposable
{
    private readonly ShellHost _h = ShellHost.WithAppScenes();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Starts the controller first, then loads the menu and steps a frame, so the menu opens with a
    /// mediation controller already running. The returned controller is the one whose events the
    /// tests raise.
    /// </summary>
    private PubliController Menu()
    {
        var pc = PubliKit.Start(_h.Game);
        _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        _h.Step();
        return pc;
    }

    private UIText Count => _h.Game.Find("CoinsLabel")!.GetComponent<UIText>()!;
    /// <summary>
    /// Looks among inactive objects too, because the button is switched off whenever no video is
    /// ready and a plain search could miss it.
    /// </summary>
    private SceneObject? Reward => _h.Game.FindIncludingInactive("RewardButton");
    private string RewardLabel => Reward!.GetComponentInChildren<UIText>(includeInactive: true)!.Text;

    [Fact]
    public void A_reward_adds_a_coin_that_is_saved_before_the_handler_returns()
    {
        var pc = Menu();
        Assert.Equal("Coins: 0", Count.Text);
        int? storedInHandler = null;
        // Opens a second store on the same path, so the value comes from what was saved and not
        // from the live store's memory. The default of -1 keeps a missing key apart from a stored
        // 0.
        pc.DarRecompensaIncentivado += (_, _) => storedInHandler = new SettingsStore(_h.Store.Path, _h.Game.Log).GetInt(StoredKeys.Coins, -1);
        pc.RecompensaIncentivado("Nuestra");
        Assert.Equal("Coins: 1", Count.Text);
        Assert.Equal(1, storedInHandler);
        Assert.True(_h.Logged("aaa Coinscontroller-33: sumarMonedasPorRecompensa(): Nuestra"));
    }

    [Fact]
    public void Ready_videos_switch_the_button_on_and_append_each_network_and_a_reward_resets_the_label()
    {
        var pc = Menu();
        Assert.False(Reward!.ActiveSelf);
        string before = RewardLabel;
        pc.IncentivadoCargado("Admob");
        pc.IncentivadoCargado("Facebook");
        Assert.True(Reward.ActiveSelf);
        // Each report appends to the text that was there, in the order of the reports: Admob
        // first, then Facebook.
        Assert.Equal(before + "Admob Lista! Facebook Lista! ", RewardLabel);

        pc.RecompensaIncentivado("Facebook");
        // The reward replaces the whole label, so both "Lista!" parts go. The text names Admob
        // although Facebook gave the reward.
        Assert.Equal("Mostrar Incentivado Admob (+1 Coin)", RewardLabel);
        Assert.False(Reward.ActiveSelf);
    }

    [Fact]
    public void The_count_survives_runs_and_a_menu_that_goes_leaves_the_events()
    {
        // Stored before the menu opens, since the counter must show 41 as soon as the scene is up.
        _h.Store.SetInt(StoredKeys.Coins, 41);
        var pc = Menu();
        Assert.Equal("Coins: 41", Count.Text);
        pc.InterstitialOpened("Admob");
        Assert.True(_h.Logged("bbb: Inter abierto: Admob"));

        _h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
        _h.Step();
        // Had the old menu kept its subscription, this would raise the stored 41 to 42, and the
        // next call would log the "bbb" line.
        pc.RecompensaIncentivado("Admob"); // no coin counter is there to take it
        pc.InterstitialCerrado("Admob");
        Assert.Equal(41, _h.Store.GetInt(StoredKeys.Coins));
        Assert.False(_h.Logged("bbb: Inter cerrado: Admob"));
    }

    [Fact]
    public void A_menu_opened_before_the_networks_are_set_up_asks_for_a_video_once_they_are()
    {
        var pc = Menu();
        var red = FakeRed.On(_h.Game, "Admob");
        // The network object is listed but the table of set-up controllers is not yet filled, so
        // three frames must pass without a call. Filling the table then has to give exactly one
        // "load", even though three more frames run.
        pc.controladoresRedes = [red.Object];
        _h.Steps(3);
        Assert.Empty(red.Calls);
        PubliKit.Table(red);
        _h.Steps(3);
        Assert.Equal(["load"], red.Calls);
    }

    /// <summary>
    /// The menu with the outside networks' real controllers, their stand-in SDKs loading from the ad
    /// server: ready reports come when the server answers, the first network's reward when its video
    /// has played to the end, the second's as its video starts.
    /// </summary>
    [Theory]
    [InlineData("Admob-Facebook", "Google AdMob")]
    [InlineData("Facebook-Admob", "Facebook Audience Network")]
    public async Task The_reward_button_comes_back_after_a_coin_for_the_videos_asked_for_meanwhile_and_shows_one_of_them(string order, string shownName)
    {
        await server.SetAllAsync(fill: 1);
        // Settings and scenes are registered in beforeSetUp because the menu scene is loaded from
        // this kit's own game, which does not come from ShellHost.
        using var kit = NetworkKit.Start(server.BaseAddress, rewarded: order, beforeSetUp: g =>
        {
            g.Services.Set(new AppSettings { DataDir = g.DataFolder, WebHost = "web.example.test" });
            QuorvelApp.RegisterScenes(g);
        });
        kit.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        var button = () => kit.Game.FindIncludingInactive("RewardButton")!;
        string Label() => button().GetComponentInChildren<UIText>(includeInactive: true)!.Text;
        string Count() => kit.Game.Find("CoinsLabel")!.GetComponent<UIText>()!.Text;
        // Counts ready reports since the start, not videos on hand. Opening the menu accounts for
        // one per network and each press adds one, so during coin 1 the count reaches 2 and during
        // coin 2 it reaches 3.
        int Ready(string red) => kit.Count("aaa PubliController-98: Incentivado Cargado: " + red);
        Assert.True(kit.Until(() => Ready("Admob") == 1 && Ready("Facebook") == 1), "the menu's videos never came");
        Assert.True(button().ActiveSelf);

        for (int coin = 1; coin <= 2; coin++)
        {
            button().GetComponent<UIButton>()!.Click();
            var video = Assert.Single(kit.Game.All<TestAdFullScreen>());
            // The name expected is that of the first network in the order, on both rounds.
            Assert.Equal(shownName, video.NetworkName);
            // The next videos are asked for at the press; they are ready while this one still plays.
            Assert.True(kit.Until(() => Ready("Admob") == coin + 1 && Ready("Facebook") == coin + 1), "the next videos never came");
            // Half-second frames: the menu under the video is costly to draw, and the video only counts its time.
            while (!video.Finished) kit.Host.Step(0.5f);
            kit.Host.Step(0.5f);
            video.Close();
            kit.Host.Step();

            Assert.Equal("Coins: " + coin, Count());
            Assert.True(button().ActiveSelf, "the reward button stays off with videos ready");
            // Only the start and the two parts are checked, because the two networks' reports may
            // arrive in either order.
            Assert.StartsWith("Mostrar Incentivado Admob (+1 Coin)", Label(), StringComparison.Ordinal);
            Assert.Contains("Admob Lista! ", Label(), StringComparison.Ordinal);
            Assert.Contains("Facebook Lista! ", Label(), StringComparison.Ordinal);
            Assert.True(kit.Facebook.isIncentivadoListo(0));
        }
        // Each press showed the first network's own video: nothing fell through to the next network.
        Assert.Equal(0, kit.Count("aaa: Incentivado Facebook -> Ad not loaded. Click load to request an ad."));
        Assert.Equal(2, kit.Game.Store.GetInt(StoredKeys.Coins));
    }
}
