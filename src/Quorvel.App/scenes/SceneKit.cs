using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.App.Face;
using Quorvel.App.Names;
using Quorvel.App.Widgets;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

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

    /// <summary>A round photo tool of the face screens' bottom bar, on the bar's tool row at <paramref name="x"/>.</summary>
    public static UIRect ToolButton(SceneObject parent, string name, string icon, float x, Action onClick)
    {
        var b = Ui.IconButton(parent, name, Icons.Person, new Vector2(0.5f, 0f), new Vector2(x, 275), 136, onClick);
        b.SetPivot(new Vector2(0.5f));
        if (b.Object.Find("Face/Icon")?.GetComponent<UIImage>() is { } img) img.Sprite = FaceArt.Icon(icon);
        return b.Object.GetComponent<UIRect>()!;
    }
}
