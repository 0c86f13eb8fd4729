using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Input;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Runs a program in a desktop window: takes the mouse as the primary pointer, runs as many fixed
/// steps as real time asks for, and draws after them. With a frame limit it runs exactly one step
/// per frame, so scripted runs see the same frames on every machine.
/// </summary>
public sealed class RaylibWindowHost
{
    /// <summary>A slow frame catches up by at most this many steps; the rest of the lag is dropped.</summary>
    public const int MaxStepsPerFrame = 4;

    private const double StepSeconds = 1.0 / Time.FramesPerSecond;

    private bool _closeRequested;
    private bool _secondaryHeld;
    private X11RawButtons? _rawButtons;
    private readonly ShortClickMerger _clicks = new();
    private readonly List<bool> _rawTransitions = new();
    private readonly List<bool> _primaryTransitions = new();

    /// <summary>While true the simulation stands still; the window keeps drawing and taking input.</summary>
    public bool Paused { get; set; }

    /// <summary>Fixed steps per step that real time asks for: 2 runs the game at double speed.</summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>A word shown large over a dimmed window (for example "Paused"), or null.</summary>
    public string? OverlayText { get; set; }

    /// <summary>Raised once per drawn frame before the steps, for keyboard shortcuts (pause, speed).</summary>
    public event Action? FrameStarting;

    /// <summary>Raised while each frame is drawn, after the game and before a screenshot, for the window's own screens.</summary>
    public event Action<OverlayCanvas>? DrawingOverlay;

    /// <summary>Raised after each frame has been drawn and shown.</summary>
    public event Action? FrameDrawn;

    /// <summary>Draw calls the last frame took (world batches plus runs of sprites and text).</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Where the last frame's time went, in milliseconds: the game's steps, building and
    /// submitting the draws, and presenting (the driver finishing the frame and swapping).</summary>
    public FrameTimes LastFrameTimes { get; private set; }

    /// <summary>What draws the open window's frames, while it is open (for tests of the window).</summary>
    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Opens the window and runs until it is closed or the frame limit is reached; returns the exit code.</summary>
    public int Run(Engine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Frames is < 1) throw new ArgumentOutOfRangeException(nameof(options), options.Frames, "A frame limit is at least 1.");
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "A window has a positive size.");

        try
        {
            var noDisplay = X11Display.WhyNot();
            if (noDisplay != null) return CannotOpen(noDisplay);
            // The glyphs are rasterised while the display makes the window and its GL context.
            var fonts = FontFiles.StartLoading(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
            try
            {
                if (!OpenWindow(engine, options))
                    return CannotOpen("the display did not give a window (use --headless, or --verbose for details)");
            }
            catch (DllNotFoundException)
            {
                return CannotOpen("raylib's native library could not be loaded (use --headless, or --verbose for details)");
            }

            var renderer = Renderer = new RaylibRenderer(fonts);
            _rawButtons = X11RawButtons.TryOpen();
            try
            {
                Loop(engine, options, renderer);
            }
            finally
            {
                _rawButtons?.Dispose();
                _rawButtons = X11RawButtons.TryOpen();
                Renderer = null;
                renderer.Dispose();
                CloseWindow();
            }
            return 0;
        }
        finally
        {
            // The sound device closes with the window, also when the window never opened.
            if (engine.Audio.Output is RaylibAudioOutput audio) audio.Dispose();
        }
    }

    private void Loop(Engine engine, WindowOptions options, RaylibRenderer renderer)
    {
        _closeRequested = false;
        int framesDrawn = 0;
        double accumulator = 0;
        double last = GetTime();
        int targetFps = engine.TargetFrameRate;
        while (!WindowShouldClose() && !_closeRequested)
        {
            // raylib polled its events at the end of the last frame; the raw clicks are read right after.
            _rawTransitions.Clear();
            _rawButtons?.Drain(_rawTransitions);
            // A paused game takes no clicks; they would all land at once when it resumes.
            if (!Paused) PollPointer(engine.Input.Queue);
            else _clicks.Reset();
            if (IsKeyPressed(KeyboardKey.F3)) renderer.NavigationView.Toggle();
            engine.SetScreenSize(GetRenderWidth(), GetRenderHeight());
            FrameStarting?.Invoke();
            if (!options.Uncapped && engine.TargetFrameRate != targetFps)
            {
                targetFps = engine.TargetFrameRate;
                SetTargetFPS(targetFps);
            }

            double now = GetTime();
            accumulator += now - last;
            last = now;
            int steps;
            if (options.Frames != null)
            {
                steps = 1;
            }
            else
            {
                steps = (int)(accumulator / StepSeconds);
                if (steps > MaxStepsPerFrame)
                {
                    steps = MaxStepsPerFrame;
                    accumulator = 0;
                }
                else
                {
                    accumulator -= steps * StepSeconds;
                }
            }
            if (Paused) steps = 0;
            steps *= Math.Max(1, StepsPerFrame);
            long stepStart = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) engine.Step();
            long drawStart = Stopwatch.GetTimestamp();

            framesDrawn++;
            bool lastFrame = framesDrawn == options.Frames;
            long presentStart = DrawFrame(engine, renderer, lastFrame ? options.ScreenshotPath : null, OverlayText);
            long end = Stopwatch.GetTimestamp();
            LastFrameTimes = new FrameTimes(
                Stopwatch.GetElapsedTime(stepStart, drawStart).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds,
                Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds,
                renderer.Batches.LastPrepareMs);
            LastFrameDrawCalls = renderer.LastFrameDrawCalls;
            FrameDrawn?.Invoke();
            if (lastFrame) return;
        }

        // Closed by the player: the screenshot shows the state the window closed on.
        if (options.ScreenshotPath != null) DrawFrame(engine, renderer, options.ScreenshotPath, OverlayText);
    }

    /// <summary>Draws one frame and shows it; returns the time stamp at which presenting began.</summary>
    private long DrawFrame(Engine engine, RaylibRenderer renderer, string? screenshotPath, string? overlay)
    {
        BeginDrawing();
        renderer.Draw(engine);
        if (overlay != null) renderer.DrawOverlay(overlay, engine.ScreenWidth, engine.ScreenHeight);
        if (DrawingOverlay != null)
        {
            renderer.Overlay.Begin(engine.ScreenWidth, engine.ScreenHeight);
            DrawingOverlay(renderer.Overlay);
            OverlayCanvas.End();
        }
        // What the frame shows is saved before it is shown; the save's writer has had the drawing's time.
        engine.Store.Flush();
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        long presentStart = Stopwatch.GetTimestamp();
        EndDrawing();
        return presentStart;
    }

    /// <summary>Reads the frame back before it is shown (the buffer is undefined after the swap).</summary>
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = LoadImageFromScreen();
        bool saved = ExportImage(image, full);
        UnloadImage(image);
        if (!saved) Log.Warning($"could not save the screenshot to {full}");
    }

    private void PollPointer(InputQueue queue)
    {
        // Map window coordinates to render pixels (they differ on high-DPI desktops) with y growing upwards.
        int renderWidth = GetRenderWidth(), renderHeight = GetRenderHeight();
        float sx = (float)renderWidth / Math.Max(1, GetScreenWidth());
        float sy = (float)renderHeight / Math.Max(1, GetScreenHeight());
        var mouse = GetMousePosition();
        var at = new Vector2(mouse.X * sx, renderHeight - mouse.Y * sy);

        // raylib keeps only the button's state per poll, so a click shorter than a frame shows no change;
        // the raw presses and releases bring it back. They count only for a focused window under the pointer,
        // where the clicks are ours; elsewhere raylib's change is taken as it stands.
        bool held = IsMouseButtonDown(MouseButton.Left);
        bool heldBefore = IsMouseButtonPressed(MouseButton.Left) ? false : IsMouseButtonReleased(MouseButton.Left) || held;
        var raw = IsWindowFocused() && IsCursorOnScreen() ? CollectionsMarshal.AsSpan(_rawTransitions) : default;
        _clicks.Merge(heldBefore, held, raw, _primaryTransitions);
        if (_primaryTransitions.Count == 0) queue.PointerMove(at);
        foreach (var down in _primaryTransitions)
        {
            if (down) queue.PointerDown(at);
            else queue.PointerUp(at);
        }

        // Right and middle both pan: one secondary button, held while either is.
        bool secondary = IsMouseButtonDown(MouseButton.Right) || IsMouseButtonDown(MouseButton.Middle);
        if (secondary != _secondaryHeld)
        {
            _secondaryHeld = secondary;
            if (secondary) queue.SecondaryDown(at);
            else queue.SecondaryUp(at);
        }

        float wheel = GetMouseWheelMove();
        if (wheel != 0f) queue.AddWheel(wheel);
    }

    private static bool OpenWindow(Engine engine, WindowOptions options)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (engine.VSyncCount > 0 && !options.Uncapped) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);

        // A failed window is reported in one line of our own, not in raylib's warnings.
        SetTraceLogLevel(options.Verbose ? TraceLogLevel.All : TraceLogLevel.Error);
        InitWindow(options.Width, options.Height, options.Title);
        RaylibTraceLog.Apply(options.Verbose);
        if (!IsWindowReady()) return false;

        if (options.Icon != null) SetIcon(options.Icon);
        if (options.ApplicationId != null) X11Display.SetApplicationId(options.ApplicationId);
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.Uncapped ? 0 : engine.TargetFrameRate);
        return true;
    }

    private static unsafe void SetIcon(Rendering.Icon icon)
    {
        var image = GenImageColor(icon.Width, icon.Height, new Raylib_cs.Color(0, 0, 0, 0));
        new ReadOnlySpan<byte>(icon.Pixels).CopyTo(new Span<byte>(image.Data, icon.Width * icon.Height * 4));
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static int CannotOpen(string reason)
    {
        Console.Error.WriteLine($"shopfloor: cannot open a window: {reason}");
        return 1;
    }
}

/// <summary>The parts of one frame's time, in milliseconds.</summary>
/// <summary>What a frame's parts took; <see cref="PrepareMs"/> is the part of the drawing spent sorting and merging meshes on the CPU.</summary>
public readonly record struct FrameTimes(double StepMs, double DrawMs, double PresentMs, double PrepareMs);
