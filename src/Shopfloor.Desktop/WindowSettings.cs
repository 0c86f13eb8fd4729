/*
 * Keeps the window's settings in memory and mirrors each accepted change to the key-value store at
 * once. The constructor reads all of them and replaces unusable values, so the properties start
 * within their limits. Each setter holds to the same limits and writes nothing when the value
 * stays the same.
 */
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Storage;

namespace Shopfloor.Desktop;

/// <summary>
/// The desktop's own settings (effects volume, mute, fullscreen, game speed, window size), kept in the save under keys of
/// their own so they never touch the game's progress.
/// </summary>
public sealed class WindowSettings : IWindowSettings
{
    /// <summary>
    /// These strings are the names in saved data; a changed one leaves the value stored under the
    /// old name unread.
    /// </summary>
    public const string MutedKey = "DesktopMutedKey";
    public const string SpeedKey = "DesktopSpeedKey";
    public const string WidthKey = "DesktopWindowWidthKey";
    public const string HeightKey = "DesktopWindowHeightKey";
    public const string VolumeKey = "DesktopEffectsVolumeKey";
    public const string FullscreenKey = "DesktopFullscreenKey";
    public const int DefaultVolume = 100;

    public const int DefaultWidth = 720;
    public const int DefaultHeight = 900;
    public const int MinWidth = 360;
    public const int MinHeight = 450;
    private const int MaxSide = 16384;

    /// <summary>The speeds keys 1, 2 and 3 choose.</summary>
    public static readonly int[] Speeds = { 1, 2, 4 };

    private readonly IKeyValueStore _store;

    public WindowSettings(IKeyValueStore store)
    {
        _store = store;
        Muted = store.GetInt(MutedKey) == 1;
        Fullscreen = store.GetInt(FullscreenKey) == 1;
        // An out-of-range stored volume moves to the nearest limit, so 250 is read as 100.
        Volume = Math.Clamp(store.GetInt(VolumeKey, DefaultVolume), 0, 100);
        int speed = store.GetInt(SpeedKey, 1);
        // A speed that is not in Speeds, such as 3, becomes 1, so one of the speed buttons is
        // always lit.
        Speed = Array.IndexOf(Speeds, speed) >= 0 ? speed : 1;
        int width = store.GetInt(WidthKey, DefaultWidth), height = store.GetInt(HeightKey, DefaultHeight);
        // The two sides are judged as a pair: a stored 1000 × 200 gives 720 × 900, not 1000 × 900.
        bool sane = width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;
        (Width, Height) = sane ? (width, height) : (DefaultWidth, DefaultHeight);
    }

    public bool Muted { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Volume { get; private set; }
    public int Speed { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public void SetMuted(bool muted)
    {
        if (muted == Muted) return;
        Muted = muted;
        _store.SetInt(MutedKey, muted ? 1 : 0);
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        Fullscreen = fullscreen;
        _store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }

    public void SetVolume(int volume)
    {
        // Limited before the comparison, so asking for 130 when the volume is 100 writes nothing.
        volume = Math.Clamp(volume, 0, 100);
        if (volume == Volume) return;
        Volume = volume;
        _store.SetInt(VolumeKey, volume);
    }

    public void SetSpeed(int speed)
    {
        // An unlisted speed is ignored and the present one stays.
        if (speed == Speed || Array.IndexOf(Speeds, speed) < 0) return;
        Speed = speed;
        _store.SetInt(SpeedKey, speed);
    }

    /// <summary>Remembers the window size of a normal (not fullscreen) window.</summary>
    public void SetWindowSize(int width, int height)
    {
        // A size outside the limits is dropped whole, not trimmed, so width and height come from
        // the same window.
        if ((width, height) == (Width, Height) || width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) return;
        (Width, Height) = (width, height);
        _store.SetInt(WidthKey, width);
        _store.SetInt(HeightKey, height);
    }
}
