using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Goes back to rearranging the floor before the store opens.</summary>
public sealed class UiBtnMove : Component
{
    private UiButton? _btn;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick() => Game.Instance?.FnStateConstruction();
}
