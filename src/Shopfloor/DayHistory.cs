using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>
/// The results screen's History button: asks whoever shows the day history (the window) to show it.
/// Without one (headless runs) the button does nothing.
/// </summary>
public sealed class DayHistory : Component
{
    /// <summary>Shows the History screen; set by the window after the game has begun, kept by the run.</summary>
    public static Action? Show
    {
        get => RunState.Find()?.ShowHistory;
        set => RunState.Current.ShowHistory = value;
    }

    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.onClick += () => Show?.Invoke();
    }
}
