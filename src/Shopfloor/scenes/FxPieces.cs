using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// The pieces of a particle effect, made once with the scene: one small mesh renderer each, all
/// under one parent, so a playing effect only moves them and the renderer merges them into the
/// batch of moving meshes; a parent switched off costs nothing.
/// </summary>
internal static class FxPieces
{
    public static Transform[] Build(string name, Transform parent, int count, Mesh mesh, IReadOnlyList<Material> materials)
    {
        var pieces = new Transform[count];
        for (int i = 0; i < count; i++)
            pieces[i] = SceneKit.Solid(name, mesh, materials[i % materials.Count], Vector3.Zero, parent).transform;
        return pieces;
    }

    /// <summary>
    /// A flat card of the given size in the XY plane, faced on both sides, so a piece that tumbles
    /// stays seen; eight vertices, a third of a box.
    /// </summary>
    public static Mesh Card(string name, float width, float height)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var corners = new[] { new Vector3(-x, -y, 0f), new Vector3(x, -y, 0f), new Vector3(x, y, 0f), new Vector3(-x, y, 0f) };
        var positions = new Vector3[8];
        var normals = new Vector3[8];
        for (int i = 0; i < 4; i++)
        {
            positions[i] = corners[i];
            normals[i] = Vector3.UnitZ;
            positions[4 + i] = corners[i];
            normals[4 + i] = -Vector3.UnitZ;
        }
        return new Mesh(name, positions, normals, [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6]);
    }

    /// <summary>Directions spread over a cone about +Y (a half-angle of <paramref name="spreadDegrees"/>), with speeds between the two given, from a generator of the effect's own.</summary>
    public static Vector3[] Spray(int count, float spreadDegrees, float minSpeed, float maxSpeed, ulong seed)
    {
        var random = new Rng(seed);
        var velocities = new Vector3[count];
        float spread = spreadDegrees * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            float around = random.NextFloat(0f, 2f * MathF.PI);
            float tilt = random.NextFloat(0f, spread);
            float speed = random.NextFloat(minSpeed, maxSpeed);
            velocities[i] = new Vector3(MathF.Sin(tilt) * MathF.Cos(around), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(around)) * speed;
        }
        return velocities;
    }
}
