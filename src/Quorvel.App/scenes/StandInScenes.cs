/*
 * Supplies simple face and dance scenes for those wanted names that the assembly's other builders
 * don't list. SceneCatalog reads SceneNames once when registering, and the getter works out the
 * gaps by asking each other builder for its names. Build then picks the face layout or a dance
 * layout by scene name. Both layouts start from SceneKit and create their controllers before the
 * widgets that call them.
 */
using System.Numerics;
using Quorvel.App.Content.Ui;
using Quorvel.App.Shell;
using Quorvel.App.Stage;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.App.Scenes;

/// <summary>
/// Plain versions of the face scene and the ten dance scenes, registered only for the names that no
/// other builder of the app provides, so the whole flow can be walked before those scenes exist.
/// </summary>
public sealed class StandInScenes : ISceneBuilder
{
    private static readonly string[] Wanted = [Scenes.SceneNames.FaceScene, .. Scenes.SceneNames.Dances];

    public IEnumerable<string> SceneNames
    {
        get
        {
            // Leaving this type out is essential: asking a new instance of it for SceneNames would
            // run this getter again without end. The other builders are created just to read their
            // names, so they need a parameterless constructor that is cheap and has no side
            // effects.
            var provided = typeof(StandInScenes).Assembly.GetTypes()
                .Where(t => t != typeof(StandInScenes) && !t.IsAbstract && !t.IsInterface && typeof(ISceneBuilder).IsAssignableFrom(t))
                .SelectMany(t => ((ISceneBuilder)Activator.CreateInstance(t)!).SceneNames)
                .ToHashSet(StringComparer.Ordinal);
            // If another builder lists the face scene, only dance names remain here; if all are
            // covered the result is empty and nothing is registered.
            return Wanted.Where(n => !provided.Contains(n)).ToArray();
        }
    }

    public void Build(Game game, string sceneName)
    {
        // Any name but the face scene is treated as a dance, so a new non-dance entry in Wanted
        // needs its own branch.
        if (sceneName == Scenes.SceneNames.FaceScene) BuildFaceScene(game);
        else BuildDance(game, Scenes.SceneNames.DanceNumber(sceneName));
    }

    private static void BuildFaceScene(Game game)
    {
        bool es = Texts.IsSpanish(game);
        var canvas = SceneKit.Screen(game, Backdrops.Plain);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        var selector = SceneKit.Script<SelectorImgCanvas>(game, "SelectorImgCanvas");
        // Also handles Escape: its OnBack calls the same homePulsado as the header button, so no
        // BackKey is added here. LoadingText stays null, which its SetText accepts.
        var photo = SceneKit.Script<ImgSelectionSceneController>(game, "ImgSelectionSceneController");

        var (home, _) = Ui.Header(canvas, es ? "Elige a tus bailarines" : "Pick your dancers", photo.homePulsado);
        Ui.SetStyle(home, ButtonStyle.Glass);
        SelectionControls.Build(canvas, selector);
        var mask = Ui.Image(canvas, "FaceMask", new Vector2(0.5f), new Vector2(0, -260), new Vector2(520, 640), Theme.Glass, null, ImageShape.Ellipse);
        mask.OutlineColor = Theme.TextLight;
        mask.OutlineWidth = 6;
        mask.RaycastTarget = false;
        // Uses the same anchor and offset as the mask so that the icon sits over it; move both
        // together.
        Ui.Icon(canvas, "MaskIcon", Icons.Face, new Vector2(0.5f), new Vector2(0, -260), 200, Theme.TextSoft);
        var next = Ui.Button(canvas, "NextButton", es ? "Siguiente" : "Next", new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(640, 150),
            nav.goToDanceSelect, ButtonStyle.Primary, Icons.Play);
        next.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
    }

    private static void BuildDance(Game game, int dance)
    {
        bool es = Texts.IsSpanish(game);
        var canvas = SceneKit.Screen(game, Backdrops.Stage);
        var nav = SceneKit.Script<sceneManager>(game, "SceneManager");
        // The dance argument chooses only the flag. StandInDance takes the track from the stored
        // Baile value, so flag and music match when that value agrees with the scene's number.
        SceneKit.Script<StandInDance>(game, "StandInDance");

        // Floor and caption share the anchor at 0.3 of the canvas height with no offset, so the
        // text stays on the floor at any canvas size.
        var stage = Ui.Image(canvas, "StageFloor", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(940, 260), Theme.Glass, null, ImageShape.Ellipse);
        stage.RaycastTarget = false;
        var flag = Ui.Image(canvas, "Flag", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(600, 400), ColorF.White, Art.Flag(dance), ImageShape.RoundedRectangle);
        flag.CornerRadius = 40;
        flag.RaycastTarget = false;
        Ui.Text(canvas, "Caption", es ? "Escenario en preparación" : "Stage coming soon", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(900, 100),
            Theme.BodySize, Theme.TextSoft, font: "bold");
        DanceSceneChrome.Build(canvas, nav);
    }
}
