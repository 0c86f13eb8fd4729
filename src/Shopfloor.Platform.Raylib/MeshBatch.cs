using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shopfloor.Platform.Core;
using static Raylib_cs.Raylib;
using Color = Shopfloor.Platform.Core.Color;
using GpuMesh = Raylib_cs.Mesh;
using Mesh = Shopfloor.Platform.Rendering.Mesh;

namespace Shopfloor.Platform.Raylib;

/// <summary>
/// Many meshes put into world space on the CPU and drawn as a few big ones: each block holds up
/// to 65,536 vertices (raylib draws 16-bit indices), a position, a normal and a colour per vertex.
/// A zero normal marks an unlit vertex; a mesh's own vertex colours are tinted by the renderer's colour. Blocks keep their memory between fillings, so a batch
/// filled with the same amount every frame allocates nothing. Batches with remaps of their own may
/// be filled on different threads at once; sending them to the GPU and drawing them stays on the drawing thread.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>The most vertices one mesh added may have.</summary>
    public const int MaxVertices = Block.MaxVertices;

    private readonly List<Block> _blocks = new(4);
    private readonly VertexRemap _remap;
    private int _current;

    /// <param name="remap">Where the vertices of a mesh being added go; batches may share one as long as they are filled one at a time.</param>
    public MeshBatch(VertexRemap remap) => _remap = remap;

    /// <summary>The world box around everything added since <see cref="Begin"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public bool IsEmpty => _blocks.Count == 0 || _blocks[0].VertexCount == 0;

    public int VertexCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i <= _current && i < _blocks.Count; i++) n += _blocks[i].VertexCount;
            return n;
        }
    }

    public void Begin()
    {
        for (int i = 0; i < _blocks.Count; i++) _blocks[i].Clear();
        _current = 0;
        BoundsMin = new Vector3(float.MaxValue);
        BoundsMax = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Adds <paramref name="mesh"/> placed by <paramref name="world"/> (row vectors, as the engine
    /// keeps them), without the triangles that face away from an orthographic view along
    /// <paramref name="look"/> (zero: all of them).
    /// </summary>
    public void Add(Mesh mesh, in Matrix4x4 world, Color color, bool unlit, Vector3 look)
    {
        int vertices = mesh.Positions.Length;
        if (vertices == 0) return;
        if (vertices > Block.MaxVertices) throw new ArgumentException($"Mesh '{mesh.name}' is too large to batch.", nameof(mesh));
        if (_blocks.Count == 0) _blocks.Add(new Block());
        if (_blocks[_current].VertexCount + vertices > Block.MaxVertices)
        {
            _current++;
            if (_current == _blocks.Count) _blocks.Add(new Block());
        }
        _blocks[_current].Add(mesh, world, Pack(color), unlit, look, _remap.For(vertices));

        // The mesh's box in world space: its centre moved, its half-size spread over the world axes.
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        var half = mesh.BoundsSize * 0.5f;
        var reach = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        BoundsMin = Vector3.Min(BoundsMin, centre - reach);
        BoundsMax = Vector3.Max(BoundsMax, centre + reach);
    }

    /// <summary>
    /// Makes every block that <paramref name="vertices"/> vertices, in meshes of at most
    /// <paramref name="largest"/> vertices each, can fill, so adding them allocates nothing.
    /// </summary>
    public void Reserve(long vertices, int largest)
    {
        if (vertices <= 0) return;
        // A block is left for the next only when the next mesh does not fit, so each full block holds
        // more than its room less the largest mesh.
        long blocks = 1 + vertices / (Block.MaxVertices - Math.Clamp(largest, 1, Block.MaxVertices) + 1);
        while (_blocks.Count < blocks) _blocks.Add(new Block());
    }

    /// <summary>Appends what was added, each block's triangles numbered after the vertices before it (for tests).</summary>
    internal void CopyOut(List<Vector3> positions, List<Vector3> normals, List<uint> colors, List<int> triangles)
    {
        for (int i = 0; i <= _current && i < _blocks.Count; i++) _blocks[i].CopyOut(positions, normals, colors, triangles);
    }

    /// <summary>Sends what was added to the GPU.</summary>
    public void End()
    {
        for (int i = 0; i <= _current && i < _blocks.Count; i++) _blocks[i].Upload();
    }

    /// <summary>Draws every filled block with <paramref name="material"/>; returns the number of draw calls.</summary>
    public int Draw(Raylib_cs.Material material)
    {
        int draws = 0;
        for (int i = 0; i <= _current && i < _blocks.Count; i++)
            if (_blocks[i].Draw(material)) draws++;
        return draws;
    }

    public void Dispose()
    {
        foreach (var block in _blocks) block.Dispose();
        _blocks.Clear();
    }

    private static uint Pack(Color c) =>
        Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24;

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>One GPU mesh and its CPU copy, grown by doubling and never shrunk.</summary>
    private sealed class Block : IDisposable
    {
        public const int MaxVertices = 65_536;

        private float* _positions;
        private float* _normals;
        private uint* _colors;
        private ushort* _indices;
        private int _vertexCapacity;
        private int _indexCapacity;
        private GpuMesh _gpu;
        private bool _onGpu;
        private int _gpuVertexCapacity;
        private int _gpuIndexCapacity;

        public int VertexCount { get; private set; }
        public int IndexCount { get; private set; }

        public void Clear()
        {
            VertexCount = 0;
            IndexCount = 0;
        }

        /// <summary>
        /// Puts <paramref name="mesh"/> into world space and adds the triangles that face the camera:
        /// the view is orthographic, so a triangle turned away from <paramref name="look"/> is one the
        /// GPU would cull anyway, and leaving it out here spares the driver its vertices. A zero
        /// <paramref name="look"/> keeps every triangle.
        /// </summary>
        public void Add(Mesh mesh, in Matrix4x4 m, uint color, bool unlit, Vector3 look, int[] remap)
        {
            var positions = mesh.Positions;
            var indices = mesh.Indices;
            var faces = mesh.FaceNormals;
            Reserve(VertexCount + positions.Length, IndexCount + indices.Length);

            // Normals go through the cofactors of the turn-and-scale part, which is the inverse
            // transpose up to a factor; the shader normalises them, so only the sign matters.
            var place = new Placement(m);
            // The cross product of a placed triangle's edges is the cofactors times that of its own
            // edges, so it faces the view as its own face normal faces the view turned back through
            // the cofactors: one product a triangle, and none of its vertices placed to find out.
            var lookHere = new Vector3(Vector3.Dot(place.C0, look), Vector3.Dot(place.C1, look), Vector3.Dot(place.C2, look));
            var rgba = mesh.Rgba;
            // White leaves a mesh's own colours as they are; any other colour tints them.
            bool tint = rgba != null && color != 0xFFFFFFFFu;

            // A vertex is placed and copied out the first time a kept triangle uses it.
            remap.AsSpan(0, positions.Length).Fill(-1);

            bool cull = look != Vector3.Zero;
            int vertexCount = VertexCount;
            ushort* ix = _indices + IndexCount;
            int written = 0;
            for (int i = 0, f = 0; i + 2 < indices.Length; i += 3, f++)
            {
                // Counter-clockwise on screen is the front, as the GPU culls: the face normal points back along the view.
                if (cull && Vector3.Dot(faces[f], lookHere) >= 0f) continue;
                ix[written++] = Emit(indices[i], ref vertexCount, remap, mesh, place, color, rgba, tint, unlit);
                ix[written++] = Emit(indices[i + 1], ref vertexCount, remap, mesh, place, color, rgba, tint, unlit);
                ix[written++] = Emit(indices[i + 2], ref vertexCount, remap, mesh, place, color, rgba, tint, unlit);
            }
            VertexCount = vertexCount;
            IndexCount += written;
        }

        private ushort Emit(int v, ref int vertexCount, int[] remap, Mesh mesh, in Placement place, uint color, uint[]? rgba, bool tint, bool unlit)
        {
            int at = remap[v];
            if (at >= 0) return (ushort)at;
            at = vertexCount++;
            remap[v] = at;
            var a = mesh.Positions[v];
            var w = place.R0 * a.X + place.R1 * a.Y + place.R2 * a.Z + place.T;
            float* p = _positions + at * 3;
            p[0] = w.X; p[1] = w.Y; p[2] = w.Z;
            float* n = _normals + at * 3;
            if (unlit)
            {
                n[0] = 0f; n[1] = 0f; n[2] = 0f;
            }
            else
            {
                var b = mesh.Normals[v];
                var k = place.C0 * b.X + place.C1 * b.Y + place.C2 * b.Z;
                if (place.Mirrored) k = -k;
                n[0] = k.X; n[1] = k.Y; n[2] = k.Z;
            }
            _colors[at] = rgba == null ? color : tint ? Tint(rgba[v], color) : rgba[v];
            return (ushort)at;
        }

        // Each byte of a vertex's colour scaled by the same byte of the tint, 255 standing for one.
        private static uint Tint(uint vertex, uint tint)
        {
            uint result = 0;
            for (int shift = 0; shift < 32; shift += 8)
            {
                uint product = ((vertex >> shift) & 0xFF) * ((tint >> shift) & 0xFF);
                result |= ((product + 127) / 255) << shift;
            }
            return result;
        }

        /// <summary>A placement's rows, its move, and the cofactors of its turn-and-scale part.</summary>
        private readonly struct Placement
        {
            public readonly Vector3 R0, R1, R2, T, C0, C1, C2;
            public readonly bool Mirrored;

            public Placement(in Matrix4x4 m)
            {
                R0 = new Vector3(m.M11, m.M12, m.M13);
                R1 = new Vector3(m.M21, m.M22, m.M23);
                R2 = new Vector3(m.M31, m.M32, m.M33);
                T = m.Translation;
                C0 = Vector3.Cross(R1, R2);
                C1 = Vector3.Cross(R2, R0);
                C2 = Vector3.Cross(R0, R1);
                Mirrored = Vector3.Dot(R0, C0) < 0f;
            }
        }

        public void CopyOut(List<Vector3> positions, List<Vector3> normals, List<uint> colors, List<int> triangles)
        {
            int first = positions.Count;
            for (int v = 0; v < VertexCount; v++)
            {
                positions.Add(new Vector3(_positions[3 * v], _positions[3 * v + 1], _positions[3 * v + 2]));
                normals.Add(new Vector3(_normals[3 * v], _normals[3 * v + 1], _normals[3 * v + 2]));
                colors.Add(_colors[v]);
            }
            for (int i = 0; i < IndexCount; i++) triangles.Add(first + _indices[i]);
        }

        public void Upload()
        {
            if (VertexCount == 0) return;
            if (!_onGpu || _gpuVertexCapacity < _vertexCapacity || _gpuIndexCapacity < _indexCapacity) Allocate();
            UpdateMeshBuffer(_gpu, 0, _positions, VertexCount * 3 * sizeof(float), 0);
            UpdateMeshBuffer(_gpu, 2, _normals, VertexCount * 3 * sizeof(float), 0);
            UpdateMeshBuffer(_gpu, 3, _colors, VertexCount * sizeof(uint), 0);
            UpdateMeshBuffer(_gpu, 6, _indices, IndexCount * sizeof(ushort), 0);
        }

        public bool Draw(Raylib_cs.Material material)
        {
            if (IndexCount == 0 || !_onGpu) return false;
            var gpu = _gpu;
            gpu.TriangleCount = IndexCount / 3;
            DrawMesh(gpu, material, Matrix4x4.Identity);
            return true;
        }

        public void Dispose()
        {
            FreeGpu();
            NativeMemory.Free(_positions);
            NativeMemory.Free(_normals);
            NativeMemory.Free(_colors);
            NativeMemory.Free(_indices);
            _positions = null;
            _normals = null;
            _colors = null;
            _indices = null;
        }

        private void Reserve(int vertices, int indices)
        {
            if (vertices > _vertexCapacity)
            {
                int capacity = Math.Min(MaxVertices, Math.Max(1024, NextPowerOfTwo(vertices)));
                _positions = (float*)NativeMemory.Realloc(_positions, (nuint)(capacity * 3 * sizeof(float)));
                _normals = (float*)NativeMemory.Realloc(_normals, (nuint)(capacity * 3 * sizeof(float)));
                _colors = (uint*)NativeMemory.Realloc(_colors, (nuint)(capacity * sizeof(uint)));
                _vertexCapacity = capacity;
            }
            if (indices > _indexCapacity)
            {
                // Index counts are whole triangles, so a capacity of a power of two times three stays whole too.
                int capacity = Math.Max(3 * 1024, 3 * NextPowerOfTwo((indices + 2) / 3));
                _indices = (ushort*)NativeMemory.Realloc(_indices, (nuint)(capacity * sizeof(ushort)));
                _indexCapacity = capacity;
            }
        }

        private void Allocate()
        {
            FreeGpu();
            _gpu = new GpuMesh
            {
                VertexCount = _vertexCapacity,
                TriangleCount = _indexCapacity / 3,
                Vertices = _positions,
                Normals = _normals,
                Colors = (byte*)_colors,
                Indices = _indices,
            };
            UploadMesh(ref _gpu, true);
            _gpuVertexCapacity = _vertexCapacity;
            _gpuIndexCapacity = _indexCapacity;
            _onGpu = true;
        }

        private void FreeGpu()
        {
            if (!_onGpu) return;
            // The CPU arrays are ours: raylib must let go of the GPU side only.
            var gpu = _gpu;
            gpu.Vertices = null;
            gpu.Normals = null;
            gpu.Colors = null;
            gpu.Indices = null;
            UnloadMesh(gpu);
            _onGpu = false;
        }

        private static int NextPowerOfTwo(int n)
        {
            int p = 1;
            while (p < n) p <<= 1;
            return p;
        }
    }
}

/// <summary>
/// Where each vertex of the mesh being added to a batch went, -1 while none of its kept triangles
/// used it; grown to the largest mesh met. Used by one thread at a time.
/// </summary>
internal sealed class VertexRemap
{
    private int[] _map = [];

    /// <summary>The map with room for <paramref name="vertices"/> vertices.</summary>
    public int[] For(int vertices)
    {
        if (_map.Length < vertices) _map = new int[Math.Max(vertices, 2 * Math.Max(128, _map.Length))];
        return _map;
    }
}
