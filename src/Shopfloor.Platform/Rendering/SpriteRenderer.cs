using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>An icon drawn as a quad at its object's position, facing the camera unless told otherwise.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Icon? icon { get; set; }

    /// <summary>Tint multiplied with the icon's pixels.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Width and height in world units (before the object's scale).</summary>
    public Vector2 size { get; set; } = Vector2.One;

    /// <summary>When false the quad lies in the object's own XY plane.</summary>
    public bool faceCamera { get; set; } = true;

    /// <summary>Optional material whose float properties the host may read (for example a dial's fill).</summary>
    public Material? material { get; set; }

    /// <summary>Higher orders draw later, over lower ones.</summary>
    public int sortingOrder { get; set; }
}
