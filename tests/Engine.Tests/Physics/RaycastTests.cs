/*
 * Casts rays at box, sphere and mesh colliders and checks what is hit, where, at what distance and
 * with which normal, and how layers, triggers, back faces and the active state filter the hits.
 * Most tests build their scene with Make or MakeShape and cast the shared ray Down, which starts
 * at y = 10, so a surface at height h is hit at distance 10 - h. The static query settings on
 * Engine.Physics are state shared by all queries, and two tests change them.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class RaycastTests : EngineTest
{
    /// <summary>
    /// Runs down the y axis, so a shape has to cover x = 0, z = 0 to be hit.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 10, 0), -Vector3.UnitY);

    private static T Make<T>(string name, Vector3 position, int layer = 0) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>A flat 2 x 2 square at y = 0 facing up (clockwise seen from above).</summary>
    private static Mesh Square()
    {
        var m = new Mesh("square")
        {
            Vertices = [new(-1, 0, -1), new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1)],
        };
        // Both triangles share the diagonal from (-1, -1) to (1, 1) in x and z: triangle 0 covers
        // the side where z > x, triangle 1 the side where x > z.
        m.Triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    /// <summary>
    /// The names are matched in MakeShape, where any name other than box or sphere gives the mesh.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "mesh" };

    /// <summary>
    /// Each shape has its top 1 above the given point: the box by half its size, the sphere by its
    /// radius, the flat mesh by being lifted. This lets the theories expect the same numbers for
    /// all three.
    /// </summary>
    private static Collider MakeShape(string kind, Vector3 at, int layer = 0)
    {
        switch (kind)
        {
            case "box":
                var b = Make<BoxCollider>("box", at, layer);
                b.Size = new Vector3(2, 2, 2);
                return b;
            case "sphere":
                var s = Make<SphereCollider>("sphere", at, layer);
                s.Radius = 1f;
                return s;
            default:
                var m = Make<MeshCollider>("mesh", at, layer);
                m.SharedMesh = Square();
                m.Transform.Position = at + Vector3.UnitY; // its top face sits where the others' tops are
                return m;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RayDownHitsTheTopOfEachShape(string kind)
    {
        var c = MakeShape(kind, new Vector3(0, 2, 0));
        // Engine.Physics is spelled out because plain Physics would mean this test namespace.
        Assert.True(Engine.Physics.Raycast(Down, out var hit, 100f));
        Assert.Same(c, hit.Collider);
        // The top is at 2 + 1 = 3, which is 10 - 3 = 7 below the ray's origin.
        Assert.Equal(3f, hit.Point.Y, 4);
        Assert.Equal(7f, hit.Distance, 4);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-4f, $"normal {hit.Normal}");
        // Only a mesh has triangles to report; the others give -1. The ray meets the diagonal
        // shared by both triangles, and the first one is named.
        Assert.Equal(kind == "mesh" ? 0 : -1, hit.TriangleIndex);
        // the collider's own cast agrees
        Assert.True(c.Raycast(Down, out var own, 100f));
        Assert.Equal(hit.Point, own.Point);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MissesBesideTooFarAndBehind(string kind)
    {
        MakeShape(kind, new Vector3(0, 2, 0));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(3, 10, 0), -Vector3.UnitY), out _, 100f), "beside");
        // The surface is 7 away, so a limit of 6.9 ends the ray just before it.
        Assert.False(Engine.Physics.Raycast(Down, out _, 6.9f), "short of it");
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out _, 100f), "pointing away");
    }

    [Fact]
    public void NearestOfTwoWinsWhateverTheCreationOrder()
    {
        // The far box is created first and its top is at 1; the sphere's top is at 5. Going by
        // creation order would return the wrong one.
        var far = MakeShape("box", new Vector3(0, 0, 0));
        var near = MakeShape("sphere", new Vector3(0, 4, 0));
        Assert.True(Engine.Physics.Raycast(Down, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(5f, hit.Point.Y, 4);
        near.Enabled = false;
        Assert.True(Engine.Physics.Raycast(Down, out hit));
        Assert.Same(far, hit.Collider);
        var all = Engine.Physics.RaycastAll(Down);
        Assert.Single(all);
        near.Enabled = true;
        all = Engine.Physics.RaycastAll(Down);
        // RaycastAll lists the nearest hit first, here the reverse of the creation order.
        Assert.Equal([near, far], all.Select(h => h.Collider));
    }

    [Fact]
    public void LayerMaskExcludesLayersAndIgnoreRaycastIsSkippedByDefault()
    {
        var top = MakeShape("box", new Vector3(0, 4, 0), layer: 12);
        var bottom = MakeShape("box", new Vector3(0, 0, 0), layer: 0);
        Assert.Same(top, Hit(Engine.Physics.DefaultRaycastLayers));
        // The mask has one bit per layer; inverting 1 << 12 leaves every layer but 12, so the ray
        // passes through the top box.
        Assert.Same(bottom, Hit(~(1 << 12)));
        Assert.Same(top, Hit(1 << 12));
        Assert.Null(Hit(1 << 5));
        bottom.GameObject.Layer = Engine.Physics.IgnoreRaycastLayer;
        // The top box is masked out and the bottom one now lies on a layer that the default mask
        // lacks, so nothing is left. AllLayers below does include that layer.
        Assert.Null(Hit(Engine.Physics.DefaultRaycastLayers & ~(1 << 12)));
        Assert.Same(bottom, Hit(Engine.Physics.AllLayers & ~(1 << 12)));

        static Collider? Hit(int mask) => Engine.Physics.Raycast(Down, out var h, 100f, mask) ? h.Collider : null;
    }

    [Fact]
    public void TriggersAreHitUnlessTheQueryIgnoresThem()
    {
        // The trigger hangs above the solid box, so the collider returned tells whether triggers
        // were counted.
        var trigger = MakeShape("sphere", new Vector3(0, 4, 0));
        trigger.IsTrigger = true;
        var solid = MakeShape("box", Vector3.Zero);
        Assert.True(Engine.Physics.Raycast(Down, out var h));
        Assert.Same(trigger, h.Collider);
        Assert.True(Engine.Physics.Raycast(Down, out h, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(solid, h.Collider);
        // The static setting decides for calls that pass no interaction; an explicit Collide
        // further down overrides it.
        Engine.Physics.QueriesHitTriggers = false;
        Assert.True(Engine.Physics.Raycast(Down, out h));
        Assert.Same(solid, h.Collider);
        Assert.True(Engine.Physics.Raycast(Down, out h, 100f, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(trigger, h.Collider);
    }

    [Fact]
    public void InactiveObjectsAndDestroyedCollidersAreNotHit()
    {
        var c = MakeShape("box", Vector3.Zero);
        c.GameObject.SetActive(false);
        Assert.False(Engine.Physics.Raycast(Down, out _));
        Assert.False(c.Raycast(Down, out _, 100f));
        c.GameObject.SetActive(true);
        Assert.True(Engine.Physics.Raycast(Down, out _));
        // Takes effect at once, so the cast on the next line must already miss.
        EngineObject.DestroyImmediate(c);
        Assert.False(Engine.Physics.Raycast(Down, out _));
    }

    [Fact]
    public void MeshHitReportsTheTriangleAndFollowsTheTransformAndLiveVertices()
    {
        var mc = Make<MeshCollider>("mesh", Vector3.Zero);
        var mesh = Square();
        mc.SharedMesh = mesh;
        mc.Transform.Position = new Vector3(5, 1, 0);
        mc.Transform.LocalScale = new Vector3(2, 1, 2);
        mc.Transform.EulerAngles = new Vector3(0, 90, 0);
        // point (5.5, ., -1.5) maps to local (0.75, ., 0.25) after the turn and scale: the second triangle (0, 2, 3)
        var ray = new Ray(new Vector3(5.5f, 10, -1.5f), -Vector3.UnitY);
        Assert.True(Engine.Physics.Raycast(ray, out var hit));
        // Counts triangles, not entries of the index array, where this one starts at 3.
        Assert.Equal(1, hit.TriangleIndex);
        Assert.Equal(1f, hit.Point.Y, 4);
        Assert.Equal(9f, hit.Distance, 4);
        var b = hit.BarycentricCoordinate;
        Assert.Equal(1f, b.X + b.Y + b.Z, 4);

        // the mesh moves under the collider without re-assigning it
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = 2f;
        // The vertices were edited in place, with no new array assigned, so this call is what
        // announces the change.
        mesh.MarkChanged();
        Assert.True(Engine.Physics.Raycast(ray, out hit));
        // Local height 2 * y scale 1 + position 1 = 3.
        Assert.Equal(3f, hit.Point.Y, 4);
    }

    [Fact]
    public void MeshBackFacesAreMissedUnlessAskedFor()
    {
        var mc = Make<MeshCollider>("mesh", Vector3.Zero);
        mc.SharedMesh = Square();
        // Comes from below and so meets the underside of a square that faces up.
        var up = new Ray(new Vector3(0.2f, -5, 0.3f), Vector3.UnitY);
        Assert.False(Engine.Physics.Raycast(up, out _));
        Engine.Physics.QueriesHitBackfaces = true;
        Assert.True(Engine.Physics.Raycast(up, out var hit));
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.99f, "the face normal, whichever side was hit");
    }

    [Fact]
    public void MeshIsHitByARayStartingInsideItsBounds()
    {
        var mc = Make<MeshCollider>("mesh", Vector3.Zero);
        var mesh = Square();
        // a second square 2 above the first: the bounds span y 0..2
        mesh.Vertices = [.. mesh.Vertices, .. mesh.Vertices.Select(v => v + 2f * Vector3.UnitY)];
        // The copied vertices are numbers 4 to 7, so the copied triangles need their indices moved
        // by 4.
        mesh.Triangles = [.. mesh.Triangles, .. mesh.Triangles.Select(i => i + 4)];
        mc.SharedMesh = mesh;
        // Starts between the two squares, already inside the mesh's bounds. The triangles must
        // still be tested, and the lower square is 1 away.
        Assert.True(mc.Raycast(new Ray(new Vector3(0.2f, 1f, 0.3f), -Vector3.UnitY), out var hit, 100f));
        Assert.Equal(1f, hit.Distance, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-0.6f, 0.8f, 0f)]
    public void BoxNormalIsTheFaceTheRayEnters(float x, float y, float z)
    {
        var box = MakeShape("box", Vector3.Zero);
        box.Transform.EulerAngles = new Vector3(0, 0, 0);
        var n = Vector3.Normalize(new Vector3(x, y, z));
        var ray = new Ray(n * 10f, -n);
        Assert.True(box.Raycast(ray, out var hit, 100f));
        // A ray aimed at the centre of a cube enters through the face on the axis where it is
        // longest. For (-0.6, 0.8, 0) it starts at (-6, 8, 0) and reaches y = 1 at x = -0.75,
        // within the top face, so the normal is +Y.
        var axis = MathF.Abs(n.X) >= MathF.Abs(n.Y) && MathF.Abs(n.X) >= MathF.Abs(n.Z) ? new Vector3(MathF.Sign(n.X), 0, 0)
            : MathF.Abs(n.Y) >= MathF.Abs(n.Z) ? new Vector3(0, MathF.Sign(n.Y), 0) : new Vector3(0, 0, MathF.Sign(n.Z));
        Assert.True(Vector3.Distance(hit.Normal, axis) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void RayStartingInsideASolidShapeDoesNotHitIt()
    {
        var box = MakeShape("box", Vector3.Zero);
        var sphere = MakeShape("sphere", new Vector3(5, 0, 0));
        // The far wall is not reported as a hit either. Bounds.IntersectRay differs: from inside
        // it returns true with distance 0.
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out _, 100f));
        Assert.False(sphere.Raycast(new Ray(new Vector3(5, 0, 0), Vector3.UnitY), out _, 100f));
    }
}
