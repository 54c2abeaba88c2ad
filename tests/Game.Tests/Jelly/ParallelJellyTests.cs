using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

/// <summary>The frame step of a big body shared with worker threads must be the step on one thread, bit for bit.</summary>
public class ParallelJellyTests : EngineTest
{
    private static readonly JellyWorkers Pool = new(3);

    /// <summary>The shipped dome (4,442 vertices: many chunks, the last one partial) under the shipped tuning.</summary>
    private static ElasticMesh Dome(bool parallel)
    {
        var go = new GameObject("Jelly");
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = JellyParametersSO.loadDefault();
        jelly.init(ObjLoader.Load(Assets.PathOf("meshes", "dome.obj")), ObjLoader.Load(Assets.PathOf("meshes", "star.obj")));
        jelly.Enabled = false; // stepped by hand
        jelly.parallelVertices = parallel ? 0 : int.MaxValue;
        jelly.workers = parallel ? Pool : null;
        jelly.closeStepTicks = long.MaxValue; // however far apart the test's steps come
        return jelly;
    }

    /// <summary>What the tools and particles do to the body between frames, the same on both.</summary>
    private static void Play(ElasticMesh jelly, int frame)
    {
        if (frame == 0) jelly.dropEffect(2.5f, 1.5f);
        if (frame == 5) jelly.setPositionFix(30f);
        if (frame is >= 10 and < 40)
        {
            var hit = new Vector3(0.3f, 0.8f, -0.2f);
            jelly.updatePickPosition(hit);
            jelly.addForce(new Vector3(0.02f, -0.01f, 0.015f));
            jelly.setCustomOffset(hit, new Vector3(0, -0.1f, 0), Curve.Linear(0, 1, 1, 0), 0.5f);
            jelly.addPositionFix(hit, 4f, 0.6f);
        }
        if (frame == 40) jelly.resetCustomOffset();
        if (frame == 50) jelly.addCustomSpeed(Vector3.Zero, new Vector3(0, 0.5f, 0), Curve.Linear(0, 1, 1, 0), 2f);
        if (frame == 60) jelly.addCustomFinalPosition(new Vector3(0.2f, 0, 0), new Vector3(0, -0.05f, 0), Curve.Linear(0, 1, 1, 0), 0.7f);
        // single vertices written directly, as other mechanics do
        if (frame == 20) jelly.vertices[4441].speed += new Vector3(0, 2, 0);
        if (frame == 30) jelly.vertices[256].customOffset = new Vector3(0.1f, 0, 0);
        if (frame == 70) jelly.vertices[1000].currentPosition += new Vector3(0, 0.3f, 0);
    }

    [Fact]
    public void Parallel_steps_equal_single_thread_steps_bit_for_bit_with_the_body_written_between_frames()
    {
        var one = Dome(parallel: false);
        var many = Dome(parallel: true);
        int runs = Pool.runs;
        for (int frame = 0; frame < 90; frame++)
        {
            Play(one, frame);
            Play(many, frame);
            one.step(1f / 60f);
            many.step(1f / 60f);
        }
        for (int i = 0; i < one.vertices.Length; i++)
        {
            var a = one.vertices[i];
            var b = many.vertices[i];
            Assert.Equal(a.currentPosition, b.currentPosition);
            Assert.Equal(a.speed, b.speed);
            Assert.Equal(a.wantedPosition, b.wantedPosition);
        }
        Assert.Equal(one.currentMesh!.Vertices, many.currentMesh!.Vertices);
        Assert.Equal(one.currentMesh.Normals, many.currentMesh.Normals);
        Assert.True(one.vertices.Count(v => v.speed != Vector3.Zero) > 1000, "the body should still be moving");
        Assert.Equal(runs + 90 * 3, Pool.runs); // the vertices, the faces and the normals of every frame went to the pool
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Normals_are_the_smooth_normals_of_the_live_shape(bool parallel)
    {
        var jelly = Dome(parallel);
        jelly.dropEffect(2.5f, 1.5f);
        for (int i = 0; i < 8; i++) jelly.step(1f / 60f);
        var mesh = jelly.currentMesh!;
        var reference = new Mesh("reference") { Vertices = (Vector3[])mesh.Vertices.Clone() };
        reference.Triangles = mesh.Triangles;
        reference.RecalculateNormals();
        float worst = 0f;
        for (int i = 0; i < mesh.VertexCount; i++) worst = MathF.Max(worst, Vector3.Distance(reference.Normals[i], mesh.Normals[i]));
        Assert.True(worst < 1e-5f, $"a normal is {worst} off the engine's");
        Assert.NotEqual(jelly.initialMesh!.Normals, mesh.Normals); // they follow the wobble
    }

    [Fact]
    public void Replaced_gain_functions_run_on_the_main_thread_and_give_the_single_thread_result()
    {
        var one = Dome(parallel: false);
        var many = Dome(parallel: true);
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        foreach (var jelly in new[] { one, many })
            foreach (int i in new[] { 3, 700, 4000 })
            {
                jelly.vertices[i].springGetter = e => { threads.Add(Environment.CurrentManagedThreadId); return 50f + e; };
                jelly.vertices[i].damperGetter = _ => 0.02f;
            }
        for (int frame = 0; frame < 30; frame++)
        {
            Play(one, frame);
            Play(many, frame);
            one.step(1f / 60f);
            many.step(1f / 60f);
        }
        Assert.Equal([mainThread], threads);
        Assert.Equal(one.vertices.Select(v => v.currentPosition), many.vertices.Select(v => v.currentPosition));
        // the replaced gains matter: the stiff default springs would have moved it differently
        var plain = Dome(parallel: false);
        for (int frame = 0; frame < 30; frame++)
        {
            Play(plain, frame);
            plain.step(1f / 60f);
        }
        Assert.NotEqual(plain.vertices[700].currentPosition, many.vertices[700].currentPosition);
        Assert.Equal(plain.vertices[701].currentPosition, many.vertices[701].currentPosition);
    }

    [Fact]
    public void Triangles_replaced_on_the_live_mesh_give_the_normals_of_the_new_triangles()
    {
        var jelly = Dome(parallel: true);
        var mesh = jelly.currentMesh!;
        mesh.Triangles = mesh.Triangles[..(mesh.Triangles.Length / 2)]; // half the surface
        jelly.dropEffect(2.5f, 1.5f);
        jelly.step(1f / 60f);
        var reference = new Mesh("reference") { Vertices = (Vector3[])mesh.Vertices.Clone() };
        reference.Triangles = mesh.Triangles;
        reference.RecalculateNormals();
        Assert.Equal(reference.Normals, mesh.Normals);
    }

    [Fact]
    public void The_parallel_step_allocates_nothing_on_any_thread_even_when_the_workers_slept()
    {
        var jelly = Dome(parallel: true);
        jelly.dropEffect(2.5f, 1.5f);
        for (int i = 0; i < 3; i++)
        {
            jelly.addForce(new Vector3(0.01f, 0, 0));
            jelly.step(1f / 60f);
            Thread.Sleep(3); // the sleeping path is warm too
        }
        // counted over all threads, where the test runner's own threads allocate now and then: a window of
        // frames without any allocation shows that the step (on whatever thread) allocates nothing per frame
        var windows = new List<long>();
        for (int w = 0; w < 6; w++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < 20; i++)
            {
                if (i % 2 == 0) jelly.addForce(new Vector3(0.01f, 0, 0.02f));
                jelly.step(1f / 60f);
                if (i % 8 == 0) Thread.Sleep(3); // long enough for the workers to fall asleep
            }
            windows.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        Assert.True(windows.Min() == 0, "bytes allocated per window of 20 frames: " + string.Join(", ", windows));
    }

    [Fact]
    public void A_big_body_uses_the_pool_only_for_steps_that_follow_each_other_closely()
    {
        var jelly = Dome(parallel: true);
        jelly.closeStepTicks = System.Diagnostics.Stopwatch.Frequency / 10; // 0.1 s here, so that a busy machine cannot matter
        jelly.dropEffect(2.5f, 1.5f);
        int runs = Pool.runs;
        jelly.step(1f / 60f); // the first step follows none
        Assert.Equal(runs, Pool.runs);
        jelly.step(1f / 60f); // right after the last one
        Assert.Equal(runs + 3, Pool.runs);
        Thread.Sleep(300); // much later
        jelly.step(1f / 60f);
        Assert.Equal(runs + 3, Pool.runs);
    }
}
