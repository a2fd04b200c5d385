using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>A connection to the X display, opened to see whether a window can be opened at all.</summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly nint _x11;
    private readonly nint _display;
    private readonly delegate* unmanaged<nint, int> _close;

    private DisplayProbe(nint x11, nint display, delegate* unmanaged<nint, int> close)
    {
        _x11 = x11;
        _display = display;
        _close = close;
    }

    /// <summary>
    /// Connects to the display; <paramref name="whyNot"/> says why no window can be opened (no X display to
    /// reach), else null. Off Linux, or without libX11, nothing is checked.
    /// </summary>
    public static DisplayProbe? Open(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            whyNot = "DISPLAY is not set (no X display; under Xvfb set DISPLAY=:N).";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        // A server in the middle of its reset refuses connections for a moment: try a few times.
        for (int attempt = 0; attempt < 10; attempt++)
        {
            nint d = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (d != 0) return new DisplayProbe(x11, d, (delegate* unmanaged<nint, int>)close);
            Thread.Sleep(100);
        }
        NativeLibrary.Free(x11);
        whyNot = $"the X display '{display}' cannot be reached.";
        return null;
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_x11);
    }
}
