namespace Shopfloor.Platform.Core;

/// <summary>
/// Simulation time. The step is fixed at 1/60 s, so frame-counted timers are exact and a seeded
/// run is reproducible whatever the real frame rate.
/// </summary>
public static class Time
{
    /// <summary>Frames per second of the simulation.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>The fixed step in seconds.</summary>
    public const float deltaTime = 1f / FramesPerSecond;

    /// <summary>The number of the frame being run: 1 during the first frame, 0 before it.</summary>
    public static int frameCount => Engine.Current.FrameCount;

    /// <summary>Simulated seconds since the run began (frames × step).</summary>
    public static float time => Engine.Current.FrameCount * deltaTime;

    /// <summary>The frame-rate target the game asked for; the window host paces real time by it.</summary>
    public static int targetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }

    /// <summary>Vertical synchronisation as the game asked for it (0 = off).</summary>
    public static int vSyncCount
    {
        get => Engine.Current.VSyncCount;
        set => Engine.Current.VSyncCount = value;
    }
}
