/*
 * Measures and draws stretches of one line of text from a single atlas texture. The constructor
 * fills the glyph table, metrics and atlas either from a raster or from raylib's built-in font,
 * and nothing changes them afterwards. LineWidth and DrawLine walk a string the same way, through
 * Codepoint, IndexOf and Advance, so measured and drawn widths agree. Construction, drawing and
 * Dispose call raylib's GPU functions, so they need the window's GL context.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>One loaded font: its glyphs, a codepoint lookup and a premultiplied atlas.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly FontGlyph[] _glyphs;
    private readonly float _baseSize;
    private readonly float _padding;
    private readonly Texture2D _atlas;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int _missing;

    /// <summary>A face from a rasterised font file, or raylib's built-in font when there is none.</summary>
    public FontFace(FontRaster? raster)
    {
        if (raster != null)
        {
            _glyphs = raster.Glyphs;
            _baseSize = FontRaster.BaseSize;
            _padding = FontRaster.Padding;
            _atlas = raster.Upload();
        }
        else
        {
            var font = GetFontDefault();
            _glyphs = new FontGlyph[font.GlyphCount];
            for (int i = 0; i < _glyphs.Length; i++)
                _glyphs[i] = new FontGlyph(font.Glyphs[i].Value, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, font.Glyphs[i].AdvanceX, font.Recs[i]);
            _baseSize = font.BaseSize;
            _padding = font.GlyphPadding;
            // Dispose unloads the atlas, so it has to be a copy: the built-in font's own texture
            // belongs to raylib.
            _atlas = PremultipliedCopy(font.Texture);
        }

        // When a codepoint occurs twice, the first glyph wins.
        for (int i = 0; i < _glyphs.Length; i++) _glyphIndex.TryAdd(_glyphs[i].Codepoint, i);
        // Without a '?' the first glyph in the table stands in.
        _missing = _glyphIndex.GetValueOrDefault('?', 0);
    }

    /// <summary>The GPU texture every glyph of this face is cut from.</summary>
    public uint TextureId => _atlas.Id;

    /// <summary>
    /// Width in the units of size, with end exclusive; an empty range gives 0.
    /// </summary>
    public float LineWidth(string text, int start, int end, float size)
    {
        float scale = size / _baseSize;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            // Codepoint moves i onto the second half of a surrogate pair, so the loop's own step
            // then passes the whole pair.
            int cp = Codepoint(text, ref i);
            width += Advance(IndexOf(cp)) * scale;
        }
        return width;
    }

    public void DrawLine(string text, int start, int end, Vector2 origin, float size, RColor tint)
    {
        float scale = size / _baseSize;
        float pad = _padding;
        float x = origin.X;
        for (int i = start; i < end; i++)
        {
            int cp = Codepoint(text, ref i);
            int index = IndexOf(cp);
            if (cp != ' ' && cp != '\t')
            {
                var glyph = _glyphs[index];
                var rec = glyph.Rec;
                // The cut takes in the padding so filtered edges are not clipped, and dest shifts
                // back by as much to keep the glyph in place. With base size 64, padding 4 and
                // size 16, a glyph 30 wide is cut 38 wide and drawn 9.5 wide, starting 1 unit
                // further left.
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                var dest = new Rectangle(x + (glyph.OffsetX - pad) * scale, origin.Y + (glyph.OffsetY - pad) * scale, source.Width * scale, source.Height * scale);
                DrawTexturePro(_atlas, source, dest, Vector2.Zero, 0f, tint);
            }
            x += Advance(index) * scale;
        }
    }

    public void Dispose() => UnloadTexture(_atlas);

    private int IndexOf(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var index) ? index : _missing;

    private float Advance(int index)
    {
        var glyph = _glyphs[index];
        // A zero advance falls back to the glyph's width, so the next one does not land on top of
        // it.
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Rec.Width;
    }

    private static int Codepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        // A lone surrogate comes back as it is.
        return c;
    }

    /// <summary>The built-in font's atlas again with premultiplied alpha, to match the rest of the 2D drawing.</summary>
    private static Texture2D PremultipliedCopy(Texture2D source)
    {
        var image = LoadImageFromTexture(source);
        ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(&image);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        // Trilinear filtering needs the mipmaps, so they are made first.
        GenTextureMipmaps(&texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
