/*
 * Reaches Xlib through function pointers looked up at run time, so the library is needed only when
 * a method is called. WhyNot opens and closes a trial connection and turns each failing step into
 * a message. SetApplicationId opens its own connection and sets the class on those direct children
 * of the root window whose process id property matches, so it must run after the window exists.
 * The two methods share no state.
 */
using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Checks that the X display can be opened before raylib tries, and names the window's application: raylib 5.5 crashes the process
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
            // WAYLAND_DISPLAY only picks the wording; without DISPLAY the answer is a refusal
            // either way.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (set DISPLAY, or use --headless)"
                : "no X display found (the window needs X11 or XWayland: set DISPLAY, or use --headless)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed (use --headless)";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 library (libX11.so.6) is unusable (use --headless)";
            // Passing 0 as the name makes Xlib read DISPLAY itself, the variable checked above.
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

    /// <summary>
    /// Gives this process's top-level windows the application id as their WM_CLASS (name and class),
    /// which desktops use to group the window and find its launcher. Quietly does nothing without X11.
    /// </summary>
    public static void SetApplicationId(string id)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return;
        nint display = 0;
        // Set outside the try so the finally block can tell how far the setup came: a missing
        // export leaves this or the display unset.
        delegate* unmanaged[Cdecl]<nint, int> close = null;
        var text = Marshal.StringToHGlobalAnsi(id);
        var pidName = Marshal.StringToHGlobalAnsi("_NET_WM_PID");
        try
        {
            var open = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var rootOf = (delegate* unmanaged[Cdecl]<nint, int, nuint>)NativeLibrary.GetExport(x11, "XRootWindow");
            var screen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var queryTree = (delegate* unmanaged[Cdecl]<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
            var internAtom = (delegate* unmanaged[Cdecl]<nint, nint, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var getProperty = (delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var setClass = (delegate* unmanaged[Cdecl]<nint, nuint, nint*, int>)NativeLibrary.GetExport(x11, "XSetClassHint");
            var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");

            display = open(0);
            if (display == 0) return;
            // The 1 asks only for an existing atom; 0 then means no window can carry the property.
            nuint pidAtom = internAtom(display, pidName, 1);
            if (pidAtom == 0) return;
            nuint root = rootOf(display, screen(display)), rootOut, parent;
            nuint* children;
            uint count;
            if (queryTree(display, root, &rootOut, &parent, &children, &count) == 0) return;
            const nuint XaCardinal = 6;
            // Laid out as XClassHint, two string pointers: name, then class. Both point at the one
            // id string, which must stay allocated until the loop ends.
            nint* hint = stackalloc nint[2] { text, text };
            for (uint i = 0; i < count; i++)
            {
                nuint type, items, after;
                int format;
                byte* value;
                // Reads at most one 32-bit item from offset 0 without deleting it. A failed call
                // or a null value skips to the next child.
                if (getProperty(display, children[i], pidAtom, 0, 1, 0, XaCardinal, &type, &format, &items, &after, &value) != 0 || value == null) continue;
                // Xlib returns format 32 items as C longs, 8 bytes each on 64-bit Linux, hence the
                // read through nint rather than int.
                bool ours = items == 1 && format == 32 && (long)*(nint*)value == Environment.ProcessId;
                free(value);
                if (ours) setClass(display, children[i], hint);
            }
            if (children != null) free(children);
            flush(display);
        }
        catch (EntryPointNotFoundException)
        {
        }
        finally
        {
            // The connection goes first, because close points into the library freed last. Early
            // returns inside the try also pass through here.
            if (display != 0 && close != null) close(display);
            Marshal.FreeHGlobal(text);
            Marshal.FreeHGlobal(pidName);
            NativeLibrary.Free(x11);
        }
    }
}
