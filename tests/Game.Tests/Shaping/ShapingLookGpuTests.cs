using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Shaping;

/// <summary>What the player sees while shaping: the tools drawn on the rack and over the jelly, and the dent they press.</summary>
public class ShapingLookGpuTests : ShapingSceneTest
{
    private static Vector3 Pixel(float[] px, RenderTexture rt, Vector2 screen)
    {
        int x = Math.Clamp((int)screen.X, 0, rt.Width - 1), y = Math.Clamp(rt.Height - 1 - (int)screen.Y, 0, rt.Height - 1);
        int i = (y * rt.Width + x) * 4;
        return new Vector3(px[i], px[i + 1], px[i + 2]);
    }

    private static float Difference(float[] a, float[] b, RenderTexture rt, Vector2 centre, int radius)
    {
        float sum = 0f;
        int n = 0;
        for (int dy = -radius; dy <= radius; dy += 2)
            for (int dx = -radius; dx <= radius; dx += 2)
            {
                var p = centre + new Vector2(dx, dy);
                sum += Vector3.Distance(Pixel(a, rt, p), Pixel(b, rt, p));
                n++;
            }
        return sum / n;
    }

    /// <summary>Saves the frame among the test artifacts for people to look at.</summary>
    private static void Keep(RenderTexture rt, string name) => Assert.True(rt.SavePng(Gpu.ArtifactPath(name)));

    [GpuFact]
    public void A_held_tool_shows_over_the_jelly_and_its_press_dents_it() => Gpu.Run(() =>
    {
        World.Reset();
        BootShaping();
        using var rt = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.ARGB32, "frame");
        Game.set.camera.TargetTexture = rt;
        Frames(1);
        var rack = rt.ReadPixels()!;
        var press = Tool("round_press");
        // the rack's tools are drawn where they stand: not the colour of the ground behind
        var ground = Pixel(rack, rt, new Vector2(Screen.Width * 0.5f, Screen.Height - 8f));
        var pressOnScreen = ScreenPointOf(press.Transform.TransformPoint(((BoxCollider)press._collider!).Center));
        Assert.True(Vector3.Distance(Pixel(rack, rt, pressOnScreen), ground) > 0.1f, "the round press is drawn on the rack");
        Keep(rt, "shape-rack.png");

        PickTool("round_press");
        // the finger over the middle of the jelly: the tool comes to stand above it
        Pointer.PointerMoveTo(DragStart);
        Seconds(0.3f);
        var hit = press.raycast()!.Value;
        var hitOnScreen = ScreenPointOf(hit);
        Frames(1);
        var held = rt.ReadPixels()!;
        Step("press the jelly for 0.6 s", () =>
        {
            PressDown();
            Seconds(0.6f);
        });
        var pressing = rt.ReadPixels()!;
        Assert.True(press._manipulateParticles!.ParticleCount > 10, $"{press._manipulateParticles.ParticleCount} press particles");
        Keep(rt, "shape-press.png");
        // the jelly around the pad (below it on the screen) changed under the press
        float changed = Difference(held, pressing, rt, hitOnScreen + new Vector2(0f, 40f), 30);
        Assert.True(changed > 0.02f, $"mean change {changed} around the press");
        Release();
    });
}
