using Quorvel.App.Ads.House;
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Consent;
using Quorvel.App.Content;
using Quorvel.App.Hosting;
using Quorvel.App.Names;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Shell;

/// <summary>The splash and main menu's handlers.</summary>
public sealed class splashScript : Component
{
    public const string PolicyPath = "/ovd/htmls/kuttar_privacy.html";

    /// <summary>The settings panel.</summary>
    public SceneObject? panelSettings;
    /// <summary>The menu shown while the settings are hidden.</summary>
    public SceneObject? panelSettingsFondo;
    /// <summary>0 = settings hidden, 1 = shown; any other value makes <see cref="settingsPressed"/> do nothing.</summary>
    public int settingsMostrado;

    /// <summary>Opens the face scene; the interstitial is asked for while the splash is still shown. The music is not touched.</summary>
    public void startPressed()
    {
        Game.Scenes.LoadScene(SceneNames.FaceScene);
        PubliController.cargarInter(0);
    }

    public void goToDance(int n) => Game.Scenes.LoadScene(DanceCatalog.Scene(n));

    public void goToSplash() => Game.Scenes.LoadScene(SceneNames.Splash);

    public void settingsPressed()
    {
        if (settingsMostrado == 0)
        {
            panelSettings?.SetActive(true);
            panelSettingsFondo?.SetActive(false);
            settingsMostrado = 1;
        }
        else if (settingsMostrado == 1)
        {
            panelSettings?.SetActive(false);
            panelSettingsFondo?.SetActive(true);
            settingsMostrado = 0;
        }
    }

    /// <summary>Puts the app's store web page on the clipboard; nothing is shown.</summary>
    public void Shareapp() => Game.System.ClipboardText = StoreLinks.WebPage(Game);

    public void rateus() => StoreLinks.Open(Game, StoreLinks.MarketLink);

    /// <summary>The privacy page, over HTTPS from the makers' web host, in the house-ads web view.</summary>
    public void policy()
    {
        var host = Game.Services.Get<AppSettings>()?.WebHost;
        if (string.IsNullOrWhiteSpace(host))
        {
            Log("aaa splashScript-1: no web host is set, the privacy page cannot be shown");
            return;
        }
        var url = Texts.PageInLanguage(Game, SecureOrigin.Of(host, "https://" + host.Trim()) + PolicyPath);
        if (ZuNuestraController.esta is { } nuestra) nuestra.mostrarURL(url);
        else Log("aaa splashScript-2: the house-ads controller is not running, the privacy page cannot be shown: " + url);
    }

    public void AdSettings() => ZuGDPRPopup.esta?.mostrarPopupGDPR();

    public void moreapps() => PubliController.cargarInter(1);
}
