using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>One loaded font: its glyphs, a codepoint lookup and a premultiplied atlas.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Glyphs are rasterised once at this height; mipmaps keep them clean when drawn smaller.</summary>
    private const int BaseSize = 64;

    private readonly Font _font;
    private readonly bool _fromFile;
    private readonly Texture2D _atlas;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int _missing;

    public FontFace(string? path)
    {
        if (path != null)
        {
            var codepoints = Codepoints();
            _font = LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _fromFile = _font.Texture.Id != GetFontDefault().Texture.Id;
        }
        if (!_fromFile) _font = GetFontDefault();

        for (int i = 0; i < _font.GlyphCount; i++) _glyphIndex.TryAdd(_font.Glyphs[i].Value, i);
        _missing = _glyphIndex.GetValueOrDefault('?', 0);
        _atlas = PremultipliedCopy(_font.Texture);
    }

    /// <summary>The GPU texture every glyph of this face is cut from.</summary>
    public uint TextureId => _atlas.Id;

    public float LineWidth(string text, int start, int end, float size)
    {
        float scale = size / _font.BaseSize;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = Codepoint(text, ref i);
            width += Advance(IndexOf(cp)) * scale;
        }
        return width;
    }

    public void DrawLine(string text, int start, int end, Vector2 origin, float size, RColor tint)
    {
        float scale = size / _font.BaseSize;
        float pad = _font.GlyphPadding;
        float x = origin.X;
        for (int i = start; i < end; i++)
        {
            int cp = Codepoint(text, ref i);
            int index = IndexOf(cp);
            if (cp != ' ' && cp != '\t')
            {
                var glyph = _font.Glyphs[index];
                var rec = _font.Recs[index];
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                var dest = new Rectangle(x + (glyph.OffsetX - pad) * scale, origin.Y + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
                DrawTexturePro(_atlas, source, dest, Vector2.Zero, 0f, tint);
            }
            x += Advance(index) * scale;
        }
    }

    public void Dispose()
    {
        UnloadTexture(_atlas);
        if (_fromFile) UnloadFont(_font);
    }

    private int IndexOf(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var index) ? index : _missing;

    private float Advance(int index)
    {
        int advance = _font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : _font.Recs[index].Width;
    }

    private static int Codepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    /// <summary>The atlas again with premultiplied alpha, to match the rest of the 2D drawing.</summary>
    private static Texture2D PremultipliedCopy(Texture2D source)
    {
        var image = LoadImageFromTexture(source);
        ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(&image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(&texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's labels use.</summary>
    private static int[] Codepoints()
    {
        int[] symbols = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2716];
        var list = new List<int>(95 + 96 + symbols.Length);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(symbols);
        return list.ToArray();
    }
}
