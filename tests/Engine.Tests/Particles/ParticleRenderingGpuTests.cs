using System.Numerics;
using Engine.Particles;
using TestSupport;

namespace Engine.Tests.Particles;

/// <summary>Particle systems drawn by a camera on the graphics device (hidden window).</summary>
public class ParticleRenderingGpuTests
{
    private static (Camera cam, RenderTexture rt) MakeCamera(int size)
    {
        var rt = new RenderTexture(size, size, 24, RenderTextureFormat.ARGB32, "particles");
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.05f, 0.04f, 0.1f, 1f);
        cam.FieldOfView = 60f;
        cam.TargetTexture = rt;
        return (cam, rt);
    }

    private static ParticleSystem MakeSystem(Action<ParticleSystem> setup)
    {
        var go = new GameObject("Particles");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = new Vector2(10f, 10f);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [GpuFact]
    public void A_particle_is_a_soft_disc_facing_the_camera_in_one_draw_call() => Gpu.Run(() =>
    {
        World.Reset();
        var (cam, rt) = MakeCamera(64);
        using var _ = rt;
        // a camera turned away from the axes still sees the quad face on
        cam.Transform.Position = new Vector3(-5f, 0f, 0f);
        cam.Transform.LookAt(Vector3.Zero);
        var ps = MakeSystem(p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = Vector2.Zero;
            p.StartSize = new Vector2(5f, 5f);
            p.StartColor = p.StartColorB = new Color(1f, 0.6f, 0.2f, 1f);
        });
        ps.Emit(1);
        // drawn through the renderer's own copy of the material, made before the first draw
        Assert.NotNull(ps.Material);
        var bg = new Color(0.05f, 0.04f, 0.1f, 1f);
        int before = Graphics.DrawCalls;
        cam.Render();
        Assert.Equal(1, Graphics.DrawCalls - before);
        var centre = rt.GetPixel(32, 32);
        Assert.True(centre.R > 0.8f && centre.G > 0.45f, $"centre {centre}");
        // the quad spans about 5 / (2 * 5 * tan 30) = 87% of the view: its corner lies in the picture but
        // outside the disc, and stays background; half way out the glow is fainter than the centre
        var corner = rt.GetPixel(32 + 25, 32 + 25);
        Assert.True(MathF.Abs(corner.R - bg.R) < 0.02f && MathF.Abs(corner.G - bg.G) < 0.02f, $"corner {corner}");
        var halfway = rt.GetPixel(32 + 14, 32);
        Assert.True(halfway.R > bg.R + 0.05f && halfway.R < centre.R - 0.1f, $"half way {halfway} centre {centre}");
    });

    [GpuFact]
    public void A_burst_of_hundreds_of_particles_is_still_one_draw_call_and_glows() => Gpu.Run(() =>
    {
        World.Reset();
        var (cam, rt) = MakeCamera(384);
        using var _ = rt;
        var ps = MakeSystem(p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.2f;
            p.StartSpeed = new Vector2(1.5f, 4f);
            p.StartSize = new Vector2(0.15f, 0.5f);
            p.Drag = 1.5f;
            p.GravityModifier = 0.15f;
            p.StartColor = new Color(1f, 0.45f, 0.75f, 1f);
            p.StartColorB = new Color(1f, 0.85f, 0.3f, 1f);
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f);
            p.ColorOverLifetime = new Gradient(
                new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(1f, 0.6f, 0.9f), 1f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.5f), new GradientAlphaKey(0f, 1f) });
            p.StartLifetime = new Vector2(1.2f, 1.8f);
            p.Bursts = new[] { new ParticleBurst(0f, 300) };
        });
        ps.Play();
        for (int i = 0; i < 21; i++) ps.Simulate(1f / 60f);
        Assert.Equal(300, ps.ParticleCount);
        int before = Graphics.DrawCalls;
        cam.Render();
        Assert.Equal(1, Graphics.DrawCalls - before);
        Assert.True(rt.SavePng(Gpu.ArtifactPath("fx-burst.png")));
        // additive glow: the crowded centre is bright, the far edge of the picture is background
        Assert.True(rt.GetPixel(192, 192).R > 0.9f);
        Assert.True(rt.GetPixel(4, 4).R < 0.1f);
    });
}
