using System.Numerics;
using Engine;
using TestSupport;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>A camera drawing into a part of its target: black bars outside, the picture squeezed into the rect.</summary>
public class CameraRectGpuTests
{
    [GpuFact]
    public void A_letterboxed_camera_draws_inside_its_rect_between_black_bars() => Gpu.Run(() =>
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        using var rt = new RenderTexture(32, 32, 24, RenderTextureFormat.ARGB32, "letterbox");
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -5);
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.TargetTexture = rt;
        cam.Rect = new ViewportRect(0f, 0.25f, 1f, 0.5f);

        // a red square in the middle of the view, half as wide as the view is high
        var quad = new GameObject("quad");
        var mesh = new Mesh("quad") { Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)] };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("unlit")!) { Color = Color.Red };
        cam.Render();

        Assert.Equal(2f, cam.Aspect);
        for (int x = 0; x < 32; x += 5)
        {
            Assert.True(rt.GetPixel(x, 2).B < 0.1f && rt.GetPixel(x, 2).R < 0.1f, "bar below is black");
            Assert.True(rt.GetPixel(x, 29).B < 0.1f && rt.GetPixel(x, 29).R < 0.1f, "bar above is black");
        }
        Assert.True(rt.GetPixel(2, 16).B > 0.9f, "the camera's background fills its rect");
        Assert.True(rt.GetPixel(16, 16).R > 0.9f, "the square sits in the rect's middle");
        // the square is as wide as it is high on screen: the view keeps the rect's shape
        var right = cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        var top = cam.WorldToScreenPoint(new Vector3(0f, 0.5f, 0f));
        Assert.Equal(right.X - 16f, 16f - top.Y, 2);
        World.Reset();
    });

    public enum WindowCameras { None, FullSky, FullSolid, OnlyIntoATexture, DepthOnly, Letterboxed }

    /// <summary>
    /// The window is cleared once a frame: by its first camera when that one clears all of it, else to
    /// black before the cameras draw; never twice by the engine and its first camera both.
    /// </summary>
    [GpuTheory]
    [InlineData(WindowCameras.None, 1)]
    [InlineData(WindowCameras.FullSky, 1)]
    [InlineData(WindowCameras.FullSolid, 1)]
    [InlineData(WindowCameras.OnlyIntoATexture, 1)]
    [InlineData(WindowCameras.DepthOnly, 2)]
    [InlineData(WindowCameras.Letterboxed, 2)]
    public void The_window_is_cleared_once_a_frame_unless_its_first_camera_keeps_what_is_there(WindowCameras cameras, int clears) => Gpu.Run(() =>
    {
        World.Reset();
        Graphics.SetRenderTarget(null);
        using var rt = new RenderTexture(16, 16, 24, RenderTextureFormat.ARGB32, "elsewhere");
        if (cameras != WindowCameras.None)
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.ClearFlags = cameras switch
            {
                WindowCameras.FullSky => CameraClearFlags.Skybox,
                WindowCameras.DepthOnly => CameraClearFlags.Depth,
                _ => CameraClearFlags.SolidColor,
            };
            if (cameras == WindowCameras.OnlyIntoATexture) cam.TargetTexture = rt;
            if (cameras == WindowCameras.Letterboxed) cam.Rect = new ViewportRect(0f, 0.25f, 1f, 0.5f);
        }
        World.Step(1f / 60f);
        Assert.Equal(clears, Graphics.WindowClears);
        World.Reset();
    });
}
