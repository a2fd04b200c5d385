using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Keeps an X protocol error from ending the process: Xlib's own handler exits at the first one, and another
/// program destroying the window (xdotool windowclose, a crashed window manager) makes the next frame's drawing
/// fail with BadDrawable. With this handler the error is noted, the window counts as lost, and the app leaves
/// through its shutdown path instead.
/// </summary>
internal static unsafe class X11ErrorTrap
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static int s_lost;
    private static int s_errors;
    private static int s_firstCode;

    /// <summary>An X error said the window or its drawable is gone.</summary>
    public static bool WindowLost => Volatile.Read(ref s_lost) != 0;

    /// <summary>How many X errors were caught, and the code of the first.</summary>
    public static (int Count, int FirstCode) Errors => (Volatile.Read(ref s_errors), Volatile.Read(ref s_firstCode));

    /// <summary>Installs the handler once the window is open (GLFW restores it after its own temporary ones).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)set)(&OnError);
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code byte.
        byte code = *(byte*)(errorEvent + 4 * nint.Size);
        if (Interlocked.Increment(ref s_errors) == 1) Volatile.Write(ref s_firstCode, code);
        if (code is BadWindow or BadDrawable) Volatile.Write(ref s_lost, 1);
        return 0;
    }
}
