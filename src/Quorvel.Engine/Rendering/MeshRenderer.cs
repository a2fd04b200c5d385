namespace Quorvel.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A lighter mesh of the same shape, drawn instead of <see cref="Mesh"/> by any camera in whose picture the
    /// mesh's bounds span fewer than <see cref="FarPixels"/> pixels: far away its finer facets are below a pixel.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Picture height in pixels of <see cref="Mesh"/>'s bounding sphere under which <see cref="FarMesh"/> is drawn.</summary>
    public float FarPixels { get; set; }
}
