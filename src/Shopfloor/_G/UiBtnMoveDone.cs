using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Rearranging is finished: the store is ready to open.</summary>
public sealed class UiBtnMoveDone : Component
{
    private UiButton? _btn;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick() => Game.Instance?.FnStateStart();
}
