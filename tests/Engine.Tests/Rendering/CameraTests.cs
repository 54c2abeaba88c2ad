/*
 * Checks the camera's conversions between world, view, clip and screen space, and how Camera.Main
 * is chosen. MakeCamera builds a tagged camera with a given pose, and many tests then convert a
 * point one way and back, which catches two conversions that disagree. Fixed directions and depths
 * are checked as well, because a round trip alone would not notice an error made equally in both
 * directions.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this gives each one an empty world.
    /// Without it, cameras left by another test could be picked as Camera.Main.
    /// </summary>
    public CameraTests() => World.Reset();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// The turned and rolled poses mix the axes, so a swapped axis or sign that an unturned camera
    /// would hide shows up here. The depth of 7.5 along the ray is arbitrary, as any point on it
    /// must land on the same pixel.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, 0f)]
    [InlineData(false, 30f, 45f, 0f)]
    [InlineData(true, 30f, 45f, 0f)]
    [InlineData(false, 80f, -120f, 10f)]
    public void ScreenPointToRayAndWorldToScreenPointAgree(bool ortho, float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(1, 4, -6), new Vector3(pitch, yaw, roll), ortho);
        foreach (var px in new[] { new Vector2(270, 480), new Vector2(10, 20), new Vector2(530, 950), new Vector2(100, 800) })
        {
            var ray = cam.ScreenPointToRay(px);
            var p = ray.GetPoint(7.5f);
            var back = cam.WorldToScreenPoint(p);
            Assert.Equal(px.X, back.X, 2);
            Assert.Equal(px.Y, back.Y, 2);
            Assert.True(back.Z > 0, "points along the ray lie in front of the camera");
        }
    }

    [Fact]
    public void CentreRayLooksAlongForwardAndTopOfScreenIsUp()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, 0));
        var centre = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(centre.Direction, Vector3.UnitZ) < 1e-4f);
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, centre.Origin.Z, 4);
        // Screen y grows downwards, so y = 0 is the top edge and its ray must point up.
        var top = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, 0));
        Assert.True(top.Direction.Y > 0);
        var right = cam.ScreenPointToRay(new Vector2(Screen.Width, Screen.Height / 2f));
        Assert.True(right.Direction.X > 0);
        // the top edge is half the field of view above the axis
        float angle = MathF.Acos(Vector3.Dot(top.Direction, Vector3.UnitZ)) * Mathf.Rad2Deg;
        Assert.Equal(cam.FieldOfView / 2f, angle, 2);
    }

    [Fact]
    public void ViewLooksDownMinusZAndProjectionMapsNearAndFarToClipEnds()
    {
        var cam = MakeCamera(new Vector3(0, 2, 0), new Vector3(90, 0, 0)); // looking straight down
        // The camera stands at height 2 and the point at -3, five units along the view direction.
        // View space looks along minus z, so this becomes z = -5.
        var view = Vector3.Transform(new Vector3(0, -3, 0), cam.WorldToCameraMatrix);
        Assert.Equal(-5f, view.Z, 4); // five below the camera
        Assert.Equal(0f, view.X, 4);
        var proj = cam.ProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, -cam.NearClipPlane, 1), proj);
        var far = Vector4.Transform(new Vector4(0, 0, -cam.FarClipPlane, 1), proj);
        // After division by w, depth runs from -1 at the near plane to 1 at the far plane, the
        // OpenGL convention.
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        var roundTrip = Vector3.Transform(Vector3.Transform(new Vector3(1, 2, 3), cam.WorldToCameraMatrix), cam.CameraToWorldMatrix);
        Assert.True(Vector3.Distance(roundTrip, new Vector3(1, 2, 3)) < 1e-4f);
    }

    [Fact]
    public void ScreenToWorldPointLandsAtTheAskedDepth()
    {
        var cam = MakeCamera(new Vector3(0, 3, -4), new Vector3(35, 0, 0));
        // The third component is the distance in front of the camera, and WorldToScreenPoint gives
        // it back in Z.
        var w = cam.ScreenToWorldPoint(new Vector3(100, 200, 5f));
        var s = cam.WorldToScreenPoint(w);
        Assert.Equal(100f, s.X, 2);
        Assert.Equal(200f, s.Y, 2);
        Assert.Equal(5f, s.Z, 3);
    }

    [Fact]
    public void MainIsTheTaggedEnabledCamera()
    {
        Assert.Null(Camera.Main);
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(other, Camera.Main); // none tagged: the first enabled
        var main = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.Main);
        // Being tagged is not enough: a disabled camera, or one on an inactive object, is passed
        // over for the untagged one.
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        main.Enabled = true;
        main.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
        // The tagged camera's object is still inactive at this point, so removing the other one
        // leaves no candidate and Main is null.
        EngineObject.DestroyImmediate(other.GameObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void TargetTextureGivesPixelSizeAndAspect()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(Screen.Width, cam.PixelWidth);
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.Aspect);
        // With a target texture, pixel coordinates span the texture and not the window. Here x =
        // 256 is its right edge and y = 64 its middle, and the aspect is 256 / 128 = 2.
        var ray = cam.ScreenPointToRay(new Vector2(256, 64));
        var s = cam.WorldToScreenPoint(ray.GetPoint(3));
        Assert.Equal(256f, s.X, 2);
    }
}
