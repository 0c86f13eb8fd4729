using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Platform.Hosting;

/// <summary>
/// Runs a program without a window: steps fixed frames as fast as the CPU allows and takes
/// scripted input the way a player gives it (press, move, release at screen points).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>A run on this host draws nothing (<see cref="Engine.IsDrawn"/>) unless told otherwise.</summary>
    public HeadlessHost(EngineOptions? options = null) => Engine = new Engine(options) { IsDrawn = false };

    public Engine Engine { get; }

    public int FrameCount => Engine.FrameCount;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step();
        }
        return condition();
    }

    public void Press(Vector2 screen) => Engine.Input.Queue.PointerDown(screen);
    public void Move(Vector2 screen) => Engine.Input.Queue.PointerMove(screen);
    public void Release(Vector2 screen) => Engine.Input.Queue.PointerUp(screen);
    public void Release() => Engine.Input.Queue.PointerUp(Engine.Input.Queue.PointerPosition);
    public void Wheel(float notches) => Engine.Input.Queue.AddWheel(notches);

    /// <summary>A press, one frame, a release at the same point, one frame.</summary>
    public void Click(Vector2 screen)
    {
        Press(screen);
        Step();
        Release(screen);
        Step();
    }

    /// <summary>The screen point (pixels, origin bottom-left) at which the main camera sees a world point.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("The scene has no active camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses where the main camera sees <paramref name="world"/>.</summary>
    public void PressAtWorld(Vector3 world) => Press(WorldToScreen(world));

    public void Dispose() => Engine.Shutdown();
}
