using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Lays out and draws text with the bundled fonts, glyph by glyph, so no string is built per frame.
/// Lines break at '\n'; a line is as tall as the text size.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    private readonly FontFace _regular;
    private readonly FontFace _bold;
    private readonly DrawCounter _draws;

    public TextDrawer(FontFiles fonts, DrawCounter draws)
    {
        _draws = draws;
        var (regular, bold) = fonts.Wait();
        if (regular == null || bold == null)
            Log.Warning($"font missing or unreadable in {fonts.Directory}; using {(regular != null || bold != null ? "the other weight" : "raylib's built-in font")} instead");

        _regular = new FontFace(regular ?? bold);
        _bold = regular != null && bold != null ? new FontFace(bold) : _regular;
    }

    /// <summary>The width of the widest line of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Width(string text, float size, bool bold)
    {
        var face = bold ? _bold : _regular;
        float widest = 0f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, face.LineWidth(text, start, i, size));
            start = i + 1;
        }
        return widest;
    }

    /// <summary>
    /// Draws text aligned inside a rectangle in raylib's pixels (origin top-left). A rectangle of
    /// no size is a point, and the alignment says which part of the text sits on it.
    /// </summary>
    public void Draw(string text, Rectangle area, float size, TextAnchor alignment, bool bold, RColor tint)
    {
        if (text.Length == 0 || size <= 0f || tint.A == 0) return;
        var face = bold ? _bold : _regular;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;

        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        float blockHeight = lines * size;
        float y = area.Y + (area.Height - blockHeight) * row * 0.5f;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float width = face.LineWidth(text, start, i, size);
            float x = area.X + (area.Width - width) * column * 0.5f;
            _draws.Texture(face.TextureId);
            face.DrawLine(text, start, i, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
            y += size;
            start = i + 1;
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (_bold != _regular) _bold.Dispose();
    }
}
