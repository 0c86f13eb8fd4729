namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Counts the draw calls of a frame: every batched mesh block is one, and raylib's immediate-mode
/// quads become one more each time the texture they use changes or the batch is flushed.
/// </summary>
internal sealed class DrawCounter
{
    private uint _texture;

    /// <summary>Draw calls since the frame began.</summary>
    public int Draws { get; private set; }

    /// <summary>Draw calls of the last whole frame.</summary>
    public int LastFrame { get; private set; }

    public void BeginFrame()
    {
        LastFrame = Draws;
        Draws = 0;
        _texture = 0;
    }

    /// <summary>Draws made outside raylib's quad batch.</summary>
    public void Add(int draws) => Draws += draws;

    /// <summary>The next quads use <paramref name="textureId"/>.</summary>
    public void Texture(uint textureId)
    {
        if (textureId == _texture) return;
        _texture = textureId;
        Draws++;
    }

    /// <summary>The quad batch was sent: the next quads start a draw of their own.</summary>
    public void Flush() => _texture = 0;
}
