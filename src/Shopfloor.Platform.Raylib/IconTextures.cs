using Raylib_cs;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// One GPU texture per icon, uploaded on first use and again when the icon's version changes.
/// Textures hold premultiplied alpha so filtered edges never pick up the colour of clear pixels.
/// </summary>
internal sealed unsafe class IconTextures : IDisposable
{
    private readonly Dictionary<Icon, (Texture2D Texture, int Version)> _textures = new();
    private byte[] _scratch = [];

    public Texture2D Get(Icon icon)
    {
        if (_textures.TryGetValue(icon, out var entry))
        {
            if (entry.Version == icon.Version) return entry.Texture;
            Premultiply(icon, ref _scratch);
            var updated = entry.Texture;
            if (GlTextureLevels.Available)
            {
                var (chain, count) = Mipmaps.Chain(_scratch, icon.Width, icon.Height);
                for (int level = 0; level < count; level++)
                {
                    int start = Mipmaps.Offset(icon.Width, icon.Height, level);
                    GlTextureLevels.Write(updated.Id, level, 0, 0, Mipmaps.Side(icon.Width, level), Mipmaps.Side(icon.Height, level), chain.AsSpan(start));
                }
            }
            else
            {
                fixed (byte* data = _scratch) UpdateTexture(entry.Texture, data);
                GenTextureMipmaps(&updated);
            }
            _textures[icon] = (updated, icon.Version);
            return updated;
        }

        Premultiply(icon, ref _scratch);
        // Mipmaps keep icons smooth when they are drawn much smaller than painted.
        var (pixels, levels) = Mipmaps.Chain(_scratch, icon.Width, icon.Height);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(icon, (texture, icon.Version));
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values) UnloadTexture(texture);
        _textures.Clear();
    }

    /// <summary>The icon's pixels with their colour multiplied by their alpha, into <paramref name="scratch"/> (grown when short).</summary>
    internal static void Premultiply(Icon icon, ref byte[] scratch)
    {
        var px = icon.Pixels;
        if (scratch.Length < px.Length) scratch = new byte[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            scratch[i] = (byte)((px[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((px[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((px[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
    }
}
