using System.Numerics;
using Quorvel.App.Content.Pictures;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Content.Stages;

/// <summary>What a stage builder places things with: objects under one root, materials, lights, sky and floor.</summary>
public sealed class StageKit
{
    public StageKit(Game game, SceneObject root)
    {
        Game = game;
        Root = root;
    }

    public Game Game { get; }
    public SceneObject Root { get; }

    /// <summary>Tempo of the dance, for props that move on the beat.</summary>
    public double Bpm { get; init; } = 120;

    public SceneObject Place(string name, Mesh mesh, Material material, Vector3 position, float yawDegrees = 0,
        Vector3? scale = null, SceneObject? parent = null, float pitchDegrees = 0, float rollDegrees = 0)
    {
        var o = Game.CreateObject(name, parent ?? Root);
        o.Transform.LocalPosition = position;
        if (yawDegrees != 0 || pitchDegrees != 0 || rollDegrees != 0)
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, pitchDegrees * MathF.PI / 180, rollDegrees * MathF.PI / 180);
        if (scale is { } s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        // Scenery draws after the dancers, and far unlit backdrops after the rest, so the depth test
        // throws away what the dancers and props cover before it is shaded (software GL is fill-bound).
        r.SortingOrder = !material.Lit && !material.Transparent ? FarOrder : NearOrder;
        return o;
    }

    /// <summary>Drawing order of props (the dancers keep 0 and go first).</summary>
    public const int NearOrder = 1;
    public const int FloorOrder = 2;
    public const int FarOrder = 3;
    public const int SkyOrder = 4;

    private static SceneObject Ordered(SceneObject o, int order)
    {
        o.GetComponent<MeshRenderer>()!.SortingOrder = order;
        return o;
    }

    public SceneObject Group(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Game.CreateObject(name, parent ?? Root);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>Shaded by the stage lights; colours come from the vertices times <paramref name="color"/>.</summary>
    public static Material Lit(ColorF? color = null, Texture2D? texture = null) =>
        new() { Name = "Lit", Color = color ?? ColorF.White, MainTexture = texture };

    /// <summary>Shown as it is (sky, far silhouettes).</summary>
    public static Material Unlit(ColorF? color = null, Texture2D? texture = null) =>
        new("Unlit") { Name = "Unlit", Color = color ?? ColorF.White, MainTexture = texture, Lit = false };

    /// <summary>Lit, and shining on its own (lanterns, neon).</summary>
    public static Material Glow(ColorF color, float strength) =>
        new() { Name = "Glow", Color = color, Emission = new ColorF(color.R * strength, color.G * strength, color.B * strength, 0) };

    /// <summary>See-through and unlit; the vertices' alpha fades it (beams, halos).</summary>
    public static Material Translucent(ColorF color) =>
        new("Unlit") { Name = "Translucent", Color = color, Lit = false, Transparent = true };

    /// <summary>A directional light shining along <paramref name="direction"/>.</summary>
    public Light Directional(string name, Vector3 direction, ColorF color, float intensity)
    {
        var o = Game.CreateObject(name, Root);
        o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), MathF.Abs(direction.Y) > 0.99f * direction.Length() ? Vector3.UnitZ : Vector3.UnitY);
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Color = color;
        l.Intensity = intensity;
        return l;
    }

    public Light Point(string name, Vector3 position, ColorF color, float intensity, float range)
    {
        var o = Game.CreateObject(name, Root);
        o.Transform.LocalPosition = position;
        var l = o.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>
    /// The usual three lights for faces that read: a warm key from the front right above, a soft fill from the
    /// front left, a coloured rim from behind; and the ambient light. The engine takes four lights: one is left.
    /// </summary>
    public void ThreePointLights(ColorF key, ColorF fill, ColorF rim, ColorF ambient, float keyIntensity = 0.5f,
        float fillIntensity = 0.18f, float rimIntensity = 0.55f)
    {
        Directional("KeyLight", new Vector3(-0.35f, -0.5f, -1f), key, keyIntensity);
        Directional("FillLight", new Vector3(0.6f, -0.15f, -1f), fill, fillIntensity);
        Directional("RimLight", new Vector3(0.2f, -0.6f, 1f), rim, rimIntensity);
        Settings.Ambient = ambient;
    }

    private RenderSettings? _settings;

    public RenderSettings Settings => _settings ??= Group("RenderSettings", Vector3.Zero).AddComponent<RenderSettings>();

    public void Fog(ColorF color, float density)
    {
        Settings.FogColor = color;
        Settings.FogDensity = density;
    }

    private static ColorF C(uint hex) => ColorF.FromHex(hex);

    /// <summary>The sky behind the stage, coloured by height (0 = the horizon line under the floor, 1 = high above).</summary>
    public SceneObject Sky(string key, params (float At, ColorF Color)[] stops) =>
        Ordered(Place("Sky", Props.Sky(key, 22f, -3f, 20f, 1.25f, stops), Unlit(), Vector3.Zero), SkyOrder);

    /// <summary>Little stars scattered over the upper sky.</summary>
    public SceneObject Stars(string key, int count, ColorF color) =>
        Place("Stars", Props.Get("stars-" + key, b =>
        {
            var rng = new Random(count);
            for (int i = 0; i < count; i++)
            {
                float a = (float)(rng.NextDouble() - 0.5) * 2.2f, y = 4f + (float)rng.NextDouble() * 15f;
                float r = 0.03f + 0.05f * (float)rng.NextDouble();
                b.Ellipsoid(new Vector3(MathF.Sin(a) * 21f, y, -MathF.Cos(a) * 21f), new Vector3(r), 4, 3);
            }
        }), Unlit(color), Vector3.Zero);

    /// <summary>A city skyline across the back at depth <paramref name="z"/>, with lit windows.</summary>
    public void Skyline(string key, float z, ColorF bottom, ColorF top, ColorF windows)
    {
        var rng = new Random(key.Length * 31 + 5);
        var heights = new List<float>();
        var tops = new List<(float X0, float X1, float H)>();
        float x = -16f;
        while (x < 16f)
        {
            float w = 0.8f + (float)rng.NextDouble() * 1.6f;
            float h = 1.5f + (float)rng.NextDouble() * (MathF.Abs(x) < 4 ? 5f : 3.5f);
            tops.Add((x, x + w, h));
            x += w + 0.05f;
        }
        Place("Skyline", Props.Get("skyline-" + key, b =>
        {
            foreach (var (x0, x1, h) in tops)
                b.Quad(new Vector3(x0, -1f, 0), new Vector3(x1 - x0, 0, 0), new Vector3(0, h + 1f, 0), bottom, top);
        }), Unlit(), new Vector3(0, 0, z));
        Place("Windows", Props.Get("windows-" + key, b =>
        {
            var r2 = new Random(key.Length * 7 + 1);
            foreach (var (x0, x1, h) in tops)
                for (float wy = 0.3f; wy < h - 0.3f; wy += 0.45f)
                    for (float wx = x0 + 0.2f; wx < x1 - 0.25f; wx += 0.35f)
                        if (r2.NextDouble() < 0.45)
                            b.Quad(new Vector3(wx, wy, 0.01f), new Vector3(0.16f, 0, 0), new Vector3(0, 0.22f, 0));
        }), Unlit(windows), new Vector3(0, 0, z));
    }

    /// <summary>Far hills or mountains as a silhouette at depth <paramref name="z"/>: heights over x from −span to span.</summary>
    public SceneObject Hills(string key, float z, float span, IReadOnlyList<float> heights, ColorF bottom, ColorF top, float baseY = -1f)
    {
        var mesh = Props.Get("hills-" + key, b => b.Skyline(-span, span, baseY, 0, heights, bottom, top));
        return Place("Hills-" + key, mesh, Unlit(), new Vector3(0, 0, z));
    }

    /// <summary>The round dance floor; <paramref name="unlit"/> floors shine on their own (light-up floors).</summary>
    public SceneObject Floor(Texture2D texture, float radius, bool unlit = false, ColorF? tint = null)
    {
        var mat = unlit ? Unlit(tint ?? ColorF.White, texture) : Lit(tint ?? ColorF.White, texture);
        return Ordered(Place("Floor", Props.Disc(), mat, Vector3.Zero, scale: new Vector3(radius, 1, radius)), FloorOrder);
    }

    /// <summary>A wide ground round the floor out to the sky.</summary>
    public SceneObject Ground(ColorF color, Texture2D? texture = null) =>
        Ordered(Place("Ground", Props.Disc(), Lit(color, texture), new Vector3(0, -0.02f, 0), scale: new Vector3(24, 1, 24)), FloorOrder);

    /// <summary>A rim round the floor's edge.</summary>
    public SceneObject Ring(float radius, ColorF color, float thickness = 0.05f) =>
        Place("FloorRim", Props.Get($"ring-{radius:F2}-{thickness:F2}", b =>
        {
            var path = new List<Vector3>();
            for (int i = 0; i <= 64; i++) { float a = i * MathF.Tau / 64; path.Add(new Vector3(MathF.Cos(a) * radius, thickness * 0.5f, MathF.Sin(a) * radius)); }
            b.Tube(path, Enumerable.Repeat(thickness, path.Count).ToArray(), 8);
        }), Lit(color), Vector3.Zero);

    /// <summary>Triangle flags on a string from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public SceneObject Bunting(string key, Vector3 a, Vector3 b, float sag, float size, params ColorF[] colors) =>
        Place("Bunting-" + key, Props.Bunting(key, a, b, sag, size, colors), Lit(), Vector3.Zero);

    /// <summary>A loudspeaker cabinet standing on the floor, turned by <paramref name="yaw"/> degrees.</summary>
    public SceneObject Speaker(Vector3 at, float yaw) =>
        Place("Speaker", Props.Get("speaker", b =>
        {
            b.Color = C(0x1C1C22);
            b.Box(new Vector3(0, 0.55f, 0), new Vector3(0.6f, 1.1f, 0.45f));
            b.Color = C(0x55555E);
            b.Ellipsoid(new Vector3(0, 0.35f, 0.225f), new Vector3(0.22f, 0.22f, 0.03f), 16, 6);
            b.Ellipsoid(new Vector3(0, 0.85f, 0.225f), new Vector3(0.11f, 0.11f, 0.025f), 12, 6);
            b.Color = C(0x222226);
            b.Ellipsoid(new Vector3(0, 0.35f, 0.245f), new Vector3(0.08f, 0.08f, 0.02f), 10, 4);
        }), Lit(), at, yaw);

    /// <summary>A row of props along x at depth <paramref name="z"/>, skipping the middle where the dancers are seen.</summary>
    public void Row(string name, Mesh mesh, Material material, float z, float from, float to, float step, float scale = 1f, float keepClear = 1.6f, int seed = 1)
    {
        var rng = new Random(seed);
        for (float x = from; x <= to + 1e-3f; x += step)
        {
            if (MathF.Abs(x) < keepClear) continue;
            float s = scale * (0.85f + 0.3f * (float)rng.NextDouble());
            Place(name, mesh, material, new Vector3(x, 0, z + (float)(rng.NextDouble() - 0.5) * 0.6f), (float)rng.NextDouble() * 360f, new Vector3(s));
        }
    }

    /// <summary>The country's flag on a pole standing at <paramref name="at"/>, the cloth flying towards +x turned by <paramref name="yaw"/>.</summary>
    public SceneObject FlagPole(int dance, Vector3 at, float yaw = 0, float scale = 1f)
    {
        var g = Group("FlagPole", at);
        g.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        g.Transform.LocalScale = new Vector3(scale);
        Place("Pole", Scenery.FlagPole(), Lit(), Vector3.Zero, parent: g);
        var flag = Quorvel.App.Content.Pictures.Art.Flag(dance).Texture;
        var cloth = Place("Flag", Scenery.FlagCloth(), new Material { Name = "Flag", MainTexture = flag }, new Vector3(0.03f, 2.55f, 0), parent: g);
        var wave = cloth.AddComponent<Sway>();
        wave.bpm = Bpm;
        wave.beatsPerSwing = 2;
        wave.degrees = 3;
        return g;
    }

    /// <summary>Two sagging strings of flowers (or beads) across the stage at height <paramref name="y"/>.</summary>
    public void Garlands(string key, float x0, float x1, float y, float z, ColorF c1, ColorF c2)
    {
        float mid = (x0 + x1) / 2;
        Place("Garland", Props.Garland(key + "-l", new Vector3(x0, y, z), new Vector3(mid, y, z), 0.45f, 0.06f, c1, c2, 30), Lit(), Vector3.Zero);
        Place("Garland", Props.Garland(key + "-r", new Vector3(mid, y, z), new Vector3(x1, y, z), 0.45f, 0.06f, c2, c1, 30), Lit(), Vector3.Zero);
    }

    /// <summary>Lanterns hanging on a line across the stage, swinging a little on the beat.</summary>
    public void LanternLine(string name, Mesh body, Mesh caps, ColorF glow, float x0, float x1, float y, float z, int count, float scale = 1f)
    {
        var glowing = Glow(glow, 0.75f);
        var capMat = Lit();
        for (int i = 0; i < count; i++)
        {
            float x = x0 + (x1 - x0) * (i + 0.5f) / count;
            float t = (x - x0) / (x1 - x0);
            float hy = y - 0.35f * 4 * t * (1 - t);
            var g = Group(name, new Vector3(x, hy, z));
            g.Transform.LocalScale = new Vector3(scale);
            Place(name + "Body", body, glowing, Vector3.Zero, parent: g);
            Place(name + "Caps", caps, capMat, Vector3.Zero, parent: g);
            var sway = g.AddComponent<Sway>();
            sway.bpm = Bpm;
            sway.beatsPerSwing = 4;
            sway.degrees = 5;
            sway.phase = i * 0.17f;
        }
        Place(name + "Line", Props.Get($"line-{x0:F1}-{x1:F1}-{y:F1}", b =>
        {
            b.Color = ColorF.FromHex(0x303030);
            var path = new List<Vector3>();
            for (int i = 0; i <= 20; i++) { float t = i / 20f; path.Add(new Vector3(x0 + (x1 - x0) * t, y + 0.62f * scale - 0.35f * 4 * t * (1 - t), 0)); }
            b.Tube(path, Enumerable.Repeat(0.008f, path.Count).ToArray(), 4);
        }), Lit(), new Vector3(0, 0, z));
    }
}
