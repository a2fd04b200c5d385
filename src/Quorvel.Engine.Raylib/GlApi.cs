/*
 * Keeps one process-wide table of native OpenGL function pointers and thin wrappers that call
 * through it. Load fills the table by way of Resolve and ProcAddress and has to run with a GL
 * context current; it throws when drawing, pixel reading, clearing or pixel-store calls cannot be
 * found. Other entry points may stay null, so wrappers either test them or leave the test to the
 * caller through CanBlit and CanMultisample. GL queues errors instead of returning them, and
 * DrainErrors empties that queue so one operation's error is not taken for another's. The wrappers
 * act on the context current on the calling thread.
 */
using System.Runtime.InteropServices;
using Quorvel.Engine.Hosting;
using Raylib_cs;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not wrap the way we need (32-bit indices, bottom-up reads into our
/// buffers, depth-only clears, driver facts). Taken from raylib's own loaded GL pointers where it
/// exports them, else from the system GL library.
/// </summary>
internal static unsafe class GlApi
{
    public const uint Triangles = 0x0004;
    public const uint UnsignedInt = 0x1405;
    public const uint UnsignedByte = 0x1401;
    public const uint Rgba = 0x1908;
    public const uint Bgra = 0x80E1;
    /// <summary>
    /// The two buffer bits are masks for Clear and can be combined: ColorBufferBit | DepthBufferBit
    /// is 0x4100 and clears both, while DepthBufferBit alone keeps the colour.
    /// </summary>
    public const uint DepthBufferBit = 0x0100;
    public const uint ColorBufferBit = 0x4000;
    public const uint PackAlignment = 0x0D05;
    public const uint PackRowLength = 0x0D02;
    public const uint Vendor = 0x1F00;
    public const uint Renderer = 0x1F01;
    public const uint Version = 0x1F02;
    public const uint Extensions = 0x1F03;
    public const uint NumExtensions = 0x821D;
    public const uint ReadFramebufferBinding = 0x8CAA;
    public const uint Samples = 0x80A9;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const int Linear = 0x2601;
    public const int Nearest = 0x2600;
    public const uint MaxSamples = 0x8D57;
    private const uint RenderbufferTarget = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthAttachment = 0x8D00;
    private const uint Rgba8 = 0x8058;
    private const uint DepthComponent24 = 0x81A6;
    private const uint FramebufferComplete = 0x8CD5;

    /// <summary>
    /// Nothing checks these signatures against the native functions: a wrong parameter type or
    /// count corrupts the call instead of raising an exception. Each type here must also match its
    /// cast in Load.
    /// </summary>
    private static delegate* unmanaged<uint, int, uint, void*, void> s_drawElements;
    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels;
    private static delegate* unmanaged<uint, void> s_clear;
    private static delegate* unmanaged<uint, int*, void> s_getIntegerv;
    private static delegate* unmanaged<uint, byte*> s_getString;
    private static delegate* unmanaged<uint, uint, byte*> s_getStringi;
    private static delegate* unmanaged<uint, int, void> s_pixelStorei;
    private static delegate* unmanaged<uint> s_getError;
    private static delegate* unmanaged<void> s_finish;
    private static delegate* unmanaged<uint, uint, void> s_bindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> s_blitFramebuffer;
    private static delegate* unmanaged<int, uint*, int> s_queryRendererMesa;
    private static delegate* unmanaged<int, uint*, void> s_genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteFramebuffers;
    private static delegate* unmanaged<int, uint*, void> s_genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> s_deleteRenderbuffers;
    private static delegate* unmanaged<uint, uint, void> s_bindRenderbuffer;
    private static delegate* unmanaged<uint, int, uint, int, int, void> s_renderbufferStorageMultisample;
    private static delegate* unmanaged<uint, uint, uint, uint, void> s_framebufferRenderbuffer;
    private static delegate* unmanaged<uint, uint> s_checkFramebufferStatus;

    /// <summary>
    /// Library handles, 0 when the library did not load. Resolved pointers lead into these
    /// libraries, so the libraries must stay loaded for as long as the table is used.
    /// </summary>
    private static nint s_raylib;
    private static nint s_systemGl;
    private static delegate* unmanaged<byte*, nint> s_getProcAddress;

    public static bool Loaded { get; private set; }

    /// <summary>Resolves the entry points; call each time a window (and its GL context) has been made.</summary>
    public static void Load()
    {
        // Reset first, so that a Load which throws leaves Loaded false even if an earlier one
        // succeeded.
        Loaded = false;
        // The result is not tested because a failed TryLoad sets the handle to 0, which Resolve
        // checks before using it.
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out s_raylib);
        string? sys = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (sys is not null) NativeLibrary.TryLoad(sys, out s_systemGl);
        if (s_systemGl != 0)
        {
            // The driver's own lookup finds functions the system library does not export by name.
            // On Windows its answers belong to the current context, one reason to load again for
            // each new window.
            string procName = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
            if (NativeLibrary.TryGetExport(s_systemGl, procName, out var gpa)) s_getProcAddress = (delegate* unmanaged<byte*, nint>)gpa;
        }

        s_drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Resolve("glDrawElements");
        s_readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Resolve("glReadPixels");
        s_clear = (delegate* unmanaged<uint, void>)Resolve("glClear");
        s_getIntegerv = (delegate* unmanaged<uint, int*, void>)Resolve("glGetIntegerv");
        s_getString = (delegate* unmanaged<uint, byte*>)Resolve("glGetString");
        s_getStringi = (delegate* unmanaged<uint, uint, byte*>)Resolve("glGetStringi");
        s_pixelStorei = (delegate* unmanaged<uint, int, void>)Resolve("glPixelStorei");
        s_getError = (delegate* unmanaged<uint>)Resolve("glGetError");
        s_finish = (delegate* unmanaged<void>)Resolve("glFinish");
        s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Resolve("glBindFramebuffer");
        s_blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)Resolve("glBlitFramebuffer");
        s_genFramebuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glGenFramebuffers");
        s_deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glDeleteFramebuffers");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glGenRenderbuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Resolve("glDeleteRenderbuffers");
        s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Resolve("glBindRenderbuffer");
        s_renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Resolve("glRenderbufferStorageMultisample");
        s_framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Resolve("glFramebufferRenderbuffer");
        s_checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Resolve("glCheckFramebufferStatus");
        // This is a GLX function, not a GL one, so it skips Resolve and is asked for only on
        // Linux. Elsewhere the pointer stays null and QueryGraphicsMemoryMB passes over it.
        if (OperatingSystem.IsLinux()) s_queryRendererMesa = (delegate* unmanaged<int, uint*, int>)ProcAddress("glXQueryCurrentRendererIntegerMESA");
        // Just these four are mandatory, since their wrappers call them without a null test. A new
        // wrapper needs either its pointer added here or a test of its own.
        if (s_drawElements is null || s_readPixels is null || s_clear is null || s_pixelStorei is null)
            throw new InvalidOperationException("OpenGL entry points are missing: the GL driver could not be reached.");
        Loaded = true;
    }

    /// <summary>
    /// Tries three places in order: raylib's loaded pointer, the system library's export, then the
    /// driver's lookup. Returns 0 when all fail, which becomes a null entry in the table.
    /// </summary>
    private static nint Resolve(string name)
    {
        // raylib's glad keeps each loaded entry point in an exported variable named glad_<name>.
        if (s_raylib != 0 && NativeLibrary.TryGetExport(s_raylib, "glad_" + name, out var slot))
        {
            // The export is the address of a variable, not of the function, so it is read once
            // more to get the entry point. It holds 0 if raylib has not loaded that function, and
            // the search goes on.
            nint fn = *(nint*)slot;
            if (fn != 0) return fn;
        }
        // Exports come before the driver's lookup because wglGetProcAddress does not return the
        // old core functions, such as glClear, that opengl32.dll exports itself.
        if (s_systemGl != 0 && NativeLibrary.TryGetExport(s_systemGl, name, out var direct)) return direct;
        return ProcAddress(name);
    }

    private static nint ProcAddress(string name)
    {
        if (s_getProcAddress is null) return 0;
        // GetBytes adds no terminator, and the native side reads a C string, so the zero byte is
        // appended by hand.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return s_getProcAddress(p);
    }

    /// <summary>
    /// The null pointer is an offset of 0 into the bound element buffer, so an index buffer must be
    /// bound. The count is of indices, not triangles: two triangles take 6.
    /// </summary>
    public static void DrawElementsUInt(int count) => s_drawElements(Triangles, count, UnsignedInt, null);

    /// <summary>
    /// Rows arrive bottom first, with y counted from the lower edge. With default pack settings
    /// dest needs w × h × 4 bytes: 640 × 480 takes 1,228,800.
    /// </summary>
    public static void ReadPixels(int x, int y, int w, int h, void* dest) => s_readPixels(x, y, w, h, Rgba, UnsignedByte, dest);

    public static void ReadPixelsBgra(int x, int y, int w, int h, void* dest) => s_readPixels(x, y, w, h, Bgra, UnsignedByte, dest);

    public static void Clear(uint mask) => s_clear(mask);

    /// <summary>
    /// The setting stays in the context until changed again, so a pack row length set for one read
    /// also shapes later ones.
    /// </summary>
    public static void PixelStore(uint name, int value) => s_pixelStorei(name, value);

    /// <summary>
    /// Test this before calling Blit, which uses both pointers without checking them.
    /// </summary>
    public static bool CanBlit => s_bindFramebuffer is not null && s_blitFramebuffer is not null;

    /// <summary>Copies colour from framebuffer <paramref name="source"/> to <paramref name="target"/> (0 = the window), scaled with bilinear filtering.</summary>
    public static void Blit(uint source, int srcW, int srcH, uint target, int dstW, int dstH)
    {
        s_bindFramebuffer(ReadFramebuffer, source);
        s_bindFramebuffer(DrawFramebuffer, target);
        s_blitFramebuffer(0, 0, srcW, srcH, 0, 0, dstW, dstH, ColorBufferBit, Linear);
        // Leaves the window's framebuffer bound for reading and drawing, whatever was bound
        // before; a caller in the middle of drawing to another target must bind it again.
        s_bindFramebuffer(Framebuffer, 0);
    }

    public static bool CanMultisample =>
        CanBlit && s_genFramebuffers is not null && s_deleteFramebuffers is not null && s_genRenderbuffers is not null && s_deleteRenderbuffers is not null
        && s_bindRenderbuffer is not null && s_renderbufferStorageMultisample is not null && s_framebufferRenderbuffer is not null && s_checkFramebufferStatus is not null;

    /// <summary>
    /// A framebuffer of <paramref name="samples"/> colour and depth samples per pixel, <paramref name="w"/> × <paramref name="h"/>;
    /// null when the driver refuses it. Resolve it with <see cref="Blit"/> into a plain framebuffer of the same size.
    /// </summary>
    public static (uint Framebuffer, uint Color, uint Depth)? CreateMultisampleFramebuffer(int w, int h, int samples)
    {
        if (!CanMultisample) return null;
        // Old errors are cleared here so that the check at the end sees only those raised by this
        // method.
        DrainErrors();
        uint fbo = 0, color = 0, depth = 0;
        s_genFramebuffers(1, &fbo);
        s_genRenderbuffers(1, &color);
        s_genRenderbuffers(1, &depth);
        s_bindRenderbuffer(RenderbufferTarget, color);
        s_renderbufferStorageMultisample(RenderbufferTarget, samples, Rgba8, w, h);
        s_bindRenderbuffer(RenderbufferTarget, depth);
        s_renderbufferStorageMultisample(RenderbufferTarget, samples, DepthComponent24, w, h);
        s_bindRenderbuffer(RenderbufferTarget, 0);
        s_bindFramebuffer(Framebuffer, fbo);
        s_framebufferRenderbuffer(Framebuffer, ColorAttachment0, RenderbufferTarget, color);
        s_framebufferRenderbuffer(Framebuffer, DepthAttachment, RenderbufferTarget, depth);
        // Both tests are needed: completeness covers how the attachments fit together, and the
        // error queue shows a refused call, such as a sample count above the driver's limit. On
        // either failure the three objects are deleted before null is returned.
        bool complete = s_checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        s_bindFramebuffer(Framebuffer, 0);
        if (complete && DrainErrors() == 0) return (fbo, color, depth);
        DeleteMultisampleFramebuffer((fbo, color, depth));
        return null;
    }

    public static void DeleteMultisampleFramebuffer((uint Framebuffer, uint Color, uint Depth) fb)
    {
        if (!CanMultisample) return;
        uint fbo = fb.Framebuffer, color = fb.Color, depth = fb.Depth;
        s_deleteFramebuffers(1, &fbo);
        s_deleteRenderbuffers(1, &color);
        s_deleteRenderbuffers(1, &depth);
        DrainErrors();
    }

    public static void Finish() { if (s_finish is not null) s_finish(); }

    public static int GetInteger(uint name)
    {
        if (s_getIntegerv is null) return 0;
        // Room for four values because some names write more than one, and a single int would be
        // overrun; only the first is returned. An unknown name writes nothing, so the preset 0
        // comes back and an error is left queued.
        int* v = stackalloc int[4];
        v[0] = 0;
        s_getIntegerv(name, v);
        return v[0];
    }

    /// <summary>Clears pending GL errors (queries for extensions a driver lacks leave one).</summary>
    public static uint DrainErrors()
    {
        if (s_getError is null) return 0;
        uint first = 0;
        // Bounded because glGetError can keep reporting an error when no context is current, which
        // would loop forever. The first error found is returned, and 0 means none was pending.
        for (int i = 0; i < 16; i++)
        {
            uint e = s_getError();
            if (e == 0) break;
            if (first == 0) first = e;
        }
        return first;
    }

    public static string GetString(uint name)
    {
        if (s_getString is null) return "";
        var p = s_getString(name);
        return p is null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    public static HashSet<string> ExtensionNames()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        if (s_getStringi is not null)
        {
            // Names are read one by one because core profiles no longer offer the single extension
            // string. A driver that does not know the count yields 0 and so an empty set.
            int n = GetInteger(NumExtensions);
            for (uint i = 0; i < n; i++)
            {
                var p = s_getStringi(Extensions, i);
                if (p is not null && Marshal.PtrToStringUTF8((nint)p) is { } s) set.Add(s);
            }
        }
        DrainErrors();
        return set;
    }

    /// <summary>Video memory in MB as the driver reports it; 0 when it does not say.</summary>
    public static int QueryGraphicsMemoryMB()
    {
        if (!Loaded) return 0;
        var ext = ExtensionNames();
        int mb = 0;
        // The extension is checked before its number is queried, and the first source that applies
        // is the only one asked. A reading of 8,388,608 KB becomes 8192 MB.
        if (ext.Contains("GL_NVX_gpu_memory_info"))
        {
            mb = GetInteger(0x9048) / 1024; // GPU_MEMORY_INFO_DEDICATED_VIDMEM_NVX, in KB
        }
        else if (ext.Contains("GL_ATI_meminfo"))
        {
            // This query writes four integers, which GetInteger has room for; the first is the
            // free total. The figure therefore varies with use, unlike the dedicated size read
            // above.
            mb = GetInteger(0x87FC) / 1024; // TEXTURE_FREE_MEMORY_ATI: free pool, in KB
        }
        else if (s_queryRendererMesa is not null)
        {
            uint v = 0;
            // The call returns 0 when it has no answer, leaving mb at 0. The cap keeps a large
            // unsigned value from turning negative in the cast.
            if (s_queryRendererMesa(0x8187, &v) != 0) mb = (int)Math.Min(v, int.MaxValue); // GLX_RENDERER_VIDEO_MEMORY_MESA, in MB
        }
        DrainErrors();
        return Math.Max(0, mb);
    }

    /// <summary>Whether the GL driver draws on the processor (llvmpipe, softpipe, SwiftShader, WARP...).</summary>
    internal static bool IsSoftwareRenderer(string renderer) => GraphicsMemoryEstimate.KindOf(renderer) == RendererKind.Software;

    internal static string Describe() => $"{GetString(Vendor)} / {GetString(Renderer)} / {GetString(Version)}";
}
