/*
 * Binds to the day value at start and rewrites the label from it; without game data the label
 * keeps its existing text.
 */
using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>A day number read-out: DAY 3.</summary>
public sealed class UiDay : Component
{
    public UiText? txtDay;

    protected override void Start()
    {
        var data = GameData.Instance;
        if (data == null) return;
        data.DayValue.Bind(FnDayChange, this);
    }

    public void FnDayChange(int aDay)
    {
        if (txtDay != null) txtDay.text = "DAY " + aDay;
    }
}
