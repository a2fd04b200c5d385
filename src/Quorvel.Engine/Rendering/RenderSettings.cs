using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Scene-wide lighting: ambient light and fog. Reset by each scene load.</summary>
public sealed class RenderSettings : Component
{
    public ColorF Ambient { get; set; } = new(0.35f, 0.35f, 0.4f);
    public ColorF FogColor { get; set; } = ColorF.Black;
    /// <summary>0 means no fog.</summary>
    public float FogDensity { get; set; }
}
