using System.Numerics;
using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>
/// Triangle geometry made in code: one normal per vertex, three indices per triangle, front faces
/// counter-clockwise. Hosts upload each mesh once, so a mesh is not changed after it is made.
/// A mesh may carry a colour per vertex, which the renderer's material colour then tints, so parts
/// of several colours that move together cost one renderer.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null)
    {
        if (colors != null && colors.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {colors.Length} colours.", nameof(colors));
        if (normals.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.", nameof(normals));
        if (positions.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"Mesh '{name}' has more vertices than 16-bit indices reach.", nameof(positions));
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not whole triangles.", nameof(indices));
        foreach (var i in indices)
            if (i >= positions.Length) throw new ArgumentException($"Mesh '{name}' refers to vertex {i} of {positions.Length}.", nameof(indices));

        this.name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        if (colors != null)
        {
            Colors = colors;
            Rgba = new uint[colors.Length];
            for (int i = 0; i < colors.Length; i++) Rgba[i] = Pack(colors[i]);
        }

        FaceNormals = new Vector3[indices.Length / 3];
        for (int t = 0; t < FaceNormals.Length; t++)
        {
            var a = positions[indices[3 * t]];
            FaceNormals[t] = Vector3.Cross(positions[indices[3 * t + 1]] - a, positions[indices[3 * t + 2]] - a);
        }

        var min = positions.Length > 0 ? positions[0] : Vector3.Zero;
        var max = min;
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }

    /// <summary>
    /// Each triangle's normal in the mesh's own space, as long as twice its area, pointing out of
    /// its front: what a renderer needs to tell the triangles that face the camera without placing them first.
    /// </summary>
    internal Vector3[] FaceNormals { get; }

    /// <summary>The colour of each vertex, or null when the material's colour alone colours the mesh.</summary>
    public Color[]? Colors { get; }

    /// <summary><see cref="Colors"/> as bytes, red in the lowest, alpha in the highest.</summary>
    public uint[]? Rgba { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Lowest corner of the box around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Highest corner of the box around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsSize => BoundsMax - BoundsMin;
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;

    public override string ToString() => name;

    private static uint Pack(Color c) =>
        Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24;

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
