using System.Numerics;

namespace Shopfloor.Platform.Core;

/// <summary>The world's axes in scene units: X right, Y up, Z forward (towards the front of the store).</summary>
public static class Axes
{
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
}
