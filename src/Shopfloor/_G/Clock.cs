using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>Keeps its object turning: one degree a frame about its own Z axis, a full turn every 6 s.</summary>
public sealed class Clock : Component
{
    protected override void Update() => transform.Rotate(0f, 0f, 1f);
}
