using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Input;

/// <summary>
/// Takes each frame's snapshot from the queue and lets the UI claim the pointer first: a press that
/// lands on an interactive UI element, and everything the pointer does until its release, is hidden
/// from the world's view of the input.
/// </summary>
public sealed class InputSystem
{
    private readonly Engine _engine;
    private InputSnapshot _raw;
    private InputSnapshot _world;

    internal InputSystem(Engine engine) => _engine = engine;

    public InputQueue Queue { get; } = new();

    /// <summary>The frame's input as the world sees it (after the UI took its share).</summary>
    public ref readonly InputSnapshot World => ref _world;

    /// <summary>The frame's input before the UI looked at it.</summary>
    public ref readonly InputSnapshot Raw => ref _raw;

    internal void BeginFrame()
    {
        Queue.Next(ref _raw);
        _world = _raw;
        if (_engine.Ui.ProcessPointer(in _raw))
        {
            _world.PointerDown = false;
            _world.PointerHeld = false;
            _world.PointerUp = false;
            _world.TouchCount = 0;
        }
    }
}
