/*
 * Times three ways of reading pixels back from the graphics backend. Setup opens a hidden window,
 * builds a small scene with a screen camera, a texture camera and a translucent panel, steps it
 * and then renders one more frame. The benchmarks only read, so they all work on that one frame
 * and on the same reused destinations. Cleanup disposes the game before the host, whose backend
 * the game draws with.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Raylib;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Benchmarks.Rendering;

/// <summary>
/// End-of-frame read-back of a 1080 × 1080 square from a drawn, not yet shown, frame of a hidden
/// 1080 × 1920 window (target ≤ 4 ms): into a pixel buffer, into a texture, and from a camera's texture.
/// Needs a display (DISPLAY=:N under Xvfb).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class ReadbackBenchmarks
{
    private const int Side = 1080;

    private RaylibHost _host = null!;
    private Game _game = null!;
    private string _folder = null!;
    /// <summary>
    /// Allocated once, so the memory figures show what the reads allocate and not this buffer of
    /// 1,166,400 pixels.
    /// </summary>
    private readonly Color32[] _pixels = new Color32[Side * Side];
    private Texture2D _square = null!;
    private RenderTexture _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        // No frame cap and no vertical sync, so waiting for the display can't enter the timings.
        _host = RaylibHost.Open(new RaylibHostOptions
        {
            Width = Side,
            Height = 1920,
            Hidden = true,
            TargetFps = 0,
            VSync = false,
            FitToMonitor = false,
            Audio = false,
        });
        _folder = Path.Combine(Path.GetTempPath(), "quorvel-readback-" + Guid.NewGuid().ToString("N"));
        _game = Game.Create(new GameOptions
        {
            DataFolder = _folder,
            AssetsFolder = _folder,
            LogToConsole = false,
            Graphics = _host.Backend,
        });

        var camObject = _game.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(0, 0, 5);
        var cam = camObject.AddComponent<Camera>();
        cam.ClearColor = new ColorF(0.1f, 0.2f, 0.4f);
        var sunObject = _game.CreateObject("Sun");
        sunObject.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(0.3f, -1, -0.5f)), Vector3.UnitY);
        sunObject.AddComponent<Light>().Kind = LightKind.Directional;
        var cube = _game.CreateObject("Cube");
        var mr = cube.AddComponent<MeshRenderer>();
        mr.Mesh = Cube();
        mr.Material = new Material { Color = new ColorF(0.9f, 0.4f, 0.3f) };

        // A second camera drawing the same view into a square texture, as the replay camera does.
        var rtObject = _game.CreateObject("TextureCamera");
        rtObject.Transform.Position = new Vector3(0, 0, 5);
        var rtCam = rtObject.AddComponent<Camera>();
        rtCam.ClearColor = new ColorF(0.2f, 0.1f, 0.1f);
        _target = new RenderTexture(Side, Side);
        rtCam.TargetTexture = _target;
        rtCam.Depth = -1;

        var canvas = _game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = _game.CreateObject("Panel", canvas);
        panel.AddComponent<UIRect>().Stretch();
        var img = panel.AddComponent<UIImage>();
        img.Color = new ColorF(1, 1, 1, 0.2f);

        // Has the size of the square read, so ReadPixels fills it from 0, 0; without mipmaps there
        // are no smaller levels to keep.
        _square = new Texture2D(Side, Side, TextureFormat.RGB24, mipmaps: false);
        // The frame stays drawn and unshown: every read below is an end-of-frame read of it.
        for (int i = 0; i < 3; i++) _game.Step(1f / 60f);
        _host.Backend.Render(_game);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _host.Dispose();
        // A folder that can't be deleted must not fail the run after its measurements are done.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The offset 420 is (1920 - 1080) / 2, which centres the square in the window's height.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void ScreenToBuffer() => _host.Backend.ReadScreen(new RectInt(0, 420, Side, Side), _pixels);

    [Benchmark]
    public void ScreenToTexture() => _square.ReadPixels(_game, new RectInt(0, 420, Side, Side), 0, 0);

    [Benchmark]
    public void CameraTextureToBuffer() => _host.Backend.ReadRenderTexture(_target, _pixels);

    /// <summary>
    /// Builds a cube of side 2 around the origin, with four vertices of its own for each face.
    /// Sharing corners would need one normal for three faces and lose the flat shading. That makes
    /// 24 vertices and 36 indices.
    /// </summary>
    private static Mesh Cube()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product below would
            // be zero and the face would collapse. Faces along Y therefore take X, and the others
            // take Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // For n = +X, u is +Y and v is +Z. As u × v equals n, the corners listed below run
            // counter-clockwise seen from outside.
            var v = Vector3.Cross(n, u);
            int b = positions.Count;
            positions.AddRange([n - u - v, n + u - v, n + u + v, n - u + v]);
            normals.AddRange([n, n, n, n]);
            // Splits the face into two triangles along the diagonal from b to b + 2; the second
            // face, with b = 4, gets 4, 5, 6 and 4, 6, 7.
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh("Cube")
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            UVs = new Vector2[positions.Count],
            Indices = indices.ToArray(),
        };
    }
}
