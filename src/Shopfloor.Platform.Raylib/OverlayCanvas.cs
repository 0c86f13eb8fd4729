using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Draws screens of the window's own over the game (menus, settings, charts) in render pixels with
/// the origin top-left, with the game's fonts, and reads the mouse for them. Colours are given
/// straight (not premultiplied). Only valid while <see cref="RaylibWindowHost.DrawingOverlay"/> runs.
/// </summary>
public sealed class OverlayCanvas
{
    private readonly TextDrawer _text;
    private readonly DrawCounter _draws;

    internal OverlayCanvas(TextDrawer text, DrawCounter draws)
    {
        _text = text;
        _draws = draws;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The pointer in render pixels, origin top-left.</summary>
    public Vector2 Mouse { get; private set; }

    /// <summary>The left button went up this frame (a click ends on release).</summary>
    public bool Released { get; private set; }

    /// <summary>The left button is held.</summary>
    public bool Held { get; private set; }

    /// <summary>A size that reads well at this window size: <paramref name="fraction"/> of the shorter side, at least <paramref name="least"/>.</summary>
    public float Unit(float fraction, float least = 0f) => MathF.Max(least, MathF.Min(Width, Height) * fraction);

    internal void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        float sx = (float)GetRenderWidth() / Math.Max(1, GetScreenWidth());
        float sy = (float)GetRenderHeight() / Math.Max(1, GetScreenHeight());
        var m = GetMousePosition();
        Mouse = new Vector2(m.X * sx, m.Y * sy);
        Released = IsMouseButtonReleased(MouseButton.Left);
        Held = IsMouseButtonDown(MouseButton.Left);
        BeginBlendMode(BlendMode.AlphaPremultiply);
        _draws.Flush();
        _draws.Texture(Rlgl.GetTextureIdDefault());
    }

    internal static void End() => EndBlendMode();

    public bool Over(float x, float y, float width, float height) =>
        Mouse.X >= x && Mouse.X < x + width && Mouse.Y >= y && Mouse.Y < y + height;

    public void Fill(float x, float y, float width, float height, RColor color, float radius = 0f)
    {
        Shapes();
        var rect = new Rectangle(x, y, width, height);
        if (radius <= 0f || width <= 0f || height <= 0f) DrawRectangleRec(rect, Premultiply(color));
        else DrawRectangleRounded(rect, Math.Clamp(2f * radius / MathF.Min(width, height), 0f, 1f), 8, Premultiply(color));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, RColor color)
    {
        Shapes();
        DrawLineEx(from, to, thickness, Premultiply(color));
    }

    public void Dot(Vector2 centre, float radius, RColor color)
    {
        Shapes();
        DrawCircleV(centre, radius, Premultiply(color));
    }

    public void Text(string text, float x, float y, float width, float height, float size, TextAnchor alignment, RColor color, bool bold = false) =>
        _text.Draw(text, new Rectangle(x, y, width, height), size, alignment, bold, Premultiply(color));

    public float TextWidth(string text, float size, bool bold = false) => _text.Width(text, size, bold);

    /// <summary>A button: lighter under the pointer; true on the frame a click on it ends.</summary>
    public bool Button(string label, float x, float y, float width, float height, RColor color, bool bold = true)
    {
        bool over = Over(x, y, width, height);
        var face = over ? Lighter(color) : color;
        Fill(x, y, width, height, face, height * 0.25f);
        Text(label, x, y, width, height, height * 0.45f, TextAnchor.MiddleCenter, new RColor(255, 255, 255, 255), bold);
        return over && Released;
    }

    /// <summary>A hover box with <paramref name="text"/> near the pointer, kept inside the window.</summary>
    public void Tip(string text, float size)
    {
        float pad = size * 0.5f;
        int lines = 1 + text.Count(c => c == '\n');
        float w = TextWidth(text, size) + 2f * pad, h = lines * size + 2f * pad;
        float x = Math.Clamp(Mouse.X + size, 0f, MathF.Max(0f, Width - w));
        float y = Mouse.Y + size * 1.2f;
        if (y + h > Height) y = MathF.Max(0f, Mouse.Y - h - size * 0.5f);
        Fill(x, y, w, h, new RColor(20, 24, 34, 240), pad * 0.6f);
        Text(text, x + pad, y + pad, w - 2f * pad, h - 2f * pad, size, TextAnchor.MiddleLeft, new RColor(255, 255, 255, 255));
    }

    private void Shapes() => _draws.Texture(Rlgl.GetTextureIdDefault());

    private static RColor Lighter(RColor c) => new((byte)Math.Min(255, c.R + 30), (byte)Math.Min(255, c.G + 30), (byte)Math.Min(255, c.B + 30), c.A);

    private static RColor Premultiply(RColor c) => c.A == 255 ? c : new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);
}
