/*
 * Checks the simulation by its observable state: after stepping frames or calling the injection
 * methods, the tests read back fields, textures, tweens and the uniforms left on its materials.
 * Most tests build a simulation through the Sim helper, which already runs one frame, so frame
 * counts and "before" values in them start after that frame. Uniforms keep the last value written,
 * so a read after a frame shows the last pass that set that name. Settings are changed on the live
 * object and take effect at the next frame.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using TestSupport;

namespace Game.Tests.Paint;

/// <summary>The dye simulation's bookkeeping that needs no graphics device: settings, the stirrer, the velocity fade, the output choice.</summary>
public class JellyInjectionSimTests : EngineTest
{
    /// <summary>
    /// Returns a simulation that has already had its first frame, in which start-up happens, so
    /// textures and materials exist for the caller. The fallback settings switch demo mode off
    /// because it is on by default, and the stirrer would otherwise move and splat by itself.
    /// </summary>
    private static JellyInjectionSim Sim(JellyInjectionSettings? settings = null)
    {
        var sim = JellyInjectionSimBuilder.build(settings: settings ?? new JellyInjectionSettings { _demoMode = false });
        Frames(1);
        return sim;
    }

    [Fact]
    public void Defaults_give_a_fixed_step_of_0_016_and_dissipation_factors_of_0_9620()
    {
        var s = new JellyInjectionSettings();
        Assert.Equal((256, 256, 25f, 1f, 0f, 4), (s.simulationRes, s.dyeRes, s.vorticity, s.timeScale, s.velocityScale, s.pressureIterations));
        Assert.Equal((0.9f, 0.9f, 0.9f), (s.pressureDissipation, s.densityDissipation, s.velocityDissipation));
        Assert.Equal((NavierStokeOutputLayers.density, 0f, 0f, true), (s.outputLayer, s.splatRadius, s.emittiedDensity, s.demoMode));

        // The factor is not the setting itself: 0.9 becomes about 0.9620, while 1 (keep
        // everything) and 0 (remove everything) map to themselves.
        Assert.Equal(0.9620, JellyInjectionSim.dissipationFactor(0.9f), 4);
        Assert.Equal(1f, JellyInjectionSim.dissipationFactor(1f));
        Assert.Equal(0f, JellyInjectionSim.dissipationFactor(0f));

        // the step feeds those values to its passes, whatever the frame's duration
        var sim = Sim(new JellyInjectionSettings { _demoMode = false });
        Assert.Equal(0.016f, sim.deltaTime);
        sim.startInjecting();
        // A frame of 0.1 s is over six times the fixed step, so a dt taken from the frame's
        // duration could not pass the next check.
        World.Step(0.1f);
        Assert.Equal(0.016f, sim.smat!.GetFloat("dt"), 6);
        Assert.Equal(0.9620, sim.smat.GetFloat("value"), 4);       // pressure decay
        Assert.Equal(0.9620, sim.smat.GetFloat("dissipation"), 4); // dye, the last advection
        Assert.Equal(25f, sim.smat.GetFloat("curl"));

        // The time scale multiplies the fixed step: 0.016 × 0.5 = 0.008.
        sim.Settings._timeScale = 0.5f;
        Frames(1);
        Assert.Equal(0.008f, sim.smat.GetFloat("dt"), 6);
    }

    [Fact]
    public void Start_makes_the_textures_in_their_sizes_and_formats_and_finds_the_eight_passes()
    {
        // The two sizes differ so that a dye texture made at the simulation size, or the reverse,
        // is noticed.
        var sim = Sim(new JellyInjectionSettings { _simulationRes = 64, _dyeRes = 128, _demoMode = false });
        Assert.True(sim.isStarted);
        Assert.Equal((128, RenderTextureFormat.ARGBHalf, "densityA", "densityB"), (sim.density!.width, sim.density.A.Format, sim.density.A.Name, sim.density.B.Name));
        Assert.Equal((64, RenderTextureFormat.RGHalf), (sim.velocity!.width, sim.velocity.B.Format));
        Assert.Equal((64, RenderTextureFormat.RHalf, "pressureA"), (sim.pressure!.width, sim.pressure.A.Format, sim.pressure.A.Name));
        Assert.Equal((64, RenderTextureFormat.RHalf, "divergence"), (sim.divergence!.Width, sim.divergence.Format, sim.divergence.Name));
        Assert.Equal((64, "curl"), (sim.curl!.Width, sim.curl.Name));
        Assert.All(new[] { sim.density.A, sim.velocity.A, sim.pressure.B, sim.divergence, sim.curl }, t => Assert.Equal(TextureWrapMode.Clamp, t.WrapMode));
        var passes = new[] { sim.passSplat, sim.passAdvection, sim.passDivergence, sim.passCurl, sim.passVorticity, sim.passPressure, sim.passGradientSubtract, sim.passClear };
        // Eight indices within 0 to 7 that are also all distinct must use each index exactly once;
        // a pass that was not found and came back negative would fail the range.
        Assert.All(passes, p => Assert.InRange(p, 0, 7));
        Assert.Equal(8, passes.Distinct().Count());
        Assert.Same(sim.density.Get(), sim.injectionTexture);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Double_buffer_swaps_between_its_two_textures_starting_with_B()
    {
        // Width and height differ here, so the later width check cannot be met by the height.
        using var buffer = new JellyInjectionSim.RenderTextureDoubleBuffered(8, 4, 0, RenderTextureFormat.RHalf, "p");
        Assert.Same(buffer.B, buffer.Get());
        buffer.Swap();
        Assert.Same(buffer.A, buffer.Get());
        buffer.Swap();
        Assert.Same(buffer.B, buffer.Get());
        Assert.Equal(8, buffer.width);
        Assert.NotSame(buffer.A, buffer.B);
    }

    [Fact]
    public void Range_conversions_map_texture_coordinates_to_minus_one_to_one_and_back()
    {
        // Going out is 2x − 1, so 0.75 gives 0.5 and 0.25 gives −0.5; coming back is (x + 1) / 2.
        Assert.Equal(new Vector2(-1f, 1f), JellyInjectionSim.StrechtToFullRange(new Vector2(0f, 1f)));
        Assert.Equal(new Vector2(0.5f, -0.5f), JellyInjectionSim.StrechtToFullRange(new Vector2(0.75f, 0.25f)));
        Assert.Equal(new Vector2(0.75f, 0.25f), JellyInjectionSim.StrechtToLimitedRange(new Vector2(0.5f, -0.5f)));
    }

    [Fact]
    public void Demo_stirrer_reaches_its_first_target_after_about_1_41_seconds_then_stays_near_the_centre()
    {
        var sim = Sim(new JellyInjectionSettings { _demoMode = true, _splatRadius = 4f });
        // the first frame already moved it by one frame's duration
        Assert.Equal(Frame / MathF.Sqrt(2f), sim.objectPos.X, 4);
        Assert.Equal(sim.objectPos.X, sim.objectPos.Y, 6);
        // The frame run by the helper counts too: 1 + 83 = 84. The path from (0, 0) to (1, 1) is
        // √2 long and is covered at one unit per second, so the target is still slightly ahead.
        Frames(83); // 84 frames: 1.400 s < √2 s
        Assert.Equal(Vector2.One, sim.objectTarget);
        Assert.True(sim.objectPos.X < 1f);
        Frames(1); // 85 frames: 1.417 s
        // The last step ends exactly on the target instead of overshooting it, and the next target
        // is picked within that same frame.
        Assert.Equal(Vector2.One, sim.objectPos);
        Assert.NotEqual(Vector2.One, sim.objectTarget);

        for (int i = 0; i < 20; i++)
        {
            var target = sim.objectTarget;
            // Only the first target is the corner; the ones after it lie in a disc of radius 0.5
            // round the centre, with a small allowance for rounding.
            Assert.InRange(Vector2.Distance(target, new Vector2(0.5f, 0.5f)), 0f, 0.5f + 1e-5f);
            // reached within the time its distance takes at one texture width per second
            float distance = Vector2.Distance(sim.objectPos, target);
            // One frame more than the distance needs absorbs rounding: 0.5 takes about 30 frames,
            // so about 31 are run. Position and target are read afresh each round because the
            // stirrer may already be on its way again.
            Frames((int)MathF.Ceiling(distance / Frame) + 1);
            Assert.NotEqual(target, sim.objectTarget);
        }
    }

    [Fact]
    public void Demo_splat_sits_on_the_stirrer_with_the_width_of_the_settings_and_paints_no_dye()
    {
        var sim = Sim(new JellyInjectionSettings { _demoMode = true, _splatRadius = 4f });
        Frames(1);
        Assert.Equal(new Vector4(sim.objectPos, 0f, 0f), sim.smat!.GetVector("targetPoint"));
        // The setting is divided by 100 on its way to the shader: 4 becomes 0.04.
        Assert.Equal(0.04f, sim.smat.GetFloat("radius"), 6);
        Assert.Equal(1f, sim.smat.GetFloat("aspectRatio"));
        // the last splat of the frame is the dye's, and it adds nothing
        Assert.Equal(Vector4.Zero, sim.smat.GetVector("color"));
    }

    [Fact]
    public void Stop_injecting_twice_starts_one_fade_and_start_injecting_cancels_it_at_once()
    {
        // 0.7 differs from the idle value 0 and from the 1 a fade starts at, so each state can be
        // told apart by its number.
        var sim = Sim(new JellyInjectionSettings { _demoMode = false, _velocityDissipation = 0.7f });
        Assert.Equal(0f, sim.currentVelocityDisposition);
        sim.startInjecting();
        Assert.Equal(0.7f, sim.currentVelocityDisposition);

        sim.stopInjecting(1f);
        var fade = sim.stopInjectTween;
        Assert.NotNull(fade);
        Seconds(0.5f);
        float halfway = sim.currentVelocityDisposition;
        Assert.InRange(halfway, 0.01f, 0.99f);
        // The much longer duration reveals a restart: if this call replaced the running fade, the
        // value could not be 0 after the further 0.6 s below.
        sim.stopInjecting(10f);
        Assert.Equal(fade, sim.stopInjectTween);
        Assert.Single(Tweens.TweensOf(sim));

        Seconds(0.6f);
        Assert.Equal(0f, sim.currentVelocityDisposition);
        // an ended fade still counts: stopping again does nothing
        sim.stopInjecting(1f);
        Assert.Equal(fade, sim.stopInjectTween);

        // Starting is what drops the fade's handle. Until then a finished fade blocks a new one,
        // so a later stop only works after a start.
        sim.startInjecting();
        Assert.Null(sim.stopInjectTween);
        Assert.Equal(0.7f, sim.currentVelocityDisposition);

        // a fade cancelled halfway stops where it stands and writes nothing more
        sim.stopInjecting(1f);
        Seconds(0.25f);
        sim.startInjecting();
        // The cancelled fade had about 0.75 s left, so waiting a full second would expose any late
        // write over the 0.7.
        Seconds(1f);
        Assert.Equal(0.7f, sim.currentVelocityDisposition);
        Assert.Empty(Tweens.TweensOf(sim));
    }

    [Fact]
    public void Fade_goes_from_keeping_the_velocity_in_full_to_removing_it()
    {
        var sim = Sim();
        sim.startInjecting();
        sim.stopInjecting(2f);
        var seen = new List<float>();
        // The 2 s fade takes about 120 frames; the extra ones show that it stays at 0 once it
        // ends.
        for (int i = 0; i < 130; i++)
        {
            Frames(1);
            seen.Add(sim.currentVelocityDisposition);
        }
        // The fade begins at 1, not at the 0.9 in use while injecting, so the first value is above
        // that setting.
        Assert.True(seen[0] > 0.95f, $"first value {seen[0]}");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"rises at {i}");
        Assert.Equal(0f, seen[^1]);
    }

    [Theory]
    [InlineData(NavierStokeOutputLayers.density, "density")]
    [InlineData(NavierStokeOutputLayers.velocity, "velocity")]
    [InlineData(NavierStokeOutputLayers.divergence, "divergence")]
    [InlineData(NavierStokeOutputLayers.curl, "curl")]
    [InlineData(NavierStokeOutputLayers.pressure, "pressure")]
    [InlineData((NavierStokeOutputLayers)5, null)]
    [InlineData((NavierStokeOutputLayers)(-1), null)]
    public void Output_material_gets_the_chosen_field_and_a_layer_outside_0_to_4_leaves_it(NavierStokeOutputLayers layer, string? field)
    {
        var sim = Sim();
        var sentinel = Texture2D.Solid(Color.White, "sentinel");
        // Set after the helper's frame, which has already written an output. Only the next frame
        // can replace the sentinel, so finding it again proves that nothing was written.
        sim.outputMaterial!.SetTexture("_MainTexture", sentinel);
        sim.Settings._outputLayer = layer;
        Frames(1);
        var shown = sim.outputMaterial.GetTexture("_MainTexture");
        if (field is null)
        {
            Assert.Same(sentinel, shown);
            return;
        }
        // The buffers are asked after the frame because a swap changes which of the two textures
        // Get returns.
        var expected = field switch
        {
            "density" => (Texture)sim.density!.Get(),
            "velocity" => sim.velocity!.Get(),
            "divergence" => sim.divergence!,
            "curl" => sim.curl!,
            _ => sim.pressure!.Get(),
        };
        Assert.Same(expected, shown);
    }

    [Fact]
    public void Inject_places_and_scales_the_stamp_and_sets_its_uniforms_even_when_there_is_no_mesh_to_draw()
    {
        var sim = Sim(new JellyInjectionSettings { _demoMode = false, _velocityScale = 2f, _emittiedDensity = 0.5f });
        // Without a mesh the drawing is skipped, but the placement and the uniforms must already
        // have been set by then.
        sim.ObjectToDraw!.GetComponent<MeshFilter>()!.SharedMesh = null;
        var red = new Color(1f, 0f, 0f, 1f);
        sim.inject(new Vector2(0.2f, 0.9f), 3f, red, new Vector3(1f, -2f, 0.5f), null);
        var t = sim.ObjectToDraw.Transform;
        // Texture coordinates are centred and multiplied by −10: (0.2 − 0.5) × −10 = 3 on x, and
        // (0.9 − 0.5) × −10 = −4, which goes to z because the stamp lies in the xz plane.
        Assert.Equal(3f, t.LocalPosition.X, 5);
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Equal(-4f, t.LocalPosition.Z, 5);
        Assert.Equal(new Vector3(3f), t.LocalScale);
        var stamp = sim.ObjectVelocityMaterial!;
        // Each component of the push is multiplied by the velocity scale of 2, z included: (1, −2,
        // 0.5) becomes (2, −4, 1).
        Assert.Equal(new Vector4(2f, -4f, 1f, 0f), stamp.GetVector("_Velocity"));
        Assert.Equal(red, stamp.GetColor("_DensityColor"));
        // nothing was drawn: the camera was not pointed at the velocity
        Assert.Null(sim.CustomVelocityRenderer!.TargetTexture);
        Assert.False(stamp.HasProperty("_EmmitDensity"));
    }

    [Fact]
    public void Clear_color_stamps_the_own_mesh_at_the_centre_fifteen_times_its_size_without_velocity_and_leaves_it_injecting()
    {
        // The velocity scale is not 0, its default, so the zero velocity checked below has to come
        // from clearColor itself.
        var sim = Sim(new JellyInjectionSettings { _demoMode = false, _velocityScale = 3f, _emittiedDensity = 1f, _velocityDissipation = 0.8f });
        // Leaves a fade running so that the checks after clearColor can show it was cancelled, as
        // startInjecting would do.
        sim.stopInjecting(1f);
        var blue = new Color(0f, 0f, 1f, 1f);
        sim.clearColor(blue);
        Assert.Null(sim.stopInjectTween);
        Assert.Equal(0.8f, sim.currentVelocityDisposition);
        var t = sim.ObjectToDraw!.Transform;
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(new Vector3(15f), t.LocalScale);
        Assert.Equal(Vector4.Zero, sim.ObjectVelocityMaterial!.GetVector("_Velocity"));
        Assert.Equal(blue, sim.ObjectVelocityMaterial.GetColor("_DensityColor"));
        Assert.Equal(1f, sim.ObjectVelocityMaterial.GetFloat("_Density"));
        // No frame has run since the stamp, so the buffer has not been swapped and Get still names
        // the texture that was drawn into.
        Assert.Same(sim.velocity!.Get(), sim.CustomVelocityRenderer!.TargetTexture);
        Assert.False(sim.CustomVelocityRenderer.Enabled);
    }

    [Fact]
    public void Stamp_camera_never_draws_with_the_scene()
    {
        var sim = Sim();
        Assert.DoesNotContain(sim.CustomVelocityRenderer!, Camera.AllCameras);
        Assert.Null(Camera.Main);
        // With no renderer on the stamp object, a scene camera has nothing to draw there either.
        Assert.Null(sim.ObjectToDraw!.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Shipped_settings_keep_the_dye_and_paint_it_fully()
    {
        // These values override the defaults in code, where the density dissipation is 0.9, the
        // emitted density 0 and demo mode on.
        var s = JellyInjectionSettings.loadDefault();
        Assert.Equal((256, 256, 4), (s.simulationRes, s.dyeRes, s.pressureIterations));
        Assert.Equal(1f, s.densityDissipation); // the jelly's colour never fades by itself
        Assert.Equal(1f, s.emittiedDensity);    // clearColor covers what was there
        Assert.False(s.demoMode);
    }

    [Fact]
    public void A_settings_file_with_a_wrong_field_names_the_file_and_the_field()
    {
        var path = Path.Combine(Path.GetTempPath(), "fluid-" + Guid.NewGuid().ToString("N") + ".json");
        // The first field is valid, so the message has to single out the second, whose text cannot
        // be read as a number.
        File.WriteAllText(path, """{ "_dyeRes": 128, "_vorticity": "strong" }""");
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => JellyInjectionSettings.fromFile(path));
            Assert.Contains(Path.GetFileName(path), e.Message);
            Assert.Contains("_vorticity", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Without_a_simulation_shader_start_fails_with_a_message_that_says_so()
    {
        // The Sim helper is not used because the shader has to be removed between building and the
        // first frame, when start-up looks for it. The failure is logged and leaves isStarted
        // false; it does not reach the caller as an exception.
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings());
        sim.NavierStokesSimShader = null;
        Frames(1);
        Assert.False(sim.isStarted);
        Assert.Contains(Logs.Errors, l => l.Contains("NavierStokesSimShader is not set"));
    }
}
