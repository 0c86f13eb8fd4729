using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>Turns its object the way the main camera is turned, so icons and text face the viewer.</summary>
public sealed class BillBoard : Component
{
    /// <summary>Re-turned only on every fifth frame: the camera hardly ever turns, so the other frames would redo the same work.</summary>
    public const int FrameInterval = 5;

    private Camera? _cam;

    protected override void Start() => _cam = Camera.main;

    protected override void Update()
    {
        if (_cam == null || Time.frameCount % FrameInterval != 0) return;
        transform.rotation = _cam.transform.rotation;
    }
}
