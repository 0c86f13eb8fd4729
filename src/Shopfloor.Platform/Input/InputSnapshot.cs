using System.Numerics;

namespace Shopfloor.Platform.Input;

/// <summary>
/// What the pointer and the fingers did in one frame. Screen positions are pixels with the origin at
/// the bottom-left and y growing upwards.
/// </summary>
public struct InputSnapshot
{
    public const int MaxTouches = 10;

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown;

    /// <summary>The primary pointer is held in this frame (also in the frame it went down).</summary>
    public bool PointerHeld;

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PointerUp;

    public Vector2 PointerPosition;

    /// <summary>The secondary button (right or middle mouse button) went down in this frame; it shares the pointer's position.</summary>
    public bool SecondaryDown;

    /// <summary>The secondary button is held in this frame (also in the frame it went down).</summary>
    public bool SecondaryHeld;

    /// <summary>The secondary button was released in this frame.</summary>
    public bool SecondaryUp;

    /// <summary>Wheel notches this frame; positive rolls away from the player.</summary>
    public float Wheel;

    public int TouchCount;
    public TouchBuffer Touches;

    [System.Runtime.CompilerServices.InlineArray(MaxTouches)]
    public struct TouchBuffer
    {
        private Touch _first;
    }
}
