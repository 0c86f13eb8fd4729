using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Desktop;

/// <summary>
/// Plays whole days without a window, fixed frames as fast as the CPU allows, and prints one line
/// of results a day. A day begins with the store scene's load and ends with the next-day button;
/// the save is the one in the given folder, or a fresh temporary one removed afterwards.
/// </summary>
public static class HeadlessDays
{
    /// <summary>Exit code of a run in which a day did not end: nothing pressed the buttons it waits for.</summary>
    public const int StuckExitCode = 1;

    /// <summary>A day that has not ended after this much game time never will by itself.</summary>
    public const int MaxDayFrames = 15 * 60 * Time.FramesPerSecond;

    /// <summary>
    /// Real time a day may take. A day runs in a tenth of a second here and a full floor of the
    /// tallest shelves a save may hold in about a second; a day still going after this long is
    /// making no progress worth waiting for, whatever its frames are doing.
    /// </summary>
    public static readonly TimeSpan MaxDayTime = TimeSpan.FromSeconds(120);

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error) => Run(options, output, error, MaxDayTime);

    internal static int Run(LaunchOptions options, TextWriter output, TextWriter error, TimeSpan maxDayTime)
    {
        string? temporary = options.SaveDir == null ? Directory.CreateTempSubdirectory("shopfloor-days-").FullName : null;
        try
        {
            using var save = SqliteKeyValueStore.Open(temporary ?? Path.GetFullPath(options.SaveDir!));
            using var host = new HeadlessHost(Launcher.EngineOptionsFor(options, save.Store, new SilentAudioOutput()));
            GameRun.Begin(host.Engine, save.Problem);
            return Play(host, options, output, error, maxDayTime);
        }
        finally
        {
            if (temporary != null) Directory.Delete(temporary, recursive: true);
        }
    }

    private static int Play(HeadlessHost host, LaunchOptions options, TextWriter output, TextWriter error, TimeSpan maxDayTime)
    {
        int days = options.Days ?? 1;
        var player = new Autoplayer(host, options.Autoplay, () =>
        {
            // A day's line is printed only once what it reports is saved.
            host.Engine.Store.Flush();
            output.WriteLine(DayLines.Line(DayRecord.Read(GameData.Instance!), options.Json));
        });
        int dayStart = 0;
        var dayClock = System.Diagnostics.Stopwatch.StartNew();
        while (player.DaysEnded < days)
        {
            int ended = player.DaysEnded;
            player.BeforeFrame();
            host.Step();
            if (player.DaysEnded != ended)
            {
                dayStart = host.FrameCount;
                dayClock.Restart();
            }
            bool outOfGameTime = host.FrameCount - dayStart > MaxDayFrames;
            if (!outOfGameTime && dayClock.Elapsed <= maxDayTime) continue;
            var state = Game.Instance?.state ?? Game.State.Null;
            var within = outOfGameTime
                ? $"within {MaxDayFrames / Time.FramesPerSecond / 60} minutes of game time"
                : $"within {maxDayTime.TotalSeconds:0} seconds ({(host.FrameCount - dayStart) / Time.FramesPerSecond} seconds of game time)";
            var day = GameData.Instance is { } data ? $"day {data.Day}" : "the first day";
            error.WriteLine($"shopfloor: {day} did not end {within}; "
                + $"the store waits in {state}" + (options.Autoplay || !outOfGameTime ? "." : " for a player (--autoplay plays it)."));
            return StuckExitCode;
        }
        output.Flush();
        LogPeakMemory();
        return 0;
    }

    /// <summary>
    /// Logs the most memory the process held at once (`memory: peak N MB`, seen under --verbose):
    /// a run of many days should hold about what a run of a few does.
    /// </summary>
    private static void LogPeakMemory()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"memory: peak {process.PeakWorkingSet64 / (1024.0 * 1024.0):0.0} MB"));
    }
}
