using Shopfloor.Platform.Core;
using Shopfloor.Platform.Haptics;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Closes the store at the end of the day and shows the results; it hides itself after its one press.</summary>
public sealed class UiBtnClosing : Component
{
    private UiButton? _btn;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick()
    {
        // The results read the day's counts when they first show, so the unfinished customers are booked first.
        SpawnCustomer.Instance?.FnFindUnfinishCustomer();
        Game.Instance?.FnStateWin();
        gameObject.SetActive(false);
        Haptic.Success();
    }
}
