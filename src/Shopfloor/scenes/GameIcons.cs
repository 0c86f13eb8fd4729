/*
 * Draws the interface's small pictures in code with IconPainter and hands out shared Icon objects
 * through static properties and two lookup methods. A fixed picture sits in a Lazy, so its lambda
 * runs on the first read of its property and later reads return the same object. Goods counts and
 * wait-dial steps vary by number, so they are cached in arrays indexed by that number. Within a
 * lambda the order of calls is the layering: later shapes cover earlier ones. Coordinates are
 * pixels with y growing downwards, and pie and arc angles are degrees clockwise from the top.
 */
using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>The game's pictures, painted once per process.</summary>
internal static class GameIcons
{
    /// <summary>
    /// Lazy with a factory lets one thread paint while others wait, and it also remembers an
    /// exception: if painting throws, later reads throw the same one again instead of retrying.
    /// </summary>
    private static readonly Lazy<Icon> SunIcon = new(() => IconPainter.Paint("sun", 128, 128, p =>
    {
        var gold = Color.FromHex(0xFFC83D);
        // Eight rays, 45 degrees apart. Negating the cosine makes i = 0 point up the picture, (0,
        // -1), and i = 2 point right, (1, 0). The rays begin 38 from the centre, outside the
        // disc's radius of 30, which leaves a gap.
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
                // Half a pixel is added so that the distance is measured from the pixel's centre,
                // not its corner.
                float inLit = Coverage(x + 0.5f, y + 0.5f, 64, 64, 46);
                float inShade = Coverage(x + 0.5f, y + 0.5f, 86, 48, 40);
                // Lit and not shaded, as a product, so both edges stay smooth. Pixel (40, 64) is
                // inside the lit disc and outside the shading one: 1 × (1 - 1 × 0) = 1. Pixel (80,
                // 50) is inside both: 1 × (1 - 1) = 0, and it is left untouched.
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
        // The skin is the outline's shape inset by 4 at the sides and top, which leaves a dark
        // border of that width.
        p.FillRoundedRect(50, 10, 22, 80, 11, skin);
        p.FillRoundedRect(22, 62, 88, 84, 26, outline);
        p.FillRoundedRect(26, 66, 80, 76, 22, skin);
        // Painted again after the fist, because the fist's outline runs across the finger at y 62
        // to 66. This patch covers that stretch, so finger and fist join as one shape.
        p.FillRoundedRect(50, 40, 22, 52, 11, skin);
        p.Line(44, 92, 100, 92, 4, outline);
        p.Line(44, 112, 100, 112, 4, outline);
    }));

    private static readonly Lazy<Icon> StaffPersonIcon = new(() => IconPainter.Paint("staff person", 128, 128, p =>
    {
        // A shop assistant: head with a cap, shoulders in the store's apron.
        var skin = Color.FromHex(0xFFD9B3);
        var cap = Color.FromHex(0xE4572E);
        var apron = Color.FromHex(0x2E86AB);
        p.FillRoundedRect(22, 78, 84, 50, 22, apron);
        p.FillRect(50, 84, 28, 44, Color.FromHex(0xF4F1EA));
        p.FillCircle(64, 52, 26, skin);
        // Starting at 270 (left) and sweeping 180 clockwise passes over the top to the right,
        // which gives the upper half disc of the cap.
        p.FillPie(64, 44, 28, 270, 180, cap);
        // The brim runs to x = 100 while the head ends at 64 + 26 = 90, so it sticks out on the
        // right only.
        p.FillRoundedRect(60, 36, 40, 10, 5, cap);
        p.FillCircle(55, 56, 3.5f, Color.FromHex(0x33261D));
        p.FillCircle(73, 56, 3.5f, Color.FromHex(0x33261D));
    }));

    public static Icon StaffPerson => StaffPersonIcon.Value;
    public static Icon Sun => SunIcon.Value;
    public static Icon Moon => MoonIcon.Value;
    public static Icon Hand => HandIcon.Value;

    private static readonly Lazy<Icon> CoinIcon = new(() => IconPainter.Paint("coin", 128, 128, p =>
    {
        p.FillCircle(64, 64, 58, Color.FromHex(0xC98A12));
        // The face is 4 smaller in radius and 4 higher than the dark disc. The two tops meet at y
        // = 6, while at the bottom 114 against 122 leaves 8 of dark edge, which looks like the
        // coin's thickness.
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
        // The white body lies inside the dark shape, and the strip left uncovered is the outline.
        // The blue band after it spans exactly the white's width, 36 to 92, so it leaves the
        // outline alone.
        p.FillPolygon([new(36, 42), new(50, 20), new(78, 20), new(92, 42), new(92, 114), new(36, 114)], Color.White);
        p.FillRect(36, 62, 56, 30, Color.FromHex(0x4A90D9));
        p.FillCircle(64, 77, 9, Color.White);
        p.FillRect(54, 6, 20, 10, outline);
    }));

    private static readonly Lazy<Icon> JuiceIcon = new(() => IconPainter.Paint("juice", 128, 128, p =>
    {
        // The straw comes first: its foot at y = 30 lies below the carton's top edge at 26, so the
        // carton painted next hides the end.
        p.Line(72, 30, 88, 4, 7, Color.FromHex(0xE84A5F));
        p.FillRoundedRect(30, 26, 68, 96, 10, Color.FromHex(0xB35A00));
        p.FillRoundedRect(35, 31, 58, 86, 7, Color.FromHex(0xFF9F1C));
        p.FillCircle(64, 72, 18, Color.FromHex(0xFFD166));
        p.FillCircle(64, 72, 7, Color.FromHex(0xFF9F1C));
    }));

    private static readonly Lazy<Icon> ProfitIcon = new(() => IconPainter.Paint("profit", 128, 128, p =>
    {
        var green = Color.FromHex(0x4CC38A);
        p.FillRoundedRect(14, 96, 100, 18, 6, Color.FromHex(0xC98A12));
        // The upper slab ends at y = 98 and the lower starts at 96, so this one overlaps it by 2
        // and no gap shows between them.
        p.FillRoundedRect(14, 80, 100, 18, 6, Color.FromHex(0xFFC83D));
        p.Line(30, 64, 58, 38, 12, green);
        p.Line(58, 38, 74, 52, 12, green);
        p.Line(74, 52, 104, 18, 12, green);
        // The arrowhead covers the end of the last stroke at (104, 18), so the line runs into it
        // without a visible stop.
        p.FillTriangle(new Vector2(112, 8), new Vector2(114, 36), new Vector2(88, 14), green);
    }));

    private static readonly Lazy<Icon> BoxIcon = new(() => IconPainter.Paint("box", 128, 128, p =>
    {
        p.FillRoundedRect(12, 30, 104, 86, 8, Color.FromHex(0x8A5A2B));
        p.FillRoundedRect(18, 36, 92, 74, 5, Color.FromHex(0xD9A066));
        p.FillRect(56, 36, 16, 74, Color.FromHex(0xF2D3A0));
        // The lid goes on last and spans y 22 to 36, hiding the body's top border and meeting the
        // lighter front where that begins.
        p.FillRect(12, 22, 104, 14, Color.FromHex(0x8A5A2B));
    }));

    private static readonly Lazy<Icon> LockIcon = new(() => IconPainter.Paint("lock", 128, 128, p =>
    {
        // The upper half of the shackle, from left over the top to right. Its ends are at x = 64 -
        // 26 = 38 and 64 + 26 = 90, where the two straight legs carry on downwards, so a changed
        // radius must move the legs too.
        p.Arc(64, 54, 26, 12, 270, 180, Color.FromHex(0xDDE3EA));
        p.Line(38, 54, 38, 66, 12, Color.FromHex(0xDDE3EA));
        p.Line(90, 54, 90, 66, 12, Color.FromHex(0xDDE3EA));
        // Painted after the legs, which reach y = 66, so the body starting at 62 hides their ends.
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
        // Both shafts stop at 20 and 108, inside the arrowheads whose tips are at 4 and 124, so
        // the square ends do not show past the points.
        p.Line(20, 64, 108, 64, 10, Color.White);
        p.FillTriangle(new Vector2(64, 4), new Vector2(84, 28), new Vector2(44, 28), Color.White);
        p.FillTriangle(new Vector2(64, 124), new Vector2(44, 100), new Vector2(84, 100), Color.White);
        p.FillTriangle(new Vector2(4, 64), new Vector2(28, 44), new Vector2(28, 84), Color.White);
        p.FillTriangle(new Vector2(124, 64), new Vector2(100, 84), new Vector2(100, 44), Color.White);
    }));

    private static readonly Lazy<Icon> TagIcon = new(() => IconPainter.Paint("tag", 128, 128, p =>
    {
        p.FillPolygon([new(60, 12), new(116, 12), new(116, 68), new(60, 124), new(4, 68)], Color.White);
        // The tag's hole is a blue disc painted on the white, not a transparent opening, so it
        // keeps this colour on any background.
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
        // Five stripes of 20.8 make 104, from x = 12 to 116, just inside the red rail above. Even
        // numbers are red, so both outer stripes are red.
        for (int i = 0; i < 5; i++)
        {
            var stripe = i % 2 == 0 ? red : Color.White;
            float x = 12 + i * 20.8f;
            p.FillRect(x, 18, 20.8f, 26, stripe);
            // The scallop is half a stripe wide in radius and centred on the stripe's lower edge,
            // 18 + 26 = 44, so its lower half hangs below as a rounded end.
            p.FillCircle(x + 10.4f, 44, 10.4f, stripe);
        }
    }));

    private static readonly Lazy<Icon> StarIcon = new(() => IconPainter.Paint("star", 128, 128, p =>
    {
        Span<Vector2> points = stackalloc Vector2[10];
        // Ten corners, 36 degrees apart, alternate between the tips at 58 and the notches at 24.
        // Corner 0 is the top tip (64, 10) and corner 1 the notch near (78.1, 48.6).
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 58f : 24f;
            // The centre is at y = 68, not 64, because a five-pointed star reaches 58 up but only
            // 58 × cos 36° ≈ 47 down. The shape then spans about 10 to 115.
            points[i] = new Vector2(64 + MathF.Sin(a) * r, 68 - MathF.Cos(a) * r);
        }
        p.FillPolygon(points, Color.FromHex(0xFFC83D));
    }));

    public static Icon Coin => CoinIcon.Value;
    public static Icon Smile => SmileIcon.Value;
    public static Icon Frown => FrownIcon.Value;
    public static Icon Milk => MilkIcon.Value;
    public static Icon Juice => JuiceIcon.Value;
    public static Icon Profit => ProfitIcon.Value;
    public static Icon Box => BoxIcon.Value;
    public static Icon Lock => LockIcon.Value;
    public static Icon Check => CheckIcon.Value;
    public static Icon Move => MoveIcon.Value;
    public static Icon Tag => TagIcon.Value;
    public static Icon Store => StoreIcon.Value;
    public static Icon Star => StarIcon.Value;
    public static Icon Muted => MutedIcon.Value;

    private static readonly Lazy<Icon> MutedIcon = new(() => IconPainter.Paint("muted", 128, 128, p =>
    {
        // A speaker with a cross where its sound would be.
        var white = Color.White;
        p.FillRect(14, 46, 26, 36, white);
        // The cone starts at x = 36 and the block ends at 40, so they overlap by 4 and read as one
        // speaker.
        p.FillPolygon([new(36, 46), new(70, 18), new(70, 110), new(36, 82)], white);
        p.Line(82, 44, 118, 84, 11, white);
        p.Line(118, 44, 82, 84, 11, white);
    }));

    /// <summary>
    /// Paints a whole new icon, unlike the overload below, which draws a head into a picture
    /// already under way. With y growing downwards, the happy mouth dips from 78 to 92 in its
    /// middle and the other rises from 96 to 84.
    /// </summary>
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

    /// <summary>
    /// How much of a pixel a disc covers, from 0 to 1, judged by the distance from the pixel to the
    /// rim. The edge fades over one pixel: with r = 46, a distance of 45.5 gives 1, 46 gives 0.5
    /// and 46.5 gives 0.
    /// </summary>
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
        // The ink shapes are all down before the fills start, so no ink lands on a fill. The cloud
        // is inset by 6 and its corner radius drops by the same 6, from 46 to 40, which keeps the
        // border even round the corners.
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
        // The blue band is as wide as the carton, so the edge is stroked after it and covers the
        // band's ends.
        Outline(p, carton);
        p.Line(38, 50, 90, 50, 4, Palette.Ink);
    }));

    private static readonly Lazy<Icon> CashierIcon = new(() => IconPainter.Paint("cashier", 128, 128, p =>
    {
        // A till: the screen on its stand, the key block and the cash drawer.
        Span<Vector2> body = [new(26, 62), new(102, 62), new(112, 104), new(16, 104)];
        // The stand goes down first: the screen then covers its top and the till's body, starting
        // at y = 62, covers its foot.
        p.FillRect(56, 44, 16, 22, Palette.Ink);
        OutlinedRect(p, 36, 16, 56, 32, 6, Palette.Ink);
        p.FillRoundedRect(42, 22, 44, 20, 3, Color.FromHex(0x8FE3FF));
        p.FillPolygon(body, Palette.WallTrim);
        Outline(p, body);
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++)
                p.FillRoundedRect(34 + col * 16, 70 + row * 14, 11, 9, 2, Palette.BubbleFill);
        // The drawer begins at y = 104, where the body ends, and is painted later, so it hides the
        // body's lower stroke.
        OutlinedRect(p, 12, 104, 104, 14, 3, Color.FromHex(0x2B5F80));
    }));

    private static readonly Lazy<Icon> StorageIcon = new(() => IconPainter.Paint("storage", 128, 128, p =>
    {
        // Three taped cartons piled as on the storage strip.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(14, 68), (66, 68), (40, 20)])
        {
            OutlinedRect(p, x, y, 48, 46, 3, Palette.Cardboard);
            // The tape is centred on the 48-wide carton: 19 + 10 + 19. The two lines after it ink
            // its sides.
            p.FillRect(x + 19, y, 10, 46, Palette.CardboardTape);
            p.Line(x + 19, y, x + 19, y + 46, 2, Palette.Ink);
            p.Line(x + 29, y, x + 29, y + 46, 2, Palette.Ink);
        }
    }));

    private static readonly Lazy<Icon> TrashIcon = new(() => IconPainter.Paint("trash", 128, 128, p =>
    {
        // A bin with its lid and handle, ribbed.
        Span<Vector2> bin = [new(34, 44), new(94, 44), new(86, 116), new(42, 116)];
        // The handle is a full ring, painted first so that the lid, drawn last, hides its lower
        // part and leaves a loop.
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
            // Top left, top right, bottom left, bottom right: in this order a single polyline
            // traces the letter.
            Span<Vector2> z = [new(x, y), new(x + s, y), new(x, y + s), new(x + s, y + s)];
            // The same path is stroked 4 wider in ink first, which leaves 2 of outline on each
            // side of the blue. For s = 24 the widths are 11.2 and 7.2.
            p.Polyline(z, s * 0.3f + 4f, Palette.Ink);
            p.Polyline(z, s * 0.3f, blue);
        }
    }));

    private static readonly Lazy<Icon> HappyIcon = new(() => IconPainter.Paint("happy", 128, 128, p =>
    {
        Face(p, Color.FromHex(0xFFC83D));
        // The sweep from 118 to 242 is centred on 180, the bottom of the circle, so the mouth's
        // middle at y = 94 is lower than its ends near 77.
        p.Arc(64, 62, 32, 8, 118, 124, Palette.Ink);
    }));

    private static readonly Lazy<Icon> SadIcon = new(() => IconPainter.Paint("sad", 128, 128, p =>
    {
        Face(p, Color.FromHex(0x9CC3E6));
        // Here the circle's centre is below the mouth and the sweep, -48 to 48, is centred on the
        // top. The middle at y = 82 is then higher than the ends near 92, which turns the mouth
        // down.
        p.Arc(64, 112, 30, 8, -48, 96, Palette.Ink);
        // A tear under the left eye.
        p.FillTriangle(new Vector2(38, 60), new Vector2(32, 74), new Vector2(44, 74), Color.FromHex(0x3B7DD8));
        // Rounds off the flat base of the triangle, which is 12 wide, the same as this disc.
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
        // A thinner stroke than the default: the head's corner is at x = 126, so half of 4 just
        // reaches the picture's edge at 128, and the narrow shaft keeps more of its red.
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
        // The sign comes after the people so that its rim and bar cross in front of them.
        p.Ring(64, 64, 52, 10, Palette.Warning);
        // Each end is 36 × √2 ≈ 51 from the centre, close to the ring's radius of 52, so the bar
        // ends within the ring.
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
            // Hour marks run inwards from 34. Every third one, at twelve, three, six and nine, is
            // 8 long and the others are 4.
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
        // Boards come after the cartons and cover their lower outlines; the posts come last and
        // cover the boards' ends. A board 8 high keeps only a strip of 2 in wood colour, since
        // OutlinedRect takes 6 for the ink.
        foreach (float y in (ReadOnlySpan<float>)[28, 66, 106]) OutlinedRect(p, 18, y, 92, 8, 2, wood);
        OutlinedRect(p, 16, 14, 10, 104, 3, wood);
        OutlinedRect(p, 102, 14, 10, 104, 3, wood);
    }));

    /// <summary>
    /// One slot more than there are steps, because both the empty dial, 0, and the full one, 72,
    /// are pictures. A slot is null until its step is first asked for.
    /// </summary>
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

    /// <summary>Counts the bubble can show beside the goods; larger ones are painted when first asked for.</summary>
    private static readonly Icon?[] Counts = new Icon?[16];

    /// <summary>
    /// A goods count for the bubble: the number in bold ink bars with a white rim, so it reads on the
    /// outline's edge as well as on its fill. Painted once per number and shared.
    /// </summary>
    public static Icon Count(int value)
    {
        // The range check must come before the index, which would throw for -1 or 16. Numbers
        // outside 0 to 15 have no slot, so each call for one paints and returns a new icon.
        if (value >= 0 && value < Counts.Length && Counts[value] is { } known) return known;
        var icon = PaintCount(value);
        if (value >= 0 && value < Counts.Length) Counts[value] = icon;
        return icon;
    }

    // Apart from the look-up, so that a look-up that finds its picture allocates nothing (the closure
    // over the number would otherwise be made on every call).
    private static Icon PaintCount(int value) =>
        IconPainter.Paint("count" + value, 64, 64, p =>
        {
            // The number as rectangles in units of their own, with u across and v upwards; the
            // rest of this method scales them to pixels.
            var bars = SceneMeshes.NumberBars(value);
            float width = 0f;
            // Takes the farthest reach to either side of u = 0 and doubles it, because u = 0 is
            // put at the picture's middle and the longer side decides what fits.
            foreach (var (u0, _, u1, _) in bars) width = MathF.Max(width, MathF.Max(-u0, u1) * 2f);
            // The digits fill the height, or the width once there are two of them.
            float size = MathF.Min(44f, 52f / MathF.Max(width, 0.01f));
            // The colours are the outer loop so that every rim is down before any ink; otherwise
            // one bar's rim would cut into its neighbour. Below, v is flipped because y grows
            // downwards: v = 0.5 falls on row 32 and a larger v lies higher.
            foreach (var (rim, colour) in (ReadOnlySpan<(float, Color)>)[(5f, Palette.BubbleFill), (0f, Palette.Ink)])
                foreach (var (u0, v0, u1, v1) in bars)
                    p.FillRect(32f + u0 * size - rim, 32f + (0.5f - v1) * size - rim, (u1 - u0) * size + 2f * rim, (v1 - v0) * size + 2f * rim, colour);
        });

    /// <summary>
    /// The wait dial filled <paramref name="step"/> steps of <see cref="WaitDialSteps"/>, clockwise
    /// from the top. Each step is painted once and shared, so a turning dial only swaps pictures.
    /// </summary>
    public static Icon WaitDial(int step)
    {
        // Steps out of range show the nearest end, -5 as empty and 100 as full, which also keeps
        // the index within the array.
        step = Math.Clamp(step, 0, WaitDialSteps);
        return WaitDialIcons[step] ??= PaintWaitDial(step);
    }

    // Apart from the look-up, so that a look-up that finds its picture allocates nothing.
    private static Icon PaintWaitDial(int step) => IconPainter.Paint("wait-dial-" + step, 128, 128, p =>
    {
        p.FillCircle(64, 64, 50, Palette.Ink);
        p.FillCircle(64, 64, 44, Palette.DialTrack);
        // One step is 360 / 72 = 5 degrees, so step 18 fills a quarter. The hub is painted
        // afterwards to cover the wedge's point.
        p.FillPie(64, 64, 44, 0f, step * 360f / WaitDialSteps, Palette.DialFill);
        p.FillCircle(64, 64, 7, Palette.Ink);
    });

    /// <summary>A round face with its two eyes; the mouth is the caller's.</summary>
    private static void Face(IconPainter p, Color skin)
    {
        // These discs cover the middle of the picture, so the mouth must be drawn after this call.
        p.FillCircle(64, 64, 56, Palette.Ink);
        p.FillCircle(64, 64, 50, skin);
        p.FillCircle(46, 50, 7, Palette.Ink);
        p.FillCircle(82, 50, 7, Palette.Ink);
    }

    /// <summary>
    /// Draws a box whose border is centred on the given edge, half outside and half inside. For 48
    /// × 46 at (14, 68), the ink is 54 × 52 at (11, 65) and the fill 42 × 40 at (17, 71). Width and
    /// height must be above 6 for any fill to remain.
    /// </summary>
    private static void OutlinedRect(IconPainter p, float x, float y, float width, float height, float radius, Color fill)
    {
        float t = Stroke / 2f;
        p.FillRoundedRect(x - t, y - t, width + Stroke, height + Stroke, radius + t, Palette.Ink);
        // The inner corner radius shrinks with the inset and stops at 0, as for a radius of 2,
        // where 2 - 3 would be negative.
        p.FillRoundedRect(x + t, y + t, width - Stroke, height - Stroke, MathF.Max(0f, radius - t), fill);
    }

    /// <summary>Strokes a closed shape's edge.</summary>
    private static void Outline(IconPainter p, ReadOnlySpan<Vector2> shape, float thickness = Stroke)
    {
        // Polyline draws an open path, so the first corner is repeated at the end to close it:
        // four corners become five points. The shape needs at least one point, since shape[0]
        // throws on an empty span. Half of the stroke lies inside the edge, so callers fill first
        // and outline afterwards.
        Span<Vector2> closed = stackalloc Vector2[shape.Length + 1];
        shape.CopyTo(closed);
        closed[shape.Length] = shape[0];
        p.Polyline(closed, thickness, Palette.Ink);
    }
}
