using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;
using StepPath = JellyInjectionSim.StepPath;

namespace Game.Tests.Paint;

/// <summary>
/// The processor dye's frame work runs on its worker beside the rest of the frame: the fields after every
/// frame are the very bits of the same work done on the spot, whatever comes before and after the step.
/// </summary>
public class DyeWorkerTests : EngineTest
{
    /// <summary>Stamps and stirs a simulation from a behaviour that updates after the simulation's own step.</summary>
    private sealed class LateStamper : Behaviour
    {
        public JellyInjectionSim? sim;
        public Action<JellyInjectionSim, int>? afterStep;
        private int _frame;

        protected override void Update()
        {
            if (sim is not null) afterStep?.Invoke(sim, _frame++);
        }
    }

    private static JellyInjectionSim ProcessorSim(bool onWorker)
    {
        var settings = JellyInjectionSimGpuTests.Quiet(sim: 48, dye: 64);
        settings._vorticity = 25f;
        settings._pressureIterations = 4;
        settings._pressureDissipation = 0.9f;
        settings._velocityDissipation = 0.95f;
        var sim = JellyInjectionSimBuilder.build(settings: settings);
        sim.stepPath = StepPath.processor;
        sim.dyeOnWorker = onWorker;
        return sim;
    }

    public enum Script { stampsBeforeTheStep, stampsAfterTheStep, stirsAndStampsOnBothSides }

    private static readonly Mesh soft = JellyInjectionSimBuilder.softStamp;

    // what the test itself does before a frame (before every update, so before the step)
    private static void Before(Script script, JellyInjectionSim sim, int f)
    {
        if (script == Script.stampsAfterTheStep) return;
        float a = f * 0.7f;
        sim.inject(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)), f % 2 == 0 ? 1.2f : 2f,
            new Color(0.9f, 0.2f + 0.05f * f % 0.6f, 0.3f, 1f), new Vector3(-MathF.Sin(a) * 80f, MathF.Cos(a) * 80f, 0f), f % 2 == 0 ? null : soft);
        if (script == Script.stirsAndStampsOnBothSides) sim.stir(new Vector2(0.4f, 0.6f), new Vector2(30f, -20f + f), 0.05f);
    }

    // what a behaviour updating after the simulation does in its frame (after the step)
    private static void After(Script script, JellyInjectionSim sim, int f)
    {
        if (script == Script.stampsBeforeTheStep) return;
        sim.inject(new Vector2(0.3f + 0.02f * f, 0.4f), 1.6f, new Color(0.1f, 0.4f, 1f, 1f), new Vector3(50f, 20f * (f % 3 - 1), 0f), soft);
        if (script == Script.stirsAndStampsOnBothSides) sim.stir(new Vector2(0.6f, 0.3f + 0.01f * f), new Vector2(-25f, 40f), 0.08f);
    }

    [Theory]
    [InlineData(Script.stampsBeforeTheStep)]
    [InlineData(Script.stampsAfterTheStep)]
    [InlineData(Script.stirsAndStampsOnBothSides)]
    public void The_dye_worked_on_the_worker_has_the_bits_of_the_dye_worked_on_the_spot(Script script)
    {
        PaintFixtures.MainCamera();
        var onSpot = ProcessorSim(onWorker: false);
        var onWorker = ProcessorSim(onWorker: true);
        foreach (var sim in new[] { onSpot, onWorker })
        {
            var stamper = new GameObject("late stamper").AddComponent<LateStamper>();
            stamper.sim = sim;
            stamper.afterStep = (x, f) => After(script, x, f);
        }
        Frames(1);
        Assert.True(onSpot.usesProcessor && onWorker.usesProcessor);
        onSpot.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
        onWorker.clearColor(new Color(1f, 0.36f, 0.52f, 1f));

        long jobs = DyeWorker.jobsRun;
        for (int f = 0; f < 24; f++)
        {
            Before(script, onSpot, f);
            Before(script, onWorker, f);
            Frames(1);
            var expected = onSpot.processorFields!.snapshot(null);
            var got = onWorker.processorFields!.snapshot(null);
            for (int field = 0; field < expected.Length; field++)
                Assert.True(expected[field].AsSpan().SequenceEqual(got[field]), $"frame {f}: field {field} differs");
        }
        // every frame's step and stamps went through the queue (the on-the-spot one queues nothing)
        Assert.True(DyeWorker.jobsRun - jobs >= 24 * 2, $"{DyeWorker.jobsRun - jobs} jobs ran on the worker");
        // the fields moved: the comparison is not of two still grids
        var dye = onWorker.processorFields!.dye;
        float[] clear = [1f, 0.36f, 0.52f, 1f];
        Assert.Contains(Enumerable.Range(0, dye.Length), i => MathF.Abs(dye[i] - clear[i % 4]) > 0.1f);
        Assert.Contains(onWorker.processorFields!.velocityX, v => MathF.Abs(v) > 1f);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>Reads the dye's texture in its update, after the simulation's step and after the late stamper.</summary>
    private sealed class TextureReader : Behaviour
    {
        public JellyInjectionSim? sim;
        public float[]? seen;

        protected override void Update()
        {
            if (sim?.density is null) return;
            JellyInjectionSim.syncDyeTextures();
            seen = sim.density.Get().ReadPixels();
        }
    }

    /// <summary>
    /// A photo or a read-back taken between the step and the late update sees the dye's texture as of the
    /// step, as when the step uploaded it at once; the late update then brings what was stamped after it.
    /// </summary>
    [GpuFact]
    public void The_dye_texture_read_in_mid_frame_is_the_dye_as_of_the_step() => Gpu.Run(() =>
    {
        Graphics.SetRenderTarget(null);
        PaintFixtures.MainCamera();
        var onSpot = ProcessorSim(onWorker: false);
        var onWorker = ProcessorSim(onWorker: true);
        var readers = new List<TextureReader>();
        foreach (var sim in new[] { onSpot, onWorker })
        {
            var stamper = new GameObject("late stamper").AddComponent<LateStamper>();
            stamper.sim = sim;
            stamper.afterStep = (x, f) => After(Script.stirsAndStampsOnBothSides, x, f);
            var reader = new GameObject("reader").AddComponent<TextureReader>();
            reader.sim = sim;
            readers.Add(reader);
        }
        try
        {
            Frames(1);
            onSpot.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            onWorker.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            for (int f = 0; f < 12; f++)
            {
                Before(Script.stirsAndStampsOnBothSides, onSpot, f);
                Before(Script.stirsAndStampsOnBothSides, onWorker, f);
                Frames(1);
                Assert.NotNull(readers[0].seen);
                Assert.True(readers[0].seen.AsSpan().SequenceEqual(readers[1].seen), $"frame {f}: the texture read in mid-frame differs");
                // after the frame both textures hold the frame's last dye
                Assert.True(onSpot.density!.Get().ReadPixels().AsSpan().SequenceEqual(onWorker.density!.Get().ReadPixels()), $"frame {f}: the uploaded dye differs");
            }
            // the stamps after the step did show after the frame: the mid-frame picture is not the final one
            Assert.False(readers[1].seen.AsSpan().SequenceEqual(onWorker.density!.Get().ReadPixels()));
            Assert.Empty(Logs.Errors);
        }
        finally
        {
            EngineObject.DestroyImmediate(onSpot.GameObject);
            EngineObject.DestroyImmediate(onWorker.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    [Fact]
    public void A_failure_on_the_worker_is_reported_by_the_frame_and_the_worker_goes_on()
    {
        PaintFixtures.MainCamera();
        var broken = ProcessorSim(onWorker: true);
        Frames(1);
        // a mesh cut short after its triangles were set: its stamp reads past its corners
        var cut = new Mesh { Vertices = new Vector3[5001] };
        cut.Triangles = [0, 1, 5000];
        cut.Vertices = [new Vector3(-1f, 0f, -1f), new Vector3(1f, 0f, -1f), new Vector3(0f, 0f, 1f)];
        broken.inject(new Vector2(0.5f, 0.5f), 2f, Color.Red, new Vector3(10f, 0f, 0f), cut);
        Frames(1);
        Assert.Contains(Logs.Errors, e => e.Contains(nameof(IndexOutOfRangeException)));
        Assert.False(DyeWorker.busy);
        EngineObject.DestroyImmediate(broken.GameObject);
        Logs.Clear();

        var sound = ProcessorSim(onWorker: true);
        Frames(1);
        sound.inject(new Vector2(0.5f, 0.5f), 2f, Color.Red, new Vector3(40f, 0f, 0f), null);
        Frames(2);
        Assert.Contains(sound.processorFields!.dye, v => v > 0.5f);
        Assert.Empty(Logs.Errors);
    }
}
