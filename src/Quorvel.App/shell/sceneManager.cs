/*
 * Turns presses into scene loads, silencing the music first where the handler calls for it, and
 * passes banner requests on to PubliController. The music and banner calls are skipped when no
 * player or controller is live, but scenes still load.
 */
using Quorvel.App.Ads.Mediation;
using Quorvel.App.Content;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Shell;

/// <summary>Navigation handlers of the scenes after the splash.</summary>
public sealed class sceneManager : Component
{
    public void startPressed()
    {
        MusicManager.Instance?.StopAll();
        Game.Scenes.LoadScene(SceneNames.FaceScene);
    }

    public void goToDanceSelect()
    {
        MusicManager.Instance?.StopAll();
        Game.Scenes.LoadScene(SceneNames.DanceChoice);
    }

    /// <summary>Opens the stored dance ("baile", default 1). Music is not touched.</summary>
    public void goToDance() => goToDance(Game.Store.GetInt(StoredKeys.Baile, 1));

    public void goToDance(int n) => Game.Scenes.LoadScene(DanceCatalog.Scene(n));

    public void goToSplash()
    {
        // The order matters: StopAll after playSplash would silence the track just started.
        var music = MusicManager.Instance;
        music?.StopAll();
        music?.playSplash();
        Game.Scenes.LoadScene(SceneNames.Splash);
    }

    public void ponerBanner() => PubliController.publiController?.cargarBanner(0);

    public void quitarBanner() => PubliController.publiController?.OcultarBanners();
}
