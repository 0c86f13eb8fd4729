using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The left button's presses and releases as the X server's input extension reports them, every one
/// of them, however short the click. raylib only keeps the button's state once per event poll, so a
/// press and release inside one poll vanish there; this second connection to the display listens to
/// the raw button events of the master pointers on the root window and hands them to the window host.
/// Null from <see cref="TryOpen"/> where there is no X display or no input extension (the host then
/// goes by raylib's state alone).
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15, RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192; // sizeof(XEvent) on 64-bit
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint _x11, _xi, _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int, int> _getPointerMapping;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private bool _disposed;

    private X11RawButtons(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _getPointerMapping = (delegate* unmanaged[Cdecl]<nint, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            var display = OpenListening(x11, xi, out int opcode);
            if (display != 0) return new X11RawButtons(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            // An old libXi without the calls below: no raw events.
        }
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>A display connection listening to raw button events, or 0.</summary>
    private static nint OpenListening(nint x11, nint xi, out int opcode)
    {
        opcode = 0;
        var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged[Cdecl]<nint, nint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        var display = open(0);
        if (display == 0) return 0;
        int op, firstEvent, firstError;
        bool hasExtension;
        fixed (byte* name = "XInputExtension\0"u8) hasExtension = queryExtension(display, name, &op, &firstEvent, &firstError) != 0;
        // From 2.1 on raw events reach the root window also while another client grabs the pointer.
        int major = 2, minor = 2;
        if (!hasExtension || queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            close(display);
            return 0;
        }

        byte* mask = stackalloc byte[4] { 0, 0, 0, 0 };
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        // XIEventMask { int deviceid; int mask_len; unsigned char* mask; }
        byte* eventMask = stackalloc byte[16];
        *(int*)eventMask = AllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        if (selectEvents(display, rootWindow(display), eventMask, 1) != 0)
        {
            close(display);
            return 0;
        }
        flush(display);
        opcode = op;
        return display;
    }

    /// <summary>Adds the left button's transitions since the last call (true = pressed) in the order they happened.</summary>
    public void Drain(List<bool> into)
    {
        if (_disposed) return;
        byte* ev = stackalloc byte[EventSize];
        byte* map = stackalloc byte[256];
        int mapped = -1;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            int type = *(int*)(ev + CookieEvType);
            if (type is RawButtonPress or RawButtonRelease)
            {
                // Raw events carry the physical button; a left-handed mapping makes another one the left.
                int physical = *(int*)(*(byte**)(ev + CookieData) + RawDetail);
                if (mapped < 0) mapped = _getPointerMapping(_display, map, 256);
                int logical = physical >= 1 && physical <= mapped ? map[physical - 1] : physical;
                if (logical == 1) into.Add(type == RawButtonPress);
            }
            _freeEventData(_display, ev);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }
}
