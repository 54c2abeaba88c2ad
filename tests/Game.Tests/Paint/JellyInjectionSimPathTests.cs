using System.Numerics;
using Engine;
using TestSupport;
using Xunit.Abstractions;
using Color = Engine.Color;
using StepPath = JellyInjectionSim.StepPath;

namespace Game.Tests.Paint;

/// <summary>The two paths of the dye step: which one a simulation takes, and that the processor's fields follow the shader passes'.</summary>
public class JellyInjectionSimPathTests(ITestOutputHelper output) : EngineTest
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("LLVMPIPE", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_by_name(string renderer, bool software) =>
        Assert.Equal(software, JellyInjectionSim.isSoftwareRenderer(renderer));

    [Theory]
    [InlineData(StepPath.automatic, null, "llvmpipe (LLVM 19)", StepPath.processor)]
    [InlineData(StepPath.automatic, null, "AMD Radeon RX 6600", StepPath.shader)]
    [InlineData(StepPath.automatic, "shader", "llvmpipe (LLVM 19)", StepPath.shader)]
    [InlineData(StepPath.automatic, " Processor ", "AMD Radeon RX 6600", StepPath.processor)]
    [InlineData(StepPath.automatic, "gpu please", "AMD Radeon RX 6600", StepPath.shader)]
    [InlineData(StepPath.automatic, "", "softpipe", StepPath.processor)]
    [InlineData(StepPath.shader, "processor", "llvmpipe (LLVM 19)", StepPath.shader)]
    [InlineData(StepPath.processor, "shader", "AMD Radeon RX 6600", StepPath.processor)]
    public void The_setting_then_the_variable_then_the_renderer_choose_the_path(StepPath asked, string? variable, string renderer, StepPath taken) =>
        Assert.Equal(taken, JellyInjectionSim.resolveStepPath(asked, variable, renderer));

    private static float[] Read(RenderTexture t) => t.ReadPixels() ?? throw new InvalidOperationException("no device");

    /// <summary>
    /// The processor path's fields are only uploaded: they stay plain textures (no framebuffer, so the
    /// jelly samples the dye without waiting for drawing), while the shader path's are drawn into.
    /// </summary>
    [GpuTheory]
    [InlineData(StepPath.processor, false)]
    [InlineData(StepPath.shader, true)]
    public void Only_the_shader_path_draws_into_its_fields(StepPath path, bool drawnInto) => Gpu.Run(() =>
    {
        var sim = JellyInjectionSimGpuTests.Sim(Settings(64, 64), path);
        try
        {
            sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            for (int f = 0; f < 4; f++)
            {
                sim.inject(new Vector2(0.3f + 0.1f * f, 0.5f), 1.4f, new Color(0.1f, 0.3f, 1f, 1f), new Vector3(60f, 0f, 0f), null);
                Frames(1);
            }
            var fields = new[] { sim.density!.A, sim.density.B, sim.velocity!.A, sim.velocity.B, sim.pressure!.A, sim.pressure.B, sim.divergence!, sim.curl! };
            Assert.All(fields, t => Assert.Equal(!drawnInto, t.IsUploaded));
            Assert.All(fields, t => Assert.False(t.IsUploaded && t.HasFramebuffer, t.Name));
            Assert.Contains(Read(sim.density.Get()), v => v > 0.1f);
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
        }
    });

    /// <summary>
    /// The same level start, stamps and frames on both paths: a clear, then every frame a stamp that
    /// circles near the walls pushing the fluid round (the default disc and a soft-edged one in turn); then
    /// the dye textures and the velocity fields are compared. The device stores half floats after every
    /// pass and filters with its own precision, and the vorticity confinement turns at texels where the
    /// slope of the curl is nearly flat, so such last-bit differences grow with the frames: over the first
    /// frames the fields agree texel by texel (the largest differences given), over longer runs on average
    /// (the mean differences given). Dye in 0..1, velocity as a fraction of its peak.
    /// </summary>
    [GpuTheory]
    [InlineData(64, 64, 5, 0.02f, 0.002f, 0.02f, 0.001f)]
    [InlineData(32, 64, 5, 0.02f, 0.002f, 0.02f, 0.001f)]
    [InlineData(128, 128, 5, 0.02f, 0.002f, 0.02f, 0.001f)]
    [InlineData(64, 64, 40, 1f, 0.012f, 1f, 0.025f)]
    [InlineData(32, 64, 40, 1f, 0.015f, 1f, 0.03f)]
    [InlineData(128, 128, 25, 1f, 0.008f, 1f, 0.006f)]
    public void The_processor_fields_follow_the_shader_passes(int simRes, int dyeRes, int frames, float dyeMaxLimit, float dyeMeanLimit, float velMaxLimit, float velMeanLimit) => Gpu.Run(() =>
    {
        var shader = JellyInjectionSimGpuTests.Sim(Settings(simRes, dyeRes), StepPath.shader);
        var processor = JellyInjectionSimGpuTests.Sim(Settings(simRes, dyeRes), StepPath.processor);
        var soft = JellyInjectionSimGpuTests.SoftDisc();
        try
        {
            long uploads = processor.dyeUploads;
            foreach (var sim in new[] { shader, processor }) sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            for (int f = 0; f < frames; f++)
            {
                float a = f * 0.35f;
                var at = new Vector2(0.5f + 0.38f * MathF.Cos(a), 0.5f + 0.38f * MathF.Sin(a));
                var push = new Vector3(-MathF.Sin(a) * 90f, MathF.Cos(a) * 90f, 0f);
                foreach (var sim in new[] { shader, processor })
                    sim.inject(at, f % 2 == 0 ? 1.4f : 2.2f, new Color(0.1f, 0.3f + 0.02f * f % 0.6f, 1f, 1f), push, f % 2 == 0 ? null : soft);
                Frames(1);
            }
            // one upload a frame, not one per stamp
            Assert.InRange(processor.dyeUploads - uploads, 1, frames);

            var dyeShader = Read(shader.density!.Get());
            var dyeProcessor = Read(processor.density!.Get());
            var (dyeMax, dyeMean) = Difference(dyeShader, dyeProcessor, _ => true);

            var velShader = Read(shader.velocity!.Get());
            var cpu = processor.processorFields!;
            var velProcessor = new float[velShader.Length];
            for (int i = 0; i < cpu.velocityX.Length; i++)
            {
                velProcessor[i * 4] = cpu.velocityX[i];
                velProcessor[i * 4 + 1] = cpu.velocityY[i];
            }
            float peak = velShader.Where((_, i) => i % 4 < 2).Max(MathF.Abs);
            var (velMax, velMean) = Difference(velShader, velProcessor, i => i % 4 < 2);
            output.WriteLine($"{simRes}/{dyeRes}, {frames} frames: dye largest {dyeMax:0.0000} mean {dyeMean:0.00000}; velocity peak {peak:0.0}, largest {velMax / peak:P2}, mean {velMean / peak:P3}");

            Assert.True(peak > 30f, $"the fluid hardly moves (peak {peak})");
            // the stamps made a pattern: the dye is far from one colour
            var blue = dyeShader.Where((_, i) => i % 4 == 2).ToArray();
            Assert.True(blue.Max() - blue.Min() > 0.3f, "the dye has no pattern to compare");
            Assert.True(dyeMax <= dyeMaxLimit, $"dye texels differ by up to {dyeMax}");
            Assert.True(dyeMean <= dyeMeanLimit, $"dye differs by {dyeMean} on average");
            Assert.True(velMax <= velMaxLimit * peak, $"velocity differs by up to {velMax} (peak {peak})");
            Assert.True(velMean <= velMeanLimit * peak, $"velocity differs by {velMean} on average (peak {peak})");
        }
        finally
        {
            EngineObject.DestroyImmediate(shader.GameObject);
            EngineObject.DestroyImmediate(processor.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    /// <summary>
    /// Stamps alone, no step: the default disc, the soft-edged disc, one hanging over a corner and one
    /// laid over another, on both paths. The processor rasterises them as the device draws them: the
    /// velocity and the dye agree texel by texel up to the half-float rounding of the textures, except for
    /// rim texels whose centre lies within rounding of a triangle's edge (at most a few).
    /// </summary>
    [GpuTheory]
    [InlineData(32, 32)]
    [InlineData(64, 128)]
    public void A_stamp_covers_the_same_texels_with_the_same_values_on_both_paths(int simRes, int dyeRes) => Gpu.Run(() =>
    {
        var shader = JellyInjectionSimGpuTests.Sim(Settings(simRes, dyeRes), StepPath.shader);
        var processor = JellyInjectionSimGpuTests.Sim(Settings(simRes, dyeRes), StepPath.processor);
        var soft = JellyInjectionSimGpuTests.SoftDisc();
        try
        {
            foreach (var sim in new[] { shader, processor })
            {
                sim.inject(new Vector2(0.3f, 0.6f), 2f, new Color(1f, 0f, 0f, 1f), new Vector3(30f, -20f, 0f), null);
                sim.inject(new Vector2(0.65f, 0.4f), 3f, new Color(0f, 0.5f, 1f, 0.8f), new Vector3(-10f, 40f, 0f), soft);
                sim.inject(new Vector2(0.97f, 0.02f), 2.5f, new Color(0f, 1f, 0f, 1f), new Vector3(5f, 5f, 0f), null);
                sim.inject(new Vector2(0.35f, 0.62f), 1.2f, new Color(1f, 1f, 1f, 0.5f), new Vector3(-50f, 0f, 0f), soft);
            }
            processor.uploadFields();
            var cpu = processor.processorFields!;
            var velShader = Read(shader.velocity!.Get());
            var dyeShader = Read(shader.density!.Get());
            var dyeProcessor = Read(processor.density!.Get());
            int velOff = 0, dyeOff = 0, velCovered = 0;
            for (int i = 0; i < simRes * simRes; i++)
            {
                if (velShader[i * 4] != 0f) velCovered++;
                if (MathF.Abs(velShader[i * 4] - cpu.velocityX[i]) > 0.05f || MathF.Abs(velShader[i * 4 + 1] - cpu.velocityY[i]) > 0.05f) velOff++;
            }
            for (int i = 0; i < dyeShader.Length; i++)
                if (MathF.Abs(dyeShader[i] - dyeProcessor[i]) > 2e-3f) dyeOff++;
            output.WriteLine($"{simRes}/{dyeRes}: velocity texels off {velOff} of {velCovered} covered, dye values off {dyeOff}");
            Assert.True(velCovered > simRes * simRes / 20, "the stamps hardly cover the velocity");
            Assert.InRange(velOff, 0, 4);
            Assert.InRange(dyeOff, 0, 16);
        }
        finally
        {
            EngineObject.DestroyImmediate(shader.GameObject);
            EngineObject.DestroyImmediate(processor.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    /// <summary>On the processor path the textures show its fields: the dye every frame, another field while it is the output.</summary>
    [GpuTheory]
    [InlineData(NavierStokeOutputLayers.density)]
    [InlineData(NavierStokeOutputLayers.velocity)]
    [InlineData(NavierStokeOutputLayers.pressure)]
    [InlineData(NavierStokeOutputLayers.divergence)]
    [InlineData(NavierStokeOutputLayers.curl)]
    public void The_processor_path_uploads_the_dye_and_the_field_that_is_shown(NavierStokeOutputLayers layer) => Gpu.Run(() =>
    {
        var sim = JellyInjectionSimGpuTests.Sim(Settings(32, 64), StepPath.processor);
        try
        {
            sim.Settings._outputLayer = layer;
            sim.clearColor(new Color(0.2f, 0.9f, 0.4f, 1f));
            for (int f = 0; f < 3; f++)
            {
                sim.inject(new Vector2(0.3f + 0.1f * f, 0.5f), 2f, new Color(1f, 0f, 0f, 1f), new Vector3(40f, 25f, 0f), null);
                Frames(1);
            }
            var cpu = sim.processorFields!;
            var (texture, values, channel) = layer switch
            {
                NavierStokeOutputLayers.velocity => (sim.velocity!.Get(), cpu.velocityY, 1),
                NavierStokeOutputLayers.pressure => (sim.pressure!.Get(), cpu.pressure, 0),
                NavierStokeOutputLayers.divergence => (sim.divergence!, cpu.divergence, 0),
                NavierStokeOutputLayers.curl => (sim.curl!, cpu.curl, 0),
                _ => (sim.density!.Get(), cpu.dye, -1),
            };
            var px = Read(texture);
            Assert.True(values.Max(MathF.Abs) > 0.01f, "the field is empty");
            for (int i = 0; i < values.Length; i++)
            {
                float shown = channel < 0 ? px[i] : px[i * 4 + channel];
                Assert.True(MathF.Abs(shown - values[i]) <= MathF.Abs(values[i]) / 1000f + 1e-4f, $"value {i}: {shown} in the texture, {values[i]} on the processor");
            }
            if (layer != NavierStokeOutputLayers.density)
                Assert.Same(texture, sim.outputMaterial!.GetTexture("_MainTexture"));
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    private static JellyInjectionSettings Settings(int simRes, int dyeRes)
    {
        var s = JellyInjectionSimGpuTests.Quiet(simRes, dyeRes);
        s._vorticity = 25f;
        s._pressureIterations = 4;
        s._pressureDissipation = 0.9f;
        s._velocityDissipation = 0.9f;
        s._densityDissipation = 0.95f;
        return s;
    }

    /// <summary>Largest and mean absolute difference over the values <paramref name="counted"/> picks.</summary>
    private static (float max, double mean) Difference(float[] a, float[] b, Func<int, bool> counted)
    {
        float max = 0f;
        double sum = 0;
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (!counted(i)) continue;
            float d = MathF.Abs(a[i] - b[i]);
            max = MathF.Max(max, d);
            sum += d;
            n++;
        }
        return (max, n == 0 ? 0 : sum / n);
    }
}
