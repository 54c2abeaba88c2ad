/*
 * Renders one sparkle burst off screen and judges the picture by its pixels. The world is reset, a
 * camera clears a render texture to a pastel colour, and the burst is stepped by hand before a
 * single render. The green channel is then compared with the background in a central square and
 * along the rim.
 */
using System.Numerics;
using Engine;
using Engine.Templates;
using TestSupport;

namespace VelmoLib.Tests.Vfx;

/// <summary>The shipped sparkle burst drawn over the game's pastel sky colour (hidden window).</summary>
public class SparkleBurstGpuTests
{
    [GpuFact]
    public void The_shipped_sparkle_burst_glows_over_a_light_background() => Gpu.Run(() =>
    {
        World.Reset();
        using var rt = new RenderTexture(270, 480, 24, RenderTextureFormat.ARGB32, "burst");
        var camGo = new GameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 0f, -4f);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        var bg = new Color(0.93f, 0.78f, 0.84f, 1f);
        cam.BackgroundColor = bg;
        cam.TargetTexture = rt;
        var burst = TemplateLoader.Instantiate("templates/sparkle_burst.json")!;
        var vfx = burst.GetComponent<ParticleVFX>()!;
        vfx.play();
        // 18 steps of 1/60 s bring the burst to 0.3 s, with its 60 particles still alive.
        for (int i = 0; i < 18; i++) World.Step(1f / 60f);
        Assert.Equal(60, vfx.systems[0].ParticleCount);
        cam.Render();
        Assert.True(rt.SavePng(Gpu.ArtifactPath("fx-burst-template.png")));
        // sparkles light up the middle of the picture; its rim keeps the background
        var px = rt.ReadPixels()!;
        float brightest = 0f, rim = 0f;
        for (int y = 0; y < 480; y++)
            for (int x = 0; x < 270; x++)
            {
                // Four values per pixel, green second: pixel (135, 240) is read at (240 * 270 +
                // 135) * 4 + 1 = 259741. Green is the background's lowest channel, so it has the
                // most room to brighten.
                float g = px[(y * 270 + x) * 4 + 1];
                bool middle = Math.Abs(x - 135) < 60 && Math.Abs(y - 240) < 60;
                bool edge = x < 8 || y < 8 || x >= 262 || y >= 472;
                if (middle) brightest = MathF.Max(brightest, g);
                if (edge) rim = MathF.Max(rim, MathF.Abs(g - bg.G));
            }
        Assert.True(brightest > bg.G + 0.12f, $"brightest {brightest}");
        Assert.True(rim < 0.02f, $"rim differs by {rim}");
    });
}
