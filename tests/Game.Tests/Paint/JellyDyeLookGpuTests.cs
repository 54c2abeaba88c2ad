/*
 * Checks the dye by the pictures it makes, reading pixels back from the graphics device. The first
 * test stamps red into a blue dye texture, draws a lit dome with that texture from above and looks
 * up the screen pixels over two dye coordinates. The second lays out a grid of coloured stamps,
 * lets the stirrer work on them and measures range, movement and smoothness of the dye texture
 * itself. Both run a frame after building the simulation before they touch its dye, save a picture
 * for inspection, and destroy the simulation in a finally block.
 */
using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using Color = Engine.Color;

namespace Game.Tests.Paint;

/// <summary>What a player sees of the dye: stamps showing on the jelly where they were made, and stirred dye that swirls smoothly.</summary>
public class JellyDyeLookGpuTests : EngineTest
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The second point of each case is the first mirrored through the centre, along u, along v, or
    /// along both. A flipped axis would therefore put the red where blue is expected and fail both
    /// colour checks.
    /// </summary>
    [GpuTheory]
    [InlineData(0.35f, 0.5f, 0.65f, 0.5f)]
    [InlineData(0.5f, 0.35f, 0.5f, 0.65f)]
    [InlineData(0.62f, 0.62f, 0.38f, 0.38f)]
    public void Dye_stamped_at_uv_shows_on_the_part_of_the_jelly_over_that_coordinate(float u, float v, float otherU, float otherV) => Gpu.Run(() =>
    {
        Graphics.SetRenderTarget(null);
        // Full dye strength makes the stamp pure red instead of a blend with the blue, and a
        // dissipation of 1 keeps the dye from fading.
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings
        {
            _simulationRes = 64, _dyeRes = 128, _demoMode = false, _emittiedDensity = 1f, _densityDissipation = 1f,
        });

        // the jelly in its target shape, its material showing the dye texture
        var dome = ObjLoader.Load(Assets.PathOf("meshes", "dome.obj"));
        var (jelly, renderer) = JellyFixtures.MakeDrawnJelly(dome);
        var material = new Material(Shader.Find("jelly")!) { Color = Color.White };
        renderer.SharedMaterial = material;

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(70f, 20f, 0f);
        sun.AddComponent<Light>();

        using var view = new RenderTexture(256, 256, 24, RenderTextureFormat.ARGB32, "view");
        var camObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0f, 8f, 0f);
        // Looks straight down from 8 units above, so the camera sees the surface that the vertical
        // rays in Seen() hit.
        camObject.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // Black passes neither colour check, so a pixel that misses the jelly fails the test.
        cam.BackgroundColor = Color.Black;
        cam.TargetTexture = view;
        try
        {
            Frames(1);
            // The clear has to come before the stamp, since it covers the whole dye texture.
            sim.clearColor(Blue);
            sim.inject(new Vector2(u, v), 1f, Red, Vector3.Zero, null);
            // the view is drawn straight after the stamp, before the frame's late update that sends the
            // dye of the processor path up (nothing to send on the shader path)
            sim.uploadFields();
            // what the level loader does every frame
            material.MainTexture = sim.density!.Get();
            cam.Render();
            view.SavePng(Gpu.ArtifactPath($"jelly_dye_{u:0.00}_{v:0.00}.png"));

            // Finds the drawn pixel over a dye coordinate: the coordinate is spread over the mesh
            // bounds, a ray dropped from there finds the surface, and the camera projects that
            // point into the view.
            Color Seen(float su, float sv)
            {
                var bounds = dome.Bounds;
                // u runs along X and v along Z, from the smallest to the largest bound; 0.5 is the
                // middle of the dome.
                var above = new Vector3(Mathf.Lerp(bounds.Min.X, bounds.Max.X, su), 10f, Mathf.Lerp(bounds.Min.Z, bounds.Max.Z, sv));
                var hit = jelly.raycastMesh(new Ray(above, -Vector3.UnitY));
                Assert.True(hit.HasValue, $"({su}, {sv}) is not over the jelly");
                // Confirms that the jelly's own mapping gives back the coordinate, so a wrong
                // colour below points to the drawing and not to the lookup.
                Assert.Equal(new Vector2(su, sv), jelly.positionToUV(hit!.Value));
                var screen = cam.WorldToScreenPoint(hit.Value);
                // Pixel rows count from the opposite end to screen Y: in the view of 256 rows, Y
                // 100 is row 155.
                return view.GetPixel((int)screen.X, view.Height - 1 - (int)screen.Y);
            }
            var stamped = Seen(u, v);
            // Lighting changes the brightness, so the test asks which channel leads, by 0.2, and
            // not for an exact red.
            Assert.True(stamped.R > stamped.B + 0.2f, $"the jelly over ({u}, {v}) shows {stamped}, not the red dye");
            var elsewhere = Seen(otherU, otherV);
            Assert.True(elsewhere.B > elsewhere.R + 0.2f, $"the jelly over ({otherU}, {otherV}) shows {elsewhere}, not the blue it was cleared to");
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
            // The view is disposed only after this block, so the device must no longer have it as
            // its target.
            Graphics.SetRenderTarget(null);
        }
    });

    [GpuFact]
    public void Stirred_dye_swirls_smoothly_and_stays_a_colour() => Gpu.Run(() =>
    {
        Graphics.SetRenderTarget(null);
        // The resolutions are left at their defaults, and the loops below rely on these giving a
        // dye texture of 256 × 256. Demo mode turns on the stirrer.
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings
        {
            _demoMode = true, _splatRadius = 4f, _velocityScale = 1f, _emittiedDensity = 1f, _densityDissipation = 1f,
        });
        try
        {
            Frames(1);
            sim.clearColor(new Color(1f, 0.36f, 0.52f, 1f));
            var colours = new[] { new Color(0.2f, 0.4f, 1f, 1f), new Color(1f, 0.9f, 0.2f, 1f), new Color(0.2f, 0.9f, 0.5f, 1f), new Color(0.6f, 0.2f, 0.9f, 1f) };
            // A 3 × 3 grid at 0.3, 0.5 and 0.7. Stamp 5 lands at (0.7, 0.5) in colour 1, and
            // neighbours along a row or column differ in colour. The stamps carry no velocity,
            // which leaves the movement to the stirrer.
            for (int i = 0; i < 9; i++)
                sim.inject(new Vector2(0.3f + 0.2f * (i % 3), 0.3f + 0.2f * (i / 3)), 1.2f, colours[i % 4], Vector3.Zero, null);
            sim.startInjecting();
            var before = sim.density!.Get().ReadPixels()!;
            Frames(240);
            var dye = sim.density.Get();
            dye.SavePng(Gpu.ArtifactPath("stirred_dye.png"));
            var after = dye.ReadPixels()!;

            // a colour in every texel, within 0..1
            Assert.All(after, c => Assert.InRange(c, -1e-3f, 1.001f));
            // it moved: a good share of the texels changed colour
            int changed = 0;
            // Steps over four channels per texel and sums the change in red, green and blue; alpha
            // is left out.
            for (int i = 0; i < after.Length; i += 4)
                if (MathF.Abs(after[i] - before[i]) + MathF.Abs(after[i + 1] - before[i + 1]) + MathF.Abs(after[i + 2] - before[i + 2]) > 0.1f) changed++;
            // The limit is 1310 texels, about 2 percent of the texture.
            Assert.True(changed > 256 * 256 / 50, $"only {changed} texels changed colour");
            // smooth, not noise: neighbouring texels differ little on average, and rarely by much
            double mean = 0;
            int jumps = 0, pairs = 0;
            for (int y = 0; y < 256; y++)
                for (int x = 0; x + 1 < 256; x++)
                {
                    int i = (y * 256 + x) * 4;
                    float d = MathF.Abs(after[i] - after[i + 4]) + MathF.Abs(after[i + 1] - after[i + 5]) + MathF.Abs(after[i + 2] - after[i + 6]);
                    mean += d;
                    if (d > 0.3f) jumps++;
                    pairs++;
                }
            mean /= pairs;
            Assert.True(mean < 0.03, $"neighbouring texels differ by {mean} on average");
            // 256 rows of 255 pairs make 65280, so fewer than 326 may jump.
            Assert.True(jumps < pairs / 200, $"{jumps} of {pairs} neighbours jump in colour");
        }
        finally
        {
            EngineObject.DestroyImmediate(sim.GameObject);
            Graphics.SetRenderTarget(null);
        }
    });
}
