using Quorvel.App.Ads.Mediation;
using Quorvel.App.Ads.Networks;
using Quorvel.App.Content;
using Quorvel.App.Names;
using Quorvel.Engine.Core;

namespace Quorvel.App.Scenes;

/// <summary>
/// The ad-mediation controller's object and its settings for this app, built in the launch scene so
/// that it starts once per run and survives every scene after it.
/// </summary>
public static class PubliRig
{
    /// <summary>The app's id and version on the makers' ad server.</summary>
    public const int IdApp = 7;
    public const string VersionApp = "1";

    /// <summary>
    /// The objects that carry the network controllers, in the order the consent popup lists them.
    /// Each builder adds its controller to the object it is given.
    /// </summary>
    public static readonly (string Name, Action<SceneObject> Build)[] Redes =
    [
        .. OutsideNetworks.Rigs,
        // House ads come after the outside networks.
        ("ZuNuestraController", NuestraRig.Build),
    ];

    public static PubliController Build(Game game)
    {
        var o = game.CreateObject("PubliController");
        var pc = o.AddComponent<PubliController>();
        pc.idApp = IdApp;
        pc.versionApp = VersionApp;
        pc.ordenPorDefectoBanners = ["Admob-Facebook-Unity-Nuestra"];
        // Placement 0 is the regular interstitial, placement 1 the more-apps one (house ads first).
        pc.ordenPorDefectoInters = ["Admob-Facebook-Unity-Nuestra", "Nuestra"];
        pc.ordenPorDefectoIncentivados = ["Admob-Facebook-Nuestra"];
        pc.ordenPorDefectoNativos = ["Admob-Nuestra"];
        pc.tiempoEntreInterstitials = 60;
        // A banner only where the user picks a dance: never over framing or a dance, and not on the splash,
        // where the consent popup and the full-screen privacy and policy pages open (banners draw above them).
        pc.escenasConBanners = SceneNames.DanceChoice;
        // No scene load asks for an interstitial: they come only on the transitions that call for one
        // (start, more apps, closing a selection panel, after a share), so none covers a playing dance.
        pc.escenasSinInters = string.Join(",", [SceneNames.Launch, SceneNames.Splash, SceneNames.FaceScene,
            SceneNames.QuickFace, SceneNames.DanceChoice, SceneNames.Menu, SceneNames.MainScene, .. DanceCatalog.Scenes]);
        foreach (var (name, build) in Redes)
        {
            var red = game.CreateObject(name, o);
            build(red);
            pc.controladoresRedes.Add(red);
        }
        return pc;
    }
}
