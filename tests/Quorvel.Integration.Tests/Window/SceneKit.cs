/*
 * Builds the cameras, lights, meshes and UI elements from which the window tests put their scenes
 * together. Each scene builder creates an object in the given game, adds its component, sets it up
 * and returns something the test can adjust further, except Lighting, which returns nothing. UI
 * goes in two steps: Canvas returns the object that Image and Text then need as their parent. The
 * objects belong to the game, so a test disposes only that.
 */
using System.Numerics;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Small builders for the scenes the window tests draw.</summary>
internal static class SceneKit
{
    public static Camera Camera(Game game, Vector3 position, ColorF clear, string name = "Camera")
    {
        var o = game.CreateObject(name);
        // Set on each camera made here, so a test with a second one has to retag it.
        o.Tag = "MainCamera";
        o.Transform.Position = position;
        var cam = o.AddComponent<Camera>();
        cam.ClearColor = clear;
        return cam;
    }

    public static void Lighting(Game game, ColorF ambient)
    {
        var o = game.CreateObject("RenderSettings");
        o.AddComponent<RenderSettings>().Ambient = ambient;
    }

    /// <summary>A directional light whose light travels along <paramref name="direction"/>.</summary>
    public static Light Sun(Game game, Vector3 direction, float intensity = 1f)
    {
        var o = game.CreateObject("Sun");
        // The direction needs a length: normalizing a zero vector gives NaN, and the rotation with
        // it.
        o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = intensity;
        return light;
    }

    public static MeshRenderer Solid(Game game, Mesh mesh, Vector3 position, Material material, string name = "Solid")
    {
        var o = game.CreateObject(name);
        o.Transform.Position = position;
        var mr = o.AddComponent<MeshRenderer>();
        // The mesh and material are the caller's own, so two solids given the same material share
        // its later changes.
        mr.Mesh = mesh;
        mr.Material = material;
        return mr;
    }

    public static SceneObject Canvas(Game game)
    {
        var o = game.CreateObject("Canvas");
        o.AddComponent<Canvas>();
        // Returns the object rather than the component, because Image and Text take a SceneObject
        // as parent.
        return o;
    }

    /// <summary>A picture anchored at the canvas's bottom-left corner; position and size in layout units (1080 × 1920 reference).</summary>
    public static UIImage Image(SceneObject parent, Vector2 position, Vector2 size, ColorF color, string name = "Image")
    {
        // The game is taken from the parent, so the picture cannot end up in a different game from
        // its canvas.
        var o = parent.Game.CreateObject(name, parent);
        o.AddComponent<UIRect>().Place(Vector2.Zero, position, size, Vector2.Zero);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        return img;
    }

    public static UIText Text(SceneObject parent, Vector2 position, Vector2 size, string text, float fontSize, ColorF color, TextAlignment align)
    {
        var o = parent.Game.CreateObject("Text", parent);
        // Placed by the same call as Image, so position again counts from the bottom left corner.
        o.AddComponent<UIRect>().Place(Vector2.Zero, position, size, Vector2.Zero);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A 4 × 4 picture whose bottom row is red and the rest blue.</summary>
    public static Texture2D RedBottomRow()
    {
        // Without smoothing or mipmaps the red row keeps a hard border to the blue ones instead of
        // mixing into purple.
        var t = new Texture2D(4, 4, mipmaps: false) { Smooth = false };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, y == 0 ? new Color32(255, 0, 0) : new Color32(0, 0, 255));
        // One Apply after all sixteen pixels are written, not one for each.
        t.Apply();
        return t;
    }
}
