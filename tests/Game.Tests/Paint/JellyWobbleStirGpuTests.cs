using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Game.Tests.Paint;

/// <summary>The dye swirls while the jelly wobbles and comes to rest (the step left out again) once it is still, on either path of the step.</summary>
public class JellyWobbleStirGpuTests : EngineTest
{
    private static float[] Dye(JellyInjectionSim sim) =>
        sim.processorFields is { } cpu ? (float[])cpu.dye.Clone() : sim.density!.Get().ReadPixels()!;

    private static float Changed(float[] a, float[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++) sum += MathF.Abs(a[i] - b[i]);
        return (float)(sum / a.Length);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="most"/>; whether it came to hold.</summary>
    private static bool StepUntil(Func<bool> done, int most)
    {
        for (int i = 0; i < most; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    [GpuTheory]
    [InlineData(JellyInjectionSim.StepPath.shader)]
    [InlineData(JellyInjectionSim.StepPath.processor)]
    public void The_dye_swirls_while_the_jelly_wobbles_and_rests_when_it_is_still(JellyInjectionSim.StepPath path) => Gpu.Run(() =>
    {
        Graphics.SetRenderTarget(null);
        var settings = JellyInjectionSimGpuTests.Quiet(sim: 32, dye: 64);
        settings._velocityDissipation = 0.9f;
        settings._pressureDissipation = 0.9f; // as shipped: the pressure a swirl leaves dies away
        var sim = JellyInjectionSimBuilder.build(settings: settings);
        sim.stepPath = path;
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 13, half: 1f));
        var stir = jelly.GameObject.AddComponent<JellyWobbleStir>();
        stir._elasticMesh = jelly;
        stir._sim = sim;
        try
        {
            Frames(1);
            Assert.Equal(path == JellyInjectionSim.StepPath.processor, sim.usesProcessor);
            // stripes of dye, then the injection ends and the fluid comes to rest
            sim.clearColor(new Color(0f, 0f, 1f, 1f));
            for (int i = 0; i < 5; i++) sim.inject(new Vector2(0.2f + 0.15f * i, 0.5f), 0.6f, new Color(1f, (i % 2) * 1f, 0f, 1f), Vector3.Zero, null);
            sim.stopInjecting(0.1f);
            Assert.True(StepUntil(() => sim.isAtRest, 300), "the fluid never came to rest before the wobble");
            long pushesBefore = stir.pushes;
            Frames(30);
            Assert.Equal(pushesBefore, stir.pushes); // a still jelly stirs nothing
            Assert.True(sim.isAtRest);

            // a poke: the jelly wobbles, and the dye with it
            var before = Dye(sim);
            jelly.addCustomSpeed(new Vector3(0.3f, PaintFixtures.JellyTop, 0f), new Vector3(0f, -3f, 0f), Curve.Linear(0f, 1f, 1f, 0f), 0.8f);
            Frames(40);
            Assert.True(stir.pushes > pushesBefore, "the wobbling jelly gave the fluid no push");
            float moved = Changed(before, Dye(sim));
            Assert.True(moved > 1e-3f, $"the dye moved by {moved} while the jelly wobbled");

            // once the jelly is still again, the fluid comes to rest and the step is left out
            // (the dye stops once the last push has faded; the pressure it left takes a few seconds more to die away)
            Assert.True(StepUntil(() => sim.isAtRest, 60 * 20), "the fluid is still moving long after the wobble");
            long skipped = sim.skippedSteps;
            Frames(10);
            Assert.Equal(skipped + 10, sim.skippedSteps);
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });
}
