using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>
/// Starts the game in a program run: gives the run its fresh <see cref="RunState"/>, registers the
/// scenes and builds the start-up scene.
/// </summary>
public static class GameRun
{
    /// <summary>The start-up notice the first time it is asked for in this run, then null: it is shown once, not on every new day.</summary>
    public static string? TakeStartupNotice()
    {
        var run = RunState.Find();
        if (run == null) return null;
        var notice = run.StartupNotice;
        run.StartupNotice = null;
        return notice;
    }

    /// <summary>The game's picture for the window's title bar and task switcher.</summary>
    public static Platform.Rendering.Icon WindowIcon => GameIcons.Store;

    /// <summary>The id desktops group the game's window by.</summary>
    public const string ApplicationId = "shopfloor";

    public static void Begin(Engine engine, string? startupNotice = null)
    {
        if (!ReferenceEquals(Engine.Current, engine)) throw new ArgumentException("Begin the game in the current run.", nameof(engine));
        engine.Services.Set(new RunState { StartupNotice = startupNotice });
        SceneManager.Register(GameScenes.Boot, BootScene.Build);
        SceneManager.Register(GameScenes.Main, MainScene.Build);
        engine.LoadFirstScene(GameScenes.Boot);
    }
}
