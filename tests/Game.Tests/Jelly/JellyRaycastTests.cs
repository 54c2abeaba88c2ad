/*
 * Checks that raycastMesh finds the nearest front face of the jelly's present shape, or returns
 * null. Simple boxes with known hit points cover direction, deformation, the object's transform,
 * the reach and the camera overload. The last test instead compares many rays against a wobbling
 * body with BruteForce, a plain test of each triangle, so a faster search in raycastMesh can be
 * changed and still be held to the same answers.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

public class JellyRaycastTests : EngineTest
{
    /// <summary>
    /// The live shape starts as the initial box with its top at y = 1; the final box has its top at
    /// y = 2, so the height of a hit tells which shape was tested.
    /// </summary>
    private static ElasticMesh BoxJelly() =>
        MakeJelly(Box(new Vector3(-1, 0, -1), new Vector3(1, 1, 1)), Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)));

    /// <summary>
    /// The slanted ray drops 3 from y = 4 to the top at y = 1 and moves 3 in x, from -3 to 0; where
    /// it crosses x = -1 it is still at y = 2, above the side face. A null point means that no hit
    /// is expected.
    /// </summary>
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

    /// <summary>
    /// The same ray is cast before and after the body settles at full fix. A search structure built
    /// once from the initial mesh would still report the top at 1 instead of 2.
    /// </summary>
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

    /// <summary>
    /// Local hits must be carried through position and scale: the top at local y = 1 lies at 3 + 1
    /// = 4, and at scale 2 it lies at 3 + 2 * 1 = 5.
    /// </summary>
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

    /// <summary>
    /// The top is at y = 1, so the first ray travels 998.5 and hits, while the second would need
    /// 1001.
    /// </summary>
    [Fact]
    public void A_ray_reaches_no_farther_than_1000()
    {
        var jelly = BoxJelly();
        Assert.NotNull(jelly.raycastMesh(new Ray(new Vector3(0, 999.5f, 0), -Vector3.UnitY)));
        Assert.Null(jelly.raycastMesh(new Ray(new Vector3(0, 1002f, 0), -Vector3.UnitY)));
    }

    /// <summary>
    /// The overload for screen points needs a camera with the main camera tag and must return null,
    /// not throw, without one. The centre of the screen looks straight down from (0.25, 6, 0), so
    /// the hit is directly below on the top at y = 1.
    /// </summary>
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

    /// <summary>The nearest front-face hit over every triangle, with no shortcut: what the ray cast must find.</summary>
    private static float BruteForce(Mesh mesh, Ray ray)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float best = float.PositiveInfinity;
        for (int i = 0; i < t.Length; i += 3)
        {
            // This is the Möller–Trumbore test: the hit point is a + u * e1 + w * e2, and d is how
            // far along the ray it lies.
            Vector3 a = v[t[i]], e1 = v[t[i + 1]] - a, e2 = v[t[i + 2]] - a;
            Vector3 pv = Vector3.Cross(ray.Direction, e2);
            float det = Vector3.Dot(e1, pv);
            // The determinant is positive only when the ray runs against the outward normal.
            // Skipping the rest drops back faces, and triangles seen edge-on or without area,
            // before the divisions by det.
            if (det <= 1e-12f) continue;
            Vector3 tv = ray.Origin - a;
            float u = Vector3.Dot(tv, pv) / det;
            Vector3 qv = Vector3.Cross(tv, e1);
            float w = Vector3.Dot(ray.Direction, qv) / det;
            float d = Vector3.Dot(e2, qv) / det;
            // The point is inside the triangle if u and w are not negative and their sum is at
            // most 1. Hits behind the origin or past the reach are left out, as in the ray cast.
            if (u >= 0 && u <= 1 && w >= 0 && u + w <= 1 && d > 0 && d <= ElasticMesh.RaycastDistance) best = MathF.Min(best, d);
        }
        // Infinity stands for no hit.
        return best;
    }

    /// <summary>
    /// The body keeps its place at the origin with scale 1, so world rays can be compared directly
    /// with the mesh's own coordinates in BruteForce.
    /// </summary>
    [Fact]
    public void Rays_from_every_side_of_the_wobbling_dome_find_what_a_test_of_every_triangle_finds()
    {
        var jelly = MakeJelly(ObjLoader.Load(Assets.PathOf("meshes", "dome.obj")), ObjLoader.Load(Assets.PathOf("meshes", "heart.obj")));
        jelly.Enabled = false;
        jelly.dropEffect(2.5f, 1.5f);
        // Twelve steps, 0.2 s, leave the dome in mid-wobble, a shape that matches neither source
        // mesh.
        for (int i = 0; i < 12; i++) jelly.step(1f / 60f);
        // The fixed seed repeats the same rays on each run, so a failure can be reproduced.
        var rng = new Random(7);
        int hits = 0;
        for (int r = 0; r < 150; r++)
        {
            // from a sphere around the body towards a point near it, so that many rays hit and some graze
            var from = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.2f, rng.NextSingle() - 0.5f)) * 4f;
            var to = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 0.8f, rng.NextSingle() - 0.5f) * 2f;
            var ray = new Ray(from, to - from);
            float expected = BruteForce(jelly.currentMesh!, ray);
            var hit = jelly.raycastMesh(ray);
            if (float.IsPositiveInfinity(expected)) Assert.Null(hit);
            else
            {
                Assert.NotNull(hit);
                AssertNear(ray.GetPoint(expected), hit.Value, 1e-4f);
                hits++;
            }
        }
        // With 150 rays, the upper limit of 149 demands at least one miss and the lower one at
        // least 30 hits, so neither branch above can go untested.
        Assert.InRange(hits, 30, 149); // both hits and misses were tried
    }
}
