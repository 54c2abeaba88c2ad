/*
 * Pins down the rules of the soft body ElasticMesh on small boxes and loose points whose results
 * can be worked out by hand. A test makes a body with MakeJelly, or wires the GameObject itself
 * when it needs the scale, the filter, the renderer or a failing init. It then calls an effect,
 * steps if the effect shows only in the simulation, and reads the vertices back. Wanted positions
 * are set by step, so step has to come before reading them. Params supplies flat curves and
 * factors of 1, which leaves the value under test as the one that shapes the result.
 */
using System.Numerics;
using Engine;
using TestSupport;
using static Game.Tests.Jelly.JellyFixtures;

namespace Game.Tests.Jelly;

public class ElasticMeshTests : EngineTest
{
    /// <summary>
    /// Uneven spacing gives each point its own distance from the first: about 1.118, 2.236 and
    /// 4.583. The last is therefore the farthest, which the fall-off test relies on.
    /// </summary>
    private static readonly Vector3[] Line = { new(-1, 0, 0), new(0, 0.5f, 0), new(1, 1, 0), new(3, 1, 2) };

    /// <summary>
    /// The target lies one unit above the start, so a position fix has somewhere to move the body.
    /// </summary>
    private static ElasticMesh LineJelly(JellyParametersSO? p = null) =>
        MakeJelly(Points(Line), Points(Line.Select(v => v + new Vector3(0, 1, 0)).ToArray()), p);

    [Fact]
    public void Init_builds_one_vertex_per_vertex_with_uvs_of_the_final_shape()
    {
        // The two boxes differ in all their proportions, so texture coordinates taken from the
        // initial bounds instead of the final ones would not match.
        var initial = Box(new Vector3(-1, 0, -1), new Vector3(1, 1, 1));
        var final = Box(new Vector3(-2, 0, -0.5f), new Vector3(2, 0.5f, 0.5f));
        var go = new GameObject("Jelly");
        go.Transform.LocalScale = Vector3.Zero; // shrunk away by the previous level's burst
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = Params();
        jelly.init(initial, final);

        Assert.Equal(8, jelly.vertices.Length);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        var mesh = jelly.currentMesh!;
        // The live mesh is rewritten by each step, so it must be a separate object or the level's
        // own mesh would be deformed.
        Assert.NotSame(initial, mesh);
        Assert.Equal(initial.Vertices, mesh.Vertices);
        Assert.Equal(initial.Triangles, mesh.Triangles);
        for (int i = 0; i < 8; i++)
        {
            var v = jelly.vertices[i];
            Assert.Equal(initial.Vertices[i], v.initialPosition);
            Assert.Equal(final.Vertices[i], v.finalPosition);
            Assert.Equal(v.initialPosition, v.currentPosition);
            Assert.Equal(initial.Normals[i], v.normal);
            Assert.Equal(0f, v.positionFixReceived);
            Assert.Equal(100f, v.requiredPositionFix);
            Assert.Equal(0.8f, v.ignoreFixWhenFull);
            // x to u, z to v across the final shape's bounds: the top straight down, the rest folded in
            // towards the middle (never past it) so that it does not streak down the sides
            var straightDown = new Vector2((final.Vertices[i].X + 2) / 4, (final.Vertices[i].Z + 0.5f));
            // The final shape spans 4 in x and 1 in z, hence the division for u alone. A corner at
            // (2, -0.5) reads (1, 0) straight down. The upward share of the normal decides which
            // rule a vertex follows.
            if (final.Normals[i].Y / final.Normals[i].Length() >= JellyWallMapping.topFacing) Assert.Equal(straightDown, mesh.UV[i]);
            else
            {
                var middle = new Vector2(0.5f, 0.5f);
                Assert.True(Vector2.Distance(mesh.UV[i], middle) < Vector2.Distance(straightDown, middle) - 1e-4f, $"vertex {i} reads {mesh.UV[i]}, not folded in from {straightDown}");
                // A positive dot product means the folded point is still on its own side of the
                // middle.
                Assert.True(Vector2.Dot(mesh.UV[i] - middle, straightDown - middle) > 0f, $"vertex {i} is folded past the middle");
            }
        }
    }

    [Fact]
    public void Init_shows_the_live_mesh_in_the_filter_and_gives_the_renderer_the_level_material()
    {
        var go = new GameObject("Jelly");
        var renderer = go.AddComponent<MeshRenderer>();
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = Params();
        jelly._meshRenderer = renderer;
        var material = new Material(Shader.FromSource("test", null, "void main() {}"));
        // No MeshFilter was added by hand, so init has to supply one.
        jelly.init(Points(Line), Points(Line), material);
        Assert.Same(jelly.currentMesh, go.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(material, jelly.currentMaterial);

        var first = jelly.currentMesh;
        jelly.init(Points(Line), Points(Line), null); // the next level: a new body, the same filter, the material kept
        Assert.NotSame(first, jelly.currentMesh);
        // A second init must reuse that filter; one more per level would pile up on the object.
        Assert.Single(go.GetComponents<MeshFilter>());
        Assert.Same(jelly.currentMesh, go.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(material, jelly.currentMaterial);
    }

    [Fact]
    public void Init_refuses_meshes_whose_vertex_counts_differ()
    {
        var go = new GameObject("Jelly");
        var jelly = go.AddComponent<ElasticMesh>();
        jelly._jellyParams = Params();
        // Vertices are paired by index between the two shapes, so 4 against 3 leaves one without a
        // target. Both counts must appear in the message.
        var e = Assert.Throws<ArgumentException>(() => jelly.init(Points(Line), Points(Line[..3])));
        Assert.Contains("4 vertices", e.Message);
        Assert.Contains("3", e.Message);
    }

    [Fact]
    public void Per_vertex_factors_come_from_one_noise_value_within_their_ranges()
    {
        var p = Params();
        p._springRandomValues = new Vector2(0.5f, 1.5f);
        p._dampRandomValues = new Vector2(2f, 4f);
        p._randomPerlinFactor = 1.7f;
        // The points are spread in x and y, the two coordinates fed to the noise, so that
        // neighbours draw different values.
        var pts = Enumerable.Range(0, 50).Select(i => new Vector3(i * 0.37f, i * 0.11f, 0)).ToArray();
        var jelly = MakeJelly(Points(pts), Points(pts), p);
        foreach (var v in jelly.vertices)
        {
            float n = Noise.Perlin(v.initialPosition.X * 1.7f, v.initialPosition.Y * 1.7f);
            // Both factors are minimum + (maximum - minimum) * n with the same n. For n = 0.4 the
            // spring factor is 0.9 and the damping factor 2.8.
            Assert.Equal(0.5f + n, v.springFactor, 4);
            Assert.Equal(2f + 2f * n, v.dampFactor, 4);
        }
        // Guards against a constant noise value, which would satisfy the two equations above for
        // every vertex.
        Assert.True(jelly.vertices.Select(v => v.springFactor).Distinct().Count() > 10, "the factors should vary over the body");
    }

    /// <summary>
    /// The rows cover frames above the cap, exactly at it and below it. A frame of 0.1 s is cut to
    /// 0.032 s and the rest is dropped, not caught up in further steps; 0.02 s passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.032f)]
    [InlineData(1.0f, 0.032f)]
    [InlineData(0.032f, 0.032f)]
    [InlineData(0.02f, 0.02f)]
    public void A_long_frame_is_simulated_as_a_step_of_at_most_0_032_s(float frame, float simulated)
    {
        var a = LineJelly();
        var b = LineJelly();
        a.setPositionFix(100f);
        b.setPositionFix(100f);
        a.step(frame);
        b.step(simulated);
        for (int i = 0; i < Line.Length; i++)
        {
            Assert.Equal(b.vertices[i].currentPosition, a.vertices[i].currentPosition);
            Assert.Equal(b.vertices[i].speed, a.vertices[i].speed);
        }
        // Without movement the two bodies would agree whatever the cap did.
        Assert.NotEqual(Line[0], a.vertices[0].currentPosition);
    }

    [Fact]
    public void The_engine_frame_runs_the_step_with_the_capped_frame_time_and_rewrites_the_mesh()
    {
        var a = LineJelly();
        var b = LineJelly();
        // Both bodies get the same push, so the engine's step and the manual one start from equal
        // states.
        a.setPositionFix(100f);
        b.setPositionFix(100f);
        b.Enabled = false; // stepped by hand only
        // Taken before the frame, since the version shows that the mesh was written again even
        // where values happen to be equal.
        int version = a.currentMesh!.Version;
        // 0.25 s is well above the cap, so the engine's path matches the other body only if it is
        // capped too.
        World.Step(0.25f);
        b.step(ElasticMesh.MaxStep);
        Assert.Equal(b.vertices[1].currentPosition, a.vertices[1].currentPosition);
        Assert.True(a.currentMesh.Version > version);
        for (int i = 0; i < Line.Length; i++) Assert.Equal(a.vertices[i].currentPosition, a.currentMesh.Vertices[i]);
    }

    [Fact]
    public void Before_any_pick_a_pull_reaches_every_vertex_with_the_curve_value_at_zero_and_lasts_one_frame()
    {
        // The curve is 0.6 at 0 and falls to 0 at 1. Before a pick every distance is 0, so all
        // vertices read 0.6.
        var pull = Curve.Linear(0, 0.6f, 1, 0);
        var jelly = LineJelly(Params(pull));
        Assert.All(jelly.vertices, v => Assert.Equal(0f, v.getDistance()));
        var force = new Vector3(0.5f, 0, 0.25f);
        jelly.addForce(force);
        jelly.step(1f / 60f);
        // No position fix was given, so the wanted place is the initial one plus the pull. The
        // first point goes from (-1, 0, 0) to (-0.7, 0, 0.15).
        for (int i = 0; i < Line.Length; i++) AssertNear(Line[i] + force * 0.6f, jelly.vertices[i].wantedPosition);

        jelly.step(1f / 60f); // the force was used up
        for (int i = 0; i < Line.Length; i++) AssertNear(Line[i], jelly.vertices[i].wantedPosition);
    }

    [Fact]
    public void After_a_pick_the_pull_falls_off_with_the_distance_share_and_is_clamped()
    {
        // 1.5 at the pick point is clamped to 1; the farthest vertex (share 1) gets nothing
        var pull = Curve.Linear(0, 1.5f, 1, 0);
        var jelly = LineJelly(Params(pull));
        // Sets each vertex's distance from the picked point. The pull curve is then read at that
        // distance divided by the largest one.
        jelly.updatePickPosition(Line[0]);
        float farthest = Vector3.Distance(Line[0], Line[3]);
        Assert.Equal(Vector3.Distance(Line[0], Line[2]), jelly.vertices[2].getDistance(), 5);

        var force = new Vector3(0, 0, 1);
        jelly.addForce(force * 0.5f);
        jelly.addForce(force * 0.5f); // forces of one frame add up
        jelly.step(1f / 60f);
        // The two halves add up to one whole force, and the curve's 1.5 is held to 1, so the
        // vertex is pulled by exactly that force and no further.
        AssertNear(Line[0] + force, jelly.vertices[0].wantedPosition);
        float share = Vector3.Distance(Line[0], Line[2]) / farthest;
        // The share is 2.236 / 4.583, about 0.488, where the curve gives about 0.768. This lies
        // under the limit of 1, so it is used as it is.
        AssertNear(Line[2] + force * pull.Evaluate(share), jelly.vertices[2].wantedPosition, 1e-3f);
        AssertNear(Line[3], jelly.vertices[3].wantedPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 1f, 1f, 0.5f)]
    [InlineData(-1f, -1f, 0f, 0f)]     // outside the final bounds: clamped
    [InlineData(5f, 9f, 1f, 1f)]
    [InlineData(-3f, 4f, 0f, 1f)]
    public void Position_to_uv_spans_the_final_bounds_and_clamps(float x, float z, float u, float v)
    {
        var final = Box(new Vector3(0, 0, 0), new Vector3(2, 1, 2));
        var jelly = MakeJelly(Box(new Vector3(0, 0, 0), new Vector3(1, 1, 1)), final);
        // The height of 7 is far outside the box and must not matter. The final shape spans 0 to
        // 2, so x = 2 and z = 1 give (1, 0.5); the initial box, half as wide, would give (1, 1).
        Assert.Equal(new Vector2(u, v), jelly.positionToUV(new Vector3(x, 7f, z)));
    }

    [Fact]
    public void Position_to_uv_of_flat_final_bounds_gives_zero_on_that_axis()
    {
        var flat = new[] { new Vector3(0, 0, 1), new Vector3(2, 0, 1) }; // all z equal
        var jelly = MakeJelly(Points(flat), Points(flat));
        // The bounds have no depth in z, where a plain division would yield infinity or NaN; that
        // axis reads 0. The other still works: 0.5 / 2 = 0.25.
        Assert.Equal(new Vector2(0.25f, 0f), jelly.positionToUV(new Vector3(0.5f, 0, 3)));
    }

    [Fact]
    public void Closest_vertex_uses_wanted_positions_and_the_lower_index_wins_a_tie()
    {
        var pts = new[] { new Vector3(5, 0, 0), new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 3) };
        var jelly = MakeJelly(Points(pts), Points(pts));
        jelly.step(1f / 60f); // sets the wanted positions
        Assert.Same(jelly.vertices[1], jelly.getClosestVertex(Vector3.Zero)); // 1 and 2 are equally near
        // The last point is 1 away and the next nearest about 2.24, so here distance decides and
        // not the index.
        Assert.Same(jelly.vertices[3], jelly.getClosestVertex(new Vector3(0, 0, 2)));

        var empty = new GameObject("Empty").AddComponent<ElasticMesh>();
        // A body that was never initialised has no vertices and answers null instead of throwing.
        Assert.Null(empty.getClosestVertex(Vector3.Zero));
        empty.step(0.1f); // nothing to simulate before init
    }

    [Fact]
    public void Explode_replaces_velocities_while_custom_speed_and_the_drop_wiggle_add_to_them()
    {
        var pts = new[] { new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(0, 0, 0) };
        var jelly = MakeJelly(Points(pts), Points(pts));
        // A speed along z, which none of the effects below produces, shows whether an old velocity
        // was replaced or kept.
        foreach (var v in jelly.vertices) v.setSpeed(new Vector3(0, 0, 7));

        var curve = Curve.Linear(0, 1, 4, 0.5f);
        jelly.explodeEffect(new Vector3(0, 1, 0), 3f, curve, 2f);
        // At the centre there is no direction to throw the vertex in, so its speed becomes zero
        // and not NaN.
        Assert.Equal(Vector3.Zero, jelly.vertices[0].speed);                                  // at the centre
        // The curve is read at distance times the last argument: 2 * 2 = 4 gives 0.5 and a speed
        // of 1.5. The vertex below is 1 away, reads 0.75 at 2 and gets 2.25 downwards.
        AssertNear(new Vector3(1, 0, 0) * 3f * curve.Evaluate(4f), jelly.vertices[1].speed);   // old speed gone
        AssertNear(new Vector3(0, -1, 0) * 3f * curve.Evaluate(2f), jelly.vertices[2].speed);

        var before = jelly.vertices.Select(v => v.speed).ToArray();
        var fall = Curve.Linear(0, 1, 1, 0);
        // Here the last argument is a radius that divides the distance: 0 reads the full 1, and 2
        // / 4 = 0.5 reads one half.
        jelly.addCustomSpeed(new Vector3(0, 1, 0), new Vector3(0, -2, 0), fall, 4f);
        AssertNear(before[0] + new Vector3(0, -2, 0), jelly.vertices[0].speed);
        AssertNear(before[1] + new Vector3(0, -2, 0) * 0.5f, jelly.vertices[1].speed);

        // Taken again because the previous effect changed the speeds, and the wiggle is to be
        // judged alone.
        before = jelly.vertices.Select(v => v.speed).ToArray();
        jelly.dropEffect(1.5f, 0.5f);
        Assert.True(jelly.vertices[0].speed.Y > before[0].Y);  // the top is thrown up on top of what it had
        Assert.Equal(before[2], jelly.vertices[2].speed);       // the base (y = 0) does not move
    }

    [Fact]
    public void Drop_wiggle_follows_the_final_bounds_and_scales_z_by_the_height_share()
    {
        var initial = new[] { new Vector3(0, 0, 0), new Vector3(1, 0.5f, 2), new Vector3(2, 1, 4) };
        var final = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 1), new Vector3(2, 2, 4) }; // bounds (0,0,0)..(2,2,4)
        var jelly = MakeJelly(Points(initial), Points(final));
        jelly.dropEffect(2f, 3f);

        Vector3 c = new(1, 1, 2), s = new(2, 2, 4);
        float l = s.Length();
        var p = initial[1];
        // The height comes from the initial position but is divided by the final bounds. Against
        // the initial height of 1 the share would be 0.5. With a strength of 2 the upward part is
        // 0.5.
        float h = 0.25f; // 0.5 of a 2 high target
        float r = MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Z - c.Z) * (p.Z - c.Z));
        var v = p - c;
        var expected = new Vector3(0, h * 2f, 0) + new Vector3(v.X * s.X / l, v.Y, v.Z * s.Y / l) * (h * 2f) * (r * 3f);
        AssertNear(expected, jelly.vertices[1].speed);
        // A height of 0 cancels both parts of the effect, so the base stays put even though this
        // vertex lies away from the centre.
        Assert.Equal(Vector3.Zero, jelly.vertices[0].speed);
    }

    [Fact]
    public void Position_fix_custom_offsets_and_final_position_shifts_act_by_distance_from_the_centre()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, 5, 0), new Vector3(0, 0, 3) };
        var jelly = MakeJelly(Points(pts), Points(pts));

        jelly.addPositionFix(new Vector3(0, -9, 0), 40f, 2f); // horizontal distance: 0, 1, 3
        // The heights of -9 and 5 are ignored. The fix fades linearly to the radius of 2: 40 * (1
        // - 1/2) = 20, and at 3 it stops at 0 instead of going negative.
        Assert.Equal(new[] { 40f, 20f, 0f }, jelly.vertices.Select(v => v.positionFixReceived));

        var fall = Curve.Linear(0, 1, 1, 0);
        // Height counts here, unlike in the fix above: the second point is about 5.1 away, reads
        // the curve at 0.51 and is pushed down by about 0.49.
        jelly.setCustomOffset(new Vector3(0, 0, 0), new Vector3(0, -1, 0), fall, 10f); // full 3D distance: 0, √26, 3
        AssertNear(new Vector3(0, -1, 0), jelly.vertices[0].customOffset);
        AssertNear(new Vector3(0, -(1 - MathF.Sqrt(26) / 10), 0), jelly.vertices[1].customOffset);
        jelly.setCustomOffset(new Vector3(0, 0, 3), new Vector3(0, -1, 0), fall, 1f); // replaces, not adds
        // The first vertex is 3 radii from the new centre and reads 0. The offset of -1 it held
        // before must be gone, as it would remain if offsets were added.
        Assert.Equal(Vector3.Zero, jelly.vertices[0].customOffset);
        AssertNear(new Vector3(0, -1, 0), jelly.vertices[2].customOffset);
        jelly.resetCustomOffset();
        Assert.All(jelly.vertices, v => Assert.Equal(Vector3.Zero, v.customOffset));

        jelly.addCustomFinalPosition(new Vector3(0, 100, 0), new Vector3(0, -0.5f, 0), fall, 2f); // horizontal: 0, 1, 3
        // A centre 100 units up changes nothing, since only x and z are measured. The first vertex
        // takes the whole shift of -0.5.
        AssertNear(new Vector3(0, -0.5f, 0), jelly.vertices[0].initialPosition);
        // One unit out of a radius of 2 leaves half the shift, so 5 becomes 4.75; the third vertex
        // is past the radius and keeps its place.
        AssertNear(new Vector3(1, 4.75f, 0), jelly.vertices[1].finalPosition);
        AssertNear(new Vector3(0, 0, 3), jelly.vertices[2].finalPosition);

        // Replaces what each vertex had received: the first ends at 250, not at 40 + 250.
        jelly.setPositionFix(250f);
        Assert.All(jelly.vertices, v => Assert.Equal(250f, v.positionFixReceived));
    }

    [Fact]
    public void Bounds_colours_and_release_read_the_live_body()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(1, 1, 1) };
        var final = new[] { new Vector3(0, 2, 0), new Vector3(1, 3, 1) };
        var finalMesh = Points(final);
        // Colours are set on the final mesh alone, so the live mesh can only have got them from
        // there.
        finalMesh.Colors = new[] { Color.Red, Color.Blue };
        var p = Params(releaseFactor: 3f);
        var jelly = MakeJelly(Points(pts), finalMesh, p);
        Assert.Equal(new[] { Color.Red, Color.Blue }, jelly.currentMesh!.Colors);

        jelly.setPositionFix(100f);
        for (int i = 0; i < 10; i++) jelly.step(1f / 60f);
        var b = jelly.getMeshBounds();
        Assert.Equal(jelly.vertices.Select(v => v.currentPosition.Y).Max(), b.Max.Y, 5);
        // The lowest vertex started at 0 and its target is at 2, so a minimum above 0 shows that
        // the bounds come from the current positions and not from the initial shape.
        Assert.True(b.Min.Y > 0f, "the bounds follow the moving vertices");

        // Distinct values written by hand make the two factors tell apart in the colour: spring
        // goes to red and damping to green.
        jelly.vertices[0].springFactor = 0.25f;
        jelly.vertices[0].dampFactor = 0.75f;
        jelly.updateColors();
        Assert.Equal(new Color(0.25f, 0.75f, 0, 1), jelly.currentMesh.Colors[0]);

        var v0 = jelly.vertices[0];
        // Kept before release, which adds to the speed instead of replacing it.
        var speed = v0.speed;
        jelly.release();
        // The kick is the gap to the wanted place times the release factor 3 and the spring factor
        // 0.25 set above, so 0.75 of the gap is added.
        AssertNear(speed + (v0.calculateWantedPosition() - v0.currentPosition) * 3f * 0.25f, v0.speed);
    }
}
