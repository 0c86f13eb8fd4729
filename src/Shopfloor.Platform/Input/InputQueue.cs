using System.Numerics;

namespace Shopfloor.Platform.Input;

/// <summary>
/// Collects what the host saw between frames and hands out one snapshot per frame. At most one
/// press or release is delivered per frame, so a click faster than a frame still reads as a press
/// in one frame and a release in the next. The mouse doubles as the single touch unless the host
/// sets touches of its own. The secondary button (right or middle) has its own transitions, on the
/// same rule.
/// </summary>
public sealed class InputQueue
{
    private readonly Queue<(bool Down, Vector2 Position)> _transitions = new();
    private Vector2 _position;
    private Vector2 _lastDeliveredPosition;
    private bool _held;
    private readonly Queue<(bool Down, Vector2 Position)> _secondaryTransitions = new();
    private bool _secondaryHeld;
    private float _wheel;
    private readonly Vector2[] _touches = new Vector2[InputSnapshot.MaxTouches];
    private readonly Vector2[] _previousTouches = new Vector2[InputSnapshot.MaxTouches];
    private int _touchCount = -1;
    private int _previousTouchCount;

    public Vector2 PointerPosition => _position;

    public void PointerMove(Vector2 position) => _position = position;

    public void PointerDown(Vector2 position)
    {
        _position = position;
        _transitions.Enqueue((true, position));
    }

    public void PointerUp(Vector2 position)
    {
        _position = position;
        _transitions.Enqueue((false, position));
    }

    public void SecondaryDown(Vector2 position)
    {
        _position = position;
        _secondaryTransitions.Enqueue((true, position));
    }

    public void SecondaryUp(Vector2 position)
    {
        _position = position;
        _secondaryTransitions.Enqueue((false, position));
    }

    public void AddWheel(float notches) => _wheel += notches;

    /// <summary>Sets the fingers on the screen (scripted multi-touch); an empty span lifts them all.</summary>
    public void SetTouches(ReadOnlySpan<Vector2> positions)
    {
        _touchCount = Math.Min(positions.Length, InputSnapshot.MaxTouches);
        positions[.._touchCount].CopyTo(_touches);
    }

    /// <summary>Goes back to the mouse standing in for the single touch.</summary>
    public void ClearTouchOverride() => _touchCount = -1;

    /// <summary>
    /// Writes the next frame's snapshot into <paramref name="s"/>, cleared first: filled where it
    /// lies, a snapshot of ten touches is not copied out of here on every frame.
    /// </summary>
    internal void Next(ref InputSnapshot s)
    {
        s = default;
        var pointer = _position;
        bool primaryTransition = _transitions.Count > 0;
        if (primaryTransition)
        {
            var (down, at) = _transitions.Dequeue();
            pointer = at;
            if (down && !_held) { s.PointerDown = true; _held = true; }
            else if (!down && _held) { s.PointerUp = true; _held = false; }
        }
        if (_secondaryTransitions.Count > 0)
        {
            var (down, at) = _secondaryTransitions.Dequeue();
            if (!primaryTransition) pointer = at;
            if (down && !_secondaryHeld) { s.SecondaryDown = true; _secondaryHeld = true; }
            else if (!down && _secondaryHeld) { s.SecondaryUp = true; _secondaryHeld = false; }
        }
        s.SecondaryHeld = _secondaryHeld;
        s.PointerHeld = _held;
        s.PointerPosition = pointer;
        s.Wheel = _wheel;
        _wheel = 0;

        if (_touchCount >= 0)
        {
            s.TouchCount = _touchCount;
            for (int i = 0; i < _touchCount; i++)
            {
                bool existed = i < _previousTouchCount;
                var delta = existed ? _touches[i] - _previousTouches[i] : Vector2.Zero;
                var phase = !existed ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                s.Touches[i] = new Touch(i, _touches[i], delta, phase);
                _previousTouches[i] = _touches[i];
            }
            _previousTouchCount = _touchCount;
        }
        else if (s.PointerHeld || s.PointerUp)
        {
            var delta = s.PointerDown ? Vector2.Zero : pointer - _lastDeliveredPosition;
            var phase = s.PointerDown ? TouchPhase.Began : s.PointerUp ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            s.TouchCount = 1;
            s.Touches[0] = new Touch(0, pointer, delta, phase);
            _previousTouchCount = 0;
        }
        else
        {
            _previousTouchCount = 0;
        }
        _lastDeliveredPosition = pointer;
    }
}
