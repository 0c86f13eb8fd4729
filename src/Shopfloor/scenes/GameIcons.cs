using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>The game's pictures, painted once per process.</summary>
internal static class GameIcons
{
    private static readonly Lazy<Icon> SunIcon = new(() => IconPainter.Paint("sun", 128, 128, p =>
    {
        var gold = Color.FromHex(0xFFC83D);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            p.Line(new Vector2(64, 64) + dir * 38, new Vector2(64, 64) + dir * 56, 9f, gold);
        }
        p.FillCircle(64, 64, 30, gold);
        p.FillCircle(56, 56, 12, Color.FromHex(0xFFE48A));
    }));

    private static readonly Lazy<Icon> MoonIcon = new(() => IconPainter.Paint("moon", 128, 128, p =>
    {
        // A crescent: the lit disc with the dark part of the disc cut by an offset circle.
        var lit = Color.FromHex(0xF2F0D8);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float inLit = Coverage(x + 0.5f, y + 0.5f, 64, 64, 46);
                float inShade = Coverage(x + 0.5f, y + 0.5f, 86, 48, 40);
                float c = inLit * (1f - inShade);
                if (c > 0f) p.BlendPixel(x, y, lit, c);
            }
    }));

    private static readonly Lazy<Icon> HandIcon = new(() => IconPainter.Paint("hand", 128, 160, p =>
    {
        var skin = Color.FromHex(0xFFD9B3);
        var outline = Color.FromHex(0x5A3A22);
        // Pointing finger up, fist below.
        p.FillRoundedRect(46, 6, 30, 86, 15, outline);
        p.FillRoundedRect(50, 10, 22, 80, 11, skin);
        p.FillRoundedRect(22, 62, 88, 84, 26, outline);
        p.FillRoundedRect(26, 66, 80, 76, 22, skin);
        p.FillRoundedRect(50, 40, 22, 52, 11, skin);
        p.Line(44, 92, 100, 92, 4, outline);
        p.Line(44, 112, 100, 112, 4, outline);
    }));

    public static Icon Sun => SunIcon.Value;
    public static Icon Moon => MoonIcon.Value;
    public static Icon Hand => HandIcon.Value;

    private static float Coverage(float x, float y, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }
}
