using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Rendering;
using Shopfloor.Platform.UI;
using static Raylib_cs.Raylib;
using static Shopfloor.Platform.Raylib.RaylibConvert;
using EngineColor = Shopfloor.Platform.Core.Color;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Draws the canvases in the order the UI lists them: rounded rectangles, icons and text, turning
/// the engine's bottom-left pixel rectangles into raylib's top-left ones. Expects premultiplied blending.
/// </summary>
internal sealed class RaylibUiDrawer
{
    // Rounded corners are cut from a painted disc, so their edges are as smooth as the icons'.
    private const int DiscSize = 128;
    private const float DiscHalf = DiscSize / 2f;

    private readonly IconTextures _icons;
    private readonly TextDrawer _text;
    private readonly DrawCounter _draws;
    private readonly Icon _disc = IconPainter.Paint("ui-disc", DiscSize, DiscSize, p => p.Clear().FillCircle(DiscHalf, DiscHalf, DiscHalf, EngineColor.White));

    public RaylibUiDrawer(IconTextures icons, TextDrawer text, DrawCounter draws)
    {
        _draws = draws;
        _icons = icons;
        _text = text;
    }

    public void Draw(IReadOnlyList<UiDrawItem> items, int screenHeight)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = item.ScreenRect;
            var dest = new Rectangle(r.x, screenHeight - r.yMax, r.width, r.height);
            var tint = Premultiplied(item.Color);
            if (tint.A == 0) continue;
            switch (item.Graphic)
            {
                case UiImage { icon: { } icon } image:
                    DrawIcon(icon, dest, image.preserveAspect, tint);
                    break;
                case UiImage image:
                    float radius = MathF.Min(image.cornerRadius * item.Scale, MathF.Min(dest.Width, dest.Height) * 0.5f);
                    if (radius >= 0.5f) DrawRoundedRect(dest, radius, tint);
                    else
                    {
                        _draws.Texture(Rlgl.GetTextureIdDefault());
                        DrawRectangleRec(dest, tint);
                    }
                    break;
                case UiText text:
                    _text.Draw(text.text, dest, text.fontSize * item.Scale, text.alignment, text.bold, tint);
                    break;
            }
        }
    }

    private void DrawIcon(Icon icon, Rectangle dest, bool preserveAspect, RColor tint)
    {
        var texture = _icons.Get(icon);
        if (preserveAspect)
        {
            float scale = MathF.Min(dest.Width / icon.Width, dest.Height / icon.Height);
            float w = icon.Width * scale, h = icon.Height * scale;
            dest = new Rectangle(dest.X + (dest.Width - w) * 0.5f, dest.Y + (dest.Height - h) * 0.5f, w, h);
        }
        _draws.Texture(texture.Id);
        DrawTexturePro(texture, new Rectangle(0f, 0f, icon.Width, icon.Height), dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Nine pieces: the disc's quarters in the corners, its middle strips along the edges and in the centre.</summary>
    private void DrawRoundedRect(Rectangle dest, float radius, RColor tint)
    {
        var disc = _icons.Get(_disc);
        _draws.Texture(disc.Id);
        const float mid = DiscHalf - 1f;
        float x0 = dest.X, x1 = dest.X + radius, x2 = dest.X + dest.Width - radius;
        float y0 = dest.Y, y1 = dest.Y + radius, y2 = dest.Y + dest.Height - radius;
        float innerW = x2 - x1, innerH = y2 - y1;

        Piece(0f, 0f, DiscHalf, DiscHalf, x0, y0, radius, radius);
        Piece(DiscHalf, 0f, DiscHalf, DiscHalf, x2, y0, radius, radius);
        Piece(0f, DiscHalf, DiscHalf, DiscHalf, x0, y2, radius, radius);
        Piece(DiscHalf, DiscHalf, DiscHalf, DiscHalf, x2, y2, radius, radius);
        if (innerW > 0f)
        {
            Piece(mid, 0f, 2f, DiscHalf, x1, y0, innerW, radius);
            Piece(mid, DiscHalf, 2f, DiscHalf, x1, y2, innerW, radius);
        }
        if (innerH > 0f)
        {
            Piece(0f, mid, DiscHalf, 2f, x0, y1, radius, innerH);
            Piece(DiscHalf, mid, DiscHalf, 2f, x2, y1, radius, innerH);
        }
        if (innerW > 0f && innerH > 0f) Piece(mid, mid, 2f, 2f, x1, y1, innerW, innerH);

        void Piece(float sx, float sy, float sw, float sh, float dx, float dy, float dw, float dh) =>
            DrawTexturePro(disc, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, tint);
    }
}
