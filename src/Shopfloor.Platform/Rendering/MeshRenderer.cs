namespace Shopfloor.Platform.Rendering;

/// <summary>Draws a mesh in its object's placement, lit by the scene's light and ambient colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }
    public Material? material { get; set; }
}
