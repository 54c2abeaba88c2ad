using System.Numerics;
using Engine;
using TestSupport;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>Paint balls on the jelly: they sit on its surface, never inside each other, and their bursts leave the jelly as it was.</summary>
public class PaintRestingTests : EngineTest
{
    private static List<PaintParticle> Pour(ElasticMesh jelly, PaintParts paint, string kind, IEnumerable<Vector3> landings)
    {
        var template = paint.content.particles[kind];
        var balls = new List<PaintParticle>();
        foreach (var hit in landings)
        {
            var b = template.Instantiate(paint.paintBalls);
            b.Transform.Position = hit + Vector3.UnitY;
            b.dropToJelly(jelly, jelly.getClosestVertex(hit)!, hit, 1f, jelly.positionToUV(hit));
            balls.Add(b);
        }
        return balls;
    }

    public static TheoryData<string, int, float, bool> Heaps => new()
    {
        // kind of ball, how many, spread of their landing points around one spot, whether the surface
        // under each is still about level (a heap's dents make a steep pit, where only the parting is checked)
        { "ball_blue", 2, 0f, true },          // two on the very same point
        { "ball_yellow", 8, 0.6f, true },      // a few poured over a wide patch
        { "ball_red", 12, 0.03f, false },      // a heap poured on one place
        { "heart_pink", 20, 0.12f, false },    // candies poured on a short stretch
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void Balls_poured_on_one_place_come_to_rest_apart_on_the_surface(string kind, int count, float spread, bool levelGround)
    {
        PaintFixtures.MainCamera();
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f));
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        Frames(2);
        var paint = PaintBuilder.build(null!, sim, PaintContent.load());
        var landings = Enumerable.Range(0, count).Select(i =>
        {
            float a = i * 2.4f;
            return new Vector3(0.2f + spread * MathF.Cos(a) * (i % 3) / 2f, PaintFixtures.JellyTop, -0.1f + spread * MathF.Sin(a) * (i % 3) / 2f);
        }).ToList();
        var balls = Pour(jelly, paint, kind, landings);
        // on the way down nothing shades a ball as sunk into the gel
        Assert.All(balls, b => Assert.Equal(0f, b._meshRenderer!.SharedMaterial!.GetFloat("_ContactSoftness")));
        Seconds(3f);

        Assert.All(balls, b => Assert.Equal(PaintBallParticleState.ON_JELLY, b.state));
        Assert.All(balls, b => Assert.True(b.radius > 0.01f, $"a {kind} has no size"));
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
            {
                float d = Vector3.Distance(balls[i].Transform.Position, balls[j].Transform.Position);
                float touch = balls[i].radius + balls[j].radius;
                Assert.True(d >= touch * 0.97f, $"{kind} {i} and {j} overlap: {d:0.000} apart, {touch:0.000} when touching");
            }
        // each resting ball shades with its own contact, not one every ball of the kind shares
        Assert.Equal(balls.Count, balls.Select(b => b._meshRenderer!.SharedMaterial).Distinct().Count());
        // each sits on the surface, sunk in softly (never to its middle, even in the dent of a heap), never floating off it
        foreach (var b in balls.Where(_ => levelGround))
        {
            var surface = jelly.raycastMesh(new Ray(b.Transform.Position + Vector3.UnitY, -Vector3.UnitY));
            Assert.True(surface.HasValue, $"a {kind} is off the jelly");
            float above = b.Transform.Position.Y - surface!.Value.Y;
            Assert.True(above / b.radius is > 0.3f and < 1.1f, $"a {kind} of radius {b.radius:0.000} sits {above:0.000} above the surface under it");
            // its shading sinks it into that surface: the contact plane its material carries runs through the
            // surface under the ball, facing up, and the soft shading reaches a part of the radius above it
            var material = b._meshRenderer!.SharedMaterial!;
            var plane = material.GetVector("_ContactPlane");
            var up = new Vector3(plane.X, plane.Y, plane.Z);
            Assert.True(up.Y > 0.9f, $"the contact plane of a {kind} faces {up}");
            float off = Vector3.Dot(up, surface.Value) - plane.W;
            Assert.True(MathF.Abs(off) < 0.25f * b.radius, $"the contact plane of a {kind} is {off:0.000} off the surface under it");
            Assert.InRange(material.GetFloat("_ContactSoftness"), 0.2f * b.radius, b.radius);
        }
    }

    [Fact]
    public void A_burst_lifts_out_exactly_the_dent_its_landing_made_though_the_jelly_moved_in_between()
    {
        PaintFixtures.MainCamera();
        var jelly = PaintFixtures.Jelly(PaintFixtures.Slab(n: 17, half: 1.2f));
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });
        Frames(2);
        var paint = PaintBuilder.build(null!, sim, PaintContent.load());
        var restShape = jelly.vertices.Select(v => v.finalPosition).ToArray();
        var balls = Pour(jelly, paint, "ball_red", [new Vector3(0.3f, PaintFixtures.JellyTop, 0.2f), new Vector3(-0.4f, PaintFixtures.JellyTop, -0.3f)]);
        Seconds(1f);
        Assert.Contains(jelly.vertices, v => v.finalPosition.Y < PaintFixtures.JellyTop - 1e-3f); // dented
        // the jelly wobbles sideways between the landings and the bursts
        foreach (var v in jelly.vertices) v.addMomentum(new Vector3(1.5f, 0f, -1f));
        Frames(5);
        foreach (var b in balls) b.pop();
        Seconds(1.5f);
        for (int i = 0; i < restShape.Length; i++)
            Assert.True(Vector3.Distance(restShape[i], jelly.vertices[i].finalPosition) < 1e-5f,
                $"vertex {i} rests at {jelly.vertices[i].finalPosition}, not at {restShape[i]} as before the balls");
    }
}
