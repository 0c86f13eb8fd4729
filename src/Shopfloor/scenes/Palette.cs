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
    public static readonly Color NightTint = Color.FromHex(0x0B1638, 0.35f);
    public static readonly Color BarBack = Color.FromHex(0x1E2B40, 0.88f);
    public static readonly Color ClockBack = Color.FromHex(0x33476A);
    public static readonly Color NoticeBack = Color.FromHex(0x8A2E2E, 0.92f);
}
