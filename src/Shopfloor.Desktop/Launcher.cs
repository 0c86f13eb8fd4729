/*
 * Turns the checked options into one run of the game and its exit code. Launch picks the kind of
 * run, and both RunHeadless and RunWindow open the save, build an engine over its store through
 * EngineOptionsFor and call GameRun.Begin before the first frame. The window run also connects the
 * settings, screens and startup clock to the host before handing it control.
 */
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.Hosting;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Desktop;

/// <summary>Opens the save, starts a program run of the game and runs it in a window or headless.</summary>
public static class Launcher
{
    /// <summary>
    /// Returns the exit code. An exception from any kind of run ends here as one line on the error
    /// stream and a 1; the full trace is added only when Verbose is set.
    /// </summary>
    public static int Launch(LaunchOptions options)
    {
        Log.MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;
        try
        {
            // Days is looked at first, so it wins over Headless when both are given.
            if (options.Days != null) return HeadlessDays.Run(options, Console.Out, Console.Error);
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"shopfloor: {e.Message}");
            if (options.Verbose) Console.Error.WriteLine(e);
            return 1;
        }
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var save = OpenSave(options);
        // Disposed in reverse order, so the host ends before the save it writes to.
        using var host = new HeadlessHost(EngineOptionsFor(options, save.Store, new SilentAudioOutput()));
        GameRun.Begin(host.Engine, save.Problem);
        // Without a frame count the run steps 0 frames: it begins and ends at once.
        host.Step(options.Frames ?? 0);
        return 0;
    }

    private static int RunWindow(LaunchOptions options)
    {
        using var save = OpenSave(options);
        var settings = new WindowSettings(save.Store);
        var window = new WindowOptions
        {
            Width = settings.Width,
            Height = settings.Height,
            Verbose = options.Verbose,
            Icon = GameRun.WindowIcon,
            ApplicationId = GameRun.ApplicationId,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
        };
        // Checked before the save and the sound device are touched, so a run that cannot show
        // anything leaves nothing behind and prints only its one line.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("shopfloor: cannot open a window: no display found (set DISPLAY, or use --headless)");
            return 1;
        }
        var host = new RaylibWindowHost();
        var audio = new RaylibAudioOutput(options.Verbose);
        var engine = new Engine(EngineOptionsFor(options, save.Store, audio, window.Width, window.Height));
        try
        {
            // Subscribes to the host's events, so it has to exist before Run starts the frames.
            var screens = new WindowScreens(host, new DesktopControls(host, engine, settings));
            GameRun.Begin(engine, save.Problem);
            DayHistory.Show = () => screens.Open(WindowScreens.Page.History);
            StartupClock.Watch(host, engine);
            return host.Run(engine, window);
        }
        finally
        {
            // Runs also when Begin or Run throws, and before the using above disposes the save.
            engine.Shutdown();
        }
    }

    private static StoreOpenResult OpenSave(LaunchOptions options)
    {
        var folder = options.SaveDir != null ? Path.GetFullPath(options.SaveDir) : SaveLocation.DefaultFolder();
        var save = SqliteKeyValueStore.Open(folder);
        Log.Info($"progress is saved in {Path.Combine(folder, SqliteKeyValueStore.FileName)}");
        return save;
    }

    /// <summary>
    /// Without a seed the clock supplies one, so runs differ; a given seed is passed on unchanged.
    /// The default size serves callers that have no window.
    /// </summary>
    internal static EngineOptions EngineOptionsFor(LaunchOptions options, IKeyValueStore store, IAudioOutput audio, int width = 720, int height = 900) => new()
    {
        Seed = options.Seed ?? (ulong)DateTime.UtcNow.Ticks,
        Store = store,
        Haptics = new RecordingHaptics(),
        AudioOutput = audio,
        ScreenWidth = width,
        ScreenHeight = height,
    };
}
