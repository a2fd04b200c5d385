/*
 * Checks the ad settings that the app's real scenes are built with, and how the settings card
 * adapts to the player's country. The first test reads the scene lists of the built controller and
 * compares them with every scene the app registers. The second loads the splash scene in two hosts
 * under different countries and measures where the share button lands.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Analytics;
using Quorvel.App.Names;
using Quorvel.App.Scenes;
using Quorvel.App.Tests.Shell;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.UI;

namespace Quorvel.App.Tests.Ads.Mediation;

public sealed class SceneSetupTests
{
    [Fact]
    public void A_banner_comes_only_on_the_dance_choice_and_no_scene_load_asks_for_an_interstitial()
    {
        using var h = new HeadlessHost(540, 960);
        var pc = PubliRig.Build(h.Game);
        Assert.Equal((7, "1"), (pc.idApp, pc.versionApp));
        Assert.Equal(2, pc.ordenPorDefectoInters.Count); // 0 regular, 1 more apps
        foreach (var scene in QuorvelApp.Scenes.SelectMany(b => b.SceneNames))
        {
            // Both lists are single strings searched by substring, so a scene whose name is part
            // of a listed name counts as listed too.
            bool banner = pc.escenasConBanners.Contains(scene, StringComparison.Ordinal);
            bool inter = !pc.escenasSinInters.Contains(scene, StringComparison.Ordinal);
            Assert.True(banner == (scene == SceneNames.DanceChoice), scene + " banner");
            Assert.False(inter, scene + " interstitial");
        }
    }

    [Fact]
    public void Outside_the_consent_countries_the_settings_card_closes_up_behind_the_missing_ad_settings_entry()
    {
        using var es = new ShellHost(withAppScenes: true);
        using var us = new ShellHost(withAppScenes: true);
        float Share(ShellHost h, string country)
        {
            // The country is static and shared by both hosts, so it is set again right before each
            // load.
            ZuAnaliticaController.pais = country;
            h.Game.Scenes.LoadSceneNow(SceneNames.Splash);
            h.Step();
            // The card lays itself out from the frame it is first shown.
            h.Game.FindIncludingInactive("PanelSettings")!.SetActive(true);
            h.Step();
            return h.Game.FindIncludingInactive("ShareButton")!.GetComponent<UIRect>()!.AnchoredPosition.Y;
        }
        try
        {
            // Rows are 170 apart. With the ad settings entry shown, the share button is at -400 -
            // 340 = -740; without it, the button moves up one row to -570.
            Assert.Equal(-400 - 2 * 170, Share(es, "ES"));
            Assert.True(es.Game.FindIncludingInactive("AdSettingsButton")!.ActiveSelf);
            Assert.Equal(-400 - 170, Share(us, "US"));
            Assert.False(us.Game.FindIncludingInactive("AdSettingsButton")!.ActiveSelf);
        }
        finally { ZuAnaliticaController.pais = "00"; }
    }
}
