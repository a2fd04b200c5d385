using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws something in the 3D view with a material.</summary>
public abstract class Renderer : Component
{
    /// <summary>The material object itself (shared, not copied): changes show everywhere it is used.</summary>
    public Material Material { get; set; } = new();

    public bool Visible { get; set; } = true;

    /// <summary>Lower orders draw first; within an order, opaque before transparent.</summary>
    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn with the see-through surfaces whatever its material says, so its vertex alpha fades it into
    /// what lies under it (a face's soft edge over the skin) while the material stays shared and opaque elsewhere.
    /// </summary>
    public bool Blended { get; set; }
}
