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

    // Thought-bubble pictures. Each carries its own dark outline, so the feelings read on their own
    // when a leaving customer's bubble drops its outline.
    private const float Stroke = 6f;

    private static readonly Lazy<Icon> BubbleOutlineIcon = new(() => IconPainter.Paint("bubble", 128, 128, p =>
    {
        // A rounded cloud with two trailing puffs towards the head below it.
        p.FillRoundedRect(6, 6, 116, 96, 46, Palette.Ink);
        p.FillCircle(34, 109, 11, Palette.Ink);
        p.FillCircle(18, 122, 6, Palette.Ink);
        p.FillRoundedRect(12, 12, 104, 84, 40, Palette.BubbleFill);
        p.FillCircle(34, 109, 6, Palette.BubbleFill);
        p.FillCircle(18, 122, 2, Palette.BubbleFill);
    }));

    private static readonly Lazy<Icon> GoodsIcon = new(() => IconPainter.Paint("goods", 128, 128, p =>
    {
        // A milk carton with its gable top and a blue band.
        Span<Vector2> carton = [new(38, 114), new(38, 50), new(56, 30), new(56, 16), new(72, 16), new(72, 30), new(90, 50), new(90, 114)];
        p.FillPolygon(carton, Palette.BubbleFill);
        p.FillRect(38, 66, 52, 28, Color.FromHex(0x3B7DD8));
        p.FillCircle(64, 80, 7, Palette.BubbleFill);
        Outline(p, carton);
        p.Line(38, 50, 90, 50, 4, Palette.Ink);
    }));

    private static readonly Lazy<Icon> CashierIcon = new(() => IconPainter.Paint("cashier", 128, 128, p =>
    {
        // A till: the screen on its stand, the key block and the cash drawer.
        Span<Vector2> body = [new(26, 62), new(102, 62), new(112, 104), new(16, 104)];
        p.FillRect(56, 44, 16, 22, Palette.Ink);
        OutlinedRect(p, 36, 16, 56, 32, 6, Palette.Ink);
        p.FillRoundedRect(42, 22, 44, 20, 3, Color.FromHex(0x8FE3FF));
        p.FillPolygon(body, Palette.WallTrim);
        Outline(p, body);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
                p.FillRoundedRect(34 + col * 16, 70 + row * 14, 11, 9, 2, Palette.BubbleFill);
        OutlinedRect(p, 12, 104, 104, 14, 3, Color.FromHex(0x2B5F80));
    }));

    private static readonly Lazy<Icon> StorageIcon = new(() => IconPainter.Paint("storage", 128, 128, p =>
    {
        // Three taped cartons piled as on the storage strip.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(14, 68), (66, 68), (40, 20)])
        {
            OutlinedRect(p, x, y, 48, 46, 3, Palette.Cardboard);
            p.FillRect(x + 19, y, 10, 46, Palette.CardboardTape);
            p.Line(x + 19, y, x + 19, y + 46, 2, Palette.Ink);
            p.Line(x + 29, y, x + 29, y + 46, 2, Palette.Ink);
        }
    }));

    private static readonly Lazy<Icon> TrashIcon = new(() => IconPainter.Paint("trash", 128, 128, p =>
    {
        // A bin with its lid and handle, ribbed.
        Span<Vector2> bin = [new(34, 44), new(94, 44), new(86, 116), new(42, 116)];
        p.Ring(64, 26, 10, 6, Palette.Ink);
        p.FillPolygon(bin, Color.FromHex(0x9AA4AE));
        Outline(p, bin);
        foreach (float x in (ReadOnlySpan<float>)[52, 64, 76]) p.Line(x, 56, x + (x - 64) * 0.12f, 104, 5, Palette.Ink);
        OutlinedRect(p, 24, 30, 80, 14, 5, Color.FromHex(0x77828D));
    }));

    private static readonly Lazy<Icon> RestingIcon = new(() => IconPainter.Paint("resting", 128, 128, p =>
    {
        // Three letters Z, growing as they rise.
        var blue = Color.FromHex(0x4A78C2);
        foreach (var (x, y, s) in (ReadOnlySpan<(float, float, float)>)[(18, 82, 24), (48, 54, 30), (80, 16, 38)])
        {
            Span<Vector2> z = [new(x, y), new(x + s, y), new(x, y + s), new(x + s, y + s)];
            p.Polyline(z, s * 0.3f + 4f, Palette.Ink);
            p.Polyline(z, s * 0.3f, blue);
        }
    }));

    private static readonly Lazy<Icon> HappyIcon = new(() => IconPainter.Paint("happy", 128, 128, p =>
    {
        Face(p, Color.FromHex(0xFFC83D));
        p.Arc(64, 62, 32, 8, 118, 124, Palette.Ink);
    }));

    private static readonly Lazy<Icon> SadIcon = new(() => IconPainter.Paint("sad", 128, 128, p =>
    {
        Face(p, Color.FromHex(0x9CC3E6));
        p.Arc(64, 112, 30, 8, -48, 96, Palette.Ink);
        // A tear under the left eye.
        p.FillTriangle(new Vector2(38, 60), new Vector2(32, 74), new Vector2(44, 74), Color.FromHex(0x3B7DD8));
        p.FillCircle(38, 76, 6, Color.FromHex(0x3B7DD8));
    }));

    private static readonly Lazy<Icon> TooExpensiveIcon = new(() => IconPainter.Paint("too-expensive", 128, 128, p =>
    {
        // A price tag with a dollar sign, and a red arrow going up beside it.
        Span<Vector2> tag = [new(6, 66), new(30, 36), new(90, 36), new(90, 96), new(30, 96)];
        p.FillPolygon(tag, Color.FromHex(0xFFE08A));
        Outline(p, tag);
        p.Ring(27, 66, 6, 4, Palette.Ink);
        Span<Vector2> dollar = [new(72, 52), new(64, 48), new(54, 50), new(52, 58), new(58, 64), new(68, 68), new(72, 76), new(68, 83), new(58, 84), new(50, 80)];
        p.Polyline(dollar, 6, Palette.Ink);
        p.Line(61, 42, 61, 90, 5, Palette.Ink);
        Span<Vector2> arrow = [new(110, 14), new(126, 38), new(116, 38), new(116, 110), new(104, 110), new(104, 38), new(94, 38)];
        p.FillPolygon(arrow, Palette.Warning);
        Outline(p, arrow, 4f);
    }));

    private static readonly Lazy<Icon> NoRoomInLineIcon = new(() => IconPainter.Paint("no-room-in-line", 128, 128, p =>
    {
        // A queue of three people behind a no-entry sign.
        p.FillCircle(64, 64, 56, Palette.BubbleFill);
        var person = Color.FromHex(0x5B6B80);
        foreach (float x in (ReadOnlySpan<float>)[36, 64, 92])
        {
            p.FillCircle(x, 46, 9, person);
            p.FillRoundedRect(x - 10, 58, 20, 32, 8, person);
        }
        p.Ring(64, 64, 52, 10, Palette.Warning);
        p.Line(28, 28, 100, 100, 10, Palette.Warning);
        p.Ring(64, 64, 59, 3, Palette.Ink);
    }));

    private static readonly Lazy<Icon> WaitedTooLongIcon = new(() => IconPainter.Paint("waited-too-long", 128, 128, p =>
    {
        // A clock in a red rim, its hands at a quarter past.
        p.FillCircle(64, 64, 56, Palette.Ink);
        p.FillCircle(64, 64, 52, Palette.Warning);
        p.FillCircle(64, 64, 42, Palette.BubbleFill);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            p.Line(new Vector2(64, 64) + dir * 34, new Vector2(64, 64) + dir * (i % 3 == 0 ? 26 : 30), 4, Palette.Ink);
        }
        p.Line(64, 64, 64, 32, 6, Palette.Ink);
        p.Line(64, 64, 86, 70, 6, Palette.Ink);
        p.FillCircle(64, 64, 5, Palette.Ink);
    }));

    private static readonly Lazy<Icon> ShelfIcon = new(() => IconPainter.Paint("shelf", 128, 128, p =>
    {
        // Two boards of cartons between wooden posts.
        var wood = Color.FromHex(0x9C7A56);
        foreach (float y in (ReadOnlySpan<float>)[30, 70])
            for (int i = 0; i < 3; i++)
            {
                OutlinedRect(p, 32 + i * 24, y + 6, 16, 28, 2, Palette.BubbleFill);
                p.FillRect(32 + i * 24, y + 18, 16, 8, Color.FromHex(0x3B7DD8));
            }
        foreach (float y in (ReadOnlySpan<float>)[28, 66, 106]) OutlinedRect(p, 18, y, 92, 8, 2, wood);
        OutlinedRect(p, 16, 14, 10, 104, 3, wood);
        OutlinedRect(p, 102, 14, 10, 104, 3, wood);
    }));

    private static readonly Icon?[] WaitDialIcons = new Icon?[WaitDialSteps + 1];

    /// <summary>How finely the wait dial is drawn: this many steps make a full turn.</summary>
    public const int WaitDialSteps = 72;

    public static Icon BubbleOutline => BubbleOutlineIcon.Value;
    public static Icon Goods => GoodsIcon.Value;
    public static Icon Cashier => CashierIcon.Value;
    public static Icon Storage => StorageIcon.Value;
    public static Icon Trash => TrashIcon.Value;
    public static Icon Resting => RestingIcon.Value;
    public static Icon Happy => HappyIcon.Value;
    public static Icon Sad => SadIcon.Value;
    public static Icon TooExpensive => TooExpensiveIcon.Value;
    public static Icon NoRoomInLine => NoRoomInLineIcon.Value;
    public static Icon WaitedTooLong => WaitedTooLongIcon.Value;
    public static Icon Shelf => ShelfIcon.Value;

    /// <summary>
    /// The wait dial filled <paramref name="step"/> steps of <see cref="WaitDialSteps"/>, clockwise
    /// from the top. Each step is painted once and shared, so a turning dial only swaps pictures.
    /// </summary>
    public static Icon WaitDial(int step)
    {
        step = Math.Clamp(step, 0, WaitDialSteps);
        return WaitDialIcons[step] ??= PaintWaitDial(step);
    }

    // Apart from the look-up, so that a look-up that finds its picture allocates nothing.
    private static Icon PaintWaitDial(int step) => IconPainter.Paint("wait-dial-" + step, 128, 128, p =>
    {
        p.FillCircle(64, 64, 50, Palette.Ink);
        p.FillCircle(64, 64, 44, Palette.DialTrack);
        p.FillPie(64, 64, 44, 0f, step * 360f / WaitDialSteps, Palette.DialFill);
        p.FillCircle(64, 64, 7, Palette.Ink);
    });

    /// <summary>A round face with its two eyes; the mouth is the caller's.</summary>
    private static void Face(IconPainter p, Color skin)
    {
        p.FillCircle(64, 64, 56, Palette.Ink);
        p.FillCircle(64, 64, 50, skin);
        p.FillCircle(46, 50, 7, Palette.Ink);
        p.FillCircle(82, 50, 7, Palette.Ink);
    }

    private static void OutlinedRect(IconPainter p, float x, float y, float width, float height, float radius, Color fill)
    {
        float t = Stroke / 2f;
        p.FillRoundedRect(x - t, y - t, width + Stroke, height + Stroke, radius + t, Palette.Ink);
        p.FillRoundedRect(x + t, y + t, width - Stroke, height - Stroke, MathF.Max(0f, radius - t), fill);
    }

    /// <summary>Strokes a closed shape's edge.</summary>
    private static void Outline(IconPainter p, ReadOnlySpan<Vector2> shape, float thickness = Stroke)
    {
        Span<Vector2> closed = stackalloc Vector2[shape.Length + 1];
        shape.CopyTo(closed);
        closed[shape.Length] = shape[0];
        p.Polyline(closed, thickness, Palette.Ink);
    }
}
