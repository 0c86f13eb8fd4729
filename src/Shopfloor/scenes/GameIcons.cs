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

    private static readonly Lazy<Icon> CoinIcon = new(() => IconPainter.Paint("coin", 128, 128, p =>
    {
        p.FillCircle(64, 64, 58, Color.FromHex(0xC98A12));
        p.FillCircle(64, 60, 54, Color.FromHex(0xFFC83D));
        p.Ring(64, 60, 40, 6, Color.FromHex(0xE0A020));
        // A tall diamond stamped in the middle reads as a coin's mark at any size.
        p.FillPolygon([new(64, 30), new(82, 60), new(64, 90), new(46, 60)], Color.FromHex(0xFFF0B0));
    }));

    private static readonly Lazy<Icon> SmileIcon = new(() => Face("smile", Color.FromHex(0xFFC83D), happy: true));

    private static readonly Lazy<Icon> FrownIcon = new(() => Face("frown", Color.FromHex(0x7FA7D9), happy: false));

    private static readonly Lazy<Icon> MilkIcon = new(() => IconPainter.Paint("milk", 128, 128, p =>
    {
        var outline = Color.FromHex(0x2F4F7A);
        p.FillPolygon([new(30, 40), new(46, 14), new(82, 14), new(98, 40), new(98, 120), new(30, 120)], outline);
        p.FillPolygon([new(36, 42), new(50, 20), new(78, 20), new(92, 42), new(92, 114), new(36, 114)], Color.White);
        p.FillRect(36, 62, 56, 30, Color.FromHex(0x4A90D9));
        p.FillCircle(64, 77, 9, Color.White);
        p.FillRect(54, 6, 20, 10, outline);
    }));

    private static readonly Lazy<Icon> JuiceIcon = new(() => IconPainter.Paint("juice", 128, 128, p =>
    {
        p.Line(72, 30, 88, 4, 7, Color.FromHex(0xE84A5F));
        p.FillRoundedRect(30, 26, 68, 96, 10, Color.FromHex(0xB35A00));
        p.FillRoundedRect(35, 31, 58, 86, 7, Color.FromHex(0xFF9F1C));
        p.FillCircle(64, 72, 18, Color.FromHex(0xFFD166));
        p.FillCircle(64, 72, 7, Color.FromHex(0xFF9F1C));
    }));

    private static readonly Lazy<Icon> TrashIcon = new(() => IconPainter.Paint("trash", 128, 128, p =>
    {
        var grey = Color.FromHex(0x8E9AAF);
        var dark = Color.FromHex(0x4A5568);
        p.FillRoundedRect(50, 10, 28, 14, 5, dark);
        p.FillRoundedRect(22, 20, 84, 16, 6, dark);
        p.FillPolygon([new(30, 40), new(98, 40), new(90, 120), new(38, 120)], grey);
        p.Line(50, 52, 52, 108, 6, dark);
        p.Line(64, 52, 64, 108, 6, dark);
        p.Line(78, 52, 76, 108, 6, dark);
    }));

    private static readonly Lazy<Icon> ProfitIcon = new(() => IconPainter.Paint("profit", 128, 128, p =>
    {
        var green = Color.FromHex(0x4CC38A);
        p.FillRoundedRect(14, 96, 100, 18, 6, Color.FromHex(0xC98A12));
        p.FillRoundedRect(14, 80, 100, 18, 6, Color.FromHex(0xFFC83D));
        p.Line(30, 64, 58, 38, 12, green);
        p.Line(58, 38, 74, 52, 12, green);
        p.Line(74, 52, 104, 18, 12, green);
        p.FillTriangle(new Vector2(112, 8), new Vector2(114, 36), new Vector2(88, 14), green);
    }));

    private static readonly Lazy<Icon> BoxIcon = new(() => IconPainter.Paint("box", 128, 128, p =>
    {
        p.FillRoundedRect(12, 30, 104, 86, 8, Color.FromHex(0x8A5A2B));
        p.FillRoundedRect(18, 36, 92, 74, 5, Color.FromHex(0xD9A066));
        p.FillRect(56, 36, 16, 74, Color.FromHex(0xF2D3A0));
        p.FillRect(12, 22, 104, 14, Color.FromHex(0x8A5A2B));
    }));

    private static readonly Lazy<Icon> LockIcon = new(() => IconPainter.Paint("lock", 128, 128, p =>
    {
        p.Arc(64, 54, 26, 12, 270, 180, Color.FromHex(0xDDE3EA));
        p.Line(38, 54, 38, 66, 12, Color.FromHex(0xDDE3EA));
        p.Line(90, 54, 90, 66, 12, Color.FromHex(0xDDE3EA));
        p.FillRoundedRect(24, 62, 80, 58, 10, Color.FromHex(0xFFC83D));
        p.FillCircle(64, 86, 9, Color.FromHex(0x6B4A00));
        p.Line(64, 88, 64, 104, 7, Color.FromHex(0x6B4A00));
    }));

    private static readonly Lazy<Icon> CheckIcon = new(() => IconPainter.Paint("check", 128, 128, p =>
    {
        p.Polyline([new(22, 66), new(52, 96), new(106, 32)], 18, Color.White);
    }));

    private static readonly Lazy<Icon> MoveIcon = new(() => IconPainter.Paint("move", 128, 128, p =>
    {
        // Four arrows out of the middle: pick up and move.
        p.Line(64, 20, 64, 108, 10, Color.White);
        p.Line(20, 64, 108, 64, 10, Color.White);
        p.FillTriangle(new Vector2(64, 4), new Vector2(84, 28), new Vector2(44, 28), Color.White);
        p.FillTriangle(new Vector2(64, 124), new Vector2(44, 100), new Vector2(84, 100), Color.White);
        p.FillTriangle(new Vector2(4, 64), new Vector2(28, 44), new Vector2(28, 84), Color.White);
        p.FillTriangle(new Vector2(124, 64), new Vector2(100, 84), new Vector2(100, 44), Color.White);
    }));

    private static readonly Lazy<Icon> TagIcon = new(() => IconPainter.Paint("tag", 128, 128, p =>
    {
        p.FillPolygon([new(60, 12), new(116, 12), new(116, 68), new(60, 124), new(4, 68)], Color.White);
        p.FillCircle(94, 34, 10, Color.FromHex(0x3D7EA6));
    }));

    private static readonly Lazy<Icon> StoreIcon = new(() => IconPainter.Paint("store", 128, 128, p =>
    {
        var red = Color.FromHex(0xE84A5F);
        p.FillRect(20, 50, 88, 68, Color.White);
        p.FillRoundedRect(30, 66, 30, 24, 4, Color.FromHex(0x8FC1E3));
        p.FillRoundedRect(70, 66, 26, 52, 4, Color.FromHex(0x2E7D32));
        // A striped awning with a scalloped edge over the shop front.
        p.FillRoundedRect(10, 10, 108, 10, 4, red);
        for (int i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? red : Color.White;
            float x = 12 + i * 20.8f;
            p.FillRect(x, 18, 20.8f, 26, stripe);
            p.FillCircle(x + 10.4f, 44, 10.4f, stripe);
        }
    }));

    private static readonly Lazy<Icon> StarIcon = new(() => IconPainter.Paint("star", 128, 128, p =>
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 58f : 24f;
            points[i] = new Vector2(64 + MathF.Sin(a) * r, 68 - MathF.Cos(a) * r);
        }
        p.FillPolygon(points, Color.FromHex(0xFFC83D));
    }));

    public static Icon Coin => CoinIcon.Value;
    public static Icon Smile => SmileIcon.Value;
    public static Icon Frown => FrownIcon.Value;
    public static Icon Milk => MilkIcon.Value;
    public static Icon Juice => JuiceIcon.Value;
    public static Icon Trash => TrashIcon.Value;
    public static Icon Profit => ProfitIcon.Value;
    public static Icon Box => BoxIcon.Value;
    public static Icon Lock => LockIcon.Value;
    public static Icon Check => CheckIcon.Value;
    public static Icon Move => MoveIcon.Value;
    public static Icon Tag => TagIcon.Value;
    public static Icon Store => StoreIcon.Value;
    public static Icon Star => StarIcon.Value;

    private static Icon Face(string name, Color skin, bool happy) => IconPainter.Paint(name, 128, 128, p =>
    {
        var ink = Color.FromHex(0x3A2A10);
        p.FillCircle(64, 64, 58, ink);
        p.FillCircle(64, 64, 52, skin);
        p.FillCircle(46, 50, 8, ink);
        p.FillCircle(82, 50, 8, ink);
        if (happy) p.Polyline([new(38, 78), new(52, 92), new(76, 92), new(90, 78)], 9, ink);
        else p.Polyline([new(40, 96), new(54, 84), new(74, 84), new(88, 96)], 9, ink);
    });

    private static float Coverage(float x, float y, float cx, float cy, float r)
    {
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }
}
