using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;
using Camera = Shopfloor.Platform.Rendering.Camera;
using Color = Shopfloor.Platform.Core.Color;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Turns the scene's mesh renderers into a few big draws. A renderer whose placement has held for
/// <see cref="StillFramesToSettle"/> frames is settled and goes into the chunk of the floor it
/// stands on; a chunk is put together again only in a frame in which what it holds changed (a
/// renderer came, went, moved, changed colour or mesh), so shelves, walls and the floor cost
/// nothing while they stand. Everything that moves is put together anew every frame, skipping what
/// the camera does not see, its vertices put into world space on worker threads
/// (<see cref="MovingBatches"/>) while the settled picture goes into the window. Opaque and translucent renderers are kept apart, since the translucent
/// ones are drawn after, without writing depth; settled translucent ones flat on the ground (shadows)
/// have chunks of their own, drawn with the settled opaque ones.
/// </summary>
internal sealed class WorldBatches : IDisposable
{
    /// <summary>
    /// A settled translucent renderer whose top is this low lies flat on the ground (a shadow):
    /// nothing that moves is ever under it, so it can go into the settled picture with the opaque ones.
    /// </summary>
    public const float GroundHeight = 0.02f;

    /// <summary>A renderer that has not moved for this many frames counts as standing still.</summary>
    public const int StillFramesToSettle = 8;

    /// <summary>Chunks are squares of the ground this many units wide, over <see cref="ChunkSpan"/> units each way from the origin.</summary>
    public const float ChunkSize = 5f;
    public const int ChunkSpan = 40;

    private const int ChunksPerSide = (int)(2 * ChunkSpan / ChunkSize);
    private const int ChunkCount = ChunksPerSide * ChunksPerSide;

    private readonly Chunk[] _opaque = new Chunk[ChunkCount];
    private readonly Chunk[] _translucent = new Chunk[ChunkCount];
    private readonly Chunk[] _ground = new Chunk[ChunkCount];
    private readonly MovingBatches _moving = new(MovingBatches.WorkersForThisMachine);
    // Shared by the batches filled here, one after the other on the drawing thread.
    private readonly VertexRemap _remap = new();
    private readonly MeshBatch _overInterface;
    private View _view;
    private Vector3 _bakedLook;

    /// <summary>Chunks put together again in the last frame (for the bench and tests of the window).</summary>
    public int ChunksRebuilt { get; private set; }

    /// <summary>
    /// What the last frame's <see cref="Prepare"/> took on the drawing thread, with the wait for the
    /// moving batches and their upload, in milliseconds (for the bench).
    /// </summary>
    public double LastPrepareMs { get; private set; }

    /// <summary>Vertices sent to the GPU in the last frame.</summary>
    public int VerticesUploaded { get; private set; }

    public WorldBatches()
    {
        _overInterface = new MeshBatch(_remap);
        for (int i = 0; i < ChunkCount; i++)
        {
            _opaque[i] = new Chunk(_remap);
            _translucent[i] = new Chunk(_remap);
            _ground[i] = new Chunk(_remap);
        }
    }

    /// <summary>
    /// Sorts this frame's renderers into settled chunks and moving batches, sends the chunks that
    /// changed to the GPU and sets the workers filling the moving batches, which the first draw of
    /// them waits for.
    /// </summary>
    public void Prepare(IReadOnlyList<MeshRenderer> meshes, Camera camera)
    {
        long start = Stopwatch.GetTimestamp();
        _view = new View(camera);
        // Chunks leave out what faces away from the view, so a turned camera needs them all anew.
        bool turned = _view.Look != _bakedLook;
        _bakedLook = _view.Look;
        for (int i = 0; i < ChunkCount; i++)
        {
            _opaque[i].BeginFrame(turned);
            _translucent[i].BeginFrame(turned);
            _ground[i].BeginFrame(turned);
        }
        _moving.Begin();
        _overInterface.Begin();
        VerticesUploaded = 0;

        bool anyChanged = false;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            // Written only when it changes, so a standing renderer's memory is only read.
            int chunk = Classify(r);
            if (r.Chunk != chunk) r.Chunk = chunk;
        }

        bool opaqueChanged = false;
        for (int i = 0; i < ChunkCount; i++)
        {
            opaqueChanged |= _opaque[i].EndFrame();
            opaqueChanged |= _ground[i].EndFrame();
            anyChanged |= _translucent[i].EndFrame();
        }
        anyChanged |= opaqueChanged;
        if (opaqueChanged) SettledVersion++;
        _moving.Start(_view.Look);
        ChunksRebuilt = 0;
        if (anyChanged) Rebuild(meshes);

        _overInterface.End();
        VerticesUploaded += _overInterface.VertexCount;
        LastPrepareMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Waits for the moving batches and sends them to the GPU; the draws of them do it when it has not been done.</summary>
    public void FinishMoving()
    {
        long start = Stopwatch.GetTimestamp();
        _moving.Finish();
        VerticesUploaded += _moving.VertexCount;
        LastPrepareMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Whether anything is to be drawn over the interface this frame.</summary>
    public bool HasOverInterface => !_overInterface.IsEmpty;

    /// <summary>Draws what goes over the interface; returns the draw calls made.</summary>
    public int DrawOverInterface(Raylib_cs.Material material) => _overInterface.Draw(material);

    /// <summary>Counts the frames in which what the settled opaque and ground chunks show changed (or the camera turned).</summary>
    public int SettledVersion { get; private set; }

    /// <summary>
    /// Draws the settled opaque chunks the camera sees, then the shadows settled on the ground over
    /// them without writing depth; returns the draw calls made.
    /// </summary>
    public int DrawSettledOpaque(Raylib_cs.Material material)
    {
        int draws = DrawChunks(_opaque, material);
        Raylib_cs.Rlgl.DisableDepthMask();
        draws += DrawChunks(_ground, material);
        Raylib_cs.Rlgl.EnableDepthMask();
        return draws;
    }

    /// <summary>Draws the opaque renderers that move; returns the draw calls made.</summary>
    public int DrawMovingOpaque(Raylib_cs.Material material) => _moving.DrawOpaque(material);

    /// <summary>Draws the translucent batches the camera sees; returns the draw calls made.</summary>
    public int DrawTranslucent(Raylib_cs.Material material) => DrawChunks(_translucent, material) + _moving.DrawTranslucent(material);

    public void Dispose()
    {
        for (int i = 0; i < ChunkCount; i++)
        {
            _opaque[i].Batch.Dispose();
            _translucent[i].Batch.Dispose();
            _ground[i].Batch.Dispose();
        }
        _moving.Dispose();
        _overInterface.Dispose();
    }

    private int DrawChunks(Chunk[] chunks, Raylib_cs.Material material)
    {
        int draws = 0;
        for (int i = 0; i < ChunkCount; i++)
        {
            var batch = chunks[i].Batch;
            if (chunks[i].Members == 0 || !_view.Sees(batch.BoundsMin, batch.BoundsMax)) continue;
            draws += batch.Draw(material);
        }
        return draws;
    }

    /// <summary>
    /// Notes a settled renderer in its chunk and returns the chunk (numbered after the others for
    /// the ground's), or adds a moving one to this frame's batches and returns −1.
    /// </summary>
    private int Classify(MeshRenderer r)
    {
        var mesh = r.mesh;
        if (mesh == null || !r.isActiveAndEnabled) return -1;
        var material = r.material;
        var color = material?.color ?? Color.White;
        if (color.a <= 0f) return -1;
        bool unlit = material?.unlit ?? false;
        var transform = r.transform;
        if (r.overInterface)
        {
            var placed = transform.localToWorldMatrix;
            if (_view.Sees(mesh, placed)) _overInterface.Add(mesh, placed, color, unlit, Vector3.Zero);
            return -1;
        }
        int version = transform.WorldVersion;
        if (version != r.SeenVersion)
        {
            r.SeenVersion = version;
            r.StillFrames = 0;
        }
        else if (r.StillFrames < StillFramesToSettle)
        {
            r.StillFrames++;
        }

        bool translucent = color.a < 1f;
        if (r.StillFrames >= StillFramesToSettle)
        {
            // A renderer standing as it stood last frame keeps its chunk and fingerprint, and its
            // placement is not even read.
            ref readonly var signed = ref r.Signed;
            if (signed.Version != version || !ReferenceEquals(signed.Mesh, mesh) || signed.Unlit != unlit || !SameBits(signed.Color, color))
            {
                var placed = transform.localToWorldMatrix;
                int at = ChunkOf(placed.Translation);
                // Shadows on the ground are kept apart, in chunks numbered after the others.
                if (translucent && Top(mesh, placed) <= GroundHeight) at += ChunkCount;
                r.Signed = new MeshRenderer.SettledPlace(version, mesh, color, unlit, at, Signature(r, mesh, color, unlit, version));
            }
            int chunk = r.Signed.Chunk;
            var chunks = chunk >= ChunkCount ? _ground : translucent ? _translucent : _opaque;
            chunks[chunk % ChunkCount].Note(r.Signed.Signature);
            return chunk;
        }

        var world = transform.localToWorldMatrix;
        if (_view.Sees(mesh, world)) _moving.Add(mesh, world, color, unlit, translucent);
        return -1;
    }

    private static bool SameBits(Color a, Color b) =>
        BitConverter.SingleToUInt32Bits(a.r) == BitConverter.SingleToUInt32Bits(b.r)
        && BitConverter.SingleToUInt32Bits(a.g) == BitConverter.SingleToUInt32Bits(b.g)
        && BitConverter.SingleToUInt32Bits(a.b) == BitConverter.SingleToUInt32Bits(b.b)
        && BitConverter.SingleToUInt32Bits(a.a) == BitConverter.SingleToUInt32Bits(b.a);

    /// <summary>Puts together again every chunk whose members changed, from the renderers settled in it this frame.</summary>
    private void Rebuild(IReadOnlyList<MeshRenderer> meshes)
    {
        for (int i = 0; i < ChunkCount; i++)
        {
            if (_opaque[i].Changed) _opaque[i].Batch.Begin();
            if (_translucent[i].Changed) _translucent[i].Batch.Begin();
            if (_ground[i].Changed) _ground[i].Batch.Begin();
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Chunk < 0) continue;
            var color = r.material?.color ?? Color.White;
            var chunk = r.Chunk >= ChunkCount ? _ground[r.Chunk - ChunkCount] : (color.a < 1f ? _translucent : _opaque)[r.Chunk];
            if (!chunk.Changed) continue;
            chunk.Batch.Add(r.mesh!, r.transform.localToWorldMatrix, color, r.material?.unlit ?? false, _view.Look);
        }
        for (int i = 0; i < ChunkCount; i++)
        {
            EndRebuild(_opaque[i]);
            EndRebuild(_translucent[i]);
            EndRebuild(_ground[i]);
        }
    }

    private void EndRebuild(Chunk chunk)
    {
        if (!chunk.Changed) return;
        chunk.Batch.End();
        ChunksRebuilt++;
        VerticesUploaded += chunk.Batch.VertexCount;
    }

    /// <summary>The height of the top of <paramref name="mesh"/>'s box placed by <paramref name="world"/>.</summary>
    private static float Top(Rendering.Mesh mesh, in Matrix4x4 world)
    {
        var half = mesh.BoundsSize * 0.5f;
        float centre = Vector3.Transform(mesh.BoundsCenter, world).Y;
        return centre + MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z;
    }

    private static int ChunkOf(Vector3 position)
    {
        int cx = Math.Clamp((int)MathF.Floor((position.X + ChunkSpan) / ChunkSize), 0, ChunksPerSide - 1);
        int cz = Math.Clamp((int)MathF.Floor((position.Z + ChunkSpan) / ChunkSize), 0, ChunksPerSide - 1);
        return cz * ChunksPerSide + cx;
    }

    /// <summary>What a settled renderer adds to its chunk's fingerprint: who it is, where, in what colour and shape.</summary>
    private static ulong Signature(MeshRenderer r, Rendering.Mesh mesh, Color color, bool unlit, int version)
    {
        ulong h = Mix((ulong)r.DrawId);
        h = Mix(h ^ (uint)version);
        h = Mix(h ^ (uint)RuntimeHelpers.GetHashCode(mesh));
        h = Mix(h ^ ((ulong)BitConverter.SingleToUInt32Bits(color.r) << 32 | BitConverter.SingleToUInt32Bits(color.g)));
        h = Mix(h ^ ((ulong)BitConverter.SingleToUInt32Bits(color.b) << 32 | BitConverter.SingleToUInt32Bits(color.a)));
        return unlit ? Mix(h ^ 0x9E37u) : h;
    }

    // A 64-bit finaliser: every input bit moves about half of the output bits.
    private static ulong Mix(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 27;
        x *= 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>
    /// The settled renderers of one square of ground. Its fingerprint is a sum over its members,
    /// so the order they come in does not matter and any member coming, going or changing shows.
    /// </summary>
    private sealed class Chunk(VertexRemap remap)
    {
        private ulong _fingerprint;
        private ulong _lastFingerprint;
        private int _lastMembers;

        public MeshBatch Batch { get; } = new(remap);
        public int Members { get; private set; }
        public bool Changed { get; private set; }

        public void BeginFrame(bool rebuild)
        {
            if (rebuild) _lastMembers = -1;
            _fingerprint = 0;
            Members = 0;
        }

        public void Note(ulong signature)
        {
            _fingerprint += signature;
            Members++;
        }

        public bool EndFrame()
        {
            Changed = _fingerprint != _lastFingerprint || Members != _lastMembers;
            _lastFingerprint = _fingerprint;
            _lastMembers = Members;
            return Changed;
        }
    }

    /// <summary>The camera's box of sight: what lies beside or beyond it is not drawn.</summary>
    private readonly struct View
    {
        private readonly Vector3 _eye, _right, _up, _look;

        /// <summary>The direction the camera looks in.</summary>
        public Vector3 Look => _look;
        private readonly float _halfWidth, _halfHeight, _near, _far;

        public View(Camera camera)
        {
            var t = camera.transform;
            var rotation = t.rotation;
            _eye = t.position;
            _right = Vector3.Transform(Axes.Right, rotation);
            _up = Vector3.Transform(Axes.Up, rotation);
            _look = -Vector3.Transform(Axes.Forward, rotation);
            _halfHeight = camera.orthographicSize;
            _halfWidth = camera.orthographicSize * camera.aspect;
            _near = camera.nearClipPlane;
            _far = camera.farClipPlane;
        }

        public bool Sees(Rendering.Mesh mesh, in Matrix4x4 world)
        {
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = mesh.BoundsSize.Length() * 0.5f * scale;
            return SeesBox(centre, new Vector3(radius));
        }

        public bool Sees(Vector3 min, Vector3 max)
        {
            if (min.X > max.X) return false;
            return SeesBox((min + max) * 0.5f, (max - min) * 0.5f);
        }

        private bool SeesBox(Vector3 centre, Vector3 half)
        {
            var d = centre - _eye;
            return MathF.Abs(Vector3.Dot(d, _right)) <= _halfWidth + Reach(half, _right)
                && MathF.Abs(Vector3.Dot(d, _up)) <= _halfHeight + Reach(half, _up)
                && Vector3.Dot(d, _look) + Reach(half, _look) >= _near
                && Vector3.Dot(d, _look) - Reach(half, _look) <= _far;
        }

        private static float Reach(Vector3 half, Vector3 axis) =>
            half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
    }
}
