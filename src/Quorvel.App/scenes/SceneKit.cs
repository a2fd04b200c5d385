using Quorvel.App.Content.Pictures;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Scenes;

/// <summary>What every 2D screen of the shell starts with: the main camera and a canvas over the backdrop.</summary>
internal static class SceneKit
{
    public static SceneObject Screen(Game game, string backdrop)
    {
        var cam = game.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        var c = cam.AddComponent<Camera>();
        c.ClearColor = Theme.Background;
        c.Orthographic = true;
        var canvas = Ui.Canvas(game);
        Ui.Backdrop(canvas, backdrop);
        return canvas;
    }

    public static T Script<T>(Game game, string name) where T : Component, new() => game.CreateObject(name).AddComponent<T>();
}
