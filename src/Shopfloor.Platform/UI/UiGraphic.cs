using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.UI;

/// <summary>Something drawn in its object's <see cref="UiRect"/>.</summary>
public abstract class UiGraphic : Component
{
    public Color color { get; set; } = Color.White;

    /// <summary>When true the graphic takes presses that land on it, so the world does not see them.</summary>
    public bool raycastTarget { get; set; }

    public UiRect? rect => gameObject.GetComponent<UiRect>();
}
