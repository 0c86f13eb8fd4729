/*
 * Checks the generated meshes by geometry rather than against stored vertex lists. Make turns a
 * shape name into a fixed request, so the theories can run over names and ask for the same shape
 * twice. Normals and triangles are tested against a point inside the solid, extents against
 * expected bounds, and reuse by comparing references and counting allocated bytes. The last test
 * builds Mesh directly, to see its constructor reject bad index lists.
 */
using System.Numerics;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

public class MeshesTests
{
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(2f, 1f, 0.5f)),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, 7),
        "sphere" => Meshes.Sphere(1.5f, 5, 6),
        "capsule" => Meshes.Capsule(0.25f, 1.8f, 6, 8),
        "capsule-short" => Meshes.Capsule(0.5f, 0.6f),
        "plane" => Meshes.Plane(3f, 4f),
        "cone" => Meshes.Cone(0.5f, 2f, 5),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Each name needs an arm in Make, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "sphere", "capsule", "capsule-short", "plane", "cone" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_and_winds_counter_clockwise_seen_from_outside(string shape)
    {
        // The cone stands on y = 0, so from the origin its base vertices would give a dot product
        // of exactly 0 and fail; hence a point half a unit up.
        var mesh = Make(shape);
        // A point inside the solid (below the plane, which has no inside).
        var inside = shape switch { "plane" => new Vector3(0f, -1f, 0f), "cone" => new Vector3(0f, 0.5f, 0f), _ => Vector3.Zero };

        Assert.NotEmpty(mesh.Indices);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            Assert.Equal(1f, mesh.Normals[v].Length(), 4);
            Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Positions[v] - inside) > 0f, $"{shape}: normal {v} points inwards");
        }
        // Three indices make one triangle; a count that is no multiple of three would run past the
        // end here.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // The cross product points at a viewer who sees a, b, c counter-clockwise: (0,0,0),
            // (1,0,0), (0,1,0) gives +Z. Its length is twice the triangle's area, so near zero
            // means collapsed corners.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{shape}: triangle {t / 3} is degenerate");
            // Only the sign of the dot product matters, so the sum need not be normalised.
            var vertexNormals = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{shape}: triangle {t / 3} winds clockwise");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f - inside) > 0f, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    /// <summary>
    /// Most shapes are centred on the origin, so a box 2 wide runs from -1 to 1; the cone runs from
    /// 0 up to its height.
    /// </summary>
    [Theory]
    [InlineData("box", -1f, -0.5f, -0.25f, 1f, 0.5f, 0.25f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("sphere", -1.5f, -1.5f, -1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData("capsule", -0.25f, -0.9f, -0.25f, 0.25f, 0.9f, 0.25f)]
    [InlineData("capsule-short", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)] // shorter than wide: a sphere
    [InlineData("plane", -1.5f, 0f, -2f, 1.5f, 0f, 2f)]
    [InlineData("cone", -0.5f, 0f, -0.5f, 0.5f, 2f, 0.5f)]
    public void A_shape_spans_the_measures_it_was_asked_for(string shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var mesh = Make(shape);
        // Round shapes with few slices only touch their radius on some axes; allow for the facets.
        float tolerance = shape is "box" or "plane" ? 1e-5f : 0.3f;
        AssertNear(new Vector3(minX, minY, minZ), mesh.BoundsMin, tolerance);
        AssertNear(new Vector3(maxX, maxY, maxZ), mesh.BoundsMax, tolerance);
        // Height is held to four decimals even for round shapes, since the facet tolerance of 0.3
        // would let a wrong height through.
        Assert.Equal(minY, mesh.BoundsMin.Y, 4);
        Assert.Equal(maxY, mesh.BoundsMax.Y, 4);
    }

    [Fact]
    public void The_same_request_shares_one_mesh_and_another_request_gets_its_own()
    {
        Assert.Same(Meshes.Box(new Vector3(1f, 2f, 3f)), Meshes.Box(new Vector3(1f, 2f, 3f)));
        // Leaving out the last argument must find the same mesh as spelling out its default, 12.
        Assert.Same(Meshes.Cylinder(0.5f, 1f), Meshes.Cylinder(0.5f, 1f, 12));
        Assert.NotSame(Meshes.Box(new Vector3(1f, 2f, 3f)), Meshes.Box(new Vector3(3f, 2f, 1f)));
        Assert.NotSame(Meshes.Cylinder(0.5f, 1f), Meshes.Cylinder(0.5f, 1f, 24));
    }

    // Models are built each time something is bought or put on a shelf, so a shape already made must cost nothing.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Asking_again_for_a_shape_allocates_nothing(string shape)
    {
        // The first call may build and allocate, so the counter is read only after it. The counter
        // covers this thread alone, and the asserts wait until the second reading is taken.
        var first = Make(shape);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Make(shape);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_mesh_refuses_indices_past_its_vertices()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // Three vertices allow indices 0 to 2, so 3 is one too many; the second list fails because
        // two indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", positions, positions, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", positions, positions, [0, 1]));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
