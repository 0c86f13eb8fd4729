/*
 * Holds shared colours as fixed values, each built once from a hex number when the class is
 * initialised. The number reads red, green, blue, two digits each: 0x2E3F5C is 46, 63, 92. A
 * second argument, where given, is the opacity. Several entries repeat a number under different
 * names, and each is its own literal, so changing one leaves its twins as they were.
 */
using Shopfloor.Platform.Core;

namespace Shopfloor;

/// <summary>The colours of the store's look.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.FromHex(0x2E3F5C);
    public static readonly Color BootBackground = Color.FromHex(0x23324A);
    public static readonly Color Floor = Color.FromHex(0xE9DFC9);
    public static readonly Color FloorSeam = Color.FromHex(0xC9BDA3);
    public static readonly Color Pavement = Color.FromHex(0x9AA0A6);
    public static readonly Color Storage = Color.FromHex(0x7D8B74);
    public static readonly Color Wall = Color.FromHex(0xF4F1EA);
    public static readonly Color WallTrim = Color.FromHex(0x3D7EA6);
    public static readonly Color Grass = Color.FromHex(0x6E9F5B);
    public static readonly Color Accent = Color.FromHex(0xF5A623);
    public static readonly Color TextLight = Color.FromHex(0xFFFFFF);
    public static readonly Color TextDim = Color.FromHex(0xB8C4D6);
    public static readonly Color Track = Color.FromHex(0x16202F);
    /// <summary>
    /// At 0.35, about two thirds of the picture beneath still shows through.
    /// </summary>
    public static readonly Color NightTint = Color.FromHex(0x0B1638, 0.35f);
    public static readonly Color BarBack = Color.FromHex(0x1E2B40, 0.88f);
    public static readonly Color ClockBack = Color.FromHex(0x33476A);
    /// <summary>
    /// NoticeBanner writes its message in TextLight on this, so it has to stay dark enough for
    /// white letters.
    /// </summary>
    public static readonly Color NoticeBack = Color.FromHex(0x8A2E2E, 0.92f);
    public static readonly Color TipBack = Color.FromHex(0x141822, 0.94f);
    public static readonly Color ButtonGo = Color.FromHex(0x3FA34D);
    /// <summary>
    /// The same blue as WallTrim and VanStripe: change all three to keep them matching.
    /// </summary>
    public static readonly Color ButtonMove = Color.FromHex(0x3D7EA6);
    public static readonly Color ButtonBuy = Color.FromHex(0x7A4FB5);
    public static readonly Color PriceText = Color.FromHex(0xFFE066);
    public static readonly Color ButtonClose = Color.FromHex(0xD9534F);
    public static readonly Color ButtonDim = Color.FromHex(0x55627A);
    /// <summary>
    /// BarBack's colour, but more opaque: 0.96 against 0.88.
    /// </summary>
    public static readonly Color CardBack = Color.FromHex(0x1E2B40, 0.96f);
    public static readonly Color RowBack = Color.FromHex(0x2B3B57);
    public static readonly Color ScreenDim = Color.FromHex(0x0B1220, 0.6f);
    public static readonly Color HintBack = Color.FromHex(0xFFE08A);
    public static readonly Color TextDark = Color.FromHex(0x2B2110);
    /// <summary>
    /// The boxes PersonTemplate builds use their own literal of this same value, so a change here
    /// does not reach them.
    /// </summary>
    public static readonly Color Cardboard = Color.FromHex(0xC8955A);
    public static readonly Color CardboardTape = Color.FromHex(0xE8C98F);
    public static readonly Color BubbleFill = Color.FromHex(0xFFFFFF);
    public static readonly Color Ink = Color.FromHex(0x27303D);
    public static readonly Color DialTrack = Color.FromHex(0xDCE2EA);
    public static readonly Color DialFill = Color.FromHex(0x2FA84F);
    public static readonly Color MoneyText = Color.FromHex(0x17803A);
    public static readonly Color Warning = Color.FromHex(0xE0483E);
    public static readonly Color VanBody = Color.FromHex(0xF2F4F7);
    public static readonly Color VanStripe = Color.FromHex(0x3D7EA6);
    /// <summary>
    /// The same value as Ink, held separately.
    /// </summary>
    public static readonly Color VanGlass = Color.FromHex(0x27303D);
    public static readonly Color Tyre = Color.FromHex(0x1C1F24);
    public static readonly Color Bin = Color.FromHex(0x3E7D5A);
    public static readonly Color BinLid = Color.FromHex(0x2F5F45);
}
