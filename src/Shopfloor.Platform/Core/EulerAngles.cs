using System.Numerics;

namespace Shopfloor.Platform.Core;

/// <summary>Euler angles in degrees, applied about Z, then X, then Y (the order the game's angles are written in).</summary>
public static class EulerAngles
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>Angles in [0, 360) that give back the same rotation.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var f = Vector3.Transform(Axes.Forward, q);
        var u = Vector3.Transform(Axes.Up, q);
        var r = Vector3.Transform(Axes.Right, q);
        float x, y, z;
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            x = f.Y < 0 ? 90f : -90f;
            y = MathF.Atan2(-r.Z, r.X) * RadToDeg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * RadToDeg;
            y = MathF.Atan2(f.X, f.Z) * RadToDeg;
            z = MathF.Atan2(r.Y, u.Y) * RadToDeg;
        }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    private static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        if (w < 0) w += 360f;
        return w >= 359.9995f ? 0f : w;
    }
}
