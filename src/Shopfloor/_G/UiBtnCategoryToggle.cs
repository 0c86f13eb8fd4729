using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Opens the prices panel from construction, or closes it again; which of the two is set per button.</summary>
public sealed class UiBtnCategoryToggle : Component
{
    private UiButton? _btn;
    public bool open;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick()
    {
        var game = Game.Instance;
        if (game == null) return;
        if (open) game.FnStateCategory();
        else game.FnStateConstruction();
    }
}
