/*
 * Keeps no framebuffer: rendering and presenting do nothing, a read fills the whole destination
 * with black whatever rectangle or texture is asked for, and the screen size is just two settable
 * numbers.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Engine.Hosting;

/// <summary>Draws nothing; reads return black. For logic-only tests.</summary>
public sealed class NullGraphicsBackend(int width = 1080, int height = 1920) : IGraphicsBackend
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public int GraphicsMemoryMB => 0;

    public void Render(Game game) { }

    public void ReadScreen(RectInt rect, Span<Color32> dest) => dest.Fill(Color32.Black);

    public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest) => dest.Fill(Color32.Black);

    public void Present(Game game) { }
}
