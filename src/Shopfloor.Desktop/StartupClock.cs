using System.Diagnostics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Raylib;

namespace Shopfloor.Desktop;

/// <summary>
/// Logs once how long the player waited: from the process start to the end of the first frame
/// drawn with the store's main scene (`startup: main scene drawn after N ms`, seen under --verbose).
/// </summary>
internal sealed class StartupClock
{
    private readonly RaylibWindowHost _host;
    private readonly Engine _engine;

    private StartupClock(RaylibWindowHost host, Engine engine)
    {
        _host = host;
        _engine = engine;
    }

    public static void Watch(RaylibWindowHost host, Engine engine)
    {
        var clock = new StartupClock(host, engine);
        host.FrameDrawn += clock.OnFrameDrawn;
    }

    private void OnFrameDrawn()
    {
        if (_engine.ActiveSceneName != GameScenes.Main) return;
        _host.FrameDrawn -= OnFrameDrawn;
        // The process's start is looked up only now: reading it loads a library, which would
        // otherwise be part of the wait it measures.
        var now = DateTime.UtcNow;
        using var process = Process.GetCurrentProcess();
        long ms = (long)(now - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        Log.Info($"startup: main scene drawn after {ms} ms");
    }
}
