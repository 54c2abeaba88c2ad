using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

/// <summary>
/// A rigid body whose object grows or shrinks while it touches nothing (the packed pieces riding in the
/// package as it swells): its shapes take the new sizes in place. The steps make no garbage, and what the
/// body meets afterwards is what a body made at that size meets.
/// </summary>
public class GrowingBodyTests : EngineTest
{
    public enum Kind { Box, BoxOffCentre, Sphere, Cylinder }

    /// <summary>A kinematic body at the origin with one collider of the kind, its top at about 0.5 at scale 1.</summary>
    private static RigidBody Platform(Kind kind, float scale)
    {
        var go = new GameObject("platform");
        go.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case Kind.Box: go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f); break;
            case Kind.BoxOffCentre:
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 0.6f, 2f);
                box.Center = new Vector3(0.1f, 0.2f, 0f);
                break;
            case Kind.Sphere: go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case Kind.Cylinder:
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = 1f;
                cylinder.Height = 1f;
                break;
        }
        var rb = go.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        return rb;
    }

    private static RigidBody Cube(Vector3 at)
    {
        var go = new GameObject("cube");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        return go.AddComponent<RigidBody>();
    }

    private static void Grow(RigidBody platform, float to, int frames)
    {
        float from = platform.Transform.LocalScale.X;
        for (int i = 1; i <= frames; i++)
        {
            platform.Transform.LocalScale = new Vector3(from + (to - from) * i / frames);
            Frames();
        }
    }

    public static TheoryData<Kind> Kinds => new() { Kind.Box, Kind.BoxOffCentre, Kind.Sphere, Kind.Cylinder };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_growing_body_steps_without_garbage(Kind kind)
    {
        var platform = Platform(kind, 0.5f);
        Cube(new Vector3(3f, 1f, 0f)); // a dynamic body elsewhere, so the world steps
        Frames(10);
        float scale = 0.5f;
        long bytes = Allocations.PerBatch(() =>
        {
            scale += 0.002f;
            platform.Transform.LocalScale = new Vector3(scale);
            Frames();
        }, warmUpFrames: 20);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A platform grown in place from a tenth of its size catches a falling cube where a platform made at the
    /// full size does: the broad and narrow phase see the new size, not the old one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_body_grown_in_place_meets_what_a_body_made_at_that_size_meets(Kind kind)
    {
        float Landing(bool grown)
        {
            World.Reset();
            var platform = Platform(kind, grown ? 0.1f : 1f);
            Cube(new Vector3(5f, 1f, 0f)); // so the world steps while the platform grows
            if (grown) Grow(platform, 1f, 30);
            else Frames(30);
            // off the small platform's reach, inside the full one's (on the ball's top, where it balances)
            var cube = Cube(kind == Kind.Sphere ? new Vector3(0f, 1.5f, 0f) : new Vector3(0.25f, 1.5f, 0.1f));
            Seconds(1f);
            return cube.Transform.Position.Y;
        }
        float made = Landing(grown: false), grown = Landing(grown: true);
        Assert.True(made > 0.2f, $"the cube lands on the full-size platform (y {made})");
        Assert.Equal(made, grown, 3);
    }
}
