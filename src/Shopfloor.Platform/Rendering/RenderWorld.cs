using Shopfloor.Platform.Core;

namespace Shopfloor.Platform.Rendering;

/// <summary>
/// What there is to draw: the renderers and cameras of the run, in creation order, and the light.
/// Destroyed renderers leave their lists in one pass, when the lists are next read or at the end of a
/// frame once a fair share of them is gone: a scene of thousands going at once would otherwise search
/// the lists once for each, a frame in which one bubble goes should not sweep them all, and a run that
/// never draws (headless) must not keep the old ones for long.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _meshes = new(1024);
    private readonly List<SpriteRenderer> _sprites = new(128);
    private readonly List<TextMesh> _texts = new(128);
    private readonly List<Camera> _cameras = new(2);
    private int _removed;

    // The mesh renderers that are on, in creation order. A store keeps thousands of its pieces built
    // ahead and switched off (boxes, coins, goods); the window walks only these. One that goes off
    // stays in the list, marked, until a quarter of it is such or the list is read.
    private readonly List<MeshRenderer> _onMeshes = new(1024);
    private int _wentOff;

    // Made with the world, not on the first sweep: a static field would be made when first read,
    // which is that sweep, in the middle of play.
    private readonly Predicate<MeshRenderer> _destroyedMesh = static r => r.IsDestroyed;
    private readonly Predicate<SpriteRenderer> _destroyedSprite = static r => r.IsDestroyed;
    private readonly Predicate<TextMesh> _destroyedText = static r => r.IsDestroyed;
    private readonly Predicate<MeshRenderer> _offMesh = static m =>
    {
        if (m.EnabledCalled) return false;
        m.Listed = false;
        return true;
    };

    public IReadOnlyList<MeshRenderer> Meshes { get { Compact(); return _meshes; } }
    public IReadOnlyList<SpriteRenderer> Sprites { get { Compact(); return _sprites; } }
    public IReadOnlyList<TextMesh> Texts { get { Compact(); return _texts; } }
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The mesh renderers that are on (active and enabled), in creation order.</summary>
    public IReadOnlyList<MeshRenderer> OnMeshes { get { SweepOff(); return _onMeshes; } }

    public Color AmbientLight { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Colour of the one directional light.</summary>
    public Color LightColor { get; set; } = new(0.42f, 0.42f, 0.4f);

    /// <summary>Direction the light shines in (world space).</summary>
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, -0.6f));

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.isActiveAndEnabled) return c;
            return null;
        }
    }

    internal void Add(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m: _meshes.Add(m); break;
            case SpriteRenderer s: _sprites.Add(s); break;
            case TextMesh t: _texts.Add(t); break;
        }
    }

    /// <summary>A mesh renderer came on or went off (its <see cref="Component.EnabledCalled"/> changed).</summary>
    internal void Switched(MeshRenderer m)
    {
        if (!m.EnabledCalled)
        {
            if (++_wentOff * 4 >= _onMeshes.Count) SweepOff();
            return;
        }
        if (m.Listed) return;
        m.Listed = true;
        // Most come on as they are built, the newest of all: at the end.
        int count = _onMeshes.Count;
        if (count == 0 || _onMeshes[count - 1].Sequence < m.Sequence) _onMeshes.Add(m);
        else _onMeshes.Insert(Component.PlaceInCreationOrder(_onMeshes, m), m);
    }

    private void SweepOff()
    {
        if (_wentOff == 0) return;
        _onMeshes.RemoveAll(_offMesh);
        _wentOff = 0;
    }

    /// <summary>A renderer was destroyed.</summary>
    internal void Remove() => _removed++;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>End of a frame: sweeps the lists once a quarter of what they hold is destroyed.</summary>
    internal void CompactIfWorthIt()
    {
        if (_removed * 4 >= _meshes.Count + _sprites.Count + _texts.Count) Compact();
    }

    private void Compact()
    {
        if (_removed == 0) return;
        _meshes.RemoveAll(_destroyedMesh);
        _sprites.RemoveAll(_destroyedSprite);
        _texts.RemoveAll(_destroyedText);
        _removed = 0;
    }
}
