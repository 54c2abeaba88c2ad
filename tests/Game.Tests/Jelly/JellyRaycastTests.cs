using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

public class JellyRaycastTests : EngineTest
{
    private static ElasticMesh BoxJelly() =>
        MakeJelly(Box(new Vector3(-1, 0, -1), new Vector3(1, 1, 1)), Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)));

    public static TheoryData<Vector3, Vector3, Vector3?> Rays => new()
    {
        { new Vector3(0.3f, 5, -0.2f), -Vector3.UnitY, new Vector3(0.3f, 1, -0.2f) },   // straight down onto the top
        { new Vector3(0, 0.5f, -4), Vector3.UnitZ, new Vector3(0, 0.5f, -1) },          // the nearer of the two side faces
        { new Vector3(-3, 4, 0), new Vector3(1, -1, 0), new Vector3(0, 1, 0) },         // slanted, onto the top
        { new Vector3(1.5f, 5, 0), -Vector3.UnitY, null },                               // beside the body
        { new Vector3(0, 5, 0), Vector3.UnitY, null },                                    // pointing away
        { new Vector3(0, 0.5f, 0), Vector3.UnitY, null },                                 // from inside: faces are hit from the front only
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_the_nearest_front_face_of_the_live_shape_or_nothing(Vector3 origin, Vector3 direction, Vector3? expected)
    {
        var hit = BoxJelly().raycastMesh(new Ray(origin, direction));
        if (expected is null) Assert.Null(hit);
        else
        {
            Assert.NotNull(hit);
            AssertNear(expected.Value, hit.Value, 1e-4f);
        }
    }

    [Fact]
    public void The_ray_meets_the_shape_as_it_is_now_not_as_it_was_built()
    {
        var jelly = BoxJelly();
        var ray = new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY);
        AssertNear(new Vector3(0.2f, 1, 0.1f), jelly.raycastMesh(ray)!.Value, 1e-4f);
        jelly.setPositionFix(100f);
        for (int i = 0; i < 600; i++) jelly.step(1f / 60f);
        AssertNear(new Vector3(0.2f, 2, 0.1f), jelly.raycastMesh(ray)!.Value, 1e-3f);
    }

    [Fact]
    public void Rays_are_world_rays_against_the_jelly_where_its_object_stands()
    {
        var jelly = BoxJelly();
        jelly.Transform.Position = new Vector3(0, 3, 0);
        var hit = jelly.raycastMesh(new Ray(new Vector3(0.5f, 10, 0), -Vector3.UnitY));
        AssertNear(new Vector3(0.5f, 4, 0), hit!.Value, 1e-4f);
        jelly.Transform.LocalScale = new Vector3(2, 2, 2);
        hit = jelly.raycastMesh(new Ray(new Vector3(0.5f, 10, 0), -Vector3.UnitY));
        AssertNear(new Vector3(0.5f, 5, 0), hit!.Value, 1e-4f);
    }

    [Fact]
    public void A_ray_reaches_no_farther_than_1000()
    {
        var jelly = BoxJelly();
        Assert.NotNull(jelly.raycastMesh(new Ray(new Vector3(0, 999.5f, 0), -Vector3.UnitY)));
        Assert.Null(jelly.raycastMesh(new Ray(new Vector3(0, 1002f, 0), -Vector3.UnitY)));
    }

    [Fact]
    public void A_screen_point_casts_the_main_camera_ray()
    {
        var jelly = BoxJelly();
        var screenCentre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.Null(jelly.raycastMesh(screenCentre)); // no camera yet

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0.25f, 6, 0);
        cameraObject.Transform.EulerAngles = new Vector3(90, 0, 0); // looking straight down
        AssertNear(new Vector3(0.25f, 1, 0), jelly.raycastMesh(screenCentre)!.Value, 1e-3f);
        Assert.Null(jelly.raycastMesh(new Vector2(0, 0))); // the corner of the view is beside the jelly
    }

    [Fact]
    public void Before_init_there_is_nothing_to_hit()
    {
        var jelly = new GameObject("Jelly").AddComponent<ElasticMesh>();
        Assert.Null(jelly.raycastMesh(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY)));
    }
}
