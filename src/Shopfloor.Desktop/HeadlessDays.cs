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

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        string? temporary = options.SaveDir == null ? Directory.CreateTempSubdirectory("shopfloor-days-").FullName : null;
        try
        {
            using var save = SqliteKeyValueStore.Open(temporary ?? Path.GetFullPath(options.SaveDir!));
            using var host = new HeadlessHost(Launcher.EngineOptionsFor(options, save.Store, new SilentAudioOutput()));
            GameRun.Begin(host.Engine, save.Problem);
            return Play(host, options, output, error);
        }
        finally
        {
            if (temporary != null) Directory.Delete(temporary, recursive: true);
        }
    }

    private static int Play(HeadlessHost host, LaunchOptions options, TextWriter output, TextWriter error)
    {
        int days = options.Days ?? 1;
        var player = new Autoplayer(host, options.Autoplay, () =>
        {
            output.WriteLine(DayLines.Line(DayRecord.Read(GameData.Instance!), options.Json));
        });
        int dayStart = 0;
        while (player.DaysEnded < days)
        {
            int ended = player.DaysEnded;
            player.BeforeFrame();
            host.Step();
            if (player.DaysEnded != ended) dayStart = host.FrameCount;
            if (host.FrameCount - dayStart <= MaxDayFrames) continue;
            var state = Game.Instance?.state ?? Game.State.Null;
            error.WriteLine($"shopfloor: day {GameData.Instance?.Day} did not end within {MaxDayFrames / Time.FramesPerSecond / 60} minutes of game time; "
                + $"the store waits in {state}" + (options.Autoplay ? "." : " for a player (--autoplay plays it)."));
            return StuckExitCode;
        }
        output.Flush();
        return 0;
    }
}
