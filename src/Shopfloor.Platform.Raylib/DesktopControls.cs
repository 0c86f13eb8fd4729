using Raylib_cs;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The desktop's keys: Esc or P pauses and resumes (no frame of the game runs meanwhile), 1 / 2 / 3
/// run the game at ×1, ×2, ×4 fixed frames per shown frame, M mutes, F11 switches fullscreen and
/// back to the window size it had. The choices are remembered through <see cref="IWindowSettings"/>.
/// </summary>
public sealed class DesktopControls
{
    public const string PausedText = "Paused";

    private readonly RaylibWindowHost _host;
    private readonly Engine _engine;
    private readonly IWindowSettings _settings;
    private int _windowedWidth, _windowedHeight;

    public DesktopControls(RaylibWindowHost host, Engine engine, IWindowSettings settings)
    {
        _host = host;
        _engine = engine;
        _settings = settings;
        host.FrameStarting += Poll;
        SetSpeed(settings.Speed);
        engine.Audio.muted = settings.Muted;
    }

    private void Poll()
    {
        if (IsKeyPressed(KeyboardKey.Escape) || IsKeyPressed(KeyboardKey.P)) TogglePause();
        if (IsKeyPressed(KeyboardKey.One) || IsKeyPressed(KeyboardKey.Kp1)) SetSpeed(1);
        if (IsKeyPressed(KeyboardKey.Two) || IsKeyPressed(KeyboardKey.Kp2)) SetSpeed(2);
        if (IsKeyPressed(KeyboardKey.Three) || IsKeyPressed(KeyboardKey.Kp3)) SetSpeed(4);
        if (IsKeyPressed(KeyboardKey.M))
        {
            _engine.Audio.muted = !_engine.Audio.muted;
            _settings.SetMuted(_engine.Audio.muted);
        }
        if (IsKeyPressed(KeyboardKey.F11)) ToggleFullscreenKeepingSize();
        if (!IsWindowFullscreen() && IsWindowResized()) _settings.SetWindowSize(GetScreenWidth(), GetScreenHeight());
    }

    private void TogglePause()
    {
        _host.Paused = !_host.Paused;
        _host.OverlayText = _host.Paused ? PausedText : null;
    }

    private void SetSpeed(int speed)
    {
        _host.StepsPerFrame = speed;
        _engine.SpeedMultiplier = speed;
        _settings.SetSpeed(speed);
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
