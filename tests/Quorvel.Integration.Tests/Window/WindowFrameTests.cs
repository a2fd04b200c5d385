/*
 * Checks what the engine really puts on screen, by drawing small scenes whose pixel colours can be
 * worked out by hand. The tests share the single window of the injected fixture, and each makes
 * its own game from it, fills the scene through SceneKit and disposes the game at the end. The
 * picture tests finish the scene first, then give their checks to EndOfFrameProbe, whose callback
 * samples the drawn frame; the last two tests call game.Step themselves. Layout units are twice
 * the pixels (1080 × 1920 units on 540 × 960), and pixel rows count from the bottom, so each
 * sampled point follows from halving a layout rectangle or projecting a world point.
 */
using System.Numerics;
using Quorvel.App.Scenes;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Known frames drawn in the real window and read back at the end of the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFrameTests(WindowFixture fx)
{
    /// <summary>
    /// The background in each test. Its three channels differ and none is 0 or 1, so a sample of
    /// bare background can't be taken for the pure reds, greens, blues, black or white that the
    /// scenes draw, nor for a picture with its channels swapped.
    /// </summary>
    private static readonly ColorF Clear = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// Places one UI picture low on the screen and one lit cube above the middle, so that an
    /// upside-down frame fails: each is sampled where it belongs, and its mirrored position must
    /// show bare background.
    /// </summary>
    [WindowFact]
    public void Known_frame_reads_back_the_clear_colour_the_picture_and_the_lit_cube_the_right_way_up()
    {
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        // Black ambient light leaves the sun as the sole source, so the cube's expected colours
        // are its own colour times one lighting factor.
        SceneKit.Lighting(game, ColorF.Black);
        // Light arrives 60° off the cube's front normal: Lambert gives cos 60° = 0.5, the soft wrap makes it 0.6.
        SceneKit.Sun(game, -new Vector3(MathF.Sin(MathF.PI / 3), 0, MathF.Cos(MathF.PI / 3)));
        var cubeColor = new ColorF(0.9f, 0.3f, 0.2f);
        SceneKit.Solid(game, TestMeshes.Cube(), new Vector3(0, 1.2f, 0), new Material { Color = cubeColor });
        var canvas = SceneKit.Canvas(game);
        var uiColor = new ColorF(0.1f, 0.8f, 0.3f);
        // Layout units at half scale: screen pixels x 30..130, y 40..90 from the bottom.
        SceneKit.Image(canvas, new Vector2(60, 80), new Vector2(200, 100), uiColor);

        EndOfFrameProbe.Run(game, g =>
        {
            // Guards the fixed pixel coordinates below, which hold only for a 540 × 960 screen.
            Assert.Equal(WindowFixture.Width, g.ScreenWidth);
            Assert.Equal(WindowFixture.Height, g.ScreenHeight);
            // At this size the 3D goes straight to the screen on every driver.
            Assert.Equal(1f, fx.Host.Backend.SceneScale);
            var s = Pixels.Screen(g);
            var bg = Pixels.Expect(Clear);
            Pixels.AssertNear(bg, Pixels.At(g, s, 5, 5), 2, "bottom-left corner");
            Pixels.AssertNear(bg, Pixels.At(g, s, 530, 950), 2, "top-right corner");
            Pixels.AssertNear(Pixels.Expect(uiColor), Pixels.At(g, s, 80, 65), 2, "picture centre");
            // The picture covers x 30..130 and y 40..90, so (31, 41) lies one pixel inside its
            // corner. The next two samples, at y 92 and x 28, lie two pixels outside, which pins
            // the edges closely without depending on how the border pixel itself is rounded.
            Pixels.AssertNear(Pixels.Expect(uiColor), Pixels.At(g, s, 31, 41), 2, "picture's bottom-left pixel");
            Pixels.AssertNear(bg, Pixels.At(g, s, 80, 92), 2, "just above the picture");
            Pixels.AssertNear(bg, Pixels.At(g, s, 28, 65), 2, "just left of the picture");
            // Upside down, the picture would sit near the top.
            Pixels.AssertNear(bg, Pixels.At(g, s, 80, WindowFixture.Height - 65), 2, "mirror of the picture");

            // The cube is centred at y 1.2 and its front face is at z 0.5, so this projects the
            // middle of that face. It has to be clearly above the screen's middle, or the mirrored
            // sample further down could land on the cube again.
            var front = cam.WorldToScreenPoint(new Vector3(0, 1.2f, 0.5f));
            Assert.True(front.Y > WindowFixture.Height / 2f, "the cube is above the middle of the screen");
            // The factor is (0.5 + 0.25) / 1.25 = 0.6, which makes the expected face colour (0.54,
            // 0.18, 0.12).
            Pixels.AssertNear(Pixels.Expect(new ColorF(cubeColor.R * 0.6f, cubeColor.G * 0.6f, cubeColor.B * 0.6f)),
                Pixels.At(g, s, (int)front.X, (int)front.Y), 6, "cube front face");
            // The underside faces away from the light: only the wrap reaches it (0.25 / 1.25).
            var under = cam.WorldToScreenPoint(new Vector3(0, 0.7f, 0));
            // The camera sits at y 0, below the cube's bottom face at y 0.7, so that face is
            // visible. Its normal is at right angles to the light, giving (0 + 0.25) / 1.25 = 0.2.
            Pixels.AssertNear(Pixels.Expect(new ColorF(cubeColor.R * 0.2f, cubeColor.G * 0.2f, cubeColor.B * 0.2f)),
                Pixels.At(g, s, (int)under.X, (int)under.Y), 6, "cube underside");
            var mirrored = Pixels.At(g, s, (int)front.X, WindowFixture.Height - (int)front.Y);
            Pixels.AssertNear(bg, mirrored, 2, "mirror of the cube");
        });
    }

    /// <summary>
    /// Stacks a red strip under a green one at the bottom of the screen, so that the order of rows
    /// in the buffer shows as a colour, then reads a rectangle that hangs over the screen's corner.
    /// </summary>
    [WindowFact]
    public void Reading_a_rectangle_returns_its_rows_bottom_up_and_black_outside_the_screen()
    {
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var canvas = SceneKit.Canvas(game);
        var low = new ColorF(1, 0, 0);
        var high = new ColorF(0, 1, 0);
        SceneKit.Image(canvas, new Vector2(0, 0), new Vector2(200, 20), low);   // screen rows 0..9
        SceneKit.Image(canvas, new Vector2(0, 20), new Vector2(200, 20), high); // screen rows 10..19

        EndOfFrameProbe.Run(game, g =>
        {
            var part = new Color32[100 * 20];
            g.Graphics.ReadScreen(new RectInt(0, 0, 100, 20), part);
            // The buffer is row-major with the bottom row first: 5 * 100 + 50 is column 50 of row
            // 5, in the red strip. With the rows top-down, row 5 would hold screen row 14 and come
            // back green.
            Pixels.AssertNear(Pixels.Expect(low), part[5 * 100 + 50], 2, "row 5 of the read");
            Pixels.AssertNear(Pixels.Expect(high), part[15 * 100 + 50], 2, "row 15 of the read");

            var edge = new Color32[20 * 20];
            // The read starts at (-10, -10), so buffer column c and row r stand for screen pixel
            // (c - 10, r - 10). Index 0 is outside on both axes, 5 * 20 + 15 is screen (5, -5),
            // outside on y alone, and 15 * 20 + 15 is screen (5, 5), in the red strip. Pixels
            // outside must be opaque black, which the alpha check over the whole buffer confirms.
            g.Graphics.ReadScreen(new RectInt(-10, -10, 20, 20), edge);
            Assert.Equal(Color32.Black, edge[0]);
            Assert.Equal(Color32.Black, edge[5 * 20 + 15]);
            Pixels.AssertNear(Pixels.Expect(low), edge[15 * 20 + 15], 2, "inside the screen");
            Assert.All(edge, p => Assert.Equal(255, p.A));
        });
    }

    /// <summary>
    /// Draws a yellow and blue view into a texture with a second camera, then shows that texture on
    /// a quad in front of the main one. Both the direct read of the texture and the screen must
    /// have blue on top, so a flip in either step is caught. The cases repeat this with a forced
    /// render scale of 0.5.
    /// </summary>
    [WindowTheory]
    [InlineData(null)]
    [InlineData(0.5f)]
    public void A_camera_renders_into_its_texture_which_reads_back_and_shows_as_a_material(float? renderScale)
    {
        // Declared before the game because using variables are disposed in reverse order: the game
        // goes first, while the forced scale is still in place.
        using var scale = ForcedScale.Set(fx.Host, renderScale);
        using var game = fx.NewGame();
        const int TargetLayer = 3;
        var main = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        // Every layer but 3. The other camera's mask, 1 << 3, is the exact complement, so no
        // object is drawn by both: the band stays off the screen, and the quad showing the texture
        // stays out of the texture it samples.
        main.CullingMask = ~(1 << TargetLayer);
        var rt = new RenderTexture(64, 64);
        var rtCam = SceneKit.Camera(game, new Vector3(0, 0, 5), new ColorF(1, 1, 0), "RtCamera");
        rtCam.Object.Tag = "Untagged";
        rtCam.Orthographic = true;
        rtCam.OrthographicSize = 1;
        rtCam.TargetTexture = rt;
        rtCam.CullingMask = 1 << TargetLayer;
        // The screen quad samples this camera's texture, so the texture has to be filled before
        // the main camera draws.
        rtCam.Depth = -1;
        // A blue band over the top half of the render texture's view, seen only by its camera.
        var band = SceneKit.Solid(game, Mesh.Quad(), new Vector3(0, 0.5f, 0), new Material("Unlit") { Color = new ColorF(0, 0, 1), Lit = false });
        band.Object.Layer = TargetLayer;
        // The band is one unit high around y 0.5, so it covers y 0..1, the upper half of a view
        // that runs from -1 to 1. A width of 4 overshoots the sides, so no yellow shows beside it.
        band.Transform.LocalScale = new Vector3(4, 1, 1);
        // The render texture shown on a screen quad: it must come out the same way up.
        var screenQuad = SceneKit.Solid(game, Mesh.Quad(), new Vector3(0, -1, 0), new Material("Unlit") { Lit = false, MainTexture = rt });
        screenQuad.Transform.LocalScale = new Vector3(2, 2, 1);

        EndOfFrameProbe.Run(game, g =>
        {
            // Proves that the texture was drawn in this very frame and is not left over from an
            // earlier one.
            Assert.Equal(g.Time.FrameCount, rt.LastRenderedFrame);
            var px = new Color32[64 * 64];
            g.Graphics.ReadRenderTexture(rt, px);
            // Of 64 rows, row 8 is in the lower half, where only the yellow clear colour shows,
            // and row 56 is in the upper half, on the band.
            Pixels.AssertNear(new Color32(255, 255, 0), px[8 * 64 + 32], 2, "render texture, bottom");
            Pixels.AssertNear(new Color32(0, 0, 255), px[56 * 64 + 32], 2, "render texture, top");

            var s = Pixels.Screen(g);
            // The quad is 2 units high around y -1, so it spans y -2..0. The points at -1.6 and
            // -0.4 are at 20% and 80% of its height, well inside the yellow and blue halves.
            var qLow = main.WorldToScreenPoint(new Vector3(0, -1.6f, 0));
            var qHigh = main.WorldToScreenPoint(new Vector3(0, -0.4f, 0));
            Pixels.AssertNear(new Color32(255, 255, 0), Pixels.At(g, s, (int)qLow.X, (int)qLow.Y), 8, "screen quad, bottom");
            Pixels.AssertNear(new Color32(0, 0, 255), Pixels.At(g, s, (int)qHigh.X, (int)qHigh.Y), 8, "screen quad, top");
            // The band is on a layer the main camera does not draw.
            var bandOnScreen = main.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 0));
            // The point (1.5, 0.5) lies within the band's x -2..2 and y 0..1 but off the textured
            // quad, which reaches only x 1 and y 0. Blue here would mean that the culling mask was
            // ignored.
            Pixels.AssertNear(Pixels.Expect(Clear), Pixels.At(g, s, (int)bandOnScreen.X, (int)bandOnScreen.Y), 2, "culled band");
        });
    }

    /// <summary>
    /// Gives one screen camera three extra textures of different size and shape, and checks that
    /// each receives the red and green view while the screen alone carries the blue UI.
    /// </summary>
    [WindowTheory]
    [InlineData(null, false)]
    [InlineData(0.5f, false)]
    // A solid UI over the whole screen hides the view there, but the extra targets (a recording's) still get it.
    [InlineData(null, true)]
    [InlineData(0.5f, true)]
    public void A_screen_cameras_extra_targets_show_its_view_without_the_UI_whatever_their_shape(float? renderScale, bool solidUi)
    {
        using var scale = ForcedScale.Set(fx.Host, renderScale);
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        // Red on the left half of the view, green on the right, one frame's worth of blue UI on top.
        var left = SceneKit.Solid(game, Mesh.Quad(), new Vector3(-2, 0, 0), new Material("Unlit") { Color = new ColorF(1, 0, 0), Lit = false });
        // Four units wide around x -2, this covers x -4..0, and the right-hand quad covers 0..4.
        // They meet at the centre of the view, and their height of 20 runs past its top and
        // bottom.
        left.Transform.LocalScale = new Vector3(4, 20, 1);
        var right = SceneKit.Solid(game, Mesh.Quad(), new Vector3(2, 0, 0), new Material("Unlit") { Color = new ColorF(0, 1, 0), Lit = false });
        right.Transform.LocalScale = new Vector3(4, 20, 1);
        SceneKit.Image(SceneKit.Canvas(game), new Vector2(0, 0), new Vector2(1080, 1920), new ColorF(0, 0, 1, solidUi ? 1f : 0.5f));
        // 270 × 480 keeps the screen's proportions and equals the size of the drawing at render
        // scale 0.5. The square target below has other proportions, so it can't be a plain scaled
        // copy of the screen.
        var sameShape = new RenderTexture(WindowFixture.Width / 2, WindowFixture.Height / 2);
        // Larger than a reduced drawing of the screen: it still fills at its own size.
        var fullSize = new RenderTexture(WindowFixture.Width, WindowFixture.Height);
        var square = new RenderTexture(64, 64);
        cam.ExtraTargets.Add(sameShape);
        cam.ExtraTargets.Add(fullSize);
        cam.ExtraTargets.Add(square);

        EndOfFrameProbe.Run(game, g =>
        {
            foreach (var rt in new[] { sameShape, fullSize, square })
            {
                Assert.Equal(g.Time.FrameCount, rt.LastRenderedFrame);
                var px = new Color32[rt.Width * rt.Height];
                g.Graphics.ReadRenderTexture(rt, px);
                int y = rt.Height / 2;
                string size = $"{rt.Width}x{rt.Height}";
                // Columns at 1/8 and 7/8 of the width stay far from the seam in the middle: 8 and
                // 56 in the square target, 67 and 472 in the full-size one. Pure red and green
                // also prove that no blue UI got in. The extra sample in row 2 shows that the
                // picture reaches the bottom without an empty bar.
                Pixels.AssertNear(new Color32(255, 0, 0), px[y * rt.Width + rt.Width / 8], 3, size + " left");
                Pixels.AssertNear(new Color32(0, 255, 0), px[y * rt.Width + rt.Width * 7 / 8], 3, size + " right");
                Pixels.AssertNear(new Color32(255, 0, 0), px[2 * rt.Width + rt.Width / 8], 3, size + " left, near the bottom");
            }
            var s = Pixels.Screen(g);
            // Pixel x 60 is in the red half. Blue at half alpha over red gives about (128, 0,
            // 127), and solid blue hides the red completely, although the targets above must still
            // show it.
            Pixels.AssertNear(solidUi ? new Color32(0, 0, 255) : new Color32(128, 0, 127), Pixels.At(g, s, 60, 480), 3, "screen under the UI");
        });
    }

    /// <summary>
    /// Guards against leaving out a surface because its centre is out of view: the quad's middle
    /// lies far to the left of the screen, yet its right end must still be drawn.
    /// </summary>
    [WindowFact]
    public void A_surface_whose_middle_is_off_screen_still_draws_the_part_in_view()
    {
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        // A wide, scaled and turned quad centred well left of the view that reaches 40 pixels into it.
        var reach = cam.ScreenToWorldPoint(new Vector3(40, WindowFixture.Height / 2f, 5));
        var quad = SceneKit.Solid(game, Mesh.Quad(), new Vector3(reach.X - 3, 0, 0), new Material("Unlit") { Color = new ColorF(1, 0, 1), Lit = false });
        quad.Transform.LocalScale = new Vector3(6, 1, 1);
        // Half a turn about Z leaves the outline and the facing as they were but swaps the quad's
        // local ends, so the end in view is its local left one. Bounds that ignore the rotation or
        // the scale would be wrong here.
        quad.Transform.Rotation = Transform.FromEuler(new Vector3(0, 0, 180));

        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            // Pixels 20 and 60 are equally far from the edge at 40, one on the quad and one beyond
            // it.
            Pixels.AssertNear(new Color32(255, 0, 255), Pixels.At(g, s, 20, WindowFixture.Height / 2), 2, "the part of the quad in view");
            Pixels.AssertNear(Pixels.Expect(Clear), Pixels.At(g, s, 60, WindowFixture.Height / 2), 2, "past its edge");
        });
    }

    /// <summary>
    /// Shows the same texture as a sprite in the UI and as a material on a mesh, since either use
    /// could turn it upside down without the other.
    /// </summary>
    [WindowFact]
    public void A_texture_with_a_red_bottom_row_shows_red_at_the_bottom_in_the_UI_and_on_a_mesh()
    {
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var tex = SceneKit.RedBottomRow();
        var canvas = SceneKit.Canvas(game);
        // 400 × 400 layout units = 200 × 200 px at x 20..220, y 300..500; the red row is its bottom quarter.
        var img = SceneKit.Image(canvas, new Vector2(40, 600), new Vector2(400, 400), ColorF.White);
        img.Sprite = Sprite.Create(tex, new Vector2(0.5f, 0.5f));
        var quad = SceneKit.Solid(game, Mesh.Quad(), new Vector3(1.2f, -1.5f, 0), new Material("Unlit") { Lit = false, MainTexture = tex });
        quad.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);

        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            var red = new Color32(255, 0, 0);
            var blue = new Color32(0, 0, 255);
            Pixels.AssertNear(red, Pixels.At(g, s, 120, 310), 2, "picture, bottom row");
            Pixels.AssertNear(blue, Pixels.At(g, s, 120, 490), 2, "picture, top");
            // The mesh is 1.6 high around y -1.5, so it spans -2.3..-0.7 and its red quarter ends
            // at -1.9. The samples at -2.2 and -0.8 fall in the red row and near the top.
            var low = cam.WorldToScreenPoint(new Vector3(1.2f, -1.5f - 0.7f, 0));
            var high = cam.WorldToScreenPoint(new Vector3(1.2f, -1.5f + 0.7f, 0));
            Pixels.AssertNear(red, Pixels.At(g, s, (int)low.X, (int)low.Y), 2, "mesh, bottom row");
            Pixels.AssertNear(blue, Pixels.At(g, s, (int)high.X, (int)high.Y), 2, "mesh, top");
        });
    }

    /// <summary>
    /// Lays out five pictures that don't overlap, one for each drawing feature, and samples each
    /// where the feature changes the result as well as where it must not.
    /// </summary>
    [WindowFact]
    public void Shapes_gradients_outlines_and_button_tints_land_where_the_layout_puts_them()
    {
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var canvas = SceneKit.Canvas(game);
        var white = ColorF.White;
        // Each 400 × 400 units = 200 × 200 px.
        var rounded = SceneKit.Image(canvas, new Vector2(40, 40), new Vector2(400, 400), white);   // x 20..220, y 20..220
        rounded.Shape = ImageShape.RoundedRectangle;
        rounded.CornerRadius = 100; // 50 px
        var ellipse = SceneKit.Image(canvas, new Vector2(600, 40), new Vector2(400, 400), white);  // x 300..500
        ellipse.Shape = ImageShape.Ellipse;
        var gradient = SceneKit.Image(canvas, new Vector2(40, 600), new Vector2(400, 400), new ColorF(1, 0, 0)); // y 300..500
        gradient.GradientBottom = new ColorF(0, 0, 1);
        var outlined = SceneKit.Image(canvas, new Vector2(600, 600), new Vector2(400, 400), white); // x 300..500, y 300..500
        outlined.OutlineColor = new ColorF(0, 0, 0);
        outlined.OutlineWidth = 20; // 10 px
        var disabled = SceneKit.Image(canvas, new Vector2(40, 1100), new Vector2(400, 200), white); // x 20..220, y 550..650
        var button = disabled.Object.AddComponent<UIButton>();
        button.Interactable = false;

        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            var bg = Pixels.Expect(Clear);
            var w = new Color32(255, 255, 255);
            // The corner's arc has its centre at (70, 70) and a radius of 50 px. Pixel (23, 23) is
            // about 66 px from it, so it is cut away, while (40, 40) is about 42 px away and stays
            // filled.
            Pixels.AssertNear(bg, Pixels.At(g, s, 23, 23), 2, "rounded corner cut away");
            Pixels.AssertNear(w, Pixels.At(g, s, 120, 120), 2, "rounded centre");
            Pixels.AssertNear(w, Pixels.At(g, s, 21, 120), 2, "rounded straight edge");
            Pixels.AssertNear(w, Pixels.At(g, s, 40, 40), 2, "inside the rounded corner");
            // The ellipse is a circle of radius 100 px around (400, 120). Pixel (310, 30) is about
            // 127 px from the centre, so background shows, and (302, 120) is 98 px away, just
            // inside.
            Pixels.AssertNear(bg, Pixels.At(g, s, 310, 30), 2, "ellipse corner");
            Pixels.AssertNear(w, Pixels.At(g, s, 400, 120), 2, "ellipse centre");
            Pixels.AssertNear(w, Pixels.At(g, s, 302, 120), 4, "ellipse left edge");
            // The image's own colour is the top end of the gradient and GradientBottom the lower
            // one, so over y 300..500 red is expected at 499, blue at 300 and an even mix at 400.
            Pixels.AssertNear(new Color32(255, 0, 0), Pixels.At(g, s, 120, 499), 4, "gradient top");
            Pixels.AssertNear(new Color32(0, 0, 255), Pixels.At(g, s, 120, 300), 4, "gradient bottom");
            Pixels.AssertNear(new Color32(128, 0, 128), Pixels.At(g, s, 120, 400), 6, "gradient middle");
            // The outline lies inside the rectangle, over x 300..310, so 305 is in the middle of
            // it.
            Pixels.AssertNear(new Color32(0, 0, 0), Pixels.At(g, s, 305, 400), 2, "outline");
            Pixels.AssertNear(w, Pixels.At(g, s, 400, 400), 2, "inside the outline");
            // Disabled tint (0.75 grey at half alpha) over the clear colour.
            var d = button.DisabledTint;
            // The picture is white, so the tint appears unchanged and is blended as background +
            // (tint - background) * alpha. For red that is 0.2 + (0.75 - 0.2) * 0.5 = 0.475.
            var expected = new ColorF(Clear.R + (d.R - Clear.R) * d.A, Clear.G + (d.G - Clear.G) * d.A, Clear.B + (d.B - Clear.B) * d.A);
            Pixels.AssertNear(Pixels.Expect(expected), Pixels.At(g, s, 120, 600), 3, "disabled button");
        });
    }

    /// <summary>
    /// Checks where text lands without relying on exact glyph shapes: it finds the box of drawn
    /// pixels around each text and compares its edges with the text's rectangle, leaving room for
    /// the blank margins of the glyphs.
    /// </summary>
    [WindowFact]
    public void Text_is_drawn_inside_its_rectangle_where_its_alignment_puts_it()
    {
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var canvas = SceneKit.Canvas(game);
        var black = new ColorF(0, 0, 0);
        // Rectangles of 800 × 300 units = 400 × 150 px.
        SceneKit.Text(canvas, new Vector2(100, 100), new Vector2(800, 300), "¿Qué tal? ñ", 60, black, TextAlignment.LowerLeft);   // x 50..450, y 50..200
        SceneKit.Text(canvas, new Vector2(100, 600), new Vector2(800, 300), "áéíóú ü", 60, black, TextAlignment.UpperRight);     // y 300..450
        var missing = SceneKit.Text(canvas, new Vector2(100, 1100), new Vector2(800, 300), "Fallback", 60, black, TextAlignment.MiddleCenter); // y 550..700
        missing.Font = "no-such-font";
        var wrapped = SceneKit.Text(canvas, new Vector2(100, 1500), new Vector2(400, 300), "one two three four five six seven eight nine ten", 60, black, TextAlignment.UpperLeft); // x 50..250, y 750..900
        wrapped.ShrinkToFit = true;

        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            var bg = Pixels.Expect(Clear);
            var whole = new RectInt(0, 0, g.ScreenWidth, g.ScreenHeight);

            // Each search area is a band of the screen that holds one text only, so the ink found
            // in it belongs to that text. A rectangle moved in the layout needs its band moved
            // too.
            var lowerLeft = Pixels.Ink(g, s, new RectInt(0, 0, g.ScreenWidth, 250), bg);
            Assert.NotNull(lowerLeft);
            Assert.InRange(lowerLeft.Value.X, 50, 70);
            Assert.InRange(lowerLeft.Value.Y, 45, 70); // descenders may dip a little under the line box
            Assert.True(lowerLeft.Value.Y + lowerLeft.Value.Height < 140, "lower-left text stays in the lower part");

            var upperRight = Pixels.Ink(g, s, new RectInt(0, 250, g.ScreenWidth, 250), bg);
            Assert.NotNull(upperRight);
            Assert.InRange(upperRight.Value.X + upperRight.Value.Width, 430, 451);
            Assert.InRange(upperRight.Value.Y + upperRight.Value.Height, 410, 451);
            Assert.True(upperRight.Value.X > 200, "upper-right text starts right of the middle");

            var fallback = Pixels.Ink(g, s, new RectInt(0, 500, g.ScreenWidth, 250), bg);
            // Ink must exist even though the font name is unknown, so text with a missing font is
            // still drawn. Its middle is then compared with the rectangle's, x 250, give or take
            // 20 px.
            Assert.NotNull(fallback);
            float mid = fallback.Value.X + fallback.Value.Width / 2f;
            Assert.InRange(mid, 230, 270);

            var wrap = Pixels.Ink(g, s, new RectInt(0, 740, g.ScreenWidth, 200), bg);
            Assert.NotNull(wrap);
            Assert.True(wrap.Value.X >= 50 && wrap.Value.X + wrap.Value.Width <= 251, $"wrapped text within x 50..250, got {wrap}");
            Assert.True(wrap.Value.Y >= 748 && wrap.Value.Y + wrap.Value.Height <= 902, $"wrapped and shrunk text within y 750..900, got {wrap}");
            // A size of 60 units is about 30 px here, and shrinking can only reduce it, so ink
            // taller than 60 px can't be a single line.
            Assert.True(wrap.Value.Height > 60, "the words wrapped onto several lines");
            _ = whole;
        });
    }

    /// <summary>
    /// Puts a half-transparent quad and an alpha-tested one side by side, the first over x
    /// -1.75..-0.25 and the second over 0.25..1.75, so that neither affects the other's samples.
    /// </summary>
    [WindowFact]
    public void Transparent_surfaces_blend_and_cut_outs_leave_holes()
    {
        using var game = fx.NewGame();
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var glass = SceneKit.Solid(game, Mesh.Quad(), new Vector3(-1, 0, 0),
            new Material("Unlit") { Lit = false, Transparent = true, Color = new ColorF(1, 1, 1, 0.5f) });
        glass.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        // Two texels, the left one fully transparent and the right one opaque. Without smoothing
        // or mipmaps no alpha in between arises, so the 0.5 cutoff splits the quad sharply at its
        // middle, x 1.
        var half = new Texture2D(2, 1, mipmaps: false) { Smooth = false };
        half.SetPixel(0, 0, new Color32(255, 255, 255, 0));
        half.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        half.Apply();
        var cut = SceneKit.Solid(game, Mesh.Quad(), new Vector3(1, 0, 0),
            new Material("Unlit") { Lit = false, AlphaCutoff = 0.5f, MainTexture = half, Color = new ColorF(1, 0, 1) });
        cut.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        EndOfFrameProbe.Run(game, g =>
        {
            var s = Pixels.Screen(g);
            var gp = cam.WorldToScreenPoint(new Vector3(-1, 0, 0));
            // White at half alpha gives the average of white and the background: (0.6, 0.7, 0.8).
            var mix = new ColorF((Clear.R + 1) / 2, (Clear.G + 1) / 2, (Clear.B + 1) / 2);
            Pixels.AssertNear(Pixels.Expect(mix), Pixels.At(g, s, (int)gp.X, (int)gp.Y), 3, "half-transparent white");
            var hole = cam.WorldToScreenPoint(new Vector3(1 - 0.4f, 0, 0));
            var solid = cam.WorldToScreenPoint(new Vector3(1 + 0.4f, 0, 0));
            Pixels.AssertNear(Pixels.Expect(Clear), Pixels.At(g, s, (int)hole.X, (int)hole.Y), 2, "cut-out half");
            Pixels.AssertNear(new Color32(255, 0, 255), Pixels.At(g, s, (int)solid.X, (int)solid.Y), 2, "kept half");
        });
    }

    [WindowFact]
    public void A_screenshot_is_a_png_of_the_frame_as_read_back()
    {
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var canvas = SceneKit.Canvas(game);
        SceneKit.Image(canvas, new Vector2(0, 0), new Vector2(100, 100), new ColorF(1, 0, 0));
        var path = Path.Combine(game.DataFolder, "shots", "frame.png");

        EndOfFrameProbe.Run(game, g =>
        {
            // Saved inside the callback so that the file and the read on the next line come from
            // the same frame. PNG is lossless, so the pixels are compared exactly, with no
            // tolerance.
            fx.Host.SaveScreenshot(path);
            var s = Pixels.Screen(g);
            var png = PngCodec.TryDecode(File.ReadAllBytes(path));
            Assert.NotNull(png);
            var (w, h, rgba) = png.Value;
            Assert.Equal((g.ScreenWidth, g.ScreenHeight), (w, h));
            foreach (var (x, y) in new[] { (10, 10), (200, 700), (539, 959) })
            {
                // Four bytes for each pixel, with the decoded rows also starting at the bottom:
                // pixel (10, 10) begins at byte (10 * 540 + 10) * 4 = 21640.
                int i = (y * w + x) * 4;
                Assert.Equal(Pixels.At(g, s, x, y), new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]));
            }
            // Comparing the two reads alone would pass if both were blank or flipped alike. This
            // ties the file to the red square, which covers the lowest 50 × 50 pixels on the left.
            Assert.Equal(new Color32(255, 0, 0), new Color32(rgba[(10 * w + 10) * 4], rgba[(10 * w + 10) * 4 + 1], rgba[(10 * w + 10) * 4 + 2]));
        });
    }

    /// <summary>
    /// Runs a game on a silent sink and checks that the amount of sound mixed depends on the time
    /// stepped, not on a device taking samples or on how long the loop really lasts.
    /// </summary>
    [WindowFact]
    public void Without_a_sound_device_the_mix_follows_game_time_and_can_be_tapped()
    {
        Assert.False(string.IsNullOrEmpty(fx.Host.AudioSink.Status));
        var sink = RaylibAudioSink.Silent("no device in this test");
        sink.Write(new float[1600]);
        // The silent sink keeps nothing of what is written, so no backlog can build up and hold
        // the mixer back.
        Assert.Equal(0, sink.BufferedFrames);
        using var game = fx.NewGame(sink);
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        // Two interleaved channels at 48000 Hz make this 96000 frames, or two seconds, so the clip
        // can't run out during the one second played.
        var tone = new float[48000 * 4];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.25f * MathF.Sin(i * 0.05f);
        var source = game.CreateObject("Tone").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", tone, 2, 48000);
        source.Play();
        long tapped = 0;
        float loudest = 0;
        // Subscribed before the first step, or the tapped total would fall short of FramesMixed.
        // The mix is interleaved stereo, so half its length is the number of frames.
        game.Audio.Mixed += mix =>
        {
            tapped += mix.Length / 2;
            foreach (var v in mix) loudest = Math.Max(loudest, Math.Abs(v));
        };
        // One second of game time, drawn as fast as the window goes: the mix keeps to game time.
        for (int i = 0; i < 50; i++) game.Step(0.02f);
        // Fifty steps of 0.02 s make one second, or 48000 frames. One frame fewer is accepted
        // because 0.02f isn't exact and the sum may round down.
        Assert.InRange(game.Audio.FramesMixed, 47_999, 48_000);
        Assert.Equal(game.Audio.FramesMixed, tapped);
        Assert.InRange(source.Time, 0.99, 1.01);
        Assert.True(loudest > 0.2f, "the tapped mix carries the tone");
    }

    [WindowFact]
    public void The_graphics_backend_reports_its_driver_and_keeps_copies_for_what_it_drew()
    {
        var host = fx.Host;
        Assert.Contains("/", host.GraphicsDescription);
        Assert.True(host.Backend.GraphicsMemoryMB >= 0);
        using var game = fx.NewGame();
        SceneKit.Camera(game, new Vector3(0, 0, 5), Clear);
        var mesh = TestMeshes.Cube();
        var mr = SceneKit.Solid(game, mesh, Vector3.Zero, new Material { MainTexture = SceneKit.RedBottomRow() });
        game.Step(1f / 60f);
        // Taken after a step because drawing is what brings the mesh and its texture to the GPU.
        // The counts are compared with those after the second step, so nothing else may be added
        // to the scene in between.
        var before = host.Backend.Resident;
        // Changing a mesh in place re-sends it without a new GPU copy.
        mesh.Positions = mesh.Positions.Select(p => p * 1.1f).ToArray();
        // Tells the backend that the contents changed while the Mesh object stayed the same; the
        // next step then has to update the existing copy, leaving the mesh count as it was.
        mesh.MarkChanged();
        game.Step(1f / 60f);
        Assert.Equal(before.Meshes, host.Backend.Resident.Meshes);
        Assert.True(before.Textures >= 1);
        _ = mr;
    }
}
