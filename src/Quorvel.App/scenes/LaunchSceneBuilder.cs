using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Music;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;

namespace Quorvel.App.Scenes;

/// <summary>The launch scene: the logo for its one frame and the start-up script.</summary>
public sealed class LaunchSceneBuilder : ISceneBuilder
{
    public IEnumerable<string> SceneNames => [Names.SceneNames.Launch];

    public void Build(Game game, string sceneName)
    {
        var canvas = SceneKit.Screen(game, Backdrops.Stage);
        // The player lives from the first scene on, so every scene opened later finds it.
        MusicRig.BuildPlayer(game);
        PubliRig.Build(game);
        ConsentRig.Build(game, Texts.IsSpanish(game));
        var logo = Ui.Image(canvas, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 560), ColorF.White,
            Art.Logo(Texts.IsSpanish(game)));
        logo.PreserveAspect = true;
        SceneKit.Script<initScript>(game, "initScript");
    }
}
