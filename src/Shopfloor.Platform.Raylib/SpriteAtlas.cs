using System.Numerics;
using Raylib_cs;
using Shopfloor.Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The world's sprite pictures packed side by side in one texture, so sprites drawn one after the
/// other in any order share a texture and cost one draw between them; the bubbles of a crowd, drawn
/// near over far, would otherwise switch textures at every part. Icons are placed in rows as they
/// are first seen, each with a clear border so its smaller mipmap levels do not take colour from
/// its neighbours; an icon that no longer fits has a texture of its own.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int Size = 2048;

    /// <summary>Clear pixels round each icon.</summary>
    public const int Border = 8;

    /// <summary>Icons larger than this either way keep a texture of their own.</summary>
    public const int MaxIconSide = 256;

    private readonly IconTextures _fallback;
    // Room for every picture a store shows, so meeting a new one mid-play does not grow the table.
    private readonly Dictionary<Icon, (Rectangle Place, int Version)> _places = new(256);
    private Texture2D _texture;
    private bool _loaded;
    private bool _mipmapsStale;
    private byte[] _scratch = [];
    // Every level of the atlas as uploaded, when the smaller ones are made here; empty when the GL remakes them.
    private byte[] _levels = [];
    private int _levelCount;
    // The part of the top level changed since the smaller levels were last made, [x0, x1) × [y0, y1).
    private int _dirtyX0 = Size, _dirtyY0 = Size, _dirtyX1, _dirtyY1;
    private readonly (int, int, int, int)[] _parts = new (int, int, int, int)[Mipmaps.LevelCount(Size, Size)];
    private int _rowX = Border, _rowY = Border, _rowHeight;

    public SpriteAtlas(IconTextures fallback) => _fallback = fallback;

    /// <summary>The texture to draw <paramref name="icon"/> from and its corners there, top left and bottom right, in 0..1.</summary>
    public Texture2D Get(Icon icon, out Vector2 uvMin, out Vector2 uvMax)
    {
        if (_places.TryGetValue(icon, out var entry) || TryPlace(icon, out entry))
        {
            if (entry.Version != icon.Version) entry = Upload(icon, entry.Place);
            uvMin = new Vector2(entry.Place.X / Size, entry.Place.Y / Size);
            uvMax = new Vector2((entry.Place.X + entry.Place.Width) / Size, (entry.Place.Y + entry.Place.Height) / Size);
            return _texture;
        }
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        return _fallback.Get(icon);
    }

    /// <summary>Rebuilds the smaller mipmap levels once after icons were added or repainted; call before drawing from the atlas.</summary>
    public void Settle()
    {
        if (!_mipmapsStale) return;
        _mipmapsStale = false;
        if (_levels.Length > 0)
        {
            ShrinkChanged();
        }
        else
        {
            var texture = _texture;
            GenTextureMipmaps(&texture);
            _texture = texture;
        }
        // Bilinear within the nearest mipmap level: a crowd's bubbles cover the window several times
        // over, and on software GL blending two levels per pixel costs more than it shows.
        SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_loaded) UnloadTexture(_texture);
        _loaded = false;
        _places.Clear();
    }

    private bool TryPlace(Icon icon, out (Rectangle Place, int Version) entry)
    {
        entry = default;
        if (icon.Width > MaxIconSide || icon.Height > MaxIconSide) return false;
        if (_rowX + icon.Width + Border > Size)
        {
            _rowX = Border;
            _rowY += _rowHeight + 2 * Border;
            _rowHeight = 0;
        }
        if (_rowY + icon.Height + Border > Size) return false;
        EnsureTexture();
        var place = new Rectangle(_rowX, _rowY, icon.Width, icon.Height);
        _rowX += icon.Width + 2 * Border;
        _rowHeight = Math.Max(_rowHeight, icon.Height);
        entry = Upload(icon, place);
        return true;
    }

    private (Rectangle, int) Upload(Icon icon, Rectangle place)
    {
        IconTextures.Premultiply(icon, ref _scratch);
        fixed (byte* data = _scratch) UpdateTextureRec(_texture, place, data);
        _mipmapsStale = true;
        if (_levels.Length > 0) Keep(place, icon.Width, icon.Height);
        var entry = (place, icon.Version);
        _places[icon] = entry;
        return entry;
    }

    private void EnsureTexture()
    {
        if (_loaded) return;
        if (GlTextureLevels.Available)
        {
            // Clear at every level, uploaded whole once; later only the parts that change.
            _levelCount = Mipmaps.LevelCount(Size, Size);
            _levels = new byte[Mipmaps.Offset(Size, Size, _levelCount)];
            fixed (byte* data = _levels)
            {
                var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = _levelCount, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = LoadTextureFromImage(image);
            }
        }
        else
        {
            var blank = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
            _texture = LoadTextureFromImage(blank);
            UnloadImage(blank);
        }
        SetTextureWrap(_texture, TextureWrap.Clamp);
        _loaded = true;
    }

    /// <summary>Copies the icon just uploaded at <paramref name="place"/> into the kept top level and widens the changed part.</summary>
    private void Keep(Rectangle place, int width, int height)
    {
        int x = (int)place.X, y = (int)place.Y;
        for (int row = 0; row < height; row++)
            _scratch.AsSpan(row * width * 4, width * 4).CopyTo(_levels.AsSpan(((y + row) * Size + x) * 4));
        _dirtyX0 = Math.Min(_dirtyX0, x);
        _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width);
        _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>Remakes and uploads the part of each smaller level that the changed part of the top level reaches.</summary>
    private void ShrinkChanged()
    {
        int made = Mipmaps.ShrinkChanged(_levels, Size, Size, _dirtyX0, _dirtyY0, _dirtyX1, _dirtyY1, _parts);
        _dirtyX0 = _dirtyY0 = Size;
        _dirtyX1 = _dirtyY1 = 0;
        for (int i = 0; i < made; i++)
        {
            int level = i + 1;
            var (x0, y0, x1, y1) = _parts[i];
            int side = Mipmaps.Side(Size, level), width = x1 - x0, height = y1 - y0;
            if (_scratch.Length < width * height * 4) _scratch = new byte[width * height * 4];
            int start = Mipmaps.Offset(Size, Size, level);
            for (int row = 0; row < height; row++)
                _levels.AsSpan(start + ((y0 + row) * side + x0) * 4, width * 4).CopyTo(_scratch.AsSpan(row * width * 4));
            GlTextureLevels.Write(_texture.Id, level, x0, y0, width, height, _scratch);
        }
    }
}
