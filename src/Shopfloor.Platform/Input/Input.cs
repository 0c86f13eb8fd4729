using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Input;

/// <summary>The world's view of this frame's input. Button 0 is the primary pointer (left mouse button or first finger).</summary>
public static class Input
{
    private static ref readonly InputSnapshot World => ref Engine.Current.Input.World;

    public static bool GetMouseButtonDown(int button) => button == 0 && World.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && World.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && World.PointerUp;

    /// <summary>The secondary button (right or middle mouse button) went down this frame. The UI never takes it.</summary>
    public static bool GetSecondaryButtonDown() => World.SecondaryDown;
    public static bool GetSecondaryButton() => World.SecondaryHeld;
    public static bool GetSecondaryButtonUp() => World.SecondaryUp;

    /// <summary>Pointer position in pixels, origin bottom-left; z is always 0.</summary>
    public static Vector3 mousePosition => new(World.PointerPosition, 0f);

    public static float mouseScrollDelta => World.Wheel;

    public static int touchCount => World.TouchCount;

    public static Touch GetTouch(int index)
    {
        ref readonly var s = ref World;
        if ((uint)index >= (uint)s.TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return s.Touches[index];
    }
}
