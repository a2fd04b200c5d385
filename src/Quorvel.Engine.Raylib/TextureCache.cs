using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture2D = Quorvel.Engine.Rendering.Texture2D;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's textures and render targets, keyed by texture id. Pixels go up bottom row
/// first, so texture coordinates keep v = 0 at the bottom, as render targets have it too.
/// </summary>
/// <remarks>Without <c>fullFiltering</c> (software drivers) mipmaps are read from the nearest level, without anisotropy.</remarks>
internal sealed unsafe class TextureCache(bool fullFiltering) : IDisposable
{
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701, GlLinearMipmapLinear = 0x2703, GlClampToEdge = 0x812F;
    private const int RlTextureFilterAnisotropic = 0x3000;

    private readonly Dictionary<int, TextureEntry> _textures = new();
    private readonly Dictionary<int, TargetEntry> _targets = new();

    private sealed class TextureEntry
    {
        public required WeakReference<Texture2D> Source;
        public uint Id;
        public int Width, Height, Version = int.MinValue;
        public bool Smooth, Mipmaps;
        public int LastUsed;
    }

    private sealed class TargetEntry
    {
        public required WeakReference<RenderTexture> Source;
        public RenderTexture2D Target;
        public bool Smooth;
    }

    /// <summary>The frame being drawn, stamped on every texture sampled.</summary>
    public int Frame { get; set; }

    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    /// <summary>Bytes of pixel buffers let go after their upload since <see cref="ForgetLetGo"/>: garbage until the next full collection.</summary>
    public long PixelBytesLetGo { get; private set; }

    /// <summary>When a buffer was last let go (<see cref="Environment.TickCount64"/>).</summary>
    public long LastLetGo { get; private set; }

    public void ForgetLetGo() => PixelBytesLetGo = 0;

    /// <summary>The GL texture to sample for <paramref name="t"/>; white when there is none.</summary>
    public uint GetTextureId(Texture? t)
    {
        switch (t)
        {
            case null: return Rlgl.GetTextureIdDefault();
            case Texture2D t2 when !t2.IsDestroyed: return Upload(t2);
            case RenderTexture rt when !rt.IsDestroyed: return GetTarget(rt).Texture.Id;
            default: return Rlgl.GetTextureIdDefault();
        }
    }

    private uint Upload(Texture2D t)
    {
        if (_textures.TryGetValue(t.Id, out var e) && e.Version == t.Version && e.Width == t.Width && e.Height == t.Height)
        {
            e.LastUsed = Frame;
            if (e.Smooth != t.Smooth) ApplyFilter(e.Id, t.Smooth, e.Mipmaps);
            e.Smooth = t.Smooth;
            return e.Id;
        }
        if (e is null)
        {
            e = new TextureEntry { Source = new WeakReference<Texture2D>(t) };
            _textures[t.Id] = e;
        }
        bool levelsBuilt = false;
        fixed (Color32* p = t.PixelsToRead)
        {
            if (e.Id != 0 && e.Width == t.Width && e.Height == t.Height)
            {
                Rlgl.UpdateTexture(e.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
                if (t.HasMipmaps)
                {
                    // A new picture goes up with its levels made here: a software driver builds them with shaders
                    // it compiles on first use, some 4 MB that a launch showing only drawn art never needs.
                    var levels = MipChain.Build(t.PixelsToRead, t.Width, t.Height, out int count);
                    fixed (Color32* l = levels) e.Id = Rlgl.LoadTexture(l, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, count);
                    levelsBuilt = true;
                }
                else
                {
                    e.Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                }
                e.Width = t.Width;
                e.Height = t.Height;
            }
        }
        // Art that can be drawn again lives on the GPU alone; a later upload makes its pixels again.
        if (e.Id != 0 && t.HoldsPixels)
        {
            t.ReleasePixels();
            if (!t.HoldsPixels)
            {
                PixelBytesLetGo += (long)t.Width * t.Height * 4;
                LastLetGo = Environment.TickCount64;
            }
        }
        e.Mipmaps = t.HasMipmaps && e.Id != 0;
        if (e.Mipmaps && !levelsBuilt)
        {
            int levels = 1;
            Rlgl.GenTextureMipmaps(e.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &levels);
        }
        e.Version = t.Version;
        e.Smooth = t.Smooth;
        e.LastUsed = Frame;
        ApplyFilter(e.Id, t.Smooth, e.Mipmaps);
        return e.Id == 0 ? Rlgl.GetTextureIdDefault() : e.Id;
    }

    private void ApplyFilter(uint id, bool smooth, bool mipmaps)
    {
        if (id == 0) return;
        Rlgl.TextureParameters(id, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(id, GlTextureWrapT, GlClampToEdge);
        Rlgl.TextureParameters(id, GlTextureMagFilter, smooth ? GlLinear : GlNearest);
        Rlgl.TextureParameters(id, GlTextureMinFilter, !smooth ? GlNearest : mipmaps ? (fullFiltering ? GlLinearMipmapLinear : GlLinearMipmapNearest) : GlLinear);
        if (smooth && mipmaps && fullFiltering) Rlgl.TextureParameters(id, RlTextureFilterAnisotropic, 4);
    }

    /// <summary>The render target standing for <paramref name="rt"/>, made on first use.</summary>
    public RenderTexture2D GetTarget(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt.Id, out var e))
        {
            if (e.Smooth != rt.Smooth) { ApplyFilter(e.Target.Texture.Id, rt.Smooth, false); e.Smooth = rt.Smooth; }
            return e.Target;
        }
        var target = Rl.LoadRenderTexture(Math.Max(1, rt.Width), Math.Max(1, rt.Height));
        ApplyFilter(target.Texture.Id, rt.Smooth, false);
        _targets[rt.Id] = new TargetEntry { Source = new WeakReference<RenderTexture>(rt), Target = target, Smooth = rt.Smooth };
        return target;
    }

    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        if (_targets.TryGetValue(rt.Id, out var e)) { target = e.Target; return true; }
        target = default;
        return false;
    }

    /// <summary>Frees GPU copies of textures that were destroyed or collected.</summary>
    public void Sweep()
    {
        List<int>? gone = null;
        foreach (var (id, e) in _textures)
            if (!e.Source.TryGetTarget(out var t) || t.IsDestroyed) (gone ??= new()).Add(id);
        if (gone is not null)
            foreach (var id in gone) { if (_textures[id].Id != 0) Rlgl.UnloadTexture(_textures[id].Id); _textures.Remove(id); }
        gone = null;
        foreach (var (id, e) in _targets)
            if (!e.Source.TryGetTarget(out var t) || t.IsDestroyed) (gone ??= new()).Add(id);
        if (gone is not null)
            foreach (var id in gone) { Rl.UnloadRenderTexture(_targets[id].Target); _targets.Remove(id); }
    }

    /// <summary>
    /// Frees the GPU copies of textures not sampled since frame <paramref name="since"/>, though they live on:
    /// their pixels stay with them, and the next draw sends them again. Render targets hold what was drawn into them and stay,
    /// and so does art whose pixels live on the GPU alone: it is one copy either way, and drawing it again would take longer.
    /// </summary>
    public void ReleaseUnusedSince(int since)
    {
        List<int>? gone = null;
        foreach (var (id, e) in _textures)
            if (e.LastUsed < since && !(e.Source.TryGetTarget(out var t) && !t.HoldsPixels)) (gone ??= new()).Add(id);
        if (gone is null) return;
        foreach (var id in gone) { if (_textures[id].Id != 0) Rlgl.UnloadTexture(_textures[id].Id); _textures.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        foreach (var e in _targets.Values) Rl.UnloadRenderTexture(e.Target);
        _textures.Clear();
        _targets.Clear();
    }
}
