using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>raylib's own log is chatty; it shows warnings and errors unless the run is verbose.</summary>
internal static class RaylibTraceLog
{
    public static void Apply(bool verbose) => SetTraceLogLevel(verbose ? TraceLogLevel.All : TraceLogLevel.Warning);
}
