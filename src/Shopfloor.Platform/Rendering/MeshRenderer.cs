namespace Shopfloor.Platform.Rendering;

/// <summary>Draws a mesh in its object's placement, lit by the scene's light and ambient colour.</summary>
public sealed class MeshRenderer : Renderer
{
    private static long s_nextId;

    public Mesh? mesh { get; set; }
    public Material? material { get; set; }

    /// <summary>
    /// Drawn after the interface, over everything, in the camera's view: for a short celebration
    /// that must show over the panels. Never settled into the ground's batches.
    /// </summary>
    public bool overInterface { get; set; }

    // What the host's batching remembers of this renderer between frames: who it is, the placement
    // it was last seen in and for how many frames in a row that placement has held.
    internal long DrawId { get; } = Interlocked.Increment(ref s_nextId);

    // Whether it stands in the run's list of renderers that are on (it may have gone off since).
    internal bool Listed { get; set; }

    internal override void EnabledCallChanged() => Core.Engine.Current.Rendering.Switched(this);
    internal int SeenVersion { get; set; } = -1;
    internal int StillFrames { get; set; }
    internal int Chunk { get; set; } = -1;

    // Where the batching last settled it and the fingerprint it gave, with what that was worked out from.
    internal ref SettledPlace Signed => ref _signed;

    private SettledPlace _signed = new(-1, null, default, false, -1, 0);

    internal readonly record struct SettledPlace(int Version, Mesh? Mesh, Core.Color Color, bool Unlit, int Chunk, ulong Signature);
}
