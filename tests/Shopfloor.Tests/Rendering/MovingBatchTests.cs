using System.Numerics;
using Shopfloor.Platform.Core;
using Shopfloor.Platform.Raylib;
using Shopfloor.Platform.Rendering;

namespace Shopfloor.Tests.Rendering;

/// <summary>
/// What moves is put into world space on worker threads, in runs drawn one after the other. Run
/// after run, they must hold exactly the vertices and triangles, in the same order, that one batch
/// filled on the drawing thread holds, whichever way the work was shared out.
/// </summary>
public class MovingBatchTests
{
    [Fact]
    public void The_runs_of_the_workers_hold_what_one_batch_holds_in_its_order()
    {
        Mesh[] shapes = [Meshes.Box(new Vector3(1f, 2f, 0.5f)), Meshes.Sphere(0.4f), Meshes.Cylinder(0.3f, 1f), Meshes.Capsule(0.2f, 1f)];
        var look = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        var rng = new Random(5);
        var placed = new List<(Mesh Mesh, Matrix4x4 World, Color Color, bool Unlit, bool Translucent)>();
        for (int i = 0; i < 400; i++)
        {
            var turn = Matrix4x4.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 2f, 0f);
            // Now and then mirrored, whose triangles keep the other winding.
            var scale = Matrix4x4.CreateScale(i % 7 == 0 ? -1f : 1f, 1f + rng.NextSingle(), 1f);
            var world = scale * turn * Matrix4x4.CreateTranslation(rng.NextSingle() * 20f, 0f, rng.NextSingle() * 20f);
            placed.Add((shapes[i % shapes.Length], world, new Color(rng.NextSingle(), 0.5f, 0.2f, i % 5 == 0 ? 0.5f : 1f), i % 9 == 0, i % 5 == 0));
        }

        using var moving = new MovingBatches(workers: 3);
        foreach (int shareFrom in new[] { 0, int.MaxValue })
        {
            moving.ShareFrom = shareFrom;
            moving.Begin();
            foreach (var p in placed) moving.Add(p.Mesh, p.World, p.Color, p.Unlit, p.Translucent);
            moving.Start(look);
            moving.WaitForRuns();
            if (shareFrom == 0) Assert.True(moving.RunsFilled > 1, "the work was not shared out");
            foreach (bool translucent in new[] { false, true })
            {
                using var one = new MeshBatch(new VertexRemap());
                one.Begin();
                foreach (var p in placed.Where(p => p.Translucent == translucent)) one.Add(p.Mesh, p.World, p.Color, p.Unlit, look);
                var expected = Contents(one.CopyOut);
                var actual = Contents((a, b, c, d) => moving.CopyOut(translucent, a, b, c, d));
                Assert.True(expected.Triangles.Count > 0, "nothing to compare");
                Assert.Equal(expected.Positions, actual.Positions);
                Assert.Equal(expected.Normals, actual.Normals);
                Assert.Equal(expected.Colors, actual.Colors);
                Assert.Equal(expected.Triangles, actual.Triangles);
            }
        }
    }

    [Fact]
    public void What_the_workers_fill_is_grown_on_the_drawing_thread_beforehand()
    {
        // After a first frame of small boxes, each frame brings more than any before: a mesh larger
        // than the remaps have held, then more vertices than one block takes. Whichever thread takes
        // which run, only the drawing thread may allocate for it. (The first frame only sets the
        // workers going: the first fill on a new thread may allocate in the runtime.)
        var look = Vector3.Normalize(new Vector3(0.3f, -1f, 0.6f));
        Mesh box = Meshes.Box(Vector3.One), large = Meshes.Sphere(1f, rings: 40, slices: 40);
        (Mesh Mesh, int Count)[][] frames = [[(box, 200)], [(box, 200), (large, 8)], [(box, 200), (large, 150)]];
        using var moving = new MovingBatches(workers: 3) { ShareFrom = 0 };
        long before = 0;
        foreach (var frame in frames)
        {
            moving.Begin();
            int n = 0;
            foreach (var (mesh, count) in frame)
                for (int i = 0; i < count; i++, n++)
                    moving.Add(mesh, Matrix4x4.CreateTranslation(n % 20, 0f, n / 20), Color.White, unlit: false, translucent: n % 4 == 0);
            moving.Start(look);
            moving.WaitForRuns();
            Assert.True(moving.RunsFilled > 1, "the work was not shared out");
            if (frame == frames[0]) before = moving.WorkersAllocated;
            else Assert.True(moving.WorkersAllocated == before, $"frame {Array.IndexOf(frames, frame)}: the workers allocated {moving.WorkersAllocated - before} bytes");
        }
    }

    private static (List<Vector3> Positions, List<Vector3> Normals, List<uint> Colors, List<int> Triangles) Contents(
        Action<List<Vector3>, List<Vector3>, List<uint>, List<int>> copyOut)
    {
        var result = (new List<Vector3>(), new List<Vector3>(), new List<uint>(), new List<int>());
        copyOut(result.Item1, result.Item2, result.Item3, result.Item4);
        return result;
    }
}
