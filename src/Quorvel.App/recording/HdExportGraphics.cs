using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;

namespace Quorvel.App.Recording;

/// <summary>
/// The window's graphics lent to the off-screen HD dance: it draws into its own render texture inside the
/// live frame, before the live scene draws, and never shows a frame of its own.
/// </summary>
internal sealed class HdExportGraphics(IGraphicsBackend inner, int width, int height) : IGraphicsBackend
{
    public int ScreenWidth => width;
    public int ScreenHeight => height;
    public int GraphicsMemoryMB => inner.GraphicsMemoryMB;
    public string RendererName => inner.RendererName;
    public void Render(Game game) => inner.Render(game);
    public void ReadScreen(RectInt rect, Span<Color32> dest) => inner.ReadScreen(rect, dest);
    public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest) => inner.ReadRenderTexture(texture, dest);

    public void Present(Game game)
    {
        // The live game shows the frame.
    }
}
