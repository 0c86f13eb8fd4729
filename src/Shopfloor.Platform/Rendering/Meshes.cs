using System.Numerics;

namespace Shopfloor.Platform.Rendering;

/// <summary>
/// The basic shapes the game builds its models from. Normals point outwards and front faces wind
/// counter-clockwise seen from outside (right-handed, Y up). The same request gives back the same
/// mesh, so hosts upload each shape once however many objects use it.
/// </summary>
public static class Meshes
{
    private static readonly Dictionary<(string Shape, float A, float B, float C, int N, int M), Mesh> Cache = new();
    private static readonly Lock Gate = new();

    /// <summary>A box of the given size centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        var key = ("box", size.X, size.Y, size.Z, 0, 0);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildBox(size * 0.5f));
    }

    /// <summary>An upright cylinder centred on the origin (from −height/2 to +height/2), with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 12)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        AtLeast(slices, 3, nameof(slices));
        var key = ("cylinder", radius, height, 0f, slices, 0);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildCylinder(radius, height * 0.5f, slices));
    }

    /// <summary>A sphere centred on the origin; <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int slices = 8)
    {
        Positive(radius, nameof(radius));
        AtLeast(rings, 2, nameof(rings));
        AtLeast(slices, 3, nameof(slices));
        var key = ("sphere", radius, 0f, 0f, rings, slices);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildCapsule("Sphere", radius, 0f, rings, slices));
    }

    /// <summary>
    /// An upright capsule centred on the origin, <paramref name="height"/> tall in all (a sphere when
    /// the height is not more than the diameter). <paramref name="rings"/> is rounded up to an even count
    /// so each end gets half.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int rings = 6, int slices = 8)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        AtLeast(rings, 2, nameof(rings));
        AtLeast(slices, 3, nameof(slices));
        rings += rings & 1;
        float halfStraight = MathF.Max(0f, height * 0.5f - radius);
        var key = ("capsule", radius, height, 0f, rings, slices);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildCapsule("Capsule", radius, halfStraight, rings, slices));
    }

    /// <summary>A flat rectangle at y = 0 facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        Positive(width, nameof(width));
        Positive(depth, nameof(depth));
        var key = ("plane", width, depth, 0f, 0, 0);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildPlane(width * 0.5f, depth * 0.5f));
    }

    /// <summary>An upright cone with its base at y = 0 and its tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius, float height, int slices = 12)
    {
        Positive(radius, nameof(radius));
        Positive(height, nameof(height));
        AtLeast(slices, 3, nameof(slices));
        var key = ("cone", radius, height, 0f, slices, 0);
        return Find(key, out var mesh) ? mesh : Keep(key, BuildCone(radius, height, slices));
    }

    // Looked up before anything is built, so asking again for a shape allocates nothing.
    private static bool Find((string, float, float, float, int, int) key, out Mesh mesh)
    {
        lock (Gate) return Cache.TryGetValue(key, out mesh!);
    }

    // Two threads may build the same shape; the first one kept is the one everybody gets.
    private static Mesh Keep((string, float, float, float, int, int) key, Mesh built)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var first)) return first;
            Cache.Add(key, built);
            return built;
        }
    }

    private static Mesh BuildBox(Vector3 half)
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<ushort>(36);
        // Each face spans u and v with u × v = its normal, so corners in u/v order wind counter-clockwise.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh("Box", positions.ToArray(), normals.ToArray(), indices.ToArray());

        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int first = positions.Count;
            var c = n * half;
            var du = u * half;
            var dv = v * half;
            positions.Add(c - du - dv);
            positions.Add(c + du - dv);
            positions.Add(c + du + dv);
            positions.Add(c - du + dv);
            for (int i = 0; i < 4; i++) normals.Add(n);
            Quad(indices, first, first + 1, first + 2, first + 3);
        }
    }

    private static Mesh BuildCylinder(float radius, float halfHeight, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();

        // Side: a bottom and a top vertex per slice edge, the seam doubled so normals stay smooth.
        int side = positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            var dir = Around(s, slices);
            positions.Add(new Vector3(dir.X * radius, -halfHeight, dir.Z * radius));
            normals.Add(dir);
            positions.Add(new Vector3(dir.X * radius, halfHeight, dir.Z * radius));
            normals.Add(dir);
        }
        for (int s = 0; s < slices; s++)
        {
            int b0 = side + s * 2;
            Quad(indices, b0, b0 + 2, b0 + 3, b0 + 1);
        }

        Cap(positions, normals, indices, radius, halfHeight, slices, up: true);
        Cap(positions, normals, indices, radius, -halfHeight, slices, up: false);
        return new Mesh("Cylinder", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>Rows of latitude from the top pole down; the equator row is doubled and pulled apart for a capsule.</summary>
    private static Mesh BuildCapsule(string name, float radius, float halfStraight, int rings, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        bool split = halfStraight > 0f;
        int half = rings / 2;
        int rows = 0;
        for (int r = 0; r <= rings; r++)
        {
            // A sphere with an odd ring count has no equator row; only a capsule doubles it.
            int copies = split && r == half ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float lift = !split ? 0f : r < half || (r == half && copy == 0) ? halfStraight : -halfStraight;
                float polar = MathF.PI * r / rings;
                float y = MathF.Cos(polar);
                float ring = MathF.Sin(polar);
                for (int s = 0; s <= slices; s++)
                {
                    var dir = Around(s, slices);
                    var n = r == 0 ? Vector3.UnitY : r == rings ? -Vector3.UnitY : new Vector3(dir.X * ring, y, dir.Z * ring);
                    positions.Add(n * radius + new Vector3(0f, lift, 0f));
                    normals.Add(n);
                }
                rows++;
            }
        }

        int stride = slices + 1;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a0 = row * stride + s, a1 = a0 + 1;
                int b0 = a0 + stride, b1 = b0 + 1;
                // The top and bottom rows are single points, so their quads fold into triangles.
                if (row > 0) Triangle(indices, b0, a1, a0);
                if (row < rows - 2) Triangle(indices, b0, b1, a1);
            }
        }
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static Mesh BuildPlane(float halfWidth, float halfDepth)
    {
        Vector3[] positions =
        [
            new(-halfWidth, 0f, -halfDepth),
            new(halfWidth, 0f, -halfDepth),
            new(halfWidth, 0f, halfDepth),
            new(-halfWidth, 0f, halfDepth),
        ];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        return new Mesh("Plane", positions, normals, [0, 3, 2, 0, 2, 1]);
    }

    private static Mesh BuildCone(float radius, float height, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        var apex = new Vector3(0f, height, 0f);
        // The slope's normal leans out by the height and up by the radius.
        for (int s = 0; s < slices; s++)
        {
            var d0 = Around(s, slices);
            var d1 = Around(s + 1, slices);
            var mid = Around(s + 0.5f, slices);
            int first = positions.Count;
            positions.Add(d0 * radius);
            normals.Add(Slope(d0));
            positions.Add(d1 * radius);
            normals.Add(Slope(d1));
            positions.Add(apex);
            normals.Add(Slope(mid));
            Triangle(indices, first, first + 1, first + 2);
        }
        Cap(positions, normals, indices, radius, 0f, slices, up: false);
        return new Mesh("Cone", positions.ToArray(), normals.ToArray(), indices.ToArray());

        Vector3 Slope(Vector3 dir) => Vector3.Normalize(new Vector3(dir.X * height, radius, dir.Z * height));
    }

    private static void Cap(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, float radius, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = positions.Count;
        positions.Add(new Vector3(0f, y, 0f));
        normals.Add(n);
        for (int s = 0; s <= slices; s++)
        {
            var dir = Around(s, slices);
            positions.Add(new Vector3(dir.X * radius, y, dir.Z * radius));
            normals.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            int p0 = centre + 1 + s;
            if (up) Triangle(indices, centre, p0, p0 + 1);
            else Triangle(indices, centre, p0 + 1, p0);
        }
    }

    /// <summary>The outward direction of slice edge <paramref name="s"/>: from +Z towards +X as s grows.</summary>
    private static Vector3 Around(float s, int slices)
    {
        float angle = MathF.Tau * s / slices;
        return new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
    }

    private static void Quad(List<ushort> indices, int a, int b, int c, int d)
    {
        Triangle(indices, a, b, c);
        Triangle(indices, a, c, d);
    }

    private static void Triangle(List<ushort> indices, int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    private static void Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "A shape's measures are positive.");
    }

    private static void AtLeast(int value, int min, string name)
    {
        if (value < min) throw new ArgumentOutOfRangeException(name, value, $"At least {min}.");
    }
}
