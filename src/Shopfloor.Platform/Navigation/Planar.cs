using System.Numerics;

namespace Shopfloor.Platform.Navigation;

/// <summary>
/// Lengths and dot products of ground vectors as two products and a sum. <see cref="Vector2"/>'s
/// own compile to a four-lane dot-product instruction, several times slower on the steering's
/// critical paths; the rounding is the same (only a zero's sign may differ).
/// </summary>
internal static class Planar
{
    public static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    public static float LengthSquared(Vector2 v) => v.X * v.X + v.Y * v.Y;

    public static float Length(Vector2 v) => MathF.Sqrt(LengthSquared(v));

    public static float DistanceSquared(Vector2 a, Vector2 b) => LengthSquared(a - b);

    public static float Distance(Vector2 a, Vector2 b) => Length(a - b);

    public static Vector2 Normalize(Vector2 v) => v / Length(v);
}
