/*
 * Exercises rigid bodies through the running engine rather than in isolation: a test builds
 * objects in the one static world, lets Frames, Seconds or World.Step advance it, then reads
 * transforms, velocities and the RigidBodyWorld counters. Floor gives a collider without a body,
 * which the simulation treats as fixed, and Cube gives a dynamic body. The two log behaviours
 * collect collision reports, one list per body or one list shared by all. Tests that compare
 * several runs call World.Reset before each, since bodies and step count would otherwise carry
 * over.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class RigidBodyTests : EngineTest
{
    private sealed class ContactLog : Behaviour, ICollisionEnterHandler
    {
        /// <summary>
        /// Filled in the order the contacts are told, so Contacts[0] is the first thing the body
        /// touched.
        /// </summary>
        public readonly List<Collision> Contacts = new();

        public void OnCollisionEnter(Collision collision) => Contacts.Add(collision);
    }

    /// <summary>A fixed slab whose top is at height 0.</summary>
    private static BoxCollider Floor(float top = 0f)
    {
        var go = new GameObject("floor");
        // The box is 1 thick and centred on its object, so the object goes half a unit below the
        // wanted top: for top 0 the centre is at -0.5 and the slab spans -1 to 0.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, 20f);
        return box;
    }

    /// <summary>
    /// The size is the full edge, so a cube at rest on the floor has its centre at half of it: 0.1
    /// for the default 0.2, which is where the 0.09 to 0.11 landing ranges come from.
    /// </summary>
    private static RigidBody Cube(string name, Vector3 at, float size = 0.2f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_cube_falls_under_gravity_lands_on_the_floor_and_falls_asleep()
    {
        Floor();
        var cube = Cube("cube", new Vector3(0f, 2f, 0f));
        Frames(10);
        // free fall: after t seconds the cube has dropped g t² / 2 (the fixed steps lag by at most one)
        float t = RigidBodyWorld.StepCount * global::Engine.Physics.FixedDeltaTime;
        // Compared to one decimal because stepping does not follow the exact parabola: ten steps
        // of 1/60 s make t about 0.167 and the drop about 0.14.
        Assert.Equal(2f - 0.5f * 9.81f * t * t, cube.Transform.Position.Y, 1);
        Assert.True(cube.Velocity.Y < -1f);
        // The remaining fall takes well under a second, so most of the 4 s is there for the cube
        // to settle and go to sleep.
        Seconds(4f);
        Assert.InRange(cube.Transform.Position.Y, 0.09f, 0.11f);
        Assert.True(cube.IsSleeping, "a cube at rest on the floor sleeps");
    }

    /// <summary>Warming the rigid bodies' code runs on a scratch world: the scene's bodies, fixed colliders, steps and landing are as they were.</summary>
    [Fact]
    public void Warming_the_rigid_bodies_leaves_the_scenes_world_alone()
    {
        Floor();
        var cube = Cube("cube", new Vector3(0f, 2f, 0f));
        Frames(3);
        // Taken while the cube is still falling, so a stray step on the scene's world would show
        // in its position and speed as well as in the step count. The tuples are compared exactly,
        // without a tolerance.
        var before = (RigidBodyWorld.BodyCount, RigidBodyWorld.FixedCount, RigidBodyWorld.StepCount, cube.Transform.Position, cube.Velocity);
        global::Engine.Physics.WarmRigidBodies();
        global::Engine.Physics.WarmRigidBodies();
        Assert.Equal(before, (RigidBodyWorld.BodyCount, RigidBodyWorld.FixedCount, RigidBodyWorld.StepCount, cube.Transform.Position, cube.Velocity));
        // The untouched counters alone would not prove that the floor still works, so the fall is
        // played out onto it.
        Seconds(4f);
        Assert.InRange(cube.Transform.Position.Y, 0.09f, 0.11f);
    }

    /// <summary>
    /// A world made ahead: the first body to join (the first tap-tap piece) costs no more than the ones after
    /// it, instead of paying for the world's tables in the middle of play.
    /// </summary>
    [Fact]
    public void With_the_world_made_ahead_the_first_body_joins_as_cheaply_as_the_next()
    {
        Floor();
        Cube("warm-up", new Vector3(3f, 1f, 0f)); // the component types' first use, in any world
        // Drops the warm-up cube and its world but keeps what the process has already set up for
        // these types, so the measurement below sees only the cost of joining a world.
        World.Reset();
        Floor();
        global::Engine.Physics.WarmRigidBodies();
        global::Engine.Physics.PrepareRigidBodies();
        long Joining(string name, float x)
        {
            // The counter covers this thread only and never goes down, so the difference is what
            // making the object, its collider and its body allocated here, whether or not a
            // collection ran meanwhile.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Cube(name, new Vector3(x, 1f, 0f));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long first = Joining("first", 0f);
        long second = Joining("second", 0.5f);
        // A factor of two, not equality, leaves room for small differences between two joins while
        // a first body that had to build the world's tables would still stand out.
        Assert.True(first <= 2 * second, $"the first body took {first} B to join, the second {second} B");
        Assert.Equal(2, RigidBodyWorld.BodyCount);
    }

    /// <summary>
    /// An acceleration of 3 along X for 1 s moves the cube about 1.5, so the limit of 1 has slack.
    /// Y staying at 0 shows that no separate downward pull is left beside the vector.
    /// </summary>
    [Fact]
    public void Gravity_comes_from_the_one_world_gravity_vector()
    {
        global::Engine.Physics.Gravity = new Vector3(3f, 0f, 0f);
        var cube = Cube("cube", Vector3.Zero);
        Seconds(1f);
        Assert.True(cube.Transform.Position.X > 1f, $"x = {cube.Transform.Position.X}");
        Assert.Equal(0f, cube.Transform.Position.Y, 3);
    }

    [Fact]
    public void Physics_steps_are_fixed_whatever_the_frame_time()
    {
        var cube = Cube("cube", Vector3.Zero);
        cube.UseGravity = false;
        cube.Velocity = new Vector3(1f, 0f, 0f);
        // 1 s in frames of 1/60, 1/24 and uneven ones: the same 60 steps (the last may wait for the next frame), the same place
        var places = new List<float>();
        // Seventeen frames that add up to 1.0001 s: the small excess keeps float rounding from
        // leaving the sum just short of the last step.
        var uneven = new[] { 0.05f, 0.08f, 0.02f, 0.07f, 0.03f, 0.08f, 0.08f, 0.05f, 0.04f, 0.08f, 0.06f, 0.07f, 0.08f, 0.06f, 0.05f, 0.04f, 0.0601f };
        foreach (var frames in new[] { Enumerable.Repeat(1f / 60f, 60), Enumerable.Repeat(1f / 24f, 24), uneven })
        {
            // Also starts the step count from zero, which the range check below relies on to count
            // this run alone.
            World.Reset();
            cube = Cube("cube", Vector3.Zero);
            cube.UseGravity = false;
            cube.Velocity = new Vector3(1f, 0f, 0f);
            foreach (var dt in frames) World.Step(dt);
            places.Add(cube.Transform.Position.X);
            Assert.InRange(RigidBodyWorld.StepCount, 59, 60);
        }
        // A run that is one step short is 1/60 behind at speed 1, about 0.983 instead of 1, and
        // one decimal absorbs that.
        Assert.All(places, x => Assert.Equal(places[0], x, 1));
        Assert.Equal(1f, places[0], 1);
    }

    [Fact]
    public void The_same_seed_and_frame_time_give_the_same_poses()
    {
        Vector3[] Run()
        {
            World.Reset();
            // Seeded anew in each run, before the first draw. The draws below are consumed in a
            // fixed order, so adding or moving one changes the poses of the pieces after it.
            Rng.SetSeed(7);
            Floor();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 20; i++)
            {
                // Heights rise by 0.1 while a cube's edge is 0.2, so neighbours can overlap from
                // the start and the run includes contacts between bodies, not just free flight.
                var b = Cube("piece" + i, new Vector3(Rng.Range(-0.3f, 0.3f), 0.5f + 0.1f * i, Rng.Range(-0.3f, 0.3f)));
                b.Velocity = new Vector3(Rng.Range(-2f, 2f), Rng.Range(1f, 3f), Rng.Range(-2f, 2f));
                b.AngularVelocity = Rng.InsideUnitSphere * 5f;
                bodies.Add(b);
            }
            Seconds(2f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        var first = Run();
        var second = Run();
        // Exact equality on purpose: a tolerance would hide a run that had begun to drift.
        Assert.Equal(first, second);
        Assert.Contains(first, p => MathF.Abs(p.X) > 0.35f); // they did scatter
    }

    /// <summary>
    /// The up modifier lowers the centre only for the direction, not for the falloff. In the third
    /// row the lowered centre (0, -4, 0) gives the offset (3, 4, 0) and so the direction (0.6, 0.8,
    /// 0), while the strength uses the true distance 3: 10 × (1 - 3/10) = 7.
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3> Explosions => new()
    {
        // body position, radius, up modifier, impulse for force 10 at the origin
        { new Vector3(2f, 0f, 0f), 10f, 0f, new Vector3(8f, 0f, 0f) },                       // 1 − 2/10 of the force, straight away
        { new Vector3(0f, 0f, 5f), 10f, 0f, new Vector3(0f, 0f, 5f) },                       // half way to the radius: half the force
        { new Vector3(3f, 0f, 0f), 10f, 4f, new Vector3(0.6f, 0.8f, 0f) * 7f },             // the apparent centre 4 below lifts it
        { new Vector3(11f, 0f, 0f), 10f, 0f, Vector3.Zero },                                 // beyond the radius
        { new Vector3(0f, 0f, 0f), 10f, 0f, new Vector3(0f, 10f, 0f) },                      // at the centre: up, full force
        { new Vector3(1f, 0f, 0f), 0f, 0f, Vector3.Zero },                                   // no radius, no push
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void The_explosion_pushes_away_from_the_centre_falling_off_linearly_to_the_radius(Vector3 at, float radius, float up, Vector3 expected)
    {
        var impulse = RigidBody.ExplosionImpulse(at, 10f, Vector3.Zero, radius, up);
        Assert.True(Vector3.Distance(expected, impulse) < 1e-4f, $"expected {expected}, got {impulse}");
        var body = Cube("body", at);
        body.Mass = 2f;
        body.AddExplosionForce(10f, Vector3.Zero, radius, up);
        // No step has run since the body was made, so gravity has not touched the velocity and it
        // is just impulse over mass: 8 / 2 = 4 in the first row.
        Assert.True(Vector3.Distance(expected / 2f, body.Velocity) < 1e-4f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void A_contact_that_begins_is_told_to_both_bodies_and_fixed_colliders_count()
    {
        // The heights decide the order of events: low drops 0.2 in about 0.2 s, high drops 1.2 in
        // about 0.5 s, so low has reached the floor before high arrives.
        var floor = Floor();
        var low = Cube("low", new Vector3(0f, 0.3f, 0f));
        var high = Cube("high", new Vector3(0f, 1.5f, 0f));
        // Without bounce high stays on low after landing; a hop would begin a second contact, and
        // highLog is compared without Distinct.
        low.Bounciness = high.Bounciness = 0f;
        var lowLog = low.GameObject.AddComponent<ContactLog>();
        var highLog = high.GameObject.AddComponent<ContactLog>();
        Seconds(2f);
        // the low cube's floor contact may break and begin again when the high one lands on it
        Assert.Equal(new[] { "floor", "high" }, lowLog.Contacts.Select(c => c.GameObject!.Name).Distinct());
        Assert.Same(floor, lowLog.Contacts[0].Collider);
        Assert.Null(lowLog.Contacts[0].RigidBody);
        Assert.Equal(new[] { "low" }, highLog.Contacts.Select(c => c.GameObject!.Name));
        Assert.Same(low, highLog.Contacts[0].RigidBody);
        // the high cube fell about 1 m onto the low one: some 4 m/s
        Assert.InRange(highLog.Contacts[0].RelativeVelocity.Length(), 3f, 5.5f);
    }

    private sealed class SharedContactLog : Behaviour, ICollisionEnterHandler
    {
        /// <summary>
        /// One list for all the bodies, because separate lists would lose the order between them.
        /// It is null until assigned, so it must be set before the first step can report a contact.
        /// </summary>
        public List<(long step, string self, string other)> Log = null!;

        public void OnCollisionEnter(Collision collision) =>
            Log.Add((RigidBodyWorld.StepCount, GameObject.Name, collision.GameObject!.Name));
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_are_told_in_the_order_the_bodies_came_in()
    {
        // the physics library reports a heap of new contacts in an order that changes from one process to
        // the next; handlers that draw random numbers need one order that the run itself decides
        global::Engine.Physics.Gravity = Vector3.Zero;
        var log = new List<(long step, string self, string other)>();
        // a tight 4×3×2 heap of overlapping cubes, brought in out of their places' order
        int[] place = [17, 3, 22, 9, 0, 14, 6, 20, 11, 1, 23, 8, 15, 4, 19, 12, 7, 2, 21, 10, 5, 16, 13, 18];
        for (int i = 0; i < place.Length; i++)
        {
            // The place number is split into grid cells: 17 gives x = 17 % 4 = 1, y = 17 / 4 % 3 =
            // 1, z = 17 / 12 = 1. Cells are 0.18 apart and cubes 0.2 wide, so neighbours overlap
            // by 0.02. The name is the arrival index i, not the place, and the check below parses
            // it back.
            int p = place[i];
            var cube = Cube(i.ToString(), new Vector3(p % 4, p / 4 % 3, p / 12) * 0.18f, 0.2f);
            cube.GameObject.AddComponent<SharedContactLog>().Log = log;
        }
        Frames(3);
        // Guards against an empty pass: with few or no contacts, the order check below would hold
        // trivially.
        Assert.True(log.Count > 40, $"only {log.Count} contacts: the heap did not overlap");
        foreach (var step in log.GroupBy(e => e.step))
        {
            // each contact is told to the body that came in first, then to the other one
            var told = step.Select(e => (first: Math.Min(int.Parse(e.self), int.Parse(e.other)), second: Math.Max(int.Parse(e.self), int.Parse(e.other)), toSecond: int.Parse(e.self) > int.Parse(e.other))).ToList();
            // False sorts before true, so a contact between 2 and 5 must appear as (2, 5, false),
            // told to 2, and then (2, 5, true), told to 5. The order is checked within a step
            // only, as contacts of later steps start over.
            Assert.Equal(told.OrderBy(t => t.first).ThenBy(t => t.second).ThenBy(t => t.toSecond), told);
        }
    }

    [Fact]
    public void A_renewed_body_comes_back_like_a_new_one_even_after_falling_out_of_the_world()
    {
        Floor();
        var cube = Cube("cube", new Vector3(0f, -9f, 0f));
        cube.Velocity = new Vector3(1f, -5f, 0f);
        cube.AngularVelocity = new Vector3(0f, 3f, 0f);
        Seconds(1f);
        Assert.True(cube.IsRemoved);
        // out of the simulation while disabled, then brought back: no motion of its own, in the world again
        cube.GameObject.SetActive(false);
        // Renewed while inactive and moved before activation, so the body enters the simulation at
        // its new place and not below the fall limit, where it would be removed again.
        cube.Renew();
        Assert.False(cube.IsRemoved);
        Assert.Equal(Vector3.Zero, cube.Velocity);
        Assert.Equal(Vector3.Zero, cube.AngularVelocity);
        cube.Transform.Position = new Vector3(0f, 1f, 0f);
        cube.GameObject.SetActive(true);
        Assert.True(cube.IsSimulated);
        Assert.Equal(Vector3.Zero, cube.Velocity);
        Seconds(3f);
        Assert.InRange(cube.Transform.Position.Y, 0.09f, 0.11f);
        // A leftover of the earlier sideways speed of 1 would have carried the cube away from x =
        // 0.
        Assert.InRange(cube.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Renewing_a_simulated_body_changes_nothing()
    {
        var cube = Cube("cube", new Vector3(0f, 5f, 0f));
        cube.Velocity = new Vector3(1f, 0f, 0f);
        cube.Renew();
        Assert.True(cube.IsSimulated);
        Assert.Equal(new Vector3(1f, 0f, 0f), cube.Velocity);
    }

    [Fact]
    public void A_body_that_falls_out_of_the_world_sleeps_and_leaves_the_simulation()
    {
        var cube = Cube("cube", new Vector3(0f, -9f, 0f));
        cube.Velocity = new Vector3(0f, -5f, 0f);
        Seconds(1f);
        Assert.True(cube.IsRemoved);
        Assert.True(cube.IsSleeping);
        Assert.False(cube.IsSimulated);
        var y = cube.Transform.Position.Y;
        // The lower bound shows that the body left soon after crossing the limit: a full second of
        // falling from -9 at speed 5 would end near -19.
        Assert.True(y < global::Engine.Physics.FallLimitY && y > -12f, $"y = {y}");
        Seconds(0.5f);
        Assert.Equal(y, cube.Transform.Position.Y);
        Assert.Equal(0, RigidBodyWorld.BodyCount);
        Assert.Contains(Logs.Lines, l => l.Text.Contains("[RigidBody::step] 'cube' fell out of the world"));
    }

    [Fact]
    public void Motion_that_is_not_a_number_is_refused()
    {
        var cube = Cube("cube", Vector3.Zero);
        // Assert.Throws wants the exact type, so a derived exception such as the one for the mass
        // would not pass here.
        Assert.Throws<ArgumentException>(() => cube.Velocity = new Vector3(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentException>(() => cube.AddImpulse(new Vector3(0f, float.PositiveInfinity, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => cube.Mass = 0f);
        Frames(5);
        Assert.True(float.IsFinite(cube.Transform.Position.Y));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_a_moved_dynamic_body_starts_from_its_new_place()
    {
        Floor();
        var carried = Cube("carried", new Vector3(0f, 1f, 0f));
        carried.IsKinematic = true;
        Seconds(0.5f);
        Assert.Equal(1f, carried.Transform.Position.Y, 4);
        carried.Transform.Position = new Vector3(2f, 3f, 0f);
        Frames(3);
        Assert.Equal(new Vector3(2f, 3f, 0f), carried.Transform.Position);

        var free = Cube("free", new Vector3(-2f, 0.1f, 0f));
        Seconds(2f);
        // The cube has been resting on the floor, so the move has to set a settled body falling
        // again. Two frames of fall cost only about a centimetre, hence just below 3.
        free.Transform.Position = new Vector3(-2f, 3f, 0f);
        Frames(2);
        Assert.True(free.Transform.Position.Y is > 2.8f and < 3f, $"y = {free.Transform.Position.Y}");
    }

    [Fact]
    public void Disabling_a_body_takes_it_out_with_its_motion_and_enabling_brings_it_back()
    {
        var cube = Cube("cube", Vector3.Zero);
        cube.UseGravity = false;
        cube.Velocity = new Vector3(0f, 0f, 2f);
        Frames(6);
        cube.Enabled = false;
        var z = cube.Transform.Position.Z;
        Frames(6);
        Assert.Equal(z, cube.Transform.Position.Z);
        Assert.Equal(new Vector3(0f, 0f, 2f), cube.Velocity);
        cube.Enabled = true;
        Frames(6);
        // Six steps at the kept speed of 2 cover 0.2 and five cover 0.167, so 0.15 allows for one
        // step of lag.
        Assert.True(cube.Transform.Position.Z > z + 0.15f);
    }

    [Fact]
    public void A_cylinder_holds_bodies_on_its_top_and_rays_hit_its_surface()
    {
        var go = new GameObject("plate");
        var cyl = go.AddComponent<CylinderCollider>();
        cyl.Radius = 1.5f;
        cyl.Height = 0.2f;
        var cube = Cube("cube", new Vector3(1.2f, 1f, 0f));
        Seconds(2f);
        // The plate is centred on the origin, so its top is at 0.1 and the resting cube's centre
        // at 0.2; x = 1.2 lies within the rim at 1.5.
        Assert.InRange(cube.Transform.Position.Y, 0.19f, 0.21f);

        Assert.True(cyl.Raycast(new Ray(new Vector3(1f, 5f, 0.5f), -Vector3.UnitY), out var top, 100f));
        Assert.Equal(0.1f, top.Point.Y, 4);
        Assert.Equal(Vector3.UnitY, top.Normal);
        Assert.True(cyl.Raycast(new Ray(new Vector3(5f, 0f, 0f), -Vector3.UnitX), out var side, 100f));
        Assert.Equal(1.5f, side.Point.X, 4);
        Assert.Equal(Vector3.UnitX, side.Normal);
        Assert.False(cyl.Raycast(new Ray(new Vector3(1.6f, 5f, 0f), -Vector3.UnitY), out _, 100f)); // beside it
    }
}
