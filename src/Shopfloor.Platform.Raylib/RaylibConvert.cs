using System.Numerics;
using Shopfloor.Platform.Core;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>Engine values in raylib's terms.</summary>
internal static class RaylibConvert
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>The colour with its channels multiplied by its alpha, for premultiplied blending.</summary>
    public static RColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RColor(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    /// <summary>
    /// The engine's matrices transform row vectors (v * M) and raylib's column vectors (M * v), and
    /// both hand the sixteen floats over in the same memory order, so one is the other's transpose.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
