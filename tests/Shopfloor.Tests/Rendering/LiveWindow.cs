using System.Numerics;
using Shopfloor.Platform.Audio;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Storage;
using static Raylib_cs.Raylib;

namespace Shopfloor.Tests.Rendering;

using Engine = Shopfloor.Platform.Core.Engine;

/// <summary>
/// The game in a real 720 × 900 window of this process, one game step a frame, driven by a script
/// that runs between frames on a thread of its own, in strict turns with the window: while the
/// script runs the window waits before its next frame, and while a frame is stepped and drawn the
/// script waits. The script changes the store, gives input as the host would, and reads frames back.
/// </summary>
internal sealed class LiveWindow
{
    public const int Width = 720, Height = 900;

    private readonly RaylibWindowHost _host = new();
    private readonly SemaphoreSlim _scriptTurn = new(0);
    private readonly SemaphoreSlim _windowTurn = new(0);
    private bool _grab;
    private Shot? _grabbed;

    private LiveWindow(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    private SettledLayer Settled => _host.Renderer!.Settled;

    /// <summary>Opens the window on a fresh save of <paramref name="day"/> (day 2 and on begin in construction) and runs <paramref name="script"/> in it.</summary>
    public static void Run(Action<LiveWindow> script, int day = 2)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameData.DayKey, day);
        store.SetInt(GameData.DisableHintKey, 1);
        store.SetInt(GameData.DisableMergeHintKey, 1);
        var engine = new Engine(new EngineOptions
        {
            Seed = 3, Store = store, AudioOutput = new SilentAudioOutput(), ScreenWidth = Width, ScreenHeight = Height,
        });
        var window = new LiveWindow(engine);
        Exception? failure = null;
        bool finished = false;
        var thread = new Thread(() =>
        {
            window._scriptTurn.Wait();
            try
            {
                script(window);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finished = true;
            window._host.RequestClose();
            window._windowTurn.Release();
        })
        { IsBackground = true, Name = "window script" };
        window._host.FrameStarting += () =>
        {
            if (finished) return;
            window._scriptTurn.Release();
            if (!window._windowTurn.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window script did not hand back its turn");
        };
        window._host.DrawingOverlay += _ => window.OnDrawn();
        try
        {
            GameRun.Begin(engine);
            thread.Start();
            int code = window._host.Run(engine, new WindowOptions { Width = Width, Height = Height, Resizable = false, Frames = int.MaxValue, Uncapped = true });
            Assert.True(code == 0, $"the window did not open (exit {code})");
        }
        finally
        {
            engine.Shutdown();
        }
        Assert.True(finished, "the window closed before the script ended");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>Lets <paramref name="count"/> frames be stepped and drawn.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            _windowTurn.Release();
            _scriptTurn.Wait();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="max"/>.</summary>
    public void FramesUntil(Func<bool> condition, int max, string what)
    {
        for (int i = 0; i < max && !condition(); i++) Frames();
        Assert.True(condition(), $"{what} within {max} frames");
    }

    /// <summary>Steps and draws one frame and reads it back.</summary>
    public Shot Grab()
    {
        _grab = true;
        Frames();
        return _grabbed!;
    }

    /// <summary>
    /// With the game held still, draws the store as it stands once as the window draws it and once
    /// with the settled world drawn straight, and returns both.
    /// </summary>
    public (Shot Window, Shot Straight) BothWays()
    {
        _host.Paused = true;
        // A view that changed on the last frame was drawn straight; the picture is made on the first frame it holds.
        var window = Grab();
        for (int i = 0; i < 2 && !window.FromPicture; i++) window = Grab();
        Settled.DrawStraight = true;
        var straight = Grab();
        Settled.DrawStraight = false;
        // The picture is made again from the same store, so the next change finds it current, as play would.
        Frames();
        _host.Paused = false;
        return (window, straight);
    }

    /// <summary>
    /// With the game held still, draws a frame with the panels copied from their picture as it
    /// stands and one with them drawn straight, and returns both.
    /// </summary>
    public (Shot Window, Shot Straight) PanelsBothWays()
    {
        _host.Paused = true;
        var panels = _host.Renderer!.Panels;
        // A frame after a change paints the picture again; the one after it copies it as it stands.
        Frames();
        var window = Grab();
        bool reused = panels.LastFrameReused;
        panels.DrawStraight = true;
        var straight = Grab();
        panels.DrawStraight = false;
        Frames();
        _host.Paused = false;
        return (window with { FromPicture = reused }, straight);
    }

    /// <summary>Gives the pointer as the host would: pressed, moved while held and released at screen points (pixels, origin bottom-left).</summary>
    /// <summary>Makes the window act as a driver that will not copy the settled picture; call it before the first frame is drawn.</summary>
    public void RefuseCopy() => Settled.RefuseCopy = true;

    public void Press(Vector2 at) => Engine.Input.Queue.PointerDown(at);

    public void Move(Vector2 at) => Engine.Input.Queue.PointerMove(at);

    public void Release(Vector2 at) => Engine.Input.Queue.PointerUp(at);

    public void Wheel(float notches) => Engine.Input.Queue.AddWheel(notches);

    /// <summary>The screen point (pixels, origin bottom-left) at which the main camera sees <paramref name="world"/>.</summary>
    public static Vector2 ToScreen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void OnDrawn()
    {
        if (!_grab) return;
        _grab = false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var rgb = new byte[image.Width * image.Height * 3];
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = GetImageColor(image, x, y);
                int i = (y * image.Width + x) * 3;
                rgb[i] = c.R;
                rgb[i + 1] = c.G;
                rgb[i + 2] = c.B;
            }
        _grabbed = new Shot(image.Width, image.Height, rgb, Settled.LastFrameReused);
        UnloadImage(image);
    }
}

/// <summary>A frame read back from the window, top row first, and whether it took the settled world from the picture.</summary>
internal sealed record Shot(int Width, int Height, byte[] Rgb, bool FromPicture)
{
    /// <summary>Pixels of this frame and <paramref name="other"/> that differ by more than a shade in some channel.</summary>
    public bool[] Differs(Shot other)
    {
        var differs = new bool[Width * Height];
        for (int i = 0; i < differs.Length; i++)
            for (int c = 0; c < 3; c++)
                if (Math.Abs(Rgb[i * 3 + c] - other.Rgb[i * 3 + c]) > 12) differs[i] = true;
        return differs;
    }

    public int CountDiffering(Shot other) => Differs(other).Count(d => d);

    /// <summary>
    /// Differing pixels that lie in a patch of at least 3 × 3 differing pixels, within
    /// <paramref name="around"/> pixels of the screen point <paramref name="at"/> (origin bottom-left)
    /// when given: an item shown, missing or out of date makes such patches; an edge rasterised a
    /// pixel apart does not.
    /// </summary>
    public int CountDifferingPatches(Shot other, System.Numerics.Vector2? at = null, int around = 0)
    {
        var d = Differs(other);
        int x0 = 1, x1 = Width - 2, y0 = 1, y1 = Height - 2;
        if (at is { } p)
        {
            int cx = (int)p.X, cy = Height - 1 - (int)p.Y;
            x0 = Math.Max(x0, cx - around);
            x1 = Math.Min(x1, cx + around);
            y0 = Math.Max(y0, cy - around);
            y1 = Math.Min(y1, cy + around);
        }
        int count = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                bool all = true;
                for (int dy = -1; dy <= 1 && all; dy++)
                    for (int dx = -1; dx <= 1 && all; dx++)
                        all = d[(y + dy) * Width + x + dx];
                if (all) count++;
            }
        return count;
    }

    /// <summary>Saves the frame as a binary PPM, for looking at a failure.</summary>
    public void SavePpm(string path)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{Width} {Height}\n255\n");
        file.Write(header);
        file.Write(Rgb);
    }
}
