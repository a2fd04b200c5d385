using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;

namespace Quorvel.Integration.Tests.Window;

/// <summary>Render textures drawn smoothed: a tilted white square on black gets blended edge pixels, in the same place.</summary>
[Collection(WindowCollection.Name)]
public sealed class AntiAliasTests(WindowFixture fx)
{
    private static readonly Color32 White = new(255, 255, 255), Black = new(0, 0, 0);

    public enum Path
    {
        /// <summary>The camera draws only into the texture (the HD export).</summary>
        Target,

        /// <summary>A screen camera's copy of its view into a texture of the screen's size (the live recording).</summary>
        ScreenCopy,

        /// <summary>A screen camera drawing again into a texture of another size.</summary>
        OtherSize,
    }

    private static (Camera Camera, MeshRenderer Square) Scene(Game game)
    {
        var cam = SceneKit.Camera(game, new Vector3(0, 0, 5), ColorF.Black);
        var square = SceneKit.Solid(game, Mesh.Quad(), Vector3.Zero, new Material("Unlit") { Lit = false, Color = ColorF.White });
        square.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        square.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 7);
        return (cam, square);
    }

    /// <summary>Pixels that are neither black nor white, and the picture's total brightness (where the square lies and how large it is).</summary>
    private static (int Blended, long Light) Measure(Color32[] px)
    {
        int blended = 0;
        long light = 0;
        foreach (var c in px)
        {
            if (!Pixels.Near(c, Black, 8) && !Pixels.Near(c, White, 8)) blended++;
            light += c.R;
        }
        return (blended, light);
    }

    private static Color32[] Read(Game g, RenderTexture rt)
    {
        var px = new Color32[rt.Width * rt.Height];
        g.Graphics.ReadRenderTexture(rt, px);
        return px;
    }

    [WindowTheory]
    [InlineData(AntiAliasing.Multisample4, Path.Target)]
    [InlineData(AntiAliasing.Multisample4, Path.ScreenCopy)]
    [InlineData(AntiAliasing.Multisample4, Path.OtherSize)]
    [InlineData(AntiAliasing.Supersample2, Path.Target)]
    [InlineData(AntiAliasing.Supersample2, Path.ScreenCopy)]
    [InlineData(AntiAliasing.Supersample2, Path.OtherSize)]
    public void A_smoothed_texture_blends_the_edges_of_what_a_plain_one_draws_hard_and_moves_nothing(AntiAliasing mode, Path path)
    {
        var backend = fx.Host.Backend;
        var before = backend.AntiAliasing;
        backend.AntiAliasing = mode;
        try
        {
            using var game = fx.NewGame();
            var (cam, _) = Scene(game);
            var (w, h) = path == Path.OtherSize ? (300, 500) : (WindowFixture.Width, WindowFixture.Height);
            var plain = new RenderTexture(w, h) { Name = "Plain" };
            var smooth = new RenderTexture(w, h) { Name = "Smooth", AntiAliased = true };

            (int Blended, long Light) Draw(RenderTexture rt)
            {
                cam.ExtraTargets.Clear();
                cam.TargetTexture = null;
                if (path == Path.Target) cam.TargetTexture = rt;
                else cam.ExtraTargets.Add(rt);
                (int, long) result = default;
                EndOfFrameProbe.Run(game, g =>
                {
                    var px = Read(g, rt);
                    result = Measure(px);
                    if (path == Path.ScreenCopy)
                    {
                        // The window shows what the texture holds: smoothed with it, or plain with it.
                        var screen = Pixels.Screen(g);
                        for (int i = 0; i < px.Length; i += 97) Assert.True(Pixels.Near(screen[i], px[i], 1), $"pixel {i}: screen {screen[i]}, texture {px[i]}");
                    }
                });
                return result;
            }

            var hard = Draw(plain);
            var soft = Draw(smooth);
            Assert.Equal(0, hard.Blended);
            Assert.True(hard.Light > 0, "the square was not drawn");
            // Each of the square's four edges crosses about side × cos(tilt) rows or columns, each with at least
            // one blended pixel when smoothed; some land within the tolerance of black or white.
            double side = Math.Sqrt(hard.Light / 255.0);
            double steps = 4 * side * Math.Cos(MathF.PI / 7);
            Assert.True(soft.Blended > steps / 2, $"only {soft.Blended} blended pixels along an edge of some {steps:F0} steps");
            double moved = Math.Abs(soft.Light - hard.Light) / (double)hard.Light;
            Assert.True(moved < 0.01, $"the smoothed square holds {moved:P1} more or less light than the plain one");
        }
        finally
        {
            backend.AntiAliasing = before;
        }
    }

    [WindowFact]
    public void With_smoothing_off_a_marked_texture_draws_plainly()
    {
        var backend = fx.Host.Backend;
        var before = backend.AntiAliasing;
        backend.AntiAliasing = AntiAliasing.Off;
        try
        {
            using var game = fx.NewGame();
            var (cam, _) = Scene(game);
            var rt = new RenderTexture(WindowFixture.Width, WindowFixture.Height) { AntiAliased = true };
            cam.ExtraTargets.Add(rt);
            EndOfFrameProbe.Run(game, g =>
            {
                Assert.Equal(0, Measure(Read(g, rt)).Blended);
                Assert.Equal(0, Measure(Pixels.Screen(g)).Blended);
            });
        }
        finally
        {
            backend.AntiAliasing = before;
        }
    }
}
