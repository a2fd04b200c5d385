/*
 * Draws one fixed scene and measures how long its frames take. The test has Build fill a new game,
 * times 150 steps, reports percentiles of the later ones and saves a screenshot from inside an
 * end-of-frame probe. Frame times are only reported, so a slow machine does not fail the test;
 * what is asserted is that a picture file of some size was written. Build places the camera,
 * lights and solids first and the canvas after them, using Button for the rounded buttons.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Xunit.Abstractions;

namespace Quorvel.Integration.Tests.Window;

/// <summary>
/// A small scene with lit solids, rounded buttons and accented text, drawn for a person to look at:
/// the screenshot goes to /tmp/quorvel-window-demo.png, the frame times to the test output.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests(WindowFixture fx, ITestOutputHelper output)
{
    public const string ScreenshotPath = "/tmp/quorvel-window-demo.png";

    [WindowFact]
    public void Demo_scene_draws_and_writes_a_screenshot()
    {
        using var game = fx.NewGame();
        Build(game);
        var times = new List<double>();
        var clock = new Stopwatch();
        for (int i = 0; i < 150; i++)
        {
            clock.Restart();
            game.Step(1f / 60f);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        // Leaves 120 samples.
        times.RemoveRange(0, 30); // uploads and font loads happen in the first frames
        times.Sort();
        // Picks from the sorted times by rank, so the sort must come first. With 120 samples, 0.5
        // takes index 60, 0.95 takes 114, and 1 would give 120 and is held to 119, the slowest
        // frame. The invariant culture keeps a decimal point on every machine.
        string P(double q) => times[(int)Math.Min(times.Count - 1, q * times.Count)].ToString("0.00", CultureInfo.InvariantCulture);
        output.WriteLine($"Demo frame ({game.ScreenWidth}x{game.ScreenHeight}, {fx.Host.GraphicsDescription}, MSAA {fx.Host.MsaaSamples}): p50 {P(0.5)} ms, p95 {P(0.95)} ms, max {P(1)} ms");

        // The path is the same on every run, so an old picture left here could satisfy the length
        // check below.
        if (File.Exists(ScreenshotPath)) File.Delete(ScreenshotPath);
        // The probe steps the game itself and calls back once the frame is drawn but not yet
        // shown, when the picture is complete.
        EndOfFrameProbe.Run(game, _ => fx.Host.SaveScreenshot(ScreenshotPath));
        // Length throws if no file was written. The size says nothing of how the scene looks; that
        // is left to the person viewing it.
        Assert.True(new FileInfo(ScreenshotPath).Length > 10_000);
    }

    /// <summary>
    /// Only fills the game and never steps it, so the caller decides when drawing starts. All
    /// values are fixed, which lets pictures from two runs be compared.
    /// </summary>
    internal static void Build(Game game)
    {
        // Used for both the background and the fog, so distant surfaces fade into the backdrop
        // instead of standing out against it.
        var sky = new ColorF(0.09f, 0.1f, 0.16f);
        var cam = SceneKit.Camera(game, new Vector3(0, 1.7f, 6.2f), sky);
        cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.FieldOfView = 50;
        var settings = game.CreateObject("RenderSettings").AddComponent<RenderSettings>();
        settings.Ambient = new ColorF(0.22f, 0.22f, 0.28f);
        settings.FogColor = sky;
        settings.FogDensity = 0.04f;
        SceneKit.Sun(game, new Vector3(0.5f, -1f, -0.6f), 0.95f);
        var warm = game.CreateObject("Warm");
        warm.Transform.Position = new Vector3(-2.2f, 1.8f, 1.8f);
        var point = warm.AddComponent<Light>();
        point.Kind = LightKind.Point;
        point.Color = new ColorF(1f, 0.75f, 0.45f);
        // Reaches across the group: the farthest of the three large spheres, the checkered one,
        // has its centre about 4.3 units from this light.
        point.Range = 6;
        point.Intensity = 0.9f;

        var floor = SceneKit.Solid(game, TestMeshes.Cube(), new Vector3(0, -0.05f, 0), new Material { Color = new ColorF(0.5f, 0.52f, 0.58f) }, "Floor");
        // A height of 0.1 centred at -0.05 puts the top at y = 0, where the solids rest: spheres
        // of radius 0.5 at 0.5, the gold one of 0.5 × 1.4 = 0.7 at 0.7, and the 0.8 cube at 0.4.
        // Moving the floor means moving them too.
        floor.Transform.LocalScale = new Vector3(8, 0.1f, 8);
        var sphere = TestMeshes.Sphere(0.5f);
        SceneKit.Solid(game, sphere, new Vector3(-1.6f, 0.5f, 0), new Material { Color = new ColorF(0.9f, 0.25f, 0.3f) }, "Red");
        SceneKit.Solid(game, sphere, new Vector3(0, 0.7f, -0.8f), new Material { Color = new ColorF(0.95f, 0.8f, 0.25f) }, "Gold").Transform.LocalScale = new Vector3(1.4f);
        var checker = new Texture2D(64, 64);
        // Squares of 8 × 8 texels, chosen by whether the sum of column and row is even: texel (0,
        // 0) is light, (8, 0) blue, (8, 8) light again.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new Color32(240, 240, 245) : new Color32(40, 120, 220));
        checker.Apply();
        SceneKit.Solid(game, sphere, new Vector3(1.6f, 0.5f, 0.2f), new Material { MainTexture = checker }, "Checker");
        var cube = SceneKit.Solid(game, TestMeshes.Cube(0.8f), new Vector3(0.4f, 0.4f, 1.3f), new Material { Color = new ColorF(0.3f, 0.8f, 0.45f) }, "Cube");
        cube.Transform.Rotation = Transform.FromEuler(new Vector3(0, 35, 0));
        // Sits exactly where the point light is, to show its source. It is unlit because a light
        // at a sphere's centre is behind all its outward faces and would not brighten them.
        var glow = SceneKit.Solid(game, TestMeshes.Sphere(0.18f), new Vector3(-2.2f, 1.8f, 1.8f),
            new Material("Unlit") { Lit = false, Color = new ColorF(1f, 0.85f, 0.6f) }, "Bulb");
        _ = glow;

        var canvas = SceneKit.Canvas(game);
        var title = SceneKit.Text(canvas, new Vector2(0, 1700), new Vector2(1080, 160), "Quorvel", 120, ColorF.White, TextAlignment.MiddleCenter);
        title.Font = "bold";
        title.ShadowColor = new ColorF(0, 0, 0, 0.6f);
        Button(canvas, new Vector2(140, 330), new Vector2(800, 150), "¿Qué tal? ñ áéíóú", new ColorF(0.93f, 0.27f, 0.47f));
        // The two small buttons span 140 to 520 and 560 to 940, lining up with the edges of the
        // 800-wide one above and leaving a gap of 40.
        Button(canvas, new Vector2(140, 130), new Vector2(380, 150), "Bailar", new ColorF(0.2f, 0.6f, 0.95f));
        var off = Button(canvas, new Vector2(560, 130), new Vector2(380, 150), "Grabar", new ColorF(0.2f, 0.6f, 0.95f));
        // Given the same colour as its neighbour, so any difference in the picture comes from the
        // disabled state.
        off.Interactable = false;
        var avatar = SceneKit.Image(canvas, new Vector2(60, 1540), new Vector2(140, 140), new ColorF(1f, 0.85f, 0.4f));
        avatar.Shape = ImageShape.Ellipse;
        avatar.GradientBottom = new ColorF(0.95f, 0.4f, 0.2f);
        avatar.OutlineColor = ColorF.White;
        avatar.OutlineWidth = 6;
        var badge = SceneKit.Image(canvas, new Vector2(820, 1560), new Vector2(200, 90), new ColorF(0.15f, 0.75f, 0.5f));
        badge.Shape = ImageShape.RoundedRectangle;
        // Half the height of 90, which makes the ends full semicircles.
        badge.CornerRadius = 45;
        // The label is created under the badge's object, so it tilts along with it.
        badge.Object.Transform.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 12));
        var label = SceneKit.Text(badge.Object, new Vector2(0, 0), new Vector2(200, 90), "¡Nuevo!", 44, ColorF.White, TextAlignment.MiddleCenter);
        label.Object.GetComponent<UIRect>()!.Stretch();
        label.Font = "bold";
        // Over eighty characters at size 44 are too many for one line of 900 units, so this also
        // shows how long accented text is broken up.
        var body = SceneKit.Text(canvas, new Vector2(90, 520), new Vector2(900, 200),
            "Pon tu cara en los bailarines: elige una foto, ¡y a bailar! Señoras, niños y pingüinos.", 44,
            new ColorF(0.92f, 0.93f, 0.97f), TextAlignment.MiddleCenter);
        body.ShadowColor = new ColorF(0, 0, 0, 0.5f);
    }

    /// <summary>
    /// The button component goes on the image's own object and the label beneath it. The button is
    /// returned so that a caller can change its state.
    /// </summary>
    private static UIButton Button(SceneObject canvas, Vector2 position, Vector2 size, string text, ColorF color)
    {
        var img = SceneKit.Image(canvas, position, size, color, "Button");
        img.Shape = ImageShape.RoundedRectangle;
        // Half the height gives round ends at any size; a height of 150 gets a radius of 75.
        img.CornerRadius = size.Y / 2;
        var button = img.Object.AddComponent<UIButton>();
        var label = SceneKit.Text(img.Object, Vector2.Zero, size, text, 56, ColorF.White, TextAlignment.MiddleCenter);
        // Fits the label to the button's rectangle, taking over from the position and size passed
        // just before.
        label.Object.GetComponent<UIRect>()!.Stretch();
        label.Font = "bold";
        return button;
    }
}
