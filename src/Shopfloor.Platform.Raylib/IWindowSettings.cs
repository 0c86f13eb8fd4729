namespace Shopfloor.Platform.Raylib;

/// <summary>Where the window's own settings are remembered between runs.</summary>
public interface IWindowSettings
{
    bool Muted { get; }
    int Speed { get; }

    /// <summary>Effects volume, 0 to 100.</summary>
    int Volume { get; }
    bool Fullscreen { get; }
    void SetMuted(bool muted);
    void SetSpeed(int speed);
    void SetVolume(int volume);
    void SetFullscreen(bool fullscreen);
    void SetWindowSize(int width, int height);
}
