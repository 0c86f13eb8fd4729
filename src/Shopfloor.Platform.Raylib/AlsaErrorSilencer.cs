using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// On Linux, opening the sound device on a machine without one makes ALSA print dozens of lines
/// of its own. While the device opens, its error handler is swapped for one that says nothing;
/// the run reports the missing device in one line instead.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    /// <summary>Runs <paramref name="open"/> with ALSA's messages off (when ALSA is there at all).</summary>
    public static void While(Action open)
    {
        delegate* unmanaged[Cdecl]<nint, int> setHandler = null;
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var export))
        {
            setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        }

        if (setHandler != null) setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        try
        {
            open();
        }
        finally
        {
            // Null puts ALSA's own handler back.
            if (setHandler != null) setHandler(0);
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
