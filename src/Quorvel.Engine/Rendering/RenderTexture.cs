namespace Quorvel.Engine.Rendering;

/// <summary>A texture a camera draws into.</summary>
public sealed class RenderTexture(int width, int height) : Texture
{
    public override int Width { get; } = width;
    public override int Height { get; } = height;

    /// <summary>
    /// Whether the 3D drawn into it is smoothed at its edges (as the backend can: several samples per pixel, or
    /// drawn larger and averaged down). A screen camera copying its view here draws the window smoothed too.
    /// </summary>
    public bool AntiAliased { get; set; }

    /// <summary>Frame number of the last draw into it.</summary>
    public int LastRenderedFrame { get; internal set; } = -1;

    public void MarkRendered(int frame)
    {
        LastRenderedFrame = frame;
        Version++;
    }
}
