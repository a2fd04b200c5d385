/*
 * Checks the menu's coin counter and reward button against the events of the mediation controller.
 * Menu starts mediation, then loads the menu scene and runs a frame, so the counter is subscribed
 * by the time a test raises an event. Coins are checked both in the label and in the settings
 * store, and the preload and show requests in a fake network's calls.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Ads.Networks;
using Quorvel.App.Names;
using Quorvel.App.Tests.Ads.Mediation;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Ads.Networks;

public sealed class CoinsControllerTests : IDisposable
{
    private readonly ShellHost _h = ShellHost.WithAppScenes();

    public void Dispose() => _h.Dispose();

    private PubliController Menu()
    {
        var pc = PubliKit.Start(_h.Game);
        _h.Game.Scenes.LoadSceneNow(SceneNames.Menu);
        _h.Step();
        return pc;
    }

    private UIText Count => _h.Game.Find("CoinsLabel")!.GetComponent<UIText>()!;
    /// <summary>
    /// The button starts switched off, so a plain search for active objects would not do.
    /// </summary>
    private SceneObject? Reward => _h.Game.FindIncludingInactive("RewardButton");
    private string RewardLabel => Reward!.GetComponentInChildren<UIText>(includeInactive: true)!.Text;

    [Fact]
    public void A_reward_adds_a_coin_that_is_saved_before_the_handler_returns()
    {
        var pc = Menu();
        Assert.Equal("Coins: 0", Count.Text);
        int? storedInHandler = null;
        // This handler is added after the menu's own, so it runs after the coin has been counted.
        // Opening a second store on the same path reads what was really written, and -1 would
        // reveal a missing key.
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
        Assert.Equal(before + "Admob Lista! Facebook Lista! ", RewardLabel);

        pc.RecompensaIncentivado("Facebook");
        // The label returns to a fixed text and the button goes off, even though Admob had also
        // been announced as ready.
        Assert.Equal("Mostrar Incentivado Admob (+1 Coin)", RewardLabel);
        Assert.False(Reward.ActiveSelf);
    }

    [Fact]
    public void The_count_survives_runs_and_a_menu_that_goes_leaves_the_events()
    {
        // Stored before the menu opens, because the label has to show the saved count from its
        // first frame.
        _h.Store.SetInt(StoredKeys.Coins, 41);
        var pc = Menu();
        Assert.Equal("Coins: 41", Count.Text);
        pc.InterstitialOpened("Admob");
        Assert.True(_h.Logged("bbb: Inter abierto: Admob"));

        _h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
        _h.Step();
        pc.RecompensaIncentivado("Admob"); // no coin counter is there to take it
        pc.InterstitialCerrado("Admob");
        // The count staying at 41 shows that the counter of the unloaded menu no longer receives
        // the reward.
        Assert.Equal(41, _h.Store.GetInt(StoredKeys.Coins));
        Assert.False(_h.Logged("bbb: Inter cerrado: Admob"));
    }

    [Fact]
    public void A_menu_opened_before_the_networks_are_set_up_asks_for_a_video_once_they_are()
    {
        var pc = Menu();
        var red = FakeRed.On(_h.Game, "Admob");
        pc.controladoresRedes = [red.Object];
        _h.Steps(3);
        // The network's object is listed, but the preload waits for the table. Once that exists,
        // three more frames bring exactly one load, so the request is not repeated every frame.
        Assert.Empty(red.Calls);
        PubliKit.Table(red);
        _h.Steps(3);
        Assert.Equal(["load"], red.Calls);
    }

    [Fact]
    public void The_reward_button_shows_the_ready_video_and_asks_for_the_next()
    {
        var pc = Menu();
        var red = FakeRed.On(_h.Game, "Admob");
        red.TieneIncentivado = true;
        PubliKit.Table(red);
        pc.controladoresRedes = [red.Object];
        // These frames let the menu's own preload happen before the click, which fixes the order
        // of the calls checked below.
        _h.Steps(2);
        pc.IncentivadoCargado("Admob");
        _h.Click("RewardButton");
        // The menu's own preload came first, once the table was there.
        Assert.Equal(["load", "rewarded:0", "load"], red.Calls);
        Assert.Equal("Coins: 1", Count.Text);
    }
}
