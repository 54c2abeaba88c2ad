using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Game.Tests.Paint;

/// <summary>The dye simulation on the graphics device: stamps, clears, conservation, projection, pass counts; textures are read back.</summary>
public class JellyInjectionSimGpuTests : EngineTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>A started simulation (first frame run) on the hidden window's device; these tests are of the shader passes unless told otherwise.</summary>
    internal static JellyInjectionSim Sim(JellyInjectionSettings settings, JellyInjectionSim.StepPath path = JellyInjectionSim.StepPath.shader)
    {
        Graphics.SetRenderTarget(null);
        var sim = JellyInjectionSimBuilder.build(settings: settings);
        // The path is chosen before the first frame runs, and the assertions after that frame
        // confirm that the simulation started and really uses it. Without them a test could pass
        // on the wrong path.
        sim.stepPath = path;
        Frames(1);
        Assert.Equal(path == JellyInjectionSim.StepPath.processor, sim.usesProcessor);
        Assert.True(sim.isStarted);
        return sim;
    }

    /// <summary>
    /// A baseline in which nothing stirs, swirls or fades by itself: demo mode off, vorticity 0 and
    /// the dissipation bases at 1. Each test then turns on just the effect it measures. The number
    /// of pressure iterations is not set here, so tests that depend on it set their own.
    /// </summary>
    internal static JellyInjectionSettings Quiet(int sim = 32, int dye = 64) => new()
    {
        _simulationRes = sim,
        _dyeRes = dye,
        _demoMode = false,
        _velocityScale = 1f,
        _emittiedDensity = 1f,
        _vorticity = 0f,
        _densityDissipation = 1f,
        _pressureDissipation = 1f,
        _velocityDissipation = 1f,
    };

    /// <summary>Runs the body with a simulation and releases its textures afterwards, pass or fail.</summary>
    private static void WithSim(JellyInjectionSettings settings, Action<JellyInjectionSim> body) => Gpu.Run(() =>
    {
        var sim = Sim(settings);
        try
        {
            body(sim);
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    /// <summary>
    /// Returns four floats per texel, row after row, so texel (x, y) of a texture of width w starts
    /// at (y * w + x) * 4. A null read-back becomes an exception with a clear message.
    /// </summary>
    private static float[] Read(RenderTexture t) => t.ReadPixels() ?? throw new InvalidOperationException("no device");

    /// <summary>Centroid (in texels, x from the left, y from the bottom) and count of the texels whose channel is not zero.</summary>
    private static (Vector2 centre, int count) Covered(float[] px, int width, int channel)
    {
        var sum = Vector2.Zero;
        int n = 0;
        for (int i = 0; i < px.Length / 4; i++)
        {
            // Values under a thousandth count as zero, so tiny residues do not pull the centroid
            // away.
            if (MathF.Abs(px[i * 4 + channel]) < 1e-3f) continue;
            // Half a texel is added because the centroid is taken over texel centres: with a width
            // of 32, i = 40 is column 8 of row 1 and adds (8.5, 1.5).
            sum += new Vector2(i % width + 0.5f, i / width + 0.5f);
            n++;
        }
        // With nothing covered the centre is NaN. A distance to NaN is not below any limit, so the
        // callers' position checks fail instead of passing by accident.
        return (n == 0 ? new Vector2(float.NaN) : sum / n, n);
    }

    /// <summary>
    /// Apart from the centre, the points have different u and v and lie off the middle, so swapped
    /// or mirrored axes move the centroid and show up.
    /// </summary>
    [GpuTheory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.8f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    public void A_stamp_at_uv_lands_on_texel_uv_of_the_velocity_and_the_dye(float u, float v) => WithSim(Quiet(sim: 32, dye: 64), sim =>
    {
        sim.inject(new Vector2(u, v), 1.5f, Red, new Vector3(30f, -20f, 0f), null);

        var vel = Read(sim.velocity!.Get());
        // Channel 0 holds the x velocity, which is 30 inside the stamp. In the dye the same
        // channel is red, and the untouched dye has none.
        var (vc, vn) = Covered(vel, 32, 0);
        Assert.True(vn > 0, "no velocity was stamped");
        Assert.True(Vector2.Distance(vc, new Vector2(u * 32, v * 32)) < 0.5f, $"velocity stamp centred at {vc}, wanted {new Vector2(u * 32, v * 32)}");
        var dye = Read(sim.density!.Get());
        var (dc, dn) = Covered(dye, 64, 0);
        Assert.True(Vector2.Distance(dc, new Vector2(u * 64, v * 64)) < 0.5f, $"dye stamp centred at {dc}, wanted {new Vector2(u * 64, v * 64)}");
        // a disc 1.5 units across is 0.15 of the texture: about π·4.8² texels of the dye
        Assert.InRange(dn, 55, 90);

        // inside the stamp: the velocity × the velocity scale, and the colour in full
        int vi = ((int)(v * 32) * 32 + (int)(u * 32)) * 4;
        Assert.Equal(30f, vel[vi], 1);
        Assert.Equal(-20f, vel[vi + 1], 1);
        // For (0.25, 0.75) this is texel (16, 48) of the dye, at index (48 * 64 + 16) * 4 = 12352.
        int di = ((int)(v * 64) * 64 + (int)(u * 64)) * 4;
        Assert.Equal((1f, 0f, 0f, 1f), (dye[di], dye[di + 1], dye[di + 2], dye[di + 3]));
        // and nothing was swapped
        Assert.Same(sim.density.Get(), sim.injectionTexture);
        Assert.Null(Graphics.ActiveRenderTarget);
    });

    [GpuFact]
    public void Inject_puts_back_the_render_target_that_was_active() => WithSim(Quiet(), sim =>
    {
        // A separate target stands in for whatever a caller was drawing to. It is checked for
        // identity after the stamp, and then for content, to show that the stamp was not drawn
        // into it.
        using var other = new RenderTexture(8, 8, 0, RenderTextureFormat.ARGB32, "other");
        Graphics.SetRenderTarget(other);
        sim.inject(new Vector2(0.5f, 0.5f), 1f, Red, Vector3.Zero, null);
        Assert.Same(other, Graphics.ActiveRenderTarget);
        Graphics.SetRenderTarget(null);
        Assert.All(Read(other), c => Assert.Equal(0f, c));
    });

    [GpuFact]
    public void Velocity_scale_and_dye_strength_of_the_settings_apply_to_a_stamp() => WithSim(Quiet(sim: 32, dye: 32), sim =>
    {
        sim.clearColor(Blue);
        // Changed after the start on purpose: inject has to use the settings as they are at the
        // time of the stamp.
        sim.Settings._velocityScale = 0.5f;
        sim.Settings._emittiedDensity = 0.25f;
        sim.inject(new Vector2(0.5f, 0.5f), 2f, Red, new Vector3(8f, 4f, 0f), null);
        int i = (16 * 32 + 16) * 4;
        var vel = Read(sim.velocity!.Get());
        // Half of the stamped (8, 4), read at the centre texel (16, 16).
        Assert.Equal((4f, 2f), (vel[i], vel[i + 1]));
        var dye = Read(sim.density!.Get());
        // a quarter of the way from blue to red
        Assert.Equal(0.25f, dye[i], 2);
        Assert.Equal(0.75f, dye[i + 2], 2);
        // Blue and red both have an alpha of 1, so blending them must leave it at 1.
        Assert.Equal(1f, dye[i + 3], 2);
    });

    [GpuFact]
    public void Clear_color_covers_the_whole_dye_texture_with_the_colour_and_stops_the_velocity() => WithSim(Quiet(sim: 32, dye: 64), sim =>
    {
        // Two moving stamps make sure that both the dye and the velocity hold something for the
        // clear to remove.
        sim.inject(new Vector2(0.1f, 0.1f), 2f, Red, new Vector3(40f, 40f, 0f), null);
        sim.inject(new Vector2(0.9f, 0.6f), 2f, Blue, new Vector3(-40f, 10f, 0f), null);
        var pink = new Color(1f, 0.36f, 0.52f, 1f);
        sim.clearColor(pink);

        var dye = Read(sim.density!.Get());
        for (int i = 0; i < 64 * 64; i++)
        {
            // The small tolerance is needed because 0.36 and 0.52 have no exact value in the half
            // floats the fields are stored in.
            Assert.True(MathF.Abs(dye[i * 4] - pink.R) < 2e-3f && MathF.Abs(dye[i * 4 + 1] - pink.G) < 2e-3f
                && MathF.Abs(dye[i * 4 + 2] - pink.B) < 2e-3f && MathF.Abs(dye[i * 4 + 3] - 1f) < 2e-3f,
                $"texel ({i % 64}, {i / 64}) is {dye[i * 4]}, {dye[i * 4 + 1]}, {dye[i * 4 + 2]}, {dye[i * 4 + 3]}");
        }
        // The filter keeps the first two values of each texel, the x and y of the velocity.
        Assert.All(Read(sim.velocity!.Get()).Where((_, i) => i % 4 < 2), c => Assert.Equal(0f, c));
        // the colour stays when the fluid runs on
        Frames(30);
        var later = Read(sim.density.Get());
        Assert.Equal(pink.G, later[(40 * 64 + 3) * 4 + 1], 2);
    });

    private static double Total(float[] px)
    {
        // Adds up all four channels, alpha included. A double keeps thousands of small float
        // additions from piling up rounding error.
        double sum = 0;
        for (int i = 0; i < px.Length; i++) sum += px[i];
        return sum;
    }

    [GpuTheory]
    [InlineData(1f)]
    [InlineData(0.9f)]
    [InlineData(0f)]
    public void Without_stamps_the_dye_stays_put_losing_only_its_dissipation(float densityBase) => WithSim(Quiet(sim: 32, dye: 64), sim =>
    {
        sim.inject(new Vector2(0.3f, 0.3f), 3f, Red, Vector3.Zero, null);
        sim.inject(new Vector2(0.7f, 0.6f), 2f, new Color(0.2f, 0.9f, 0.4f, 1f), Vector3.Zero, null);
        sim.startInjecting();
        sim.Settings._densityDissipation = densityBase;
        var before = Read(sim.density!.Get());
        const int frames = 20;
        Frames(frames);
        var after = Read(sim.density.Get());
        // The factor applies once per step, so 20 frames multiply the dye by its twentieth power.
        double factor = Math.Pow(JellyInjectionSim.dissipationFactor(densityBase), frames);
        // The sum is compared first, within 1% of the starting amount. It would miss dye that only
        // changed places, which is why the texels are then compared one by one.
        Assert.Equal(Total(before) * factor, Total(after), Total(before) * 0.01 + 1e-3);
        // texel by texel: nothing moved
        for (int i = 0; i < before.Length; i++)
            Assert.True(MathF.Abs(before[i] * (float)factor - after[i]) < 0.01f, $"value {i} went from {before[i]} to {after[i]}");
    });

    /// <summary>
    /// The last two numbers are the expected shift in dye texels. In the second row -125 × 0.016 =
    /// -2 velocity texels, and the dye grid is twice as fine, which makes -4.
    /// </summary>
    [GpuTheory]
    [InlineData(62.5f, 0f, 2, 0)]
    [InlineData(-125f, 0f, -4, 0)]
    [InlineData(0f, 62.5f, 0, 2)]
    public void Dye_flows_with_the_velocity_by_dt_times_the_velocity_in_texels_of_the_velocity_grid(float vx, float vy, int dx, int dy) =>
        WithSim(Quiet(sim: 32, dye: 64), sim =>
        {
            // 62.5 texels per unit of time × dt 0.016 = one velocity texel = two dye texels a frame
            sim.Settings._pressureIterations = 0;
            sim.startInjecting();
            Graphics.Fill(sim.velocity!.Get(), new Vector4(vx, vy, 0f, 0f));
            // The texture was filled directly, without the simulation knowing. This call tells it
            // that the fluid moves, so that the step is not left out as at rest.
            sim.fieldsChanged();
            // The stamp carries the velocity already in the field, so the velocity stays uniform
            // and only the dye gets a shape to follow.
            sim.inject(new Vector2(0.5f, 0.5f), 2f, Red, new Vector3(vx, vy, 0f), null);
            var before = Read(sim.density!.Get());
            sim.step();
            var after = Read(sim.density.Get());
            // A border of 8 texels is left out; with shifts of at most 4, the upstream texel stays
            // inside the texture and away from the edges.
            for (int y = 8; y < 56; y++)
                for (int x = 8; x < 56; x++)
                {
                    // j is the texel the dye came from: with dx = 2, the dye now at x = 20 was at
                    // x = 18 before the step.
                    int i = (y * 64 + x) * 4, j = ((y - dy) * 64 + x - dx) * 4;
                    Assert.True(MathF.Abs(after[i] - before[j]) < 0.01f, $"dye texel ({x}, {y}) is {after[i]}, upstream ({x - dx}, {y - dy}) was {before[j]}");
                }
            // the uniform velocity itself is carried along unchanged
            var vel = Read(sim.velocity.Get());
            Assert.Equal(vx, vel[(16 * 32 + 16) * 4], 1);
            Assert.Equal(vy, vel[(16 * 32 + 16) * 4 + 1], 1);
        });

    /// <summary>Divergence by central differences over the interior texels, as the root mean square.</summary>
    private static double Divergence(float[] vel, int n)
    {
        // The edge texels lack a neighbour on one side and are left out, so n must be at least 3;
        // with less the count is 0 and the result NaN. An x velocity that grows by 1 per texel
        // gives 0.5 * 2 = 1 everywhere.
        double sum = 0;
        int count = 0;
        for (int y = 1; y < n - 1; y++)
            for (int x = 1; x < n - 1; x++)
            {
                float r = vel[(y * n + x + 1) * 4], l = vel[(y * n + x - 1) * 4];
                float t = vel[((y + 1) * n + x) * 4 + 1], b = vel[((y - 1) * n + x) * 4 + 1];
                double d = 0.5 * (r - l + t - b);
                sum += d * d;
                count++;
            }
        return Math.Sqrt(sum / count);
    }

    /// <summary>A stamp whose cover falls off smoothly from its centre (vertex alpha): it stamps a smooth velocity field.</summary>
    internal static Mesh SoftDisc(int rings = 12, int segments = 32)
    {
        // Vertex 0 is the centre and each ring follows with its segments in order, so ring r
        // starts at 1 + (r - 1) * segments. The defaults give 1 + 12 * 32 = 385 vertices.
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { Color.White };
        for (int r = 1; r <= rings; r++)
        {
            float radius = 0.5f * r / rings;
            // The Gaussian would still be about 0.006 at the rim radius of 0.5, so the last ring
            // is set to 0 to end the stamp without a step.
            float cover = r == rings ? 0f : MathF.Exp(-MathF.Pow(radius / 0.22f, 2));
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                vertices.Add(new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a)));
                colors.Add(new Color(1f, 1f, 1f, cover));
            }
        }
        var triangles = new List<int>();
        // The innermost ring is a fan around the centre. The modulo joins the last segment back to
        // the first.
        for (int i = 0; i < segments; i++) triangles.AddRange([0, 1 + i, 1 + (i + 1) % segments]);
        for (int r = 1; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                // a0 and a1 are neighbours on the inner ring, and adding segments gives the
                // vertices just outside them. For r = 1 and i = 31, a0 is 32 and a1 wraps to 1.
                // Both triangles of the quad wind the same way as the fan.
                int a0 = 1 + (r - 1) * segments + i, a1 = 1 + (r - 1) * segments + (i + 1) % segments;
                triangles.AddRange([a0, a0 + segments, a1 + segments, a0, a1 + segments, a1]);
            }
        var mesh = new Mesh("soft disc") { Vertices = vertices.ToArray(), Colors = colors.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The bounds are for the ratio of divergence after the step to before. The row without
    /// iterations is the control: the step alone must leave the divergence within 10%, so the drop
    /// in the other row comes from the pressure solve.
    /// </summary>
    [GpuTheory]
    [InlineData(0, 0.9, 1.1)]
    [InlineData(200, 0, 0.15)]
    public void The_projection_takes_most_of_the_divergence_out_of_a_stamped_velocity(int iterations, double low, double high) =>
        WithSim(Quiet(sim: 64, dye: 32), sim =>
        {
            sim.Settings._pressureIterations = iterations;
            sim.startInjecting();
            var soft = SoftDisc();
            sim.inject(new Vector2(0.5f, 0.5f), 2.5f, Red, new Vector3(40f, 0f, 0f), soft);
            sim.inject(new Vector2(0.3f, 0.7f), 2f, Red, new Vector3(0f, -30f, 0f), soft);
            double before = Divergence(Read(sim.velocity!.Get()), 64);
            // Guards the ratio below, which would mean little with a denominator near zero.
            Assert.True(before > 0.5, $"the stamp has little divergence ({before})");
            sim.step();
            double after = Divergence(Read(sim.velocity.Get()), 64);
            Assert.InRange(after / before, low, high);
            // the divergence pass saw the stamp's own divergence, before the projection
            var measured = Read(sim.divergence!);
            // Covers the same 62 × 62 interior texels as Divergence does, so the two root mean
            // squares can be compared directly.
            double rms = 0;
            for (int y = 1; y < 63; y++)
                for (int x = 1; x < 63; x++) rms += measured[(y * 64 + x) * 4] * measured[(y * 64 + x) * 4];
            Assert.Equal(before, Math.Sqrt(rms / (62 * 62)), before * 0.05);
        });

    // The fluid steps every frame on the player's GPU and each pass is a draw over a whole field, so its
    // share of the frame is counted in passes, and a step may take at most its budget: the vorticity with the
    // curl taken inside it, the divergence, the pressure's decay inside its first iteration and one pass for
    // each further one (the decay alone with no iteration), the projection, the two advections (velocity and
    // dye): 5 + the iterations, 6 with none. The curl is made on its own besides while it is the output (one
    // more) and the stirrer splats into velocity and dye (two more). A step over the budget has lost the
    // two-in-one passes or gained a pass of its own; one under it is welcome (the other tests check the
    // fields). The separate passes, kept as the reference, may take two more: 7 + the iterations.
    [GpuTheory]
    [InlineData(0, false, false, 6)]
    [InlineData(1, false, false, 6)]
    [InlineData(4, false, false, 9)]
    [InlineData(4, false, true, 10)]
    [InlineData(4, true, false, 11)]
    [InlineData(20, true, false, 27)]
    public void A_step_keeps_to_its_pass_budget_with_the_two_in_one_passes_and_without_them(int iterations, bool demo, bool curlShown, int budget) => WithSim(Quiet(), sim =>
    {
        sim.Settings._pressureIterations = iterations;
        sim.Settings._demoMode = demo;
        sim.Settings._splatRadius = 3f;
        if (curlShown) sim.Settings._outputLayer = NavierStokeOutputLayers.curl;
        sim.fieldsChanged(); // a moving fluid: the step runs in full
        Graphics.ResetStats();
        sim.step();
        Assert.True(Graphics.DrawCalls <= budget, $"the step ran {Graphics.DrawCalls} passes, over its budget of {budget}");
        // the separate passes
        sim.useCombinedPasses = false;
        Graphics.ResetStats();
        sim.step();
        int separateBudget = 7 + iterations + (demo ? 2 : 0);
        Assert.True(Graphics.DrawCalls <= separateBudget, $"the separate passes ran {Graphics.DrawCalls}, over their budget of {separateBudget}");
    });

    [GpuTheory]
    [InlineData(4)]
    [InlineData(1)]
    public void The_combined_passes_give_the_fields_of_the_separate_ones(int iterations) => Gpu.Run(() =>
    {
        var sims = new[] { Sim(Quiet(sim: 32, dye: 32)), Sim(Quiet(sim: 32, dye: 32)) };
        sims[1].useCombinedPasses = false;
        try
        {
            foreach (var sim in sims)
            {
                sim.Settings._pressureIterations = iterations;
                // Vorticity and pressure decay are switched on because they are what the combined
                // passes fold in; left at the quiet values, a mistake there could go unseen.
                sim.Settings._vorticity = 25f;
                sim.Settings._pressureDissipation = 0.9f;
                sim.startInjecting();
                sim.clearColor(Blue);
            }
            // two frames: the second step starts from fields that a step made
            for (int f = 0; f < 2; f++)
                foreach (var sim in sims)
                {
                    // swirling stamps that reach the edges, where the curl of a neighbour is the edge's own
                    sim.inject(new Vector2(0.5f + 0.45f * MathF.Cos(f * 0.6f), 0.5f + 0.45f * MathF.Sin(f * 0.6f)), 1.5f, Red,
                        new Vector3(-MathF.Sin(f * 0.6f) * 80f, MathF.Cos(f * 0.6f) * 80f, 0f), null);
                    sim.step();
                }
            // the passes in between round to half floats as the stored fields do; what is left is a last-bit
            // difference: at most one step of a half float (1/1024 of the field's largest value)
            foreach (var field in new Func<JellyInjectionSim, RenderTexture>[] { s => s.velocity!.Get(), s => s.pressure!.Get(), s => s.density!.Get() })
            {
                var combined = Read(field(sims[0]));
                var separate = Read(field(sims[1]));
                float peak = separate.Max(MathF.Abs);
                // Two fields of zeros would agree trivially, so each field must hold a real value
                // before the comparison counts.
                Assert.True(peak > 0.5f, "the fields did not move");
                for (int i = 0; i < combined.Length; i++)
                    Assert.True(MathF.Abs(combined[i] - separate[i]) <= peak / 1024f, $"value {i}: {combined[i]} combined, {separate[i]} separate (largest {peak})");
            }
        }
        finally
        {
            foreach (var sim in sims) EngineObject.DestroyImmediate(sim.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    [GpuFact]
    public void With_no_pressure_iterations_the_pressure_is_only_decayed() => WithSim(Quiet(), sim =>
    {
        sim.Settings._pressureIterations = 0;
        sim.Settings._pressureDissipation = 0.9f;
        // An even pressure of 2 is written straight into the texture, and fieldsChanged then keeps
        // the step from being left out. One step should bring it to 2 × 0.9620 = 1.924.
        Graphics.Fill(sim.pressure!.Get(), new Vector4(2f, 0f, 0f, 0f));
        sim.fieldsChanged();
        sim.startInjecting();
        sim.step();
        Assert.All(Read(sim.pressure.Get()).Where((_, i) => i % 4 == 0), p => Assert.Equal(2f * 0.9620f, p, 2));
        // an even pressure has no gradient: the still fluid stays still
        Assert.All(Read(sim.velocity!.Get()).Where((_, i) => i % 4 < 2), c => Assert.Equal(0f, c, 3));
    });

    [GpuFact]
    public void The_stirrer_pushes_the_velocity_with_its_motion_times_ten_thousand_in_a_gaussian_and_adds_no_dye() => WithSim(Quiet(sim: 64, dye: 64), sim =>
    {
        // a time scale of 0 keeps the step from moving anything: the velocity is the splat alone
        sim.Settings._timeScale = 0f;
        sim.Settings._pressureIterations = 0;
        sim.Settings._demoMode = true;
        sim.Settings._splatRadius = 5f;
        sim.startInjecting();
        // The target lies 0.4 to the right, further than one frame can go, so the stirrer makes a
        // full step along x and none along y.
        sim.objectPos = new Vector2(0.5f, 0.5f);
        sim.objectTarget = new Vector2(0.9f, 0.5f);
        sim.step();
        // one frame of 1/60 s moved it 1/60 of the texture to the right: (2/60, 0) in the -1..1 range
        Assert.Equal(0.5f + 1f / 60f, sim.objectPos.X, 5);
        // About 333.3, the push at the very centre of the splat.
        float peak = 2f / 60f * 10000f;
        var vel = Read(sim.velocity!.Get());
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var p = new Vector2((x + 0.5f) / 64f, (y + 0.5f) / 64f) - sim.objectPos;
                // The splat radius of 5 acts as 0.05 of the texture. At that distance from the
                // stirrer's new position the push has fallen to 1/e of the peak, about 123.
                float expected = peak * MathF.Exp(-p.LengthSquared() / (0.05f * 0.05f));
                int i = (y * 64 + x) * 4;
                // The allowance grows with the value: 0.5 in the far field and about 3.8 at the
                // peak.
                Assert.True(MathF.Abs(vel[i] - expected) < 0.5f + expected * 0.01f, $"texel ({x}, {y}) pushed by {vel[i]}, wanted {expected}");
                Assert.Equal(0f, vel[i + 1], 2);
            }
        Assert.All(Read(sim.density!.Get()), c => Assert.Equal(0f, c));
    });

    [GpuFact]
    public void After_start_the_frames_make_nothing_on_the_device() => Gpu.Run(() =>
    {
        // Counted before the simulation is made, as the baseline for both the eight textures it
        // adds and their release at the end.
        int liveBefore = Graphics.LiveRenderTextures;
        var sim = Sim(new JellyInjectionSettings { _simulationRes = 64, _dyeRes = 64, _demoMode = true, _splatRadius = 4f, _velocityScale = 1f, _emittiedDensity = 1f });
        try
        {
            Assert.Equal(liveBefore + 8, Graphics.LiveRenderTextures);
            // Taken after the first frame, so what the start itself allocates is not held against
            // the frames that follow.
            long made = Graphics.DeviceAllocations;
            sim.clearColor(Blue);
            for (int i = 0; i < 30; i++)
            {
                // Walks through the output layers 0 to 4 while stamping each frame and stopping
                // halfway, so that a texture or buffer made only on first use would raise the
                // count.
                sim.Settings._outputLayer = (NavierStokeOutputLayers)(i % 5);
                sim.inject(new Vector2(0.5f + 0.3f * MathF.Cos(i * 0.3f), 0.5f + 0.3f * MathF.Sin(i * 0.3f)), 1f, Red, new Vector3(10f, 0f, 0f), null);
                if (i == 15) sim.stopInjecting(0.2f);
                Frames(1);
            }
            Assert.Equal(made, Graphics.DeviceAllocations);
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
        }
        // Placed after the finally block because the textures are released by DestroyImmediate
        // there.
        Assert.Equal(liveBefore, Graphics.LiveRenderTextures);
    });

    /// <summary>
    /// Two simulations fed the same: one that leaves its steps out while at rest, and one told before
    /// every frame that its fields changed, so it always runs the passes. Both run <paramref name="script"/>
    /// (called once per frame with the frame number before the frame), then the three fields are compared.
    /// </summary>
    private static void AtRestAgainstAlwaysStepping(JellyInjectionSim.StepPath path, int frames, Action<JellyInjectionSim, int> script, Action<long> checkSkipped) => Gpu.Run(() =>
    {
        var resting = Sim(Quiet(sim: 32, dye: 64), path);
        var stepping = Sim(Quiet(sim: 32, dye: 64), path);
        try
        {
            // The frame run inside Sim may already have left a step out, so only the growth from
            // here on is judged.
            long restingSkipped = resting.skippedSteps, steppingSkipped = stepping.skippedSteps;
            foreach (var sim in new[] { resting, stepping })
            {
                // Decay, vorticity and pressure iterations are on, so that a step left out wrongly
                // would have something to change in the fields.
                sim.Settings._pressureDissipation = 0.9f;
                sim.Settings._velocityDissipation = 0.9f;
                sim.Settings._vorticity = 25f;
                sim.Settings._pressureIterations = 4;
            }
            for (int f = 0; f < frames; f++)
            {
                script(resting, f);
                script(stepping, f);
                // Called after the script and right before the frame, so nothing the script does
                // can put this simulation back to rest before its step.
                stepping.fieldsChanged();
                Frames(1);
            }
            // on the processor path the fields are its arrays (velocity x and y, pressure, dye), else the textures
            var fields = path == JellyInjectionSim.StepPath.processor
                ? resting.processorFields!.snapshot(null).Zip(stepping.processorFields!.snapshot(null), new[] { "velocity x", "velocity y", "pressure", "dye" })
                : new[] { (resting.velocity!.Get(), stepping.velocity!.Get(), "velocity"), (resting.pressure!.Get(), stepping.pressure!.Get(), "pressure"), (resting.density!.Get(), stepping.density!.Get(), "dye") }
                    .Select(f => (Read(f.Item1), Read(f.Item2), f.Item3));
            // The values must be equal exactly, without a tolerance: leaving a step out is only
            // allowed when running it would change nothing.
            foreach (var (pa, pb, name) in fields)
            {
                for (int i = 0; i < pa.Length; i++)
                    Assert.True(pa[i] == pb[i], $"{name} value {i}: {pa[i]} with steps left out, {pb[i]} with every step run");
            }
            // Confirms that the reference ran each of its steps; otherwise the comparison would be
            // between two simulations that both skipped.
            Assert.Equal(steppingSkipped, stepping.skippedSteps);
            Assert.True(resting.isAtRest, "the fluid is not at rest at the end");
            checkSkipped(resting.skippedSteps - restingSkipped);
        }
        finally
        {
            EngineObject.DestroyImmediate(resting.GameObject);
            EngineObject.DestroyImmediate(stepping.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });

    [GpuTheory]
    [InlineData(JellyInjectionSim.StepPath.shader)]
    [InlineData(JellyInjectionSim.StepPath.processor)]
    public void Dye_stamped_into_still_fluid_leaves_the_steps_out_with_the_fields_of_every_step_run(JellyInjectionSim.StepPath path) =>
        AtRestAgainstAlwaysStepping(path, 40, (sim, f) =>
        {
            // The clear and the six stamps (frames 3, 10, 17, 24, 31 and 38) add no velocity, so
            // all 40 steps are expected to be left out, even in frames that receive new dye.
            if (f == 0) sim.clearColor(Blue);
            // stamps without velocity, as a painting nozzle that does not push
            if (f % 7 == 3) sim.inject(new Vector2(0.2f + f * 0.015f, 0.6f), 1.5f, Red, Vector3.Zero, null);
        }, skipped => Assert.Equal(40, skipped));

    [GpuTheory]
    [InlineData(JellyInjectionSim.StepPath.shader)]
    [InlineData(JellyInjectionSim.StepPath.processor)]
    public void A_stirred_fluid_that_was_stopped_comes_to_rest_and_then_leaves_the_steps_out_with_the_same_fields(JellyInjectionSim.StepPath path) =>
        AtRestAgainstAlwaysStepping(path, 900, (sim, f) =>
        {
            if (f == 0) sim.clearColor(Blue);
            // Twenty pushes move from x = 0.3 to 0.68. The fade of 0.2 then takes 12 frames of
            // 1/60 s, so at most 900 - 20 - 12 = 868 steps can be left out, and at least one must
            // be.
            if (f < 20) sim.inject(new Vector2(0.3f + f * 0.02f, 0.5f), 1.2f, Red, new Vector3(60f, 25f, 0f), null);
            if (f == 20) sim.stopInjecting(0.2f);
        }, skipped => Assert.InRange(skipped, 1, 900 - 20 - 12)); // not while it was stirred or fading

    [GpuTheory]
    [InlineData("velocity stamp")]
    [InlineData("stirrer")]
    [InlineData("dye dissipation")]
    [InlineData("fields written")]
    public void What_can_move_or_fade_the_dye_runs_the_step(string cause) => WithSim(Quiet(), sim =>
    {
        sim.clearColor(Blue);
        Frames(1);
        // The starting point has to be rest, or the later check that the cause ended it would
        // prove nothing.
        Assert.True(sim.isAtRest);
        switch (cause)
        {
            case "velocity stamp":
                sim.inject(new Vector2(0.5f, 0.5f), 1f, Red, new Vector3(5f, 0f, 0f), null);
                break;
            case "stirrer":
                sim.Settings._demoMode = true;
                sim.Settings._splatRadius = 3f;
                break;
            case "dye dissipation":
                sim.Settings._densityDissipation = 0.9f;
                break;
            case "fields written":
                Graphics.Fill(sim.velocity!.Get(), new Vector4(1f, 0f, 0f, 0f));
                sim.fieldsChanged();
                break;
        }
        // Checked before the step: the cause, even a mere change of a setting, must show in
        // isAtRest at once.
        Assert.False(sim.isAtRest);
        Graphics.ResetStats();
        long skipped = sim.skippedSteps;
        sim.step();
        // An unchanged counter shows that the step was not left out, and the draw calls show that
        // it did its work. The draw count is only a lower bound because the number of pressure
        // iterations is left at its default.
        Assert.Equal(skipped, sim.skippedSteps);
        Assert.True(Graphics.DrawCalls >= 7, $"the step ran {Graphics.DrawCalls} passes");
    });
}
