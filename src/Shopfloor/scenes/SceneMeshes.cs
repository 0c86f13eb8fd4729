using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Rendering;

namespace Shopfloor;

/// <summary>
/// Shapes the basic set lacks, kept to few vertices: flat discs and rounded slabs lying on the
/// ground for shadows and badges, the gable of a milk carton, numbers drawn in bars, and meshes
/// merged from placed parts so one renderer draws a whole group. Each is built once and shared.
/// </summary>
internal static class SceneMeshes
{
    private static readonly Dictionary<(int Kind, float A, float B, float C), Mesh> Cache = new();
    private static readonly Lock Gate = new();

    /// <summary>A flat disc at y = 0 facing up: a centre and <paramref name="segments"/> rim points.</summary>
    public static Mesh Disc(float radiusX, float radiusZ, int segments = 12)
    {
        lock (Gate) return Get((segments, radiusX, radiusZ, 0f), () => BuildDisc(radiusX, radiusZ, segments));
    }

    private static Mesh BuildDisc(float radiusX, float radiusZ, int segments)
    {
        var rim = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            rim[i] = new Vector3(MathF.Cos(a) * radiusX, 0f, -MathF.Sin(a) * radiusZ);
        }
        return Fan("Disc", rim);
    }

    /// <summary>A flat rectangle with rounded corners at y = 0 facing up, centred on the origin.</summary>
    public static Mesh RoundedRect(float width, float depth, float radius)
    {
        lock (Gate) return Get((-1, width, depth, radius), () => BuildRoundedRect(width, depth, radius));
    }

    private static Mesh BuildRoundedRect(float width, float depth, float radius)
    {
        const int perCorner = 4;
        var rim = new Vector3[4 * perCorner];
        float hx = width / 2f - radius, hz = depth / 2f - radius;
        for (int corner = 0; corner < 4; corner++)
        {
            // Each corner turns a quarter on from the last, counter-clockwise seen from above, from (+x, −z).
            float cx = corner is 0 or 3 ? hx : -hx;
            float cz = corner is 0 or 1 ? -hz : hz;
            for (int i = 0; i < perCorner; i++)
            {
                float a = (corner + i / (perCorner - 1f)) * MathF.PI / 2f;
                rim[corner * perCorner + i] = new Vector3(cx + MathF.Cos(a) * radius, 0f, cz - MathF.Sin(a) * radius);
            }
        }
        return Fan("RoundedRect", rim);
    }

    /// <summary>
    /// A gable roof along x: <paramref name="width"/> long, <paramref name="depth"/> across its foot,
    /// its ridge <paramref name="height"/> above the foot, which is at y = 0. Open underneath.
    /// </summary>
    public static Mesh Gable(float width, float height, float depth)
    {
        lock (Gate) return Get((-2, width, height, depth), () => BuildGable(width, height, depth));
    }

    private static Mesh BuildGable(float width, float height, float depth)
    {
        float hx = width / 2f, hz = depth / 2f;
        var slopeFront = Vector3.Normalize(new Vector3(0f, hz, height));
        var slopeBack = slopeFront with { Z = -slopeFront.Z };
        Vector3[] positions =
        [
            // Front slope, back slope.
            new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, height, 0f), new(-hx, height, 0f),
            new(hx, 0f, -hz), new(-hx, 0f, -hz), new(-hx, height, 0f), new(hx, height, 0f),
            // The two triangular ends.
            new(hx, 0f, hz), new(hx, 0f, -hz), new(hx, height, 0f),
            new(-hx, 0f, -hz), new(-hx, 0f, hz), new(-hx, height, 0f),
        ];
        Vector3[] normals =
        [
            slopeFront, slopeFront, slopeFront, slopeFront,
            slopeBack, slopeBack, slopeBack, slopeBack,
            Vector3.UnitX, Vector3.UnitX, Vector3.UnitX,
            -Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX,
        ];
        ushort[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 11, 12, 13];
        return new Mesh("Gable", positions, normals, indices);
    }

    /// <summary>
    /// The number <paramref name="value"/> in bars, as on a seven-segment display, lying at y = 0
    /// facing up and centred on the origin: its digits run along +x and read upwards along −z.
    /// </summary>
    public static Mesh Number(int value, float height)
    {
        if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a badge shows no negative numbers");
        lock (Gate) return Get((-3, value, height, 0f), () => BuildNumber(value, height));
    }

    // Bars of a digit cell 0.5 wide and 1 high: top, upper right, lower right, bottom, lower left, upper left, middle.
    private const float Stroke = 0.17f;
    private const float DigitWidth = 0.5f;

    private static readonly (float U0, float V0, float U1, float V1)[] Bars =
    [
        (0f, 1f - Stroke, DigitWidth, 1f),
        (DigitWidth - Stroke, 0.5f, DigitWidth, 1f),
        (DigitWidth - Stroke, 0f, DigitWidth, 0.5f),
        (0f, 0f, DigitWidth, Stroke),
        (0f, 0f, Stroke, 0.5f),
        (0f, 0.5f, Stroke, 1f),
        (0f, 0.5f - Stroke / 2f, DigitWidth, 0.5f + Stroke / 2f),
    ];

    // Which bars each digit lights, bit i for bar i; a one is drawn on its own as a centred stem with a flag.
    private static readonly int[] DigitBars = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>
    /// The bars that draw <paramref name="value"/>, in units of the digits' height: u across, centred
    /// on 0, and v up from 0 to 1.
    /// </summary>
    public static List<(float U0, float V0, float U1, float V1)> NumberBars(int value)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        const float gap = 0.16f;
        float total = text.Length * DigitWidth + (text.Length - 1) * gap;
        var bars = new List<(float, float, float, float)>();
        for (int i = 0; i < text.Length; i++)
        {
            float left = i * (DigitWidth + gap) - total / 2f;
            int digit = text[i] - '0';
            if (digit == 1)
            {
                float stem = left + (DigitWidth - Stroke) / 2f + 0.06f;
                bars.Add((stem, 0f, stem + Stroke, 1f));
                bars.Add((stem - 0.14f, 1f - Stroke, stem, 1f));
                continue;
            }
            for (int bar = 0; bar < Bars.Length; bar++)
            {
                if ((DigitBars[digit] & (1 << bar)) == 0) continue;
                var (u0, v0, u1, v1) = Bars[bar];
                bars.Add((left + u0, v0, left + u1, v1));
            }
        }
        return bars;
    }

    private static Mesh BuildNumber(int value, float height)
    {
        var bars = NumberBars(value);
        var positions = new Vector3[bars.Count * 4];
        var normals = new Vector3[bars.Count * 4];
        var indices = new ushort[bars.Count * 6];
        for (int b = 0; b < bars.Count; b++)
        {
            var (u0, v0, u1, v1) = bars[b];
            // The digit's v runs up the badge, which is −z while it lies flat.
            float z0 = (0.5f - v0) * height, z1 = (0.5f - v1) * height;
            positions[b * 4] = new Vector3(u1 * height, 0f, z0);
            positions[b * 4 + 1] = new Vector3(u1 * height, 0f, z1);
            positions[b * 4 + 2] = new Vector3(u0 * height, 0f, z1);
            positions[b * 4 + 3] = new Vector3(u0 * height, 0f, z0);
            for (int k = 0; k < 4; k++) normals[b * 4 + k] = Vector3.UnitY;
            ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
            for (int k = 0; k < 6; k++) indices[b * 6 + k] = (ushort)(b * 4 + quad[k]);
        }
        return new Mesh("Number" + value, positions, normals, indices);
    }

    /// <summary>
    /// One mesh made of <paramref name="parts"/>, each placed by its matrix (no scaling), so a group
    /// of one colour costs one renderer. Not cached: build it once and keep it.
    /// </summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Place)[] parts) =>
        Merge(name, Array.ConvertAll(parts, p => (p.Mesh, p.Place, Color.White)), coloured: false);

    /// <summary>
    /// One mesh made of <paramref name="parts"/>, each placed by its matrix (no scaling) and painted
    /// its colour, so parts of several colours that move together cost one renderer (drawn with a
    /// white material, or one that tints them all). Not cached: build it once and keep it.
    /// </summary>
    public static Mesh Merge(string name, params (Mesh Mesh, Matrix4x4 Place, Color Color)[] parts) =>
        Merge(name, parts, coloured: true);

    private static Mesh Merge(string name, (Mesh Mesh, Matrix4x4 Place, Color Color)[] parts, bool coloured)
    {
        int vertices = 0, indexCount = 0;
        foreach (var (mesh, _, _) in parts)
        {
            vertices += mesh.Positions.Length;
            indexCount += mesh.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = coloured ? new Color[vertices] : null;
        var indices = new ushort[indexCount];
        int v = 0, n = 0;
        foreach (var (mesh, place, color) in parts)
        {
            for (int i = 0; i < mesh.Indices.Length; i++) indices[n++] = (ushort)(mesh.Indices[i] + v);
            for (int i = 0; i < mesh.Positions.Length; i++, v++)
            {
                positions[v] = Vector3.Transform(mesh.Positions[i], place);
                normals[v] = Vector3.TransformNormal(mesh.Normals[i], place);
                if (colors != null) colors[v] = mesh.Colors?[i] ?? color;
            }
        }
        return new Mesh(name, positions, normals, indices, colors);
    }

    /// <summary>A part placed at <paramref name="position"/>, turned by <paramref name="rotation"/> when given.</summary>
    public static (Mesh, Matrix4x4) At(Mesh mesh, Vector3 position, Quaternion? rotation = null) =>
        (mesh, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    // Called under the lock; shapes are asked for while scenes are built, never per frame.
    private static Mesh Get((int, float, float, float) key, Func<Mesh> build)
    {
        if (!Cache.TryGetValue(key, out var mesh)) Cache.Add(key, mesh = build());
        return mesh;
    }

    // Rim points run counter-clockwise seen from above, so the fan's triangles face up.
    private static Mesh Fan(string name, Vector3[] rim)
    {
        var positions = new Vector3[rim.Length + 1];
        var normals = new Vector3[rim.Length + 1];
        var indices = new ushort[rim.Length * 3];
        normals[0] = Vector3.UnitY;
        for (int i = 0; i < rim.Length; i++)
        {
            positions[i + 1] = rim[i];
            normals[i + 1] = Vector3.UnitY;
            indices[i * 3] = 0;
            indices[i * 3 + 1] = (ushort)(i + 1);
            indices[i * 3 + 2] = (ushort)((i + 1) % rim.Length + 1);
        }
        return new Mesh(name, positions, normals, indices);
    }
}
