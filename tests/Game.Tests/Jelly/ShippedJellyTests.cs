using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Jelly;

/// <summary>The shipped dome with the shipped tuning: it should behave like jelly.</summary>
public class ShippedJellyTests : EngineTest
{
    private static ElasticMesh ShippedJelly(string final = "heart")
    {
        var go = new GameObject("Jelly");
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = JellyParametersSO.loadDefault();
        jelly.init(ObjLoader.Load(Assets.PathOf("meshes", "heart.obj")), ObjLoader.Load(Assets.PathOf("meshes", final + ".obj")));
        return jelly;
    }

    [Fact]
    public void After_the_landing_wiggle_the_top_bounces_a_few_times_and_settles()
    {
        var jelly = ShippedJelly();
        int top = 0; // the top centre of the dome
        float rest = jelly.vertices[top].currentPosition.Y;
        jelly.dropEffect(2.5f, 1.5f);
        var heights = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            jelly.step(1f / 60f);
            heights.Add(jelly.vertices[top].currentPosition.Y - rest);
        }
        float peak = heights.Max();
        // Pairs each height with the next one and counts the pairs whose signs differ, so one full
        // swing up and down gives two crossings of the rest height.
        int crossings = heights.Zip(heights.Skip(1)).Count(p => MathF.Sign(p.First) != MathF.Sign(p.Second));
        Assert.InRange(peak, 0.02f, 0.5f);                     // visibly up, not off the plate
        Assert.InRange(crossings, 3, 30);                      // it wobbles, it does not just creep back
        // The limit grows with the swing: a peak of 0.2 allows 0.002 + 0.0001 = 0.0021 after 240
        // steps, which are 4 s.
        Assert.True(MathF.Abs(heights[^1]) < 0.01f * peak + 1e-4f, $"still moving after 4 s: {heights[^1]}");
    }

    [Fact]
    public void Full_fix_springs_the_dome_into_the_target_shape()
    {
        var jelly = ShippedJelly("star");
        jelly.setPositionFix(100f);
        for (int i = 0; i < 300; i++) jelly.step(1f / 60f);
        float worst = jelly.vertices.Max(v => Vector3.Distance(v.currentPosition, v.finalPosition));
        Assert.True(worst < 1e-3f, $"a vertex is {worst} from its target after 5 s");
        Assert.All(jelly.vertices, v => Assert.Equal(1f, v.fixRatio()));
    }

    [Fact]
    public void The_frame_step_allocates_nothing()
    {
        var jelly = ShippedJelly();
        jelly.dropEffect(2.5f, 1.5f);
        jelly.step(1f / 60f);
        jelly.addForce(new Vector3(0.01f, 0, 0));
        jelly.step(1f / 60f); // the pulling path is warm too
        int frame = 0;
        long allocated = Allocations.PerBatch(() =>
        {
            // The counter rises after the first test, so forces fall on even frames and the
            // raycast on every tenth, which is one without a new force.
            if (frame++ % 2 == 0) jelly.addForce(new Vector3(0.01f, 0, 0.02f));
            jelly.step(1f / 60f);
            if (frame % 10 == 0) jelly.raycastMesh(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY));
        }, warmUpFrames: 200);
        Assert.Equal(0, allocated);
    }
}

/// <summary>The shipped target shapes as meshes: smooth where a player sees them.</summary>
public class ShippedShapeTests : EngineTest
{
    /// <summary>
    /// How sharply the surface turns across the direction round the body near the heart's point: the largest
    /// angle between the smooth normals of two neighbouring vertices, per metre between them, over the edges
    /// that run round the body (not up it: the rim and the base are meant to turn) within 0.45 m of the point
    /// and above the base's rounding. A crease from the point up over the top turns the normal by 35–40°
    /// from one vertex to the next.
    /// </summary>
    private static float SharpestTurnRoundTheTip(Mesh mesh)
    {
        mesh.RecalculateNormals();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tip = v.MinBy(p => p.Z); // the heart points towards the camera (-z)
        bool Near(Vector3 p) => new Vector2(p.X - tip.X, p.Z - tip.Z).Length() < 0.45f && p.Y > 0.1f;
        float worst = 0f;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            for (int e = 0; e < 3; e++)
            {
                int a = t[i + e], b = t[i + (e + 1) % 3];
                if (!Near(v[a]) || !Near(v[b])) continue;
                var along = v[b] - v[a];
                var radial = new Vector3(v[a].X + v[b].X, 0f, v[a].Z + v[b].Z);
                if (along.LengthSquared() < 1e-10f || radial.LengthSquared() < 1e-10f) continue;
                var round = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, radial));
                if (MathF.Abs(Vector3.Dot(Vector3.Normalize(along), round)) < 0.9f) continue; // runs up or across the body
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(n[a], n[b]), -1f, 1f)) * 180f / MathF.PI;
                worst = MathF.Max(worst, angle / Vector3.Distance(v[a], v[b]));
            }
        return worst;
    }

    [Fact]
    public void The_heart_has_no_crease_at_its_point()
    {
        float heart = SharpestTurnRoundTheTip(ObjLoader.Load(Assets.PathOf("meshes", "heart.obj")));
        // measured this way the dome turns at most about 110° a metre, the star round its points 250, a heart
        // with a crease from its point over the top about 640
        Assert.True(heart < 250f, $"the surface turns {heart:F0}° a metre round the heart's point");
    }
}
