using Shopfloor.Platform.Rendering;

namespace Shopfloor.Platform.UI;

/// <summary>A label. Lines break only at '\n'.</summary>
public sealed class UiText : UiGraphic
{
    public string text { get; set; } = "";

    /// <summary>Line height in reference units.</summary>
    public float fontSize { get; set; } = 48f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
}
