using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light: directional along its object's forward, or a point light at its position.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public ColorF Color { get; set; } = ColorF.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;
}
