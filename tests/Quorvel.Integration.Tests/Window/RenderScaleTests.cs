/*
 * Checks that drawing the 3D at a fraction of the window's size changes neither the layout of the
 * scene nor the UI above it. Two theories cover the choice of the scale and the refusal of bad
 * ones without a window. The window tests draw one unchanged scene at two scales, read the screen
 * inside EndOfFrameProbe callbacks and compare the two readings. The window and its backend come
 * from a shared fixture, so a changed size or scale has to be put back before the next test.
 */
using System.Numerics;
using Quorvel.App.Scenes;
using Quorvel.Engine.Core;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Integration.Tests.Window;

/// <summary>The screen cameras' 3D drawn at a reduced size and stretched, under a UI at full resolution.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderScaleTests(WindowFixture fx)
{
    /// <summary>
    /// Lands on whole bytes (51, 102, 153), and the three differ, so swapped channels would show.
    /// </summary>
    private static readonly ColorF Clear = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// The target is 540 × 960: 720 × 0.75, 1080 × 0.5 and 1440 × 0.375 all give 540. A smaller
    /// window is not scaled up, and an empty one gets 1 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(360, 640, 1f)]
    [InlineData(560, 1000, 1f)]      // barely larger: not worth a blur
    [InlineData(720, 1280, 0.75f)]
    [InlineData(1080, 1920, 0.5f)]
    [InlineData(1920, 1080, 0.5f)]
    [InlineData(1440, 2560, 0.375f)]
    [InlineData(8000, 8000, 0.25f)]  // never below a quarter
    [InlineData(0, 960, 1f)]
    public void The_automatic_scale_keeps_a_software_drivers_3D_near_540_by_960_pixels(int w, int h, float expected)
    {
        Assert.Equal(expected, RaylibGraphicsBackend.AutoScale(w, h));
    }

    /// <summary>
    /// NaN has its own case because each ordered comparison with it is false: a check that only
    /// asked "too low or too high?" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void A_render_scale_outside_0_to_1_is_refused(float scale)
    {
        // The window is left alone here: only window tests open it, on the thread they run on.
        Assert.Throws<ArgumentOutOfRangeException>(() => RaylibGraphicsBackend.CheckScale(scale));
        Assert.Throws<ArgumentOutOfRangeException>(() => RaylibHost.Open(new RaylibHostOptions { RenderScale = scale }));
    }

    [WindowFact]
    public void On_a_large_window_the_3D_lands_where_the_full_size_drawing_puts_it_under_an_unchanged_UI()
    {
        const int W = 1080, H = 1920, OverlayLayer = 4;
        var host = fx.Host;
        Assert.True(host.Resize(W, H), "the window takes 1080 × 1920 (the display must be at least that large)");
        try
        {
            using var game = fx.NewGame();
            var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
            // Every layer but OverlayLayer, so the green quad can reach the screen only through
            // the second camera.
            cam.CullingMask = ~(1 << OverlayLayer);
            SceneKit.Lighting(game, ColorF.Black);
            // The light comes in 60° off the cube's front face, whose normal is +Z, so that face
            // gets cos 60° = 0.5 of it. With black ambient, its colour depends on the shading
            // being right.
            SceneKit.Sun(game, -new Vector3(MathF.Sin(MathF.PI / 3), 0, MathF.Cos(MathF.PI / 3)));
            var cubeColor = new ColorF(0.9f, 0.3f, 0.2f);
            SceneKit.Solid(game, TestMeshes.Cube(), new Vector3(0, 0.8f, 0), new Material { Color = cubeColor });
            var red = SceneKit.Solid(game, Mesh.Quad(), new Vector3(-1, -1.5f, 0), new Material("Unlit") { Color = new ColorF(1, 0, 0), Lit = false });
            // A second screen camera over the first, clearing depth only: both end up in the same reduced drawing.
            var over = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear, "Overlay");
            // SceneKit.Camera tags each camera it makes as MainCamera; this leaves the tag to the
            // first one alone.
            over.Object.Tag = "Untagged";
            over.Depth = 1;
            // Keeps the first camera's colours: clearing them too would wipe out the red quad and
            // the cube before the comparison.
            over.ClearDepthOnly = true;
            over.CullingMask = 1 << OverlayLayer;
            var green = SceneKit.Solid(game, Mesh.Quad(), new Vector3(1, -1.5f, 0), new Material("Unlit") { Color = new ColorF(0, 1, 0), Lit = false });
            green.Object.Layer = OverlayLayer;

            var canvas = SceneKit.Canvas(game);
            // Layout units are pixels at this size: the picture at x 40..340, y 40..240; the text in y 1600..1800.
            SceneKit.Image(canvas, new Vector2(40, 40), new Vector2(300, 200), new ColorF(1, 1, 1, 0.5f));
            SceneKit.Text(canvas, new Vector2(60, 1600), new Vector2(960, 200), "Quorvel 1080 ¡Olé!", 90, ColorF.White, TextAlignment.MiddleCenter);
            // Both areas reach at least 10 pixels past what they hold, so the edges of the picture
            // and the letters are compared too. The picture is half transparent, which also brings
            // the stretched background into its colour.
            var picture = new RectInt(30, 30, 320, 220);
            var text = new RectInt(40, 1590, 1000, 220);

            // Filled inside the callbacks and read after them; the empty arrays are there because
            // the compiler wants the variables assigned before the lambdas capture them.
            Color32[] exact = [], reduced = [];
            // 1 forces full size and null, further down, hands the choice back to the backend.
            // Nothing in the scene moves between the two runs, so the scale is the only thing that
            // differs.
            host.Backend.RenderScale = 1f;
            EndOfFrameProbe.Run(game, g =>
            {
                Assert.Equal((W, H), (g.ScreenWidth, g.ScreenHeight));
                Assert.Equal(1f, host.Backend.SceneScale);
                exact = Pixels.Screen(g);
            });
            host.Backend.RenderScale = null;
            EndOfFrameProbe.Run(game, g =>
            {
                // Graphics cards keep drawing at full size; a software driver draws 540 × 960 and stretches it.
                Assert.Equal(host.IsSoftwareRenderer ? 0.5f : 1f, host.Backend.SceneScale);
                if (host.IsSoftwareRenderer) Assert.Equal((540, 960), host.Backend.SceneSize);
                reduced = Pixels.Screen(g);
            });

            // The UI is drawn at full resolution over the same flat background: not one pixel differs.
            foreach (var (area, what) in new[] { (picture, "picture"), (text, "text") })
                for (int y = area.Y; y < area.Y + area.Height; y++)
                    for (int x = area.X; x < area.X + area.Width; x++)
                        Assert.True(exact[y * W + x] == reduced[y * W + x], $"{what} pixel ({x}, {y}): {exact[y * W + x]} at full size, {reduced[y * W + x]} reduced");
            // Without ink in the text area, the pixel comparison above would also pass on two
            // empty backgrounds.
            var bg = Pixels.Expect(Clear);
            Assert.NotNull(Pixels.Ink(game, exact, text, bg));

            // Each quad covers the same pixels give or take the stretch's soft edge, with its flat colour inside.
            foreach (var (mr, expect, what) in new[] { (red, new Color32(255, 0, 0), "first camera's quad"), (green, new Color32(0, 255, 0), "overlay camera's quad") })
            {
                // A quad reaches 0.5 units from its centre, so 0.55 leaves a thin margin of
                // background around it and keeps the other shapes out of the box.
                var p = mr.Transform.Position;
                var lo = cam.WorldToScreenPoint(p - new Vector3(0.55f, 0.55f, 0));
                var hi = cam.WorldToScreenPoint(p + new Vector3(0.55f, 0.55f, 0));
                var around = new RectInt((int)lo.X, (int)lo.Y, (int)(hi.X - lo.X), (int)(hi.Y - lo.Y));
                // The tolerance of 64, above Ink's default of 24, leaves out the faintest pixels
                // of the stretched edge, which would otherwise widen the reduced box.
                var a = Pixels.Ink(game, exact, around, bg, 64);
                var b = Pixels.Ink(game, reduced, around, bg, 64);
                Assert.NotNull(a);
                Assert.NotNull(b);
                // At scale 0.5 one drawn pixel covers 2 screen pixels, so an edge may shift by
                // that much; the size, which depends on two edges, is allowed 3.
                Assert.True(Math.Abs(a.Value.X - b.Value.X) <= 2 && Math.Abs(a.Value.Y - b.Value.Y) <= 2
                    && Math.Abs(a.Value.Width - b.Value.Width) <= 3 && Math.Abs(a.Value.Height - b.Value.Height) <= 3,
                    $"{what}: {a} at full size, {b} reduced");
                var mid = cam.WorldToScreenPoint(p);
                Pixels.AssertNear(expect, reduced[(int)mid.Y * W + (int)mid.X], 2, what + ", middle");
                // The box measured at full size is used to read the reduced frame. Y - 3 and X +
                // Width + 2 both lie three pixels outside the quad: with X = 100 and Width = 50
                // the last column is 149 and the one read is 152. A blur wider than the soft edge
                // would colour them.
                Pixels.AssertNear(bg, reduced[(a.Value.Y - 3) * W + (int)mid.X], 2, what + ", just below");
                Pixels.AssertNear(bg, reduced[(int)mid.Y * W + a.Value.X + a.Value.Width + 2], 2, what + ", just right");
            }

            // The lit cube keeps its shading: same colour on its front face.
            var front = cam.WorldToScreenPoint(new Vector3(0, 0.8f, 0.5f));
            int f = (int)front.Y * W + (int)front.X;
            Pixels.AssertNear(exact[f], reduced[f], 4, "cube front face");
            // Pixel (1075, 5) is near the bottom right corner. A flat colour has to survive the
            // stretch exactly, up to the border.
            Pixels.AssertNear(bg, reduced[5 * W + 1075], 0, "corner");
        }
        finally
        {
            // Runs after a failed assertion too, and after the game is disposed, since its using
            // scope ends with the try block. A scale or size left behind would reach the later
            // tests that share this window.
            host.Backend.RenderScale = null;
            host.Resize(WindowFixture.Width, WindowFixture.Height);
        }
        // Confirms that the window really went back to the fixture's size.
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (host.Backend.ScreenWidth, host.Backend.ScreenHeight));
    }

    [WindowFact]
    public void A_forced_scale_at_the_default_size_stretches_a_smaller_drawing_smoothly_and_screenshots_the_final_screen()
    {
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var quad = SceneKit.Solid(game, Mesh.Quad(), Vector3.Zero, new Material("Unlit") { Lit = false, Color = new ColorF(1, 0, 0) });
        // Two units wide around the origin, which puts the left edge at x = -1, the point
        // projected into edge below.
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        var canvas = SceneKit.Canvas(game);
        // 100 layout units of the 1080 reference are 50 pixels in a window 540 wide.
        SceneKit.Image(canvas, new Vector2(0, 0), new Vector2(100, 100), new ColorF(0, 0, 1)); // x 0..49, y 0..49
        var path = Path.Combine(game.DataFolder, "shots", "reduced.png");
        var red = new Color32(255, 0, 0);
        var bg = Pixels.Expect(Clear);
        var mid = cam.WorldToScreenPoint(Vector3.Zero);
        var edge = cam.WorldToScreenPoint(new Vector3(-1, 0, 0));
        int row = (int)mid.Y;

        // Pixels across the quad's left edge that are neither the background nor the quad.
        int Blend(Game g, Color32[] s)
        {
            // Looks at 17 pixels, 8 on either side of the edge, along the row through the quad's
            // middle.
            int n = 0;
            for (int x = (int)edge.X - 8; x <= (int)edge.X + 8; x++)
            {
                var c = Pixels.At(g, s, x, row);
                if (!Pixels.Near(c, bg, 8) && !Pixels.Near(c, red, 8)) n++;
            }
            return n;
        }

        EndOfFrameProbe.Run(game, g =>
        {
            // The default window already has the target size, so the automatic scale is 1 here and
            // the edge goes straight from background to red.
            Assert.Equal(1f, fx.Host.Backend.SceneScale);
            Assert.Equal(0, Blend(g, Pixels.Screen(g)));
        });
        // Declared after the game, so it is disposed before it, also when an assertion fails.
        using var scale = ForcedScale.Set(fx.Host, 0.25f);
        EndOfFrameProbe.Run(game, g =>
        {
            Assert.Equal(0.25f, fx.Host.Backend.SceneScale);
            Assert.Equal((135, 240), fx.Host.Backend.SceneSize);
            var s = Pixels.Screen(g);
            // One drawn pixel now covers 4 screen pixels, so a smooth stretch spreads the edge
            // over about that many. A count of 0 would mean hard blocks, and a count above 6 too
            // much blur.
            Assert.InRange(Blend(g, s), 2, 6);
            Pixels.AssertNear(red, Pixels.At(g, s, (int)mid.X, row), 2, "quad middle");
            // Tolerance 0, because the UI is drawn after the stretch: its corner must be pure blue
            // at (49, 49) and gone at (50, 50).
            Pixels.AssertNear(new Color32(0, 0, 255), Pixels.At(g, s, 49, 49), 0, "UI's last pixel, sharp");
            Pixels.AssertNear(bg, Pixels.At(g, s, 50, 50), 2, "just past the UI");
            fx.Host.SaveScreenshot(path);
            var png = PngCodec.TryDecode(File.ReadAllBytes(path));
            Assert.NotNull(png);
            var (w, h, rgba) = png.Value;
            Assert.Equal((g.ScreenWidth, g.ScreenHeight), (w, h));
            // Three of these columns lie in the blended edge, so the file can match only if it
            // holds the stretched picture rather than the small drawing.
            foreach (var x in new[] { (int)edge.X - 1, (int)edge.X, (int)edge.X + 1, (int)mid.X })
            {
                // Four bytes per pixel: at width 540, pixel (10, 2) starts at byte (2 * 540 + 10)
                // * 4 = 4360.
                int i = (row * w + x) * 4;
                Assert.Equal(Pixels.At(g, s, x, row), new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
        });
    }
}
