using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>Text in the world at its object's position, facing the camera unless told otherwise.</summary>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (before the object's scale).</summary>
    public float characterSize { get; set; } = 0.5f;

    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;
    public bool faceCamera { get; set; } = true;
    public int sortingOrder { get; set; }
}
