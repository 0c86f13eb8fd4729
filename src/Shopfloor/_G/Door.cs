using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Physics;

namespace Shopfloor;

/// <summary>
/// The automatic sliding door at the entrance. Anyone inside its trigger volume opens it, the
/// first one to leave closes it, and the two panels ease towards where the door's state puts them.
/// Passing through it is what makes a customer count as inside the store.
/// </summary>
public sealed class Door : Component
{
    /// <summary>Share of the remaining way a panel covers each frame.</summary>
    public const float SlideShare = 0.05f;

    public static readonly Vector3 LeftClosed = new(-2f, 0f, 0f);
    public static readonly Vector3 LeftOpen = new(-4.1f, 0f, 0f);
    public static readonly Vector3 RightClosed = Vector3.Zero;
    public static readonly Vector3 RightOpen = new(2.1f, 0f, 0f);

    private bool _isOpen;
    public Transform? sliderLeft;
    public Transform? sliderRight;

    protected override void Start() => _isOpen = false;

    protected override void Update()
    {
        Slide(sliderLeft, _isOpen ? LeftOpen : LeftClosed);
        Slide(sliderRight, _isOpen ? RightOpen : RightClosed);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!_isOpen) SoundManager.Instance?.PlaySfx(SoundManager.SfxType.DoorOpen);
        _isOpen = true;
        other.GetComponent<Man>()?.FnEnterDoor();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_isOpen) SoundManager.Instance?.PlaySfx(SoundManager.SfxType.DoorClose);
        _isOpen = false;
    }

    // The panels never quite arrive; at 60 frames a second they look settled within a second.
    private static void Slide(Transform? aPanel, Vector3 aTarget)
    {
        if (aPanel == null) return;
        var p = aPanel.localPosition;
        aPanel.localPosition = p + (aTarget - p) * SlideShare;
    }
}
