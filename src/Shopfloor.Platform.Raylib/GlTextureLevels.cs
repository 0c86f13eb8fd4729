using System.Runtime.InteropServices;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Writes a part of one mipmap level of a texture, which raylib only does for the top level, so
/// the smaller levels made on the CPU reach a texture already on the GPU. Where the GL library
/// cannot be found, <see cref="Available"/> is false and the caller has the GL remake them.
/// </summary>
internal static unsafe class GlTextureLevels
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    private static bool _loaded;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage2D;

    /// <summary>Whether levels can be written here; call with the window's GL context current.</summary>
    public static bool Available
    {
        get
        {
            if (!_loaded) Load();
            return _texSubImage2D != null;
        }
    }

    /// <summary>Writes <paramref name="rgba"/>, tightly packed rows of the rectangle, into <paramref name="level"/> of <paramref name="texture"/>.</summary>
    public static void Write(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) return;
        if (rgba.Length < width * height * 4) throw new ArgumentException("Fewer pixels than the rectangle holds.", nameof(rgba));
        _bindTexture(Texture2D, texture);
        fixed (byte* data = rgba) _texSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, data);
        _bindTexture(Texture2D, 0);
    }

    private static void Load()
    {
        _loaded = true;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var sub)) return;
        _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        _texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
    }
}
