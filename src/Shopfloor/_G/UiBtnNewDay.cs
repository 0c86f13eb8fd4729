using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Starts the next day: the day number is saved first, then the scene reloads from the saved progress.</summary>
public sealed class UiBtnNewDay : Component
{
    private UiButton? _btn;

    protected override void Start()
    {
        _btn = GetComponent<UiButton>();
        if (_btn != null) _btn.onClick += FnOnClick;
    }

    public void FnOnClick()
    {
        GameData.Instance?.FnNewDay();
        SceneManager.LoadScene(SceneManager.activeSceneName);
    }
}
