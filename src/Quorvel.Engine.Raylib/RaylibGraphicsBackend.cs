using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Draws the game in the raylib window: every camera in depth order (to the screen or its render
/// textures), then the UI. The frame stays in the back buffer, readable, until <see cref="Present"/>.
/// </summary>
/// <remarks>
/// A software driver is bound by the pixels it fills, so on a large window the screen cameras draw into a
/// smaller target of the screen's shape (about as many pixels as 540 × 960), stretched onto the screen with
/// bilinear filtering; the UI is still drawn at full resolution on top. See <see cref="RenderScale"/>.
/// </remarks>
public sealed unsafe class RaylibGraphicsBackend : IGraphicsBackend, IDisposable
{
    private const int SweepEveryFrames = 120;

    private readonly TextureCache _textures;
    private readonly MeshCache _meshes = new();
    private readonly FontCache _fonts = new();
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly List<Camera> _cameras = new();
    private readonly bool _copyExtraTargets;
    private readonly bool _softwareRenderer;
    private readonly bool _canScale;
    private float? _renderScale;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;
    private bool _frameOpen;
    private int? _graphicsMemory;
    private string? _rendererName;
    private bool _disposed;
    private readonly AntiAliasBuffers _smoothing = new();
    private bool _smoothedThisFrame;

    /// <summary>Pixels of the 540 × 960 window the app is laid out for: a software driver keeps its 3D near this many.</summary>
    internal const int SoftwareScenePixels = 540 * 960;

    internal RaylibGraphicsBackend(bool softwareRenderer, float? renderScale = null)
    {
        CheckScale(renderScale);
        _softwareRenderer = softwareRenderer;
        _renderScale = renderScale;
        // Stretching needs a blit into the window, which a multisampled window does not take.
        _canScale = GlApi.GetInteger(GlApi.Samples) <= 1 && GlApi.CanBlit;
        // Trilinear and anisotropic filtering are cheap on a graphics card and among the costliest parts of a software frame.
        _textures = new TextureCache(fullFiltering: !softwareRenderer);
        _copyExtraTargets = softwareRenderer && GlApi.GetInteger(GlApi.Samples) <= 1;
        // On the processor, lighting every pixel costs several times the rest of the frame; per vertex
        // it looks nearly the same on these rounded figures.
        _scene = new SceneRenderer(_textures, _meshes, lightPerVertex: softwareRenderer);
        _ui = new UiRenderer(_textures, _fonts);
    }

    /// <summary>Drawable size in pixels (the framebuffer, which is what reads and layouts use).</summary>
    public int ScreenWidth => Rl.GetRenderWidth();
    public int ScreenHeight => Rl.GetRenderHeight();

    public int GraphicsMemoryMB => _graphicsMemory ??= GlApi.QueryGraphicsMemoryMB();

    public string RendererName => _rendererName ??= GlApi.GetString(GlApi.Renderer);

    public int FramesRendered { get; private set; }

    /// <summary>
    /// Share of the window's width and height the screen cameras' 3D is drawn at, from 0 (exclusive) to 1;
    /// null (the default) picks it: full resolution on graphics cards and on windows up to 540 × 960,
    /// about 540 × 960's pixel count on larger windows with a software driver. Has no effect on a multisampled window.
    /// </summary>
    public float? RenderScale
    {
        get => _renderScale;
        set
        {
            CheckScale(value);
            _renderScale = value;
        }
    }

    /// <summary>
    /// How render textures marked <see cref="RenderTexture.AntiAliased"/> (and a screen view copied into one) are smoothed.
    /// Four samples a pixel measured the cheapest on llvmpipe: a 540 × 960 recording took about half a core more
    /// (drawing at twice the size, about 0.8); two samples cost as much as four.
    /// </summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Multisample4;

    /// <summary>The scale the screen cameras of the last frame were drawn at (1 when drawn straight to the screen).</summary>
    public float SceneScale { get; private set; } = 1f;

    /// <summary>Size of the reduced target the screen cameras last drew into; the screen's size when there was none.</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    internal static void CheckScale(float? scale)
    {
        if (scale is { } s && !(s > 0f && s <= 1f))
            throw new ArgumentOutOfRangeException(nameof(scale), s, "A render scale lies above 0 and at most 1.");
    }

    /// <summary>
    /// The scale a software driver draws a <paramref name="w"/> × <paramref name="h"/> window's 3D at: about
    /// <see cref="SoftwareScenePixels"/> pixels, in eighths so the stretch stays even, never below a quarter.
    /// </summary>
    internal static float AutoScale(int w, int h)
    {
        if (w <= 0 || h <= 0) return 1f;
        double raw = Math.Sqrt((double)SoftwareScenePixels / ((double)w * h));
        if (raw >= 1) return 1f;
        return (float)Math.Clamp(Math.Round(raw * 8) / 8, 0.25, 1.0);
    }

    private float ScaleFor(int w, int h)
    {
        if (!_canScale || w <= 0 || h <= 0) return 1f;
        if (_renderScale is { } forced) return forced;
        return _softwareRenderer ? AutoScale(w, h) : 1f;
    }

    private static (int Width, int Height) ScaledSize(int w, int h, float scale) =>
        (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));

    private RenderTexture2D SceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return _sceneTarget;
        if (_hasSceneTarget) Rl.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Rl.LoadRenderTexture(width, height);
        _hasSceneTarget = true;
        return _sceneTarget;
    }

    /// <summary>GPU copies held right now: textures, render targets, meshes, font sizes.</summary>
    public (int Textures, int Targets, int Meshes, int Fonts) Resident =>
        (_textures.TextureCount, _textures.TargetCount, _meshes.Count, _fonts.LoadedCount);

    /// <summary>
    /// Frees the GPU copies of textures, targets and meshes that were destroyed or collected, now rather than at
    /// the next sweep, and those of textures still alive but not drawn since frame <paramref name="usedSince"/>
    /// (of <see cref="FramesRendered"/>), which are sent again when next drawn, and the smoothing buffers.
    /// </summary>
    public void ReleaseUnused(int usedSince = 0)
    {
        if (_disposed) return;
        _textures.Sweep();
        _textures.ReleaseUnusedSince(usedSince);
        _meshes.Sweep();
        // A recording's smoothing buffers (16 MB at 540 × 960) would otherwise wait out their sweep in the next scene.
        _smoothing.FreeAll();
    }

    /// <summary>
    /// After a second with no more pixel buffers let go (pictures uploaded to the GPU alone), and at least
    /// <paramref name="minBytes"/> of them, a full compacting collection hands their space back; true when it ran.
    /// </summary>
    public bool CollectLetGoPixels(long minBytes)
    {
        if (_textures.PixelBytesLetGo < minBytes || Environment.TickCount64 - _textures.LastLetGo < 1000) return false;
        ForgetLetGoPixels();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }

    /// <summary>A collection has just run: the buffers let go so far are gone.</summary>
    public void ForgetLetGoPixels() => _textures.ForgetLetGo();

    public void Render(Game game)
    {
        if (_disposed) return;
        if (!_frameOpen)
        {
            Rl.BeginDrawing();
            _frameOpen = true;
        }
        _textures.Frame = FramesRendered;
        int w = ScreenWidth, h = ScreenHeight;
        // Alpha adds up as coverage, so render textures with see-through parts keep a usable alpha.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);

        _cameras.Clear();
        foreach (var c in game.AllActive<Camera>())
        {
            // Insertion keeps it stable: cameras of equal depth keep their creation order.
            int at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > c.Depth) at--;
            _cameras.Insert(at, c);
        }
        Camera? firstScreen = null;
        foreach (var c in _cameras)
            if (c.TargetTexture is null) { firstScreen = c; break; }
        float scale = firstScreen is null ? 1f : ScaleFor(w, h);
        bool reduced = scale < 1f;
        var (sw, sh) = reduced ? ScaledSize(w, h, scale) : (w, h);
        SceneScale = reduced ? scale : 1f;
        SceneSize = (sw, sh);
        // A solid picture over the whole screen (a page, a full-screen panel) hides every screen camera's view.
        bool covered = w > 0 && h > 0 && _ui.Collect(game, w, h);
        // The reduced target covers the whole screen once stretched, so only a direct drawing needs the screen cleared.
        if (covered || (!reduced && (firstScreen is null || firstScreen.ClearDepthOnly))) Rl.ClearBackground(Color.Black);

        _scene.Collect(game);
        int frame = game.Time.FrameCount;
        float aspect = h > 0 ? (float)w / h : 1f;
        _smoothedThisFrame = false;
        foreach (var cam in _cameras)
        {
            bool onScreen = false;
            if (cam.TargetTexture is { } rt) RenderInto(cam, rt, frame);
            else if (covered) { }
            else if (w > 0 && h > 0 && SmoothsScreen(cam, firstScreen, sw, sh) && _smoothing.TryBegin(AntiAliasing, sw, sh, frame, out var buffer))
            {
                Rl.BeginTextureMode(buffer);
                try
                {
                    if (cam == firstScreen && cam.ClearDepthOnly) Rl.ClearBackground(Color.Black);
                    Clear(cam, opaque: true);
                    _scene.DrawCamera(cam, buffer.Texture.Width, buffer.Texture.Height, aspect);
                }
                finally
                {
                    Rl.EndTextureMode();
                }
                _smoothing.Resolve(AntiAliasing, sw, sh, reduced ? SceneTarget(sw, sh).Id : 0);
                _smoothedThisFrame = true;
                onScreen = !cam.ClearDepthOnly;
            }
            else if (reduced)
            {
                Rl.BeginTextureMode(SceneTarget(sw, sh));
                try
                {
                    if (cam == firstScreen && cam.ClearDepthOnly) Rl.ClearBackground(Color.Black);
                    Clear(cam, opaque: true);
                    _scene.DrawCamera(cam, sw, sh, aspect);
                }
                finally
                {
                    Rl.EndTextureMode();
                }
                onScreen = !cam.ClearDepthOnly;
            }
            else if (w > 0 && h > 0)
            {
                Clear(cam, opaque: true);
                _scene.DrawCamera(cam, w, h);
                onScreen = !cam.ClearDepthOnly;
            }
            foreach (var extra in cam.ExtraTargets)
            {
                if (extra is null || extra.IsDestroyed || extra == cam.TargetTexture) continue;
                if (onScreen && CanCopyScreen(extra, sw, sh)) CopyScreenInto(extra, reduced ? _sceneTarget.Id : 0, sw, sh, frame);
                else RenderInto(cam, extra, frame);
            }
        }

        if (reduced && !covered)
        {
            Rlgl.DrawRenderBatchActive();
            GlApi.Blit(_sceneTarget.Id, sw, sh, 0, w, h);
        }
        if (w > 0 && h > 0) _ui.Draw(game, w, h);
        Rlgl.DrawRenderBatchActive();
        // Nothing of the frame stays referenced here: a scene load right after it frees the whole scene.
        _cameras.Clear();
        _scene.EndFrame();
        FramesRendered++;
        if (FramesRendered % SweepEveryFrames == 0)
        {
            _textures.Sweep();
            _meshes.Sweep();
            _smoothing.Sweep(frame);
        }
    }

    /// <summary>
    /// Whether a screen camera's view is drawn smoothed: when a smoothed target takes a copy of it (the window
    /// then shows what the video records). A camera that only clears depth is smoothed only on top of a
    /// smoothed view, since it draws over what is there and a multisampled buffer cannot be filled from the window.
    /// </summary>
    private bool SmoothsScreen(Camera cam, Camera? firstScreen, int sw, int sh)
    {
        if (AntiAliasing == AntiAliasing.Off) return false;
        if (cam.ClearDepthOnly && cam != firstScreen && !_smoothedThisFrame) return false;
        foreach (var extra in cam.ExtraTargets)
            if (extra is { IsDestroyed: false, AntiAliased: true } && extra != cam.TargetTexture && CanCopyScreen(extra, sw, sh)) return true;
        return false;
    }

    private void RenderInto(Camera cam, RenderTexture rt, int frame)
    {
        if (rt.IsDestroyed || rt.Width <= 0 || rt.Height <= 0) return;
        var target = _textures.GetTarget(rt);
        if (rt.AntiAliased && _smoothing.TryBegin(AntiAliasing, rt.Width, rt.Height, frame, out var buffer))
        {
            Rl.BeginTextureMode(buffer);
            try
            {
                Clear(cam, opaque: false);
                _scene.DrawCamera(cam, buffer.Texture.Width, buffer.Texture.Height, (float)rt.Width / rt.Height);
            }
            finally
            {
                Rl.EndTextureMode();
            }
            _smoothing.Resolve(AntiAliasing, rt.Width, rt.Height, target.Id);
            rt.MarkRendered(frame);
            return;
        }
        Rl.BeginTextureMode(target);
        try
        {
            Clear(cam, opaque: false);
            _scene.DrawCamera(cam, rt.Width, rt.Height);
        }
        finally
        {
            Rl.EndTextureMode();
        }
        rt.MarkRendered(frame);
    }

    /// <summary>
    /// A screen camera's extra target of exactly the size its view was just drawn at takes a copy of that
    /// drawing instead of a second one: the same pixels, and on a software driver the second drawing is a
    /// good part of the frame. Any other size is drawn at its own size, so a target never shows a stretched
    /// screen. A multisampled window cannot be copied, and graphics cards draw it again cheaply.
    /// </summary>
    private bool CanCopyScreen(RenderTexture rt, int drawnWidth, int drawnHeight) =>
        _copyExtraTargets && GlApi.CanBlit && drawnWidth > 0 && drawnHeight > 0 && rt.Width == drawnWidth && rt.Height == drawnHeight;

    /// <summary>Copies framebuffer <paramref name="source"/> (the window, or the reduced scene target) of <paramref name="w"/> × <paramref name="h"/> into the texture.</summary>
    private void CopyScreenInto(RenderTexture rt, uint source, int w, int h, int frame)
    {
        var target = _textures.GetTarget(rt);
        Rlgl.DrawRenderBatchActive();
        GlApi.Blit(source, w, h, target.Id, rt.Width, rt.Height);
        rt.MarkRendered(frame);
    }

    private static void Clear(Camera cam, bool opaque)
    {
        Rlgl.DrawRenderBatchActive();
        if (cam.ClearDepthOnly)
        {
            GlApi.Clear(GlApi.DepthBufferBit);
            return;
        }
        var c = cam.ClearColor;
        if (opaque) c = c with { A = 1f };
        Rl.ClearBackground(UiRenderer.ToRaylib(c));
    }

    /// <summary>Reads the drawn, not yet shown, frame; rows bottom-up; outside the screen reads black.</summary>
    public void ReadScreen(RectInt rect, Span<Color32> dest)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (dest.Length < rect.Width * rect.Height) throw new ArgumentException("The buffer is smaller than the rectangle.", nameof(dest));
        var area = dest[..(rect.Width * rect.Height)];
        int sw = ScreenWidth, sh = ScreenHeight;
        int x0 = Math.Max(rect.X, 0), y0 = Math.Max(rect.Y, 0);
        int x1 = Math.Min(rect.X + rect.Width, sw), y1 = Math.Min(rect.Y + rect.Height, sh);
        bool whole = x0 == rect.X && y0 == rect.Y && x1 == rect.X + rect.Width && y1 == rect.Y + rect.Height;
        if (!whole) area.Clear();
        if (x1 <= x0 || y1 <= y0) { ForceOpaque(area); return; }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        int offset = (y0 - rect.Y) * rect.Width + (x0 - rect.X);
        fixed (Color32* p = area)
        {
            GlApi.PixelStore(GlApi.PackAlignment, 4);
            if (!whole) GlApi.PixelStore(GlApi.PackRowLength, rect.Width);
            // glReadPixels fills rows from the bottom up, which is our order already. The window stores
            // blue first: reading it as it is and swapping here is several times quicker than the driver's conversion.
            GlApi.ReadPixelsBgra(x0, y0, x1 - x0, y1 - y0, p + offset);
            if (!whole) GlApi.PixelStore(GlApi.PackRowLength, 0);
        }
        SwapRedBlueOpaque(area);
    }

    /// <summary>Blue-first pixels to red-first, with full alpha (the screen has no see-through parts).</summary>
    internal static void SwapRedBlueOpaque(Span<Color32> pixels)
    {
        var bytes = MemoryMarshal.AsBytes(pixels);
        int i = 0;
        if (Vector128.IsHardwareAccelerated && bytes.Length >= 16)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            var alpha = Vector128.Create(0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, 255, 0, 0, 0, (byte)255);
            for (; i <= bytes.Length - 16; i += 16)
            {
                var v = Vector128.LoadUnsafe(ref bytes[i]);
                (Vector128.Shuffle(v, order) | alpha).StoreUnsafe(ref bytes[i]);
            }
        }
        for (; i < bytes.Length; i += 4)
        {
            (bytes[i], bytes[i + 2]) = (bytes[i + 2], bytes[i]);
            bytes[i + 3] = 255;
        }
    }

    /// <summary>Reads a camera's render texture; rows bottom-up. Black when nothing drew into it yet.</summary>
    public void ReadRenderTexture(RenderTexture texture, Span<Color32> dest)
    {
        int n = texture.Width * texture.Height;
        if (dest.Length < n) throw new ArgumentException("The buffer is smaller than the texture.", nameof(dest));
        if (!_textures.TryGetTarget(texture, out var target)) { dest[..n].Fill(Color32.Black); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);
        fixed (Color32* p = dest)
        {
            GlApi.PixelStore(GlApi.PackAlignment, 4);
            GlApi.ReadPixels(0, 0, texture.Width, texture.Height, p);
        }
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The screen has no see-through parts: every pixel read reports full alpha.</summary>
    private static void ForceOpaque(Span<Color32> pixels)
    {
        var words = MemoryMarshal.Cast<Color32, uint>(pixels);
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int i = 0;
        if (Vector.IsHardwareAccelerated && words.Length >= Vector<uint>.Count)
        {
            var mask = new Vector<uint>(alpha);
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(words);
            for (int v = 0; v < vectors.Length; v++) vectors[v] |= mask;
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < words.Length; i++) words[i] |= alpha;
    }

    /// <summary>Writes the drawn frame as a PNG; call it after the frame is drawn (an end-of-frame routine).</summary>
    public void SaveScreenshot(string path)
    {
        int w = ScreenWidth, h = ScreenHeight;
        var pixels = new Color32[w * h];
        ReadScreen(new RectInt(0, 0, w, h), pixels);
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, PngCodec.Encode(w, h, pixels, withAlpha: false));
    }

    /// <summary>Ends the frame: swaps it onto the window and takes in the window's events.</summary>
    public void Present(Game game)
    {
        if (_disposed) return;
        if (!_frameOpen) Rl.BeginDrawing();
        Rl.EndDrawing();
        _frameOpen = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_frameOpen) { Rl.EndDrawing(); _frameOpen = false; }
        _scene.Dispose();
        _smoothing.Dispose();
        if (_hasSceneTarget) { Rl.UnloadRenderTexture(_sceneTarget); _hasSceneTarget = false; }
        _fonts.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }
}
