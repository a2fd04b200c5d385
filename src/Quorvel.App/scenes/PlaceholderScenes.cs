/*
 * Draws a title over a gradient for the launch and splash names, and sends launch straight on to
 * splash. Splash is also listed by SplashSceneBuilder, which SceneCatalog registers after this
 * builder because it sorts by full type name.
 */
using System.Numerics;
using Quorvel.App.Content.Ui;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Scenes;

/// <summary>Stand-in scenes until each subsystem brings its own builder.</summary>
public sealed class PlaceholderScenes : ISceneBuilder
{
    public IEnumerable<string> SceneNames =>
    [
        Scenes.SceneNames.Launch, Scenes.SceneNames.Splash,
    ];

    public void Build(Game game, string sceneName)
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = Theme.Background;
        var canvas = Ui.Canvas(game);
        Ui.Fill(canvas, "Background", Theme.Background).GradientBottom = Theme.BackgroundBottom;
        Ui.Text(canvas, "Title", "Quorvel", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 200), Theme.TitleSize, font: "bold");
        // Runs for launch alone: without the test, a splash built here would request itself again
        // on each build.
        if (sceneName == Scenes.SceneNames.Launch) game.Scenes.LoadScene(Scenes.SceneNames.Splash);
    }
}
