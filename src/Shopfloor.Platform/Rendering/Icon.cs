namespace Shopfloor.Platform.Rendering;

/// <summary>A picture painted once in code: RGBA pixels, row 0 at the top. Hosts upload it on first use.</summary>
public sealed class Icon
{
    public Icon(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An icon has a positive size.");
        this.name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by whoever repaints the pixels, so hosts upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => name;
}
