using Raylib_cs;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The desktop's keys and settings: P pauses and resumes (no frame of the game runs meanwhile),
/// 1 / 2 / 3 run the game at ×1, ×2, ×4 fixed frames per shown frame, M mutes, F11 switches
/// fullscreen and back to the window size it had. The menu changes the same settings through the
/// setters here. The choices are remembered through <see cref="IWindowSettings"/>.
/// </summary>
public sealed class DesktopControls
{
    public const string PausedText = "Paused";

    private readonly RaylibWindowHost _host;
    private readonly Engine _engine;
    private readonly IWindowSettings _settings;
    private int _windowedWidth, _windowedHeight;
    private bool _fullscreenApplied;

    public DesktopControls(RaylibWindowHost host, Engine engine, IWindowSettings settings)
    {
        _host = host;
        _engine = engine;
        _settings = settings;
        host.FrameStarting += Poll;
        SetSpeed(settings.Speed);
        engine.Audio.volume = settings.Volume / 100f;
        engine.Audio.muted = settings.Muted;
    }

    public IWindowSettings Settings => _settings;

    /// <summary>While a screen of the window's own shows, keys other than its own are left to it.</summary>
    public bool ScreenOpen { get; set; }

    private void Poll()
    {
        // The window exists only once frames start; a remembered fullscreen is taken up then.
        if (!_fullscreenApplied)
        {
            _fullscreenApplied = true;
            if (_settings.Fullscreen && !IsWindowFullscreen()) ToggleFullscreenKeepingSize();
        }
        if (!ScreenOpen && IsKeyPressed(KeyboardKey.P)) TogglePause();
        if (IsKeyPressed(KeyboardKey.One) || IsKeyPressed(KeyboardKey.Kp1)) SetSpeed(1);
        if (IsKeyPressed(KeyboardKey.Two) || IsKeyPressed(KeyboardKey.Kp2)) SetSpeed(2);
        if (IsKeyPressed(KeyboardKey.Three) || IsKeyPressed(KeyboardKey.Kp3)) SetSpeed(4);
        if (IsKeyPressed(KeyboardKey.M)) SetMuted(!_engine.Audio.muted);
        if (IsKeyPressed(KeyboardKey.F11)) SetFullscreen(!IsWindowFullscreen());
        if (!IsWindowFullscreen() && IsWindowResized()) _settings.SetWindowSize(GetScreenWidth(), GetScreenHeight());
    }

    private void TogglePause()
    {
        _host.Paused = !_host.Paused;
        _host.OverlayText = _host.Paused ? PausedText : null;
    }

    public void SetSpeed(int speed)
    {
        _host.StepsPerFrame = speed;
        _engine.SpeedMultiplier = speed;
        _settings.SetSpeed(speed);
    }

    public void SetMuted(bool muted)
    {
        _engine.Audio.muted = muted;
        _settings.SetMuted(muted);
    }

    /// <summary>Plays at <paramref name="volume"/> (0 to 100) without remembering it, while a slider is dragged.</summary>
    public void PreviewVolume(int volume) => _engine.Audio.volume = Math.Clamp(volume, 0, 100) / 100f;

    /// <summary>Effects volume from 0 to 100.</summary>
    public void SetVolume(int volume)
    {
        volume = Math.Clamp(volume, 0, 100);
        _engine.Audio.volume = volume / 100f;
        _settings.SetVolume(volume);
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsWindowFullscreen()) ToggleFullscreenKeepingSize();
        _settings.SetFullscreen(fullscreen);
    }

    private void ToggleFullscreenKeepingSize()
    {
        if (!IsWindowFullscreen())
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
            int monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }
        else
        {
            ToggleFullscreen();
            if (_windowedWidth > 0) SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }
}
