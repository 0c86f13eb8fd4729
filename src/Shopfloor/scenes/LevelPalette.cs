using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The colours of item levels 1 to 6. They run from bright yellow to deep purple, so each step is
/// darker as well as a different hue: the levels stay apart for players who cannot tell red from
/// green, and under either of the store's ambient lights.
/// </summary>
internal static class LevelPalette
{
    public const int Levels = 6;

    public static readonly IReadOnlyList<Color> Colors =
    [
        Color.FromHex(0xFDE725),
        Color.FromHex(0x7AD151),
        Color.FromHex(0x1FA187),
        Color.FromHex(0x2D708E),
        Color.FromHex(0x433E85),
        Color.FromHex(0x440154),
    ];

    /// <summary>A fresh material per level, first entry for level 1; one set is shared by every item of a template.</summary>
    public static Material[] CreateMaterials()
    {
        var materials = new Material[Levels];
        for (int i = 0; i < Levels; i++) materials[i] = new Material("Level" + (i + 1), Colors[i]);
        return materials;
    }
}
