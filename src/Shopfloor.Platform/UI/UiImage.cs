using Shopfloor.Platform.Rendering;

namespace Shopfloor.Platform.UI;

/// <summary>A filled, optionally rounded rectangle, or an icon tinted by <see cref="UiGraphic.color"/>.</summary>
public sealed class UiImage : UiGraphic
{
    public Icon? icon { get; set; }

    /// <summary>Corner radius in reference units; 0 draws square corners.</summary>
    public float cornerRadius { get; set; }

    /// <summary>With an icon: keep its proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; } = true;
}
