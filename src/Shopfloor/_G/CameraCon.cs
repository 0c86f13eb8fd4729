using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.Tweening;
using PointerInput = Shopfloor.Platform.Input.Input;

namespace Shopfloor;

/// <summary>
/// The view: zoomed in while the floor is rearranged and out (recentred) otherwise; pinch or wheel to
/// zoom between the two sizes, drag to pan within the zoomed-out view. The camera sits unturned under
/// its rig, so its local x and y are screen-right and screen-up and (0, 0, 0) is the home view.
/// </summary>
public sealed class CameraCon : Component
{
    /// <summary>World units the view moves per pixel of drag, whatever the zoom.</summary>
    public const float PanPerPixel = 0.01f;

    /// <summary>Orthographic size per pixel that two fingers move apart or together.</summary>
    public const float PinchPerPixel = 0.01f;

    /// <summary>How much nearer the zoomed-in view is than the zoomed-out one, in orthographic size.</summary>
    public const float ZoomInDepth = 7f;

    /// <summary>How much nearer the zoomed-in view is; the scene sets it so the whole floor fits its window.</summary>
    public float zoomInDepth = ZoomInDepth;

    public const float ZoomSeconds = 0.5f;

    /// <summary>Orthographic size per wheel notch: one notch is a pinch of 100 pixels.</summary>
    public const float WheelZoomPerNotch = 1f;

    /// <summary>Items are on this layer; a construction press on one drags the item, not the view.</summary>
    public const int ItemLayerMask = StoreMap.ItemMask;

    public const float ItemRayDistance = 1000f;

    private float _zoomInSize;
    private Camera? _cam;
    private float _zoomOutSize;
    private bool _panning;
    private Vector3? _lastMousePos;
    private Vector3 _lastCamPos;
    private Tween? _sizeTween;
    private Tween? _moveTween;

    protected override void Start()
    {
        _cam = GetComponent<Camera>();
        if (_cam != null)
        {
            _zoomOutSize = _cam.orthographicSize;
            _zoomInSize = _zoomOutSize - zoomInDepth;
        }
        Game.Instance?.BindState(FnOnState, this, runNow: false);
        _lastCamPos = transform.localPosition;
    }

    protected override void Update()
    {
        if (_cam == null) return;
        if (PointerInput.touchCount == 2)
        {
            _panning = false;
            FnZoom();
            return;
        }
        var state = Game.Instance?.state ?? Game.State.Null;
        switch (state)
        {
            case Game.State.Start:
            case Game.State.Play:
                FnPlayPan();
                break;
            case Game.State.Construction:
                FnConstructionPan();
                break;
        }
        if (PointerInput.mouseScrollDelta != 0f) FnWheelZoom(state is Game.State.Start or Game.State.Play or Game.State.Construction);
    }

    private void FnOnState(Game.State aState)
    {
        if (aState is Game.State.Construction or Game.State.Dragging) FnZoomIn();
        else FnZoomOut();
    }

    private void FnZoomIn() => FnSizeTo(_zoomInSize);

    private void FnZoomOut()
    {
        FnSizeTo(_zoomOutSize);
        _moveTween?.Kill();
        _moveTween = transform.LocalMoveTo(Vector3.Zero, ZoomSeconds);
    }

    /// <summary>A newer zoom replaces one still running; the newer one would win every frame anyway.</summary>
    private void FnSizeTo(float aSize)
    {
        if (_cam == null) return;
        _sizeTween?.Kill();
        _sizeTween = _cam.OrthoSizeTo(aSize, ZoomSeconds);
    }

    private void FnZoom()
    {
        var t0 = PointerInput.GetTouch(0);
        var t1 = PointerInput.GetTouch(1);
        float previous = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
        float current = Vector2.Distance(t0.position, t1.position);
        FnSetSize(_cam!.orthographicSize - PinchPerPixel * (current - previous));
    }

    /// <summary>
    /// The wheel zooms like a pinch. Where the state pans, the camera also shifts so that the world
    /// point under the pointer stays under it (as far as the pan bounds allow); elsewhere the view
    /// stays where the zoom-out put it and zooms about its centre, as a pinch does.
    /// </summary>
    private void FnWheelZoom(bool aTowardsPointer)
    {
        float size = _cam!.orthographicSize;
        FnSetSize(size - WheelZoomPerNotch * PointerInput.mouseScrollDelta);
        if (!aTowardsPointer) return;

        float shrink = size - _cam.orthographicSize;
        var pointer = PointerInput.mousePosition;
        float nx = pointer.X / Screen.width * 2f - 1f;
        float ny = pointer.Y / Screen.height * 2f - 1f;
        var before = transform.localPosition;
        var after = FnClamp(before + new Vector3(nx * _cam.aspect * shrink, ny * shrink, 0f));
        transform.localPosition = after;
        // A drag in progress carries on from the shifted view instead of snapping back.
        if (_panning) _lastCamPos += after - before;
    }

    private void FnSetSize(float aSize) => _cam!.orthographicSize = Math.Clamp(aSize, _zoomInSize, _zoomOutSize);

    private void FnPlayPan()
    {
        if (PointerInput.GetMouseButtonDown(0) || FnSecondaryStartsDrag())
        {
            FnBeginDrag();
            _panning = true;
        }
        else if (!_panning) return;
        FnDrag();
    }

    /// <summary>The secondary button starts a drag of its own only when none is going on; otherwise it joins it.</summary>
    private bool FnSecondaryStartsDrag() => PointerInput.GetSecondaryButtonDown() && !_panning;

    /// <summary>
    /// As the play pan, but a press of the primary pointer on an item leaves the view alone (the item
    /// is dragged instead). The secondary button never drags items, so its press always pans.
    /// </summary>
    private void FnConstructionPan()
    {
        if (PointerInput.GetMouseButtonDown(0))
        {
            FnBeginDrag();
            if (Physics.Raycast(_cam!.ScreenPointToRay(PointerInput.mousePosition), out _, ItemRayDistance, ItemLayerMask))
            {
                _panning = false;
                return;
            }
            _panning = true;
        }
        else if (FnSecondaryStartsDrag())
        {
            FnBeginDrag();
            _panning = true;
        }
        else if (!_panning) return;
        FnDrag();
    }

    private void FnBeginDrag()
    {
        _lastMousePos = null;
        _lastCamPos = transform.localPosition;
    }

    /// <summary>
    /// Moves the view opposite to the pointer from where the drag was anchored. The drag ends when
    /// no pan button is held any more: the primary pointer and the secondary button share one cursor,
    /// so lifting one of the two while the other stays down carries on the same drag. Asking for a
    /// held button rather than a release also ends a drag whose release fell in a state that does
    /// not pan.
    /// </summary>
    private void FnDrag()
    {
        if (!PointerInput.GetMouseButton(0) && !PointerInput.GetSecondaryButton())
        {
            _panning = false;
            return;
        }
        var pointer = PointerInput.mousePosition;
        if (_lastMousePos is not { } anchor)
        {
            _lastMousePos = pointer;
            return;
        }
        transform.localPosition = FnClamp(_lastCamPos - PanPerPixel * (pointer - anchor));
    }

    /// <summary>Keeps the view within the zoomed-out view's half-width and half-height, whatever the current zoom.</summary>
    private Vector3 FnClamp(Vector3 aLocal)
    {
        float halfWidth = _cam!.aspect * _zoomOutSize;
        return new Vector3(Math.Clamp(aLocal.X, -halfWidth, halfWidth), Math.Clamp(aLocal.Y, -_zoomOutSize, _zoomOutSize), aLocal.Z);
    }
}
