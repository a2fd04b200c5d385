using System.Numerics;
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
    public void ThreePointLights(ColorF key, ColorF fill, ColorF rim, ColorF ambient, float keyIntensity = 0.56f,
        float fillIntensity = 0.22f, float rimIntensity = 0.6f)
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
}
