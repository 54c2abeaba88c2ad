/*
 * Checks whether CameraFrustumController sees a target or a collider inside the camera's view, and
 * the edge and corner points it works out on the way. Rig puts camera and controller on one object
 * at the origin, so world positions double as positions relative to the view. Each test sets the
 * scene up, runs a frame so that the controller updates, and then reads its results. The unit and
 * pixel methods are two ways to the same answer, so the target rows are spread over both.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Cameras;

public class CameraFrustumControllerTests : EngineTest
{
    /// <summary>A camera at the origin looking along +z (60° view, clip 0.3..100) with the controller on it.</summary>
    private static (Camera cam, CameraFrustumController controller, Transform target) Rig(ScreenEdgeControlType type, Vector3 targetAt)
    {
        var go = new GameObject("camera");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 100f;
        var controller = go.AddComponent<CameraFrustumController>();
        controller._screenEdgeControlType = type;
        var target = new GameObject("target").Transform;
        target.Position = targetAt;
        controller._target = target;
        return (cam, controller, target);
    }

    /// <summary>
    /// At depth 10 the view's half height is tan 30° × 10 ≈ 5.77 and its half width 5.77 × 0.5625 ≈
    /// 3.25. The rows sit just inside and just outside these limits, behind the camera, and outside
    /// the clip range.
    /// </summary>
    public static TheoryData<ScreenEdgeControlType, float, float, float, bool> Targets => new()
    {
        { ScreenEdgeControlType.UnitPoint, 0f, 0f, 10f, true },
        { ScreenEdgeControlType.PixelPoint, 0f, 0f, 10f, true },
        { ScreenEdgeControlType.UnitPoint, 0f, 0f, -10f, false },
        { ScreenEdgeControlType.PixelPoint, 0f, 0f, -10f, false },
        { ScreenEdgeControlType.UnitPoint, 0f, 0f, 0.1f, false },   // nearer than the near plane
        { ScreenEdgeControlType.PixelPoint, 0f, 0f, 150f, false },  // beyond the far plane
        { ScreenEdgeControlType.UnitPoint, 0f, 5.5f, 10f, true },   // tan 30° × 10 ≈ 5.77 up
        { ScreenEdgeControlType.UnitPoint, 0f, 6f, 10f, false },
        { ScreenEdgeControlType.PixelPoint, 3f, 0f, 10f, true },    // × aspect 0.5625 ≈ 3.25 across
        { ScreenEdgeControlType.PixelPoint, 3.5f, 0f, 10f, false },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_target_is_in_view_between_the_edges_and_the_clip_planes(ScreenEdgeControlType type, float x, float y, float z, bool inside)
    {
        var (_, controller, _) = Rig(type, new Vector3(x, y, z));
        Frames(1);
        Assert.Equal(inside, controller.isInsideOfFrustum);
    }

    [Fact]
    public void The_unit_method_places_the_target_across_the_view()
    {
        // The height is half of 5.7735, the half height at depth 10. The viewport position
        // therefore comes out as 0.5, on a scale where 0 is the middle and 1 the top edge.
        var (_, controller, _) = Rig(ScreenEdgeControlType.UnitPoint, new Vector3(0f, 2.8867514f, 10f));
        Frames(1);
        float h = 10f * MathF.Tan(30f * MathF.PI / 180f);
        Assert.Equal(h, controller.cameraTopEdgePos.Y, 3);
        Assert.Equal(-h * 0.5625f, controller.cameraLeftEdgePos.X, 3);
        Assert.Equal(0f, controller.targetPositionInViewport.X, 3);
        Assert.Equal(0.5f, controller.targetPositionInViewport.Y, 3);
        Assert.Equal(10f, controller.targetPositionInViewport.Z);
        Assert.Equal((0f, 0f), (controller.midX, controller.midY));
        Assert.Contains(controller.debugLines, l => l.color == Color.Red);

        // Disabling clears the edge positions at once; no frame runs before the check.
        controller.Enabled = false;
        Assert.Equal(Vector3.Zero, controller.cameraTopEdgePos);
    }

    [Fact]
    public void The_pixel_method_counts_a_target_on_the_right_edge_as_inside()
    {
        var (cam, controller, target) = Rig(ScreenEdgeControlType.PixelPoint, new Vector3(2f, 0f, 2f));
        // a projection in which x = depth lands exactly on the right edge
        cam.ProjectionMatrix = new Matrix4x4 { M11 = 1f, M22 = 1f, M33 = -1f, M34 = -1f, M43 = -0.6f };
        Frames(1);
        Assert.Equal(Screen.Width, controller.screenPointOfTarget.X);
        Assert.True(controller.isInsideOfFrustum);
        target.Position = new Vector3(2.01f, 0f, 2f);
        Frames(1);
        Assert.False(controller.isInsideOfFrustum);
    }

    [Fact]
    public void The_far_corners_lie_on_the_far_plane_at_the_views_half_sizes()
    {
        var (_, controller, _) = Rig(ScreenEdgeControlType.UnitPoint, new Vector3(0f, 0f, 10f));
        // The corners are filled by the first frame, so they are empty until then.
        Assert.Empty(controller.gizmoCorners);
        Frames(1);
        // The half height at depth 100 is about 57.74, and the half width 0.5625 of that, about
        // 32.48.
        float h = MathF.Tan(30f * MathF.PI / 180f) * 100f;
        var tr = controller.farPoints[0];
        Assert.Equal(100f, tr.Z, 3);
        Assert.Equal(h, tr.Y, 2);
        Assert.Equal(h * 0.5625f, tr.X, 2);
        // Point 0 is the top right corner, point 5 the middle of the left edge, so it mirrors x
        // and has no height.
        Assert.Equal(new Vector3(-tr.X, 0f, 100f), controller.farPoints[5]);
        Assert.Equal(4, controller.gizmoCorners.Length);
        Assert.Equal(6, controller.debugLines.Count(l => l.color == Color.Blue));
    }

    /// <summary>
    /// The box is 1 m wide, so it reaches 0.5 m from its centre: from 3.6 it comes in to 3.1,
    /// inside the half width of 3.25, while from 6 it only reaches 5.5. At depth 100.4 its near
    /// face lies at 99.9, before the far plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(3.6f, 0f, 10f, true)]  // the centre is out of view (half width 3.25), the box reaches in
    [InlineData(6f, 0f, 10f, false)]
    [InlineData(0f, 0f, 100.4f, true)] // the box touches the far plane
    public void The_collider_check_tests_its_box_against_the_view_volume(float x, float y, float z, bool inside)
    {
        var (cam, controller, _) = Rig(ScreenEdgeControlType.UnitPoint, Vector3.Zero);
        var collider = cam.GameObject.AddComponent<BoxCollider>();
        // the controller checks the collider on its own object: move the collider's box to the test point
        collider.Center = new Vector3(x, y, z);
        collider.Size = Vector3.One;
        Frames(1);
        Assert.Equal(inside, controller.checkIfInsideTheFrustem());
    }

    [Fact]
    public void Without_a_target_nothing_is_in_view()
    {
        var (_, controller, _) = Rig(ScreenEdgeControlType.PixelPoint, Vector3.Zero);
        // The target is taken away before the first frame, so the controller never sees one; it
        // must report false without logging an error.
        controller._target = null;
        Frames(2);
        Assert.False(controller.isInsideOfFrustum);
        Assert.Empty(Logs.Errors);
    }
}
