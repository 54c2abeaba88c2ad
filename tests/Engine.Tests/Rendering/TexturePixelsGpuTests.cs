using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>Pictures made on the processor: where their pixels live once the device has them.</summary>
public class TexturePixelsGpuTests
{
    private const int W = 8, H = 6;

    private static Color At(int x, int y) => new(x / (W - 1f), y / (H - 1f), (x + y) % 3 / 2f, 1f);

    private static Texture2D Picture()
    {
        var t = new Texture2D(W, H, "picture") { FilterMode = FilterMode.Point };
        var colors = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                colors[y * W + x] = At(x, y);
        t.SetPixels(colors);
        return t;
    }

    /// <summary>What the device draws of the texture, texel for texel (bytes of an 8-bit target).</summary>
    private static float[] Drawn(Texture2D t)
    {
        using var rt = new RenderTexture(W, H, 0, RenderTextureFormat.ARGB32, "drawn");
        Graphics.Blit(t, rt);
        return rt.ReadPixels()!;
    }

    private static float[] Expected(Func<int, int, Color> color)
    {
        var px = new float[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var c = color(x, y);
                int i = (y * W + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (Q(c.R), Q(c.G), Q(c.B), Q(c.A));
            }
        return px;
    }

    private static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;

    public static TheoryData<string> LaterUses => new() { "nothing", "read a pixel", "set a pixel", "set every pixel", "device taken away" };

    /// <summary>
    /// Once uploaded, a texture keeps no processor copy; whatever is done with it afterwards sees and draws
    /// the pixels it was given (a pixel read or set brings them back from the device, a device taken away
    /// hands them to the next upload).
    /// </summary>
    [GpuTheory]
    [MemberData(nameof(LaterUses))]
    public void An_uploaded_texture_keeps_its_pixels_on_the_device_only(string use) => Gpu.Run(() =>
    {
        World.Reset();
        var t = Picture();
        Assert.Equal(W * H * 4L, t.PixelBytes);
        Assert.Equal(Expected(At), Drawn(t));
        Assert.Equal(0L, t.PixelBytes);

        Func<int, int, Color> now = At;
        switch (use)
        {
            case "read a pixel":
                var c = t.GetPixel(5, 4);
                Assert.Equal((Q(At(5, 4).R), Q(At(5, 4).G), Q(At(5, 4).B)), (c.R, c.G, c.B));
                break;
            case "set a pixel":
                t.SetPixel(2, 1, Color.Red);
                now = (x, y) => (x, y) == (2, 1) ? Color.Red : At(x, y);
                break;
            case "set every pixel":
                t.SetPixels(Enumerable.Repeat(Color.Blue, W * H).ToArray());
                now = (_, _) => Color.Blue;
                break;
            case "device taken away":
                t.ReleaseDevice();
                break;
        }
        Assert.Equal(Expected(now), Drawn(t));
        if (use == "nothing") Assert.Equal(0L, t.PixelBytes);
    });

    /// <summary>A picture nothing holds any more is collected, and the next sweep deletes its device texture.</summary>
    [GpuFact]
    public void A_collected_texture_leaves_the_device() => Gpu.Run(() =>
    {
        World.Reset();
        var (weak, id) = UploadAndForget();
        for (int i = 0; i < 5 && Alive(weak); i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(Alive(weak), "the texture was not collected");
        Assert.True(IsTexture(id));
        DeviceResources.SweepCollected(now: true);
        Assert.False(IsTexture(id), "its device texture is still there");
    });

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<Texture2D>, uint) UploadAndForget()
    {
        var t = Picture();
        Drawn(t);
        Drawn(Texture2D.White); // the copy pass keeps the last texture it copied
        return (new WeakReference<Texture2D>(t), t.ExistingTextureId);
    }

    // in a method of its own: a target read here is not left on the test's stack frame
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool Alive(WeakReference<Texture2D> weak) => weak.TryGetTarget(out _);

    private static unsafe bool IsTexture(uint id) =>
        ((delegate* unmanaged<uint, byte>)GlEntryPoints.Proc("glIsTexture"))(id) != 0;
}
