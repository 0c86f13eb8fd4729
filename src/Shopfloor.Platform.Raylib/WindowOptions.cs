using Shopfloor.Platform.Rendering;

namespace Shopfloor.Platform.Raylib;

/// <summary>How the desktop window opens and, for scripted runs, when it stops.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Shopfloor";

    /// <summary>The application id the desktop groups the window by (on X11 its WM_CLASS), or null.</summary>
    public string? ApplicationId { get; init; }

    /// <summary>The picture in the title bar and the task switcher, or null for the system's.</summary>
    public Icon? Icon { get; init; }
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 900;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 450;
    public bool Resizable { get; init; } = true;

    /// <summary>Shows raylib's full log instead of only its warnings.</summary>
    public bool Verbose { get; init; }

    /// <summary>When set, the window renders exactly this many frames (one fixed step each) and the run ends with 0.</summary>
    public int? Frames { get; init; }

    /// <summary>When set, the last frame is saved here as a PNG before the window closes.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>4× multisampling: smoother edges for about a quarter of the frame rate on software GL.</summary>
    public bool Msaa { get; init; }

    /// <summary>Draws as fast as the machine allows instead of at the game's frame rate, for measuring.</summary>
    public bool Uncapped { get; init; }
}
