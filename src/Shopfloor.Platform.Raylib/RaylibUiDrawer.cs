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
/// The panels change seldom (a figure, the clock, a hover) while filling their layers costs a
/// software driver part of every frame, so they are drawn into a picture of their own, drawn again
/// only when something in the list changed or the window took another size, and copied into each
/// frame in the bands of rows that hold any of them. Where a panel is see-through, the picture
/// blends its layers before they meet the world, which may round a pixel a shade differently.
/// </summary>
internal sealed class RaylibUiDrawer : IDisposable
{
    // Rounded corners are cut from a painted disc, so their edges are as smooth as the icons'.
    private const int DiscSize = 128;
    private const float DiscHalf = DiscSize / 2f;

    private readonly IconTextures _icons;
    private readonly TextDrawer _text;
    private readonly DrawCounter _draws;
    private readonly Icon _disc = IconPainter.Paint("ui-disc", DiscSize, DiscSize, p => p.Clear().FillCircle(DiscHalf, DiscHalf, DiscHalf, EngineColor.White));

    // What the picture was drawn from, item by item, and the bands of rows it covers (top, bottom,
    // left, right in raylib's pixels). Room for a screen's worth of panels from the start.
    private readonly List<Drawn> _drawn = new(64);
    private readonly List<(int Top, int Bottom, int Left, int Right)> _bands = new(8);
    private RenderTexture2D _picture;
    private bool _pictureMade;

    public RaylibUiDrawer(IconTextures icons, TextDrawer text, DrawCounter draws)
    {
        _draws = draws;
        _icons = icons;
        _text = text;
    }

    /// <summary>When set, the items are drawn straight into each frame, not through the picture.</summary>
    public bool DrawStraight { get; set; }

    /// <summary>Whether the last frame copied the panels from the picture as it stood, without drawing them again.</summary>
    public bool LastFrameReused { get; private set; }

    public void Draw(IReadOnlyList<UiDrawItem> items, int screenWidth, int screenHeight)
    {
        LastFrameReused = false;
        if (DrawStraight || items.Count == 0)
        {
            DrawItems(items, screenHeight);
            return;
        }
        bool sized = _pictureMade && _picture.Texture.Width == screenWidth && _picture.Texture.Height == screenHeight;
        if (sized && Unchanged(items))
        {
            LastFrameReused = true;
        }
        else
        {
            Paint(items, screenWidth, screenHeight, sized);
        }
        CopyBands();
    }

    public void Dispose()
    {
        if (_pictureMade) UnloadRenderTexture(_picture);
        _pictureMade = false;
    }

    private void Paint(IReadOnlyList<UiDrawItem> items, int screenWidth, int screenHeight, bool sized)
    {
        if (!sized)
        {
            if (_pictureMade) UnloadRenderTexture(_picture);
            _picture = LoadRenderTexture(screenWidth, screenHeight);
            // Copied pixel for pixel.
            SetTextureFilter(_picture.Texture, TextureFilter.Point);
            _pictureMade = true;
        }
        _draws.Flush();
        BeginTextureMode(_picture);
        ClearBackground(new RColor(0, 0, 0, 0));
        DrawItems(items, screenHeight);
        EndTextureMode();
        _draws.Flush();

        _drawn.Clear();
        for (int i = 0; i < items.Count; i++) _drawn.Add(Drawn.Of(items[i]));
        FindBands(items, screenWidth, screenHeight);
    }

    private bool Unchanged(IReadOnlyList<UiDrawItem> items)
    {
        if (items.Count != _drawn.Count) return false;
        for (int i = 0; i < items.Count; i++)
            if (_drawn[i] != Drawn.Of(items[i])) return false;
        return true;
    }

    /// <summary>Rows any item covers, in runs, each run as wide as the items that cross it; the runs do not overlap, so no pixel is blended twice.</summary>
    private void FindBands(IReadOnlyList<UiDrawItem> items, int screenWidth, int screenHeight)
    {
        _bands.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].ScreenRect;
            // Text is laid out from its rectangle but may run past it: sideways, and by its lines'
            // height up and down. Everything gets a pixel or two for edges that round outwards.
            float reach = items[i].Graphic is UiText text ? text.fontSize * items[i].Scale * (1 + LineCount(text.text)) : 0f;
            int top = Math.Clamp((int)MathF.Floor(screenHeight - r.yMax - reach) - 2, 0, screenHeight);
            int bottom = Math.Clamp((int)MathF.Ceiling(screenHeight - r.y + reach) + 2, 0, screenHeight);
            int left = reach > 0f ? 0 : Math.Clamp((int)MathF.Floor(r.x) - 2, 0, screenWidth);
            int right = reach > 0f ? screenWidth : Math.Clamp((int)MathF.Ceiling(r.xMax) + 2, 0, screenWidth);
            if (bottom <= top || right <= left) continue;
            AddBand(top, bottom, left, right);
        }
    }

    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        return lines;
    }

    private void AddBand(int top, int bottom, int left, int right)
    {
        // Merge with every band it touches, until it overlaps none.
        for (int j = _bands.Count - 1; j >= 0; j--)
        {
            var b = _bands[j];
            if (b.Bottom < top || b.Top > bottom) continue;
            top = Math.Min(top, b.Top);
            bottom = Math.Max(bottom, b.Bottom);
            left = Math.Min(left, b.Left);
            right = Math.Max(right, b.Right);
            _bands.RemoveAt(j);
            AddBand(top, bottom, left, right);
            return;
        }
        _bands.Add((top, bottom, left, right));
    }

    private void CopyBands()
    {
        var texture = _picture.Texture;
        _draws.Texture(texture.Id);
        for (int i = 0; i < _bands.Count; i++)
        {
            var (top, bottom, left, right) = _bands[i];
            // The picture's rows run bottom to top: the band's lowest row comes first, and is flipped.
            var source = new Rectangle(left, texture.Height - bottom, right - left, -(bottom - top));
            DrawTexturePro(texture, source, new Rectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        }
    }

    private void DrawItems(IReadOnlyList<UiDrawItem> items, int screenHeight)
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

    /// <summary>An item as the picture drew it, with what its graphic looked like then: equal when nothing it draws has changed.</summary>
    private readonly record struct Drawn(UiDrawItem Item, string? Text, float Number, int Style, Icon? Icon, int IconVersion)
    {
        public static Drawn Of(UiDrawItem item) => item.Graphic switch
        {
            UiImage image => new Drawn(item, null, image.cornerRadius, image.preserveAspect ? 1 : 0, image.icon, image.icon?.Version ?? 0),
            UiText text => new Drawn(item, text.text, text.fontSize, (int)text.alignment * 2 + (text.bold ? 1 : 0), null, 0),
            _ => new Drawn(item, null, 0f, 0, null, 0),
        };
    }
}
