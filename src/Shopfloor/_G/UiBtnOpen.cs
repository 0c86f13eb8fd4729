using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Opens the store: the day's customers start coming.</summary>
public sealed class UiBtnOpen : Component
{
    private UiButton? _btn;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick() => Game.Instance?.FnStatePlay();
}
