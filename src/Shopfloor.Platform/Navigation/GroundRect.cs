using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>An axis-aligned rectangle on the ground plane, in world x and z.</summary>
public readonly record struct GroundRect(float minX, float minZ, float maxX, float maxZ)
{
    /// <summary>True for a point inside or on the edge.</summary>
    public bool Contains(float x, float z) => x >= minX && x <= maxX && z >= minZ && z <= maxZ;

    /// <summary>The rectangle grown by <paramref name="margin"/> on every side.</summary>
    public GroundRect Grown(float margin) => new(minX - margin, minZ - margin, maxX + margin, maxZ + margin);

    /// <summary>The point of the rectangle nearest to (x, z); the point itself when it is inside.</summary>
    internal Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, minX, maxX), Math.Clamp(p.Y, minZ, maxZ));
}
