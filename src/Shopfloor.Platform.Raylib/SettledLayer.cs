using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// The settled opaque world kept as a picture with its depth: while the view, the light and the
/// settled chunks stay as they were, a frame starts by copying that picture and its depth into the
/// window instead of clearing and drawing every shelf, wall and tile again, and what moves is drawn
/// over it, hidden behind it by depth as before. When what stands changes, the picture is drawn
/// anew; while the view keeps changing (a panning camera) the settled world is drawn straight into
/// the window, as if there were no picture, until the view has held for a frame.
/// </summary>
internal sealed class SettledLayer : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;
    private const int DepthBufferBit = 0x100;

    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private Key _key;
    private int _keyWidth;
    private int _keyHeight;
    private bool _held;
    private bool _current;
    private bool _unsupported;
    private bool _copyChecked;

    // The corner of the window read back to see that the first copy arrived.
    private const int Probe = 4;

    /// <summary>Whether the last frame took the settled world from the picture (for the bench and tests of the window).</summary>
    public bool LastFrameReused { get; private set; }

    /// <summary>Draws the settled world straight into the window every frame, as if there were no picture (for tests that compare the two).</summary>
    public bool DrawStraight { get; set; }

    /// <summary>Behaves as a driver that refuses to copy the picture into the window (for tests of the fallback).</summary>
    internal bool RefuseCopy { get; set; }

    /// <summary>
    /// Puts the settled opaque world into the window, cleared to <paramref name="background"/>
    /// around it: from the picture when nothing it shows has changed, else drawn by
    /// <paramref name="batches"/> (into the picture, or straight into the window while the view
    /// keeps changing). Returns the draw calls made (a copy of the picture is none).
    /// </summary>
    public int Draw(in Key key, Raylib_cs.Color background, WorldBatches batches, Raylib_cs.Material material, int width, int height)
    {
        bool sameView = (key with { SettledVersion = _key.SettledVersion }).Equals(_key) && width == _keyWidth && height == _keyHeight;
        if (!sameView || DrawStraight)
        {
            // The view moved: drawn straight into the window until it holds still.
            _held = false;
            _current = false;
        }
        else
        {
            // Only what stands changed (stock taken, an item placed): drawn into the picture at once,
            // so a standing view never switches between the two ways of drawing.
            if (key.SettledVersion != _key.SettledVersion) _current = false;
            _held = true;
        }
        _key = key;
        _keyWidth = width;
        _keyHeight = height;

        LastFrameReused = _current;
        if (_current)
        {
            Blit();
            return 0;
        }
        if (!_held || !Ensure(width, height))
        {
            ClearBackground(background);
            return batches.DrawSettledOpaque(material);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        ClearBackground(background);
        int draws = batches.DrawSettledOpaque(material);
        Rlgl.DisableFramebuffer();
        if (!_copyChecked && !CopyArrives(background))
        {
            // This driver will not copy the picture (its depth is not stored like the window's):
            // the settled world is drawn straight from now on.
            Free();
            _unsupported = true;
            ClearBackground(background);
            return draws + batches.DrawSettledOpaque(material);
        }
        _current = true;
        Blit();
        return draws;
    }

    /// <summary>
    /// Whether copying the picture reaches the window. A driver refuses the whole copy when the
    /// picture's depth is stored unlike the window's, and says so only through an error nobody
    /// reads; so once, the window is cleared to a colour the picture cannot show at its corner
    /// (its own background turned inside out), the picture copied over it and the corner read back.
    /// </summary>
    private unsafe bool CopyArrives(Raylib_cs.Color background)
    {
        _copyChecked = true;
        var sentinel = new Raylib_cs.Color((byte)(255 - background.R), (byte)(255 - background.G), (byte)(255 - background.B), (byte)255);
        ClearBackground(sentinel);
        Blit();
        byte* pixels = Rlgl.ReadScreenPixels(Probe, Probe);
        if (pixels == null) return false;
        bool arrived = false;
        for (int i = 0; i < Probe * Probe && !arrived; i++)
            arrived = pixels[4 * i] != sentinel.R || pixels[4 * i + 1] != sentinel.G || pixels[4 * i + 2] != sentinel.B;
        MemFree(pixels);
        return arrived;
    }

    public void Dispose() => Free();

    private void Blit()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        if (!RefuseCopy) BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit | DepthBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Makes the picture the window's size; false when this GL cannot give one.</summary>
    private bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && width == _width && height == _height) return true;
        if (_unsupported) return false;
        Free();
        _width = width;
        _height = height;
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            _unsupported = true;
            return false;
        }
        unsafe
        {
            _color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        _depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (Rlgl.FramebufferComplete(_framebuffer)) return true;
        Free();
        _unsupported = true;
        return false;
    }

    private void Free()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        // Unloading the framebuffer lets go of its depth buffer too.
        if (_color != 0) Rlgl.UnloadTexture(_color);
        _framebuffer = _color = _depth = 0;
        _current = false;
    }

    // Raylib-cs binds this one without its arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Everything the settled picture depends on besides the window's size.</summary>
    public readonly record struct Key(
        Vector3 Eye, Quaternion Turn, float Size, float Aspect, float Near, float Far,
        Vector3 Ambient, Vector3 Light, Vector3 LightDirection, uint Background, int SettledVersion);
}
