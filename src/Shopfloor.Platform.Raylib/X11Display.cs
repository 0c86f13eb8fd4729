using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Checks that the X display can be opened before raylib tries: raylib 5.5 crashes the process
/// when its window system fails to start, so the host must know beforehand.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>Why no window can open on this machine, or null when the display answers.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (set DISPLAY, or use --headless)"
                : "no X display found (the window needs X11 or XWayland: set DISPLAY, or use --headless)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed (use --headless)";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 library (libX11.so.6) is unusable (use --headless)";
            var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display == 0) return $"display '{name}' does not answer (check DISPLAY, or use --headless)";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
