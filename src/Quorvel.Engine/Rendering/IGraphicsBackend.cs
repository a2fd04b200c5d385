using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>What draws the game: the real window or a software stand-in.</summary>
public interface IGraphicsBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Graphics memory in megabytes where the driver tells it, else 0.</summary>
    int GraphicsMemoryMB { get; }

    /// <summary>The renderer's name as the driver gives it (GL_RENDERER), or "" when there is none.</summary>
    string RendererName => "";

    /// <summary>Draws every camera (to the screen or its target texture) and the UI over them.</summary>
    void Render(Game game);

    /// <summary>Reads the drawn, not yet shown, screen; rows bottom-up, <paramref name="dest"/> is rect.Width × rect.Height.</summary>
    void ReadScreen(RectInt rect, Span<Color32> dest);

    /// <summary>Reads a render texture that a camera drew this frame; rows bottom-up.</summary>
    void ReadRenderTexture(RenderTexture texture, Span<Color32> dest);

    /// <summary>Shows the drawn frame.</summary>
    void Present(Game game);

    /// <summary>Ends a frame that was not drawn: the screen keeps the picture it shows (the window's host takes in its events).</summary>
    void KeepShown(Game game) { }
}
