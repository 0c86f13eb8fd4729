using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// Once, at start, widens the view on screens narrower than the reference and narrows it on wider
/// ones, so the store fits whatever the window's shape. Later resizes are not followed.
/// </summary>
public sealed class CameraAspectRatioScaler : Component
{
    public Vector2 referenceResolution = new(1080f, 1350f);
    public int zoomFactor = 1;
    private float _originSize;
    private Camera? _cam;

    protected override void Start()
    {
        _cam = GetComponent<Camera>();
        if (_cam == null) return;
        _originSize = _cam.orthographicSize;
        if (referenceResolution.X == 0f || referenceResolution.Y == 0f) return;
        float referenceAspect = referenceResolution.X / referenceResolution.Y;
        float screenAspect = (float)Screen.width / Screen.height;
        _cam.orthographicSize = _originSize - (1f - referenceAspect / screenAspect) * zoomFactor;
    }
}
