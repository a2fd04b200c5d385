using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quorvel.Engine.Raylib;

/// <summary>How a smoothed camera view is drawn before it lands in its target.</summary>
public enum AntiAliasing
{
    /// <summary>Drawn as it is: edges step from pixel to pixel.</summary>
    Off,

    /// <summary>Four colour and depth samples per pixel, averaged into the target (drawn at twice the size where the driver has no multisampling).</summary>
    Multisample4,

    /// <summary>Drawn at twice the width and height, each 2 × 2 block averaged into one pixel of the target.</summary>
    Supersample2,
}

/// <summary>
/// The off-screen framebuffers smoothed views are drawn into, one per size in use, resolved into their
/// targets with a blit. A size not drawn for a while is freed: a 1080 × 1920 buffer holds about 66 MB.
/// </summary>
internal sealed class AntiAliasBuffers : IDisposable
{
    private const int FreeAfterFrames = 120;

    private sealed class Buffer
    {
        public (uint Framebuffer, uint Color, uint Depth)? Multisampled;
        public RenderTexture2D Supersampled;
        public int DrawWidth, DrawHeight;
        public int LastUsed;
    }

    private readonly Dictionary<(int, int, AntiAliasing), Buffer?> _buffers = new();

    public int Count => _buffers.Count(b => b.Value is not null);

    /// <summary>
    /// The framebuffer to draw a <paramref name="w"/> × <paramref name="h"/> view into (to pass to
    /// BeginTextureMode); false when the driver cannot make it, and the view is drawn plainly.
    /// </summary>
    public bool TryBegin(AntiAliasing mode, int w, int h, int frame, out RenderTexture2D target)
    {
        target = default;
        if (mode == AntiAliasing.Off || w <= 0 || h <= 0) return false;
        var key = (w, h, mode);
        if (!_buffers.TryGetValue(key, out var b))
        {
            b = Create(mode, w, h);
            // A refusal is kept, so a driver without it is not asked every frame.
            _buffers[key] = b;
        }
        if (b is null) return false;
        b.LastUsed = frame;
        uint id = b.Multisampled is { } m ? m.Framebuffer : b.Supersampled.Id;
        target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = 0, Width = b.DrawWidth, Height = b.DrawHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    /// <summary>Averages what was drawn into <paramref name="target"/>'s <paramref name="w"/> × <paramref name="h"/> framebuffer (0 = the window).</summary>
    public void Resolve(AntiAliasing mode, int w, int h, uint target)
    {
        if (!_buffers.TryGetValue((w, h, mode), out var b) || b is null) return;
        Rlgl.DrawRenderBatchActive();
        uint source = b.Multisampled is { } m ? m.Framebuffer : b.Supersampled.Id;
        // Halving with bilinear filtering samples each target pixel between four drawn ones: their mean.
        GlApi.Blit(source, b.DrawWidth, b.DrawHeight, target, w, h);
    }

    private static Buffer? Create(AntiAliasing mode, int w, int h)
    {
        if (!GlApi.CanBlit) return null;
        if (mode == AntiAliasing.Multisample4)
        {
            int samples = Math.Min(4, GlApi.GetInteger(GlApi.MaxSamples));
            var fb = samples >= 2 ? GlApi.CreateMultisampleFramebuffer(w, h, samples) : null;
            if (fb is not null) return new Buffer { Multisampled = fb, DrawWidth = w, DrawHeight = h };
            // A driver without multisampled buffers still smooths, at twice the size.
        }
        var rt = Rl.LoadRenderTexture(w * 2, h * 2);
        if (rt.Id == 0) return null;
        return new Buffer { Supersampled = rt, DrawWidth = w * 2, DrawHeight = h * 2 };
    }

    private static void Free(Buffer b)
    {
        if (b.Multisampled is { } m) GlApi.DeleteMultisampleFramebuffer(m);
        else Rl.UnloadRenderTexture(b.Supersampled);
    }

    /// <summary>Frees the buffers of sizes not drawn in the last few seconds.</summary>
    public void Sweep(int frame)
    {
        List<(int, int, AntiAliasing)>? gone = null;
        foreach (var (key, b) in _buffers)
            if (b is not null && frame - b.LastUsed > FreeAfterFrames) (gone ??= new()).Add(key);
        if (gone is null) return;
        foreach (var key in gone)
        {
            Free(_buffers[key]!);
            _buffers.Remove(key);
        }
    }

    /// <summary>Frees every buffer; the next smoothed drawing makes its own again.</summary>
    public void FreeAll()
    {
        foreach (var b in _buffers.Values) if (b is not null) Free(b);
        _buffers.Clear();
    }

    public void Dispose() => FreeAll();
}
