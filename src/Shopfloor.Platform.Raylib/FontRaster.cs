using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// One font file's glyphs rasterised once into an atlas in memory, premultiplied and with all its
/// mipmaps, ready to upload. Made without the GPU, so the window can open while it is made.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>Glyphs are rasterised once at this height; mipmaps keep them clean when drawn smaller.</summary>
    public const int BaseSize = 64;

    /// <summary>Empty pixels around each glyph in the atlas, so neighbours never bleed into a scaled-down glyph.</summary>
    public const int Padding = 4;

    private FontRaster(FontGlyph[] glyphs, int width, int height, int levels, byte[] pixels)
    {
        Glyphs = glyphs;
        Width = width;
        Height = height;
        Levels = levels;
        Pixels = pixels;
    }

    public FontGlyph[] Glyphs { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Mipmap levels in <see cref="Pixels"/>, down to one pixel.</summary>
    public int Levels { get; }

    /// <summary>RGBA, premultiplied, level after level.</summary>
    public byte[] Pixels { get; }

    /// <summary>The glyphs of the font file at <paramref name="path"/>, or null when it cannot be read as a font.</summary>
    public static FontRaster? Rasterize(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        if (file.Length == 0) return null;

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;

        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return null;
            var list = new FontGlyph[codepoints.Length];
            for (int i = 0; i < list.Length; i++)
                list[i] = new FontGlyph(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, recs[i]);
            var (pixels, levels) = PremultipliedMipmaps(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height);
            return new FontRaster(list, atlas.Width, atlas.Height, levels, pixels);
        }
        finally
        {
            if (atlas.Data != null) UnloadImage(atlas);
            if (recs != null) MemFree(recs);
            UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Makes the GPU texture of the atlas, filtered across its mipmaps.</summary>
    public Texture2D Upload()
    {
        fixed (byte* data = Pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    /// <summary>
    /// The atlas's coverage as premultiplied white (every channel the coverage), each level the
    /// two-by-two average of the one above: raylib's atlas is white throughout, so its
    /// premultiplied form and the mean of that are the coverage alone.
    /// </summary>
    internal static (byte[] Pixels, int Levels) PremultipliedMipmaps(ReadOnlySpan<byte> grayAlpha, int width, int height)
    {
        var top = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            byte a = grayAlpha[2 * i + 1];
            top[4 * i] = top[4 * i + 1] = top[4 * i + 2] = top[4 * i + 3] = a;
        }
        return Mipmaps.Chain(top, width, height);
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

/// <summary>Where one glyph sits in its atlas and how it is placed on a line, in atlas pixels.</summary>
internal readonly record struct FontGlyph(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, Rectangle Rec);

/// <summary>
/// The bundled regular and bold fonts, rasterised on a worker thread from the moment the window
/// starts to open, so the first frame waits only for their upload.
/// </summary>
internal sealed class FontFiles
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private readonly Task<FontRaster?> _regular;
    private readonly Task<FontRaster?> _bold;

    private FontFiles(string directory)
    {
        Directory = directory;
        _regular = Task.Run(() => FontRaster.Rasterize(Path.Combine(directory, RegularFile)));
        _bold = Task.Run(() => FontRaster.Rasterize(Path.Combine(directory, BoldFile)));
    }

    public string Directory { get; }

    public static FontFiles StartLoading(string directory) => new(directory);

    /// <summary>Both weights, waiting for them if they are still being made; null where a file is missing or unreadable.</summary>
    public (FontRaster? Regular, FontRaster? Bold) Wait() => (_regular.GetAwaiter().GetResult(), _bold.GetAwaiter().GetResult());
}
