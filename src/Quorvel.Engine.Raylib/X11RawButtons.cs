using System.Runtime.InteropServices;

namespace Quorvel.Engine.Raylib;

/// <summary>
/// Mouse-button presses and releases as the X server sends them, in order, on a connection of our own. raylib
/// keeps only each button's level between two polls, so a click whose press and release arrive together
/// (xdotool, a touchpad's tap-to-click) never shows there; XInput2's raw events are sent to every client
/// that asks, without taking them from the window.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private readonly nint _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<nint, int> _close;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _next;
    private readonly delegate* unmanaged<nint, byte*, int> _getData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeData;
    private bool _disposed;

    private X11RawButtons(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _next = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
    }

    /// <summary>Listens on the X display of DISPLAY; null off X11 or without XInput 2 (the window's levels are used then).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            display = open(null);
            if (display == 0 || !Select(x11, xi, display, out int opcode)) throw new EntryPointNotFoundException();
            return new X11RawButtons(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            if (display != 0) ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    private static bool Select(nint x11, nint xi, nint display, out int opcode)
    {
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int ev, err;
        int op;
        fixed (byte* name = "XInputExtension\0"u8)
            if (query(display, name, &op, &ev, &err) == 0) { opcode = 0; return false; }
        opcode = op;
        var version = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        // From 2.1 on the server sends raw events during grabs too: a press grabs the pointer until its release.
        int major = 2, minor = 2;
        if (version(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;
        var root = ((delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        var selectEvents = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        selectEvents(display, root, &mask, 1);
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return true;
    }

    /// <summary>Hands every press (true) and release (false) of <paramref name="button"/> (1 = left) since the last call, in order.</summary>
    public void Drain(int button, Action<bool> onChange)
    {
        if (_disposed) return;
        // XEvent is a union of 24 longs; the cookie's fields sit at fixed offsets on 64-bit Linux.
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _next(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int type = *(int*)(ev + 36);
            if (type is not (XIRawButtonPress or XIRawButtonRelease) || _getData(_display, ev) == 0) continue;
            try
            {
                byte* raw = *(byte**)(ev + 48);
                // XIRawEvent: detail follows type, serial, send_event, display, extension, evtype, time, deviceid, sourceid.
                if (raw != null && *(int*)(raw + 56) == button) onChange(type == XIRawButtonPress);
            }
            finally { _freeData(_display, ev); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
