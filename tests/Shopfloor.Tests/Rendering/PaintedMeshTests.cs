/*
 * Checks how SceneMeshes.Merge carries colours and positions into one mesh, and that Mesh rejects
 * a colour array whose length differs from its vertex count.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

public class PaintedMeshTests
{
    [Fact]
    public void A_painted_merge_keeps_each_part_in_its_own_colour_and_place()
    {
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0.5f, 1f, 0.5f);
        var box = Meshes.Box(Vector3.One);
        var merged = SceneMeshes.Merge("Two",
            (box, Matrix4x4.Identity, red),
            (box, Matrix4x4.CreateTranslation(0f, 2f, 0f), blue));

        // Parts are laid end to end, so the second box's first vertex is at n.
        int n = box.Positions.Length;
        Assert.Equal(2 * n, merged.Colors!.Length);
        Assert.All(merged.Colors[..n], c => Assert.Equal(red, c));
        Assert.All(merged.Colors[n..], c => Assert.Equal(blue, c));
        Assert.Equal(box.Positions[0] + new Vector3(0f, 2f, 0f), merged.Positions[n]);
        // Red in the lowest byte, alpha in the highest.
        Assert.Equal(0xFF0000FFu, merged.Rgba![0]);
        // Half of 255 rounds up to 0x80, for both green and alpha; blue is 0xFF and red 0.
        Assert.Equal(0x80FF8000u, merged.Rgba[n]);
    }

    [Fact]
    public void A_plain_merge_has_no_vertex_colours_and_a_mesh_refuses_colours_it_cannot_match()
    {
        var box = Meshes.Box(Vector3.One);
        Assert.Null(SceneMeshes.Merge("Plain", SceneMeshes.At(box, Vector3.Zero)).Colors);
        // One colour short of the vertices is enough to be refused.
        Assert.Throws<ArgumentException>(() =>
            new Mesh("Short", box.Positions, box.Normals, box.Indices, new Color[box.Positions.Length - 1]));
    }
}
