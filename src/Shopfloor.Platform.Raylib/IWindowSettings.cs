namespace Shopfloor.Platform.Raylib;

/// <summary>Where the window's own settings are remembered between runs.</summary>
public interface IWindowSettings
{
    bool Muted { get; }
    int Speed { get; }
    void SetMuted(bool muted);
    void SetSpeed(int speed);
    void SetWindowSize(int width, int height);
}
