using Shopfloor.Platform.Core;
using Shopfloor.Platform.UI;

namespace Shopfloor;

/// <summary>Shows the game speed ("×2", "×4") in the status bar while the player has sped the game up.</summary>
internal sealed class SpeedBadge : Component
{
    public UiText? label;
    public GameObject? badge;
    private int _shown = 1;

    protected override void Update()
    {
        int speed = Engine.Current.SpeedMultiplier;
        if (speed == _shown) return;
        _shown = speed;
        badge?.SetActive(speed > 1);
        if (label != null) label.text = "×" + speed;
    }
}
