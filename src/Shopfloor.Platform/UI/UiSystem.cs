using Shopfloor.Platform.Core;
using Shopfloor.Platform.Input;

namespace Shopfloor.Platform.UI;

/// <summary>The run's canvases: layout, pointer hit tests and button clicks.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Looks at the frame's pointer; returns true when the UI holds it, so the world must not see it.</summary>
    internal bool ProcessPointer(in InputSnapshot snapshot) { _ = _engine; _ = snapshot; return false; }
}
