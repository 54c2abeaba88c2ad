/*
 * Steps the dome by hand under the shipped parameters and checks three things: the landing wobble
 * dies out, a full fix pulls the body into its target mesh, and a frame step allocates no memory.
 * Each test gets a body of its own from ShippedJelly and drives it with fixed steps of 1/60 s, so
 * the outcome depends on the number of steps and not on the clock.
 */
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
        jelly.init(ObjLoader.Load(Assets.PathOf("meshes", "dome.obj")), ObjLoader.Load(Assets.PathOf("meshes", final + ".obj")));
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
