using System.Numerics;

namespace Shopfloor.Platform.Rendering;

/// <summary>Triangle geometry made in code; hosts upload each mesh once.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, ushort[] indices)
    {
        this.name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public string name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
}
