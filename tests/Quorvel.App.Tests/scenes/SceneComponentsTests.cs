/*
 * Opens each scene as the app registers it and checks that a given component sits on a given
 * object. The table supplies component, scene and object name as strings; the test sets up a
 * headless game, loads the scene, finds the type by its name and asks Carrier whether the object
 * has it. Moving a component or renaming its object therefore means changing its row too.
 */
using Quorvel.App.Cast;
using Quorvel.App.Content;
using Quorvel.App.Face;
using Quorvel.App.Hosting;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Recording;
using Quorvel.App.Scenes;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.App.Tests.Scenes;

/// <summary>
/// Every screen component sits where a user meets it: each row opens its scene as the app builds it and
/// finds the component on the named object. The same rows are the component table of docs/ARCHITECTURE.md.
/// </summary>
public sealed class SceneComponentsTests
{
    /// <summary>
    /// Component names come from nameof, so renaming a class breaks the build or carries over,
    /// while object names are plain text and fail only when the test runs. A component used on two
    /// screens, such as PonerMarco, has a row for each, and the first dance stands for the dance
    /// scenes.
    /// </summary>
    public static TheoryData<string, string, string> Placements => new()
    {
        { nameof(initScript), SceneNames.Launch, "initScript" },
        { nameof(MusicManager), SceneNames.Launch, "MusicManager" },
        { nameof(splashScript), SceneNames.Splash, "SplashScript" },
        { nameof(ActivarEnTiempo), SceneNames.Splash, "SplashScript" },
        { nameof(dontdestroy), SceneNames.Splash, "DontDestroy" },
        { nameof(sceneManager), SceneNames.Menu, "SceneManager" },
        { nameof(ImgSelectionSceneController), SceneNames.FaceScene, "ImgSelectionSceneController" },
        { nameof(OpenGalleryPlugin), SceneNames.FaceScene, "OpenGalleryPlugin" },
        { nameof(MoverRotarEscalar), SceneNames.FaceScene, "FaceScreen" },
        { nameof(imgToMaterial), SceneNames.FaceScene, "PanelFoto" },
        { nameof(PonerMarcoActivo), SceneNames.FaceScene, "Marco" },
        { nameof(PonerHMActivo), SceneNames.FaceScene, "Letras" },
        { nameof(ActivarSiguiente1Pj), SceneNames.FaceScene, "Next1Pj" },
        { nameof(ActivarSiguiente), SceneNames.FaceScene, "Next2Pj" },
        { nameof(SelectorImgCanvas), SceneNames.FaceScene, "SelectorImgCanvas" },
        { nameof(MaterialMaster), SceneNames.FaceScene, FaceHolders.Holder1 },
        { nameof(MaterialMaster2), SceneNames.FaceScene, FaceHolders.Holder2 },
        { nameof(MaterialMaster3), SceneNames.FaceScene, FaceHolders.Holder3 },
        { nameof(GestorBailarines), DanceCatalog.Scene(1), "GestorBailarines" },
        { nameof(MirarAPj), DanceCatalog.Scene(1), "Main Camera" },
        { nameof(ReplayCam), DanceCatalog.Scene(1), "ReplayCam" },
        { nameof(RateUs), DanceCatalog.Scene(1), "RateUs" },
        { nameof(toastMessage), DanceCatalog.Scene(1), "RateUsThanks" },
        { nameof(MaterialFace), SceneNames.MainScene, "MaterialFace" },
        { nameof(PonerCara), SceneNames.MainScene, "PonerCara" },
        { nameof(PonerMarco), SceneNames.MainScene, "Marco1" },
        { nameof(PonerMarco2), SceneNames.MainScene, "Marco2" },
        { nameof(PonerHM), SceneNames.MainScene, "Letras1" },
        { nameof(PonerHM2), SceneNames.MainScene, "Letras2" },
        { nameof(FuncionRotacion), SceneNames.MainScene, "Spotlight" },
        { nameof(ImagesController), SceneNames.QuickFace, "QuickFace" },
        { nameof(PinchZoomImgSelector), SceneNames.QuickFace, "Photo" },
        { nameof(UIZoom), SceneNames.QuickFace, "ParentObject" },
        { nameof(LocalizarImagen), SceneNames.QuickFace, "QuickFaceLogo" },
        { nameof(PonerMarco), SceneNames.QuickFace, "MarcoCara" },
        { nameof(PonerHM), SceneNames.QuickFace, "Letras" },
        { nameof(OpenGalleryPlugin), SceneNames.QuickFace, "OpenGalleryPlugin" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_component_is_on_its_object_when_the_scene_opens(string component, string scene, string objectName)
    {
        using var h = new HeadlessHost(540, 960);
        var settings = new AppSettings { DataDir = h.DataFolder };
        // Settings, pickers and scene registrations come before the load, because LoadSceneNow
        // builds the scene at once from what has been set up by then.
        h.Game.Services.Set(settings);
        FacePickers.Setup(h.Game, settings);
        QuorvelApp.RegisterScenes(h.Game);
        // Looked at as built (the launch scene moves on to the splash in its first frame), and again after the
        // first frame for a part that a screen adds once its pieces have started.
        h.Game.Scenes.LoadSceneNow(scene);
        // Rows carry names, so the type is looked up in the app's assembly, which initScript
        // merely serves to reach. Single throws both when no component has the name and when two
        // do, which keeps a row from matching the wrong class.
        var type = typeof(initScript).Assembly.GetTypes().Single(t => t.Name == component && typeof(Component).IsAssignableFrom(t));
        // Steps only if the component isn't there yet. Stepping regardless would make the launch
        // rows fail, as that scene gives way to the splash in its first frame.
        if (Carrier(h.Game, objectName, type) is null) h.Step();

        var o = h.Game.FindIncludingInactive(objectName);
        // Checked apart from the component, so the message tells a missing or renamed object from
        // one that lacks its part.
        Assert.True(o is not null, $"{scene} has no object {objectName}");
        Assert.True(Carrier(h.Game, objectName, type) is not null, $"{objectName} in {scene} carries no {component}");
    }

    /// <summary>
    /// Gives null both when the object is missing and when it lacks the component. Inactive objects
    /// count, so panels that open later are found, and IsInstanceOfType accepts subclasses of the
    /// type as well.
    /// </summary>
    private static SceneObject? Carrier(Game game, string objectName, Type type) =>
        game.FindIncludingInactive(objectName) is { } o && o.GetComponents<Component>().Any(type.IsInstanceOfType) ? o : null;
}
