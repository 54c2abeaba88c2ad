/*
 * Tests particle systems without drawing them, by reading particle counts, particle data, bounds
 * and the generated mesh. Make configures a system on an inactive object and then activates it, so
 * the settings are in place before it can play. Time moves either through Frames and Seconds,
 * which run the whole engine, or through Simulate, which steps one system by a given amount. Tests
 * that call Emit mostly switch PlayOnAwake off, so that their particles are the ones they asked
 * for. The last test measures allocations of a system in steady use.
 */
using System.Numerics;
using Engine.Particles;
using TestSupport;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// Starts from no continuous emission and a lifetime of 100 s, so counts change through what a
    /// test sets up and not through particles dying. The setup runs after these defaults and can
    /// override them.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = new Vector2(100f, 100f);
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_system_prepared_ahead_allocates_nothing_when_it_first_plays_and_emits_as_a_fresh_one()
    {
        // The system is built under an inactive holder, so Prepare runs before it has ever been
        // live. Moving it out to the root is what activates it.
        ParticleSystem MakeSparkles(bool prepared)
        {
            var holder = new GameObject("holder");
            holder.SetActive(false);
            var go = new GameObject("sparkles");
            go.Transform.SetParent(holder.Transform, false);
            var ps = go.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.MaxParticles = 16;
            ps.RateOverTime = 0f;
            ps.Bursts = [new ParticleBurst(0f, 10)];
            ps.StartLifetime = new Vector2(0.3f, 0.6f);
            if (prepared) ps.Prepare();
            go.Transform.SetParent(null, false);
            return ps;
        }
        // Both runs start from the same seed, as the particles are compared value by value; a
        // random draw made by Prepare would shift them and fail the test.
        Rng.SetSeed(3);
        var fresh = MakeSparkles(prepared: false);
        fresh.Play();
        Frames(2);
        // Copied now, because the reset below clears the world these particles belong to.
        var freshParticles = fresh.Particles.ToArray();

        World.Reset();
        Rng.SetSeed(3);
        var ahead = MakeSparkles(prepared: true);
        // Counts the current thread's allocations from here, after building and preparing, so that
        // only the first play and two frames are measured.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        ahead.Play();
        Frames(2);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(10, ahead.ParticleCount);
        Assert.Equal(freshParticles, ahead.Particles.ToArray());
        Assert.NotNull(ahead.SharedMaterial);
        // the pool of 16 particles (four vertices each, in five arrays) and a material were about 3 kB
        Assert.True(bytes < 512, $"the first frames allocated {bytes} B");
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_at_their_times_and_again_after_the_loop()
    {
        var ps = Make(p =>
        {
            p.Duration = 1f;
            // The last burst sits exactly on the duration, the boundary at which it could be lost
            // or fired twice.
            p.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3), new ParticleBurst(1f, 2) };
        });
        Frames(1);
        Assert.Equal(5, ps.ParticleCount);
        // About 0.417 s have passed with the first frame, still short of the burst at 0.5 s.
        Seconds(0.4f);
        Assert.Equal(5, ps.ParticleCount);
        Seconds(0.2f);
        Assert.Equal(8, ps.ParticleCount);
        // crossing the cycle's end fires the burst at its end, and the next cycle's first one
        Seconds(0.45f);
        // At about 1.07 s the 8 particles have gained 2 from the burst at the end and 5 from the
        // new cycle's start.
        Assert.Equal(15, ps.ParticleCount);
        Assert.True(ps.CycleTime < 0.1f);
    }

    [Fact]
    public void One_long_step_over_several_cycles_fires_each_cycles_bursts()
    {
        var ps = Make(p =>
        {
            p.Duration = 1f;
            p.PlayOnAwake = false;
            p.Bursts = new[] { new ParticleBurst(0.25f, 1) };
        });
        ps.Play();
        ps.Simulate(3.5f);
        // The burst times 0.25, 1.25, 2.25 and 3.25 s all lie within 3.5 s, and half a cycle
        // remains.
        Assert.Equal(4, ps.ParticleCount);
        Assert.Equal(0.5f, ps.CycleTime, 4);
    }

    [Fact]
    public void Rate_over_time_carries_fractions_across_frames()
    {
        var ps = Make(p => p.RateOverTime = 25f);
        Seconds(2f);
        // At 60 frames a second the rate gives about 0.42 particles a frame. Rounding down each
        // frame would emit none; carrying the remainder gives 50 in 2 s, with one either way for
        // rounding.
        Assert.InRange(ps.ParticleCount, 49, 51);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_and_stops_playing_when_its_last_particle_dies()
    {
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RateOverTime = 20f;
            p.StartLifetime = new Vector2(0.25f, 0.25f);
        });
        Seconds(0.5f);
        Assert.False(ps.IsEmitting);
        // Emission ended with the 0.5 s duration, but particles born in the last 0.25 s are still
        // alive and keep the system playing.
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);
        // Longer than the 0.25 s lifetime, so even the last particle born is gone.
        Seconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsShowing);
        Seconds(1f);
        Assert.Equal(0, ps.ParticleCount);
        // playing again starts a new cycle
        ps.Play();
        Seconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void Stop_keeps_live_particles_clear_removes_them_and_emit_works_while_stopped()
    {
        var ps = Make(p => p.RateOverTime = 30f);
        Seconds(0.5f);
        int live = ps.ParticleCount;
        ps.Stop();
        Seconds(0.5f);
        Assert.False(ps.IsPlaying);
        // The lifetime is 100 s, so an equal count shows both that emission stopped and that
        // nothing was removed.
        Assert.Equal(live, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        // Emit adds particles without setting the system playing again.
        Assert.False(ps.IsPlaying);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_pool_caps_the_particles_and_dead_ones_free_their_slots()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 10;
            p.PlayOnAwake = false;
            p.StartLifetime = new Vector2(0.5f, 0.5f);
        });
        ps.Emit(25);
        // The request for 25 is cut to the 10 slots of the pool, and the surplus is dropped.
        Assert.Equal(10, ps.ParticleCount);
        // Emitted particles age and die with the frames although the system was never played.
        Seconds(0.55f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(4);
        Assert.Equal(4, ps.ParticleCount);
        // The mesh keeps four vertices for each of the 10 slots, however many particles are alive.
        Assert.Equal(40, ps.Mesh.VertexCount);
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_place_and_aim_new_particles(ParticleShape shape)
    {
        const float radius = 2f, angle = 30f, speed = 3f;
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.ShapeRadius = radius;
            p.ConeAngle = angle;
            p.StartSpeed = new Vector2(speed, speed);
            p.MaxParticles = 400;
        });
        ps.Emit(400);
        // Gathered over all 400 particles. The checks on single particles would also pass if they
        // all sat at the centre, so these flags show that the shape is really spread out.
        bool anyOffCentre = false, anyDown = false;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(speed, p.Velocity.Length(), 3);
            var dir = Vector3.Normalize(p.Velocity);
            anyDown |= dir.Y < -0.1f;
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.Equal(Vector3.Zero, p.Position);
                    break;
                case ParticleShape.Sphere:
                case ParticleShape.Hemisphere:
                    Assert.True(p.Position.Length() <= radius + 1e-4f);
                    anyOffCentre |= p.Position.Length() > radius * 0.5f;
                    // outwards: the direction points the way of the start position
                    if (p.Position.Length() > 1e-3f) Assert.True(Vector3.Dot(dir, Vector3.Normalize(p.Position)) > 0.999f);
                    if (shape == ParticleShape.Hemisphere) Assert.True(p.Position.Y >= 0f && dir.Y >= 0f);
                    break;
                case ParticleShape.Cone:
                    // A cone starts its particles on a flat disc at height 0, within the radius,
                    // and aims them within the angle around up.
                    Assert.Equal(0f, p.Position.Y);
                    Assert.True(new Vector2(p.Position.X, p.Position.Z).Length() <= radius + 1e-4f);
                    anyOffCentre |= new Vector2(p.Position.X, p.Position.Z).Length() > radius * 0.5f;
                    // Rounding can leave dir.Y slightly above 1, where Acos returns NaN and the
                    // comparison would fail, hence the clamp.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * Mathf.Rad2Deg <= angle + 0.01f);
                    break;
            }
        }
        // Point and sphere aim in all directions, so some particles must go down. A hemisphere
        // stays at or above the horizon, and a 30 degree cone keeps Y at 0.86 or more.
        Assert.Equal(shape is ParticleShape.Point or ParticleShape.Sphere, anyDown);
        if (shape != ParticleShape.Point) Assert.True(anyOffCentre);
    }

    [Fact]
    public void Gravity_pulls_and_drag_slows()
    {
        var falling = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = Vector2.Zero;
            p.GravityModifier = 1f;
        });
        var dragged = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = new Vector2(4f, 4f);
            p.Drag = 2f;
        });
        falling.Emit(1);
        dragged.Emit(1);
        Seconds(1f);
        // From rest, one second of fall gives a velocity equal to gravity itself.
        Assert.Equal(Engine.Physics.Gravity.Y, falling.Particles[0].Velocity.Y, 2);
        Assert.True(falling.Particles[0].Position.Y < -4f);
        float v = dragged.Particles[0].Velocity.Length();
        Assert.InRange(v, 0.3f, 1f); // 4 * e^-2 = 0.54, by frames
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, true)]
    [InlineData(ParticleSimulationSpace.Local, false)]
    public void World_particles_stay_behind_when_the_object_moves_local_ones_follow(ParticleSimulationSpace space, bool stayBehind)
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = Vector2.Zero;
            p.SimulationSpace = space;
        });
        ps.Transform.Position = new Vector3(1f, 2f, 3f);
        ps.Emit(1);
        ps.Transform.Position = new Vector3(10f, 2f, 3f);
        // The frame after the move refreshes the bounds. They are in world space for both
        // settings, and with one particle their centre is its position.
        Frames(1);
        var expectedWorld = stayBehind ? new Vector3(1f, 2f, 3f) : new Vector3(10f, 2f, 3f);
        Assert.True(Vector3.Distance(expectedWorld, ps.Bounds.Center) < 1e-3f, $"bounds at {ps.Bounds.Center}");
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void A_turned_system_emits_along_its_own_up_and_gravity_still_pulls_down_the_world(ParticleSimulationSpace space)
    {
        var flying = Make(p =>
        {
            p.PlayOnAwake = false;
            // Without radius or angle the particle leaves the origin exactly along the system's
            // up, so its end point can be computed.
            p.ShapeRadius = 0f;
            p.ConeAngle = 0f;
            p.StartSpeed = new Vector2(2f, 2f);
            p.SimulationSpace = space;
        });
        var falling = Make(p =>
        {
            p.PlayOnAwake = false;
            p.ShapeRadius = 0f;
            p.StartSpeed = Vector2.Zero;
            p.GravityModifier = 1f;
            p.SimulationSpace = space;
        });
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); // up becomes -x
        flying.Transform.Rotation = turn;
        falling.Transform.Rotation = turn;
        flying.Emit(1);
        falling.Emit(1);
        // Thirty steps make half a second, in which 2 units a second carry the flying particle 1
        // unit along the turned up axis.
        for (int i = 0; i < 30; i++)
        {
            flying.Simulate(1f / 60f);
            falling.Simulate(1f / 60f);
        }
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), flying.Bounds.Center) < 1e-3f, $"flying {flying.Bounds.Center}");
        // half a second of fall: g t^2 / 2, give or take the frame steps
        Assert.True(Vector3.Distance(new Vector3(0f, Engine.Physics.Gravity.Y * 0.125f, 0f), falling.Bounds.Center) < 0.05f, $"falling {falling.Bounds.Center}");
    }

    [Fact]
    public void Size_and_colour_over_life_shape_the_quads()
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = Vector2.Zero;
            p.StartSize = new Vector2(2f, 2f);
            p.StartLifetime = new Vector2(1f, 1f);
            p.StartColor = p.StartColorB = new Color(1f, 0.5f, 1f, 1f);
            p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = Gradient.Between(Color.White, new Color(0f, 1f, 0f, 0f));
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        // half its life: size 2 * 0.5 = 1, corners half a unit out; colour (1, .5, 1) x (.5, 1, .5, .5)
        var offsets = ps.Mesh.Normals;
        // The normals hold each corner's offset from the particle's centre: corner 0 is the lower
        // left one and corner 2 the upper right.
        Assert.Equal(-0.5f, offsets[0].X, 4);
        Assert.Equal(-0.5f, offsets[0].Y, 4);
        Assert.Equal(0.5f, offsets[2].X, 4);
        Assert.Equal(0.5f, offsets[2].Y, 4);
        var c = ps.Mesh.Colors[1];
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.G, 3);
        Assert.Equal(0.5f, c.B, 3);
        Assert.Equal(0.5f, c.A, 3);
    }

    [Theory]
    [InlineData(BlendMode.Alpha, true)]
    [InlineData(BlendMode.Additive, false)]
    public void Alpha_blended_particles_are_written_farthest_from_the_camera_first(BlendMode blending, bool sorted)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = Vector2.Zero;
            p.Blending = blending;
        });
        // Emitted in an order that is neither near to far nor far to near, so the sorted result
        // cannot come from emission order. The camera is at z -10, which makes 5 the farthest.
        foreach (float z in new[] { -5f, 5f, 0f })
        {
            ps.Transform.Position = new Vector3(0f, 0f, z);
            // In world space a particle keeps the z it was emitted at; in local space all three
            // would follow the object to its last position.
            ps.SimulationSpace = ParticleSimulationSpace.World;
            ps.Emit(1);
        }
        // A step of no time has the quads written for the camera without ageing or moving the
        // particles.
        ps.Simulate(0f);
        // Quads take four vertices each, so 0, 4 and 8 are the first vertices of the three
        // particles as written.
        float[] written = { ps.Mesh.Vertices[0].Z, ps.Mesh.Vertices[4].Z, ps.Mesh.Vertices[8].Z };
        Assert.Equal(sorted ? new[] { 5f, 0f, -5f } : new[] { -5f, 5f, 0f }, written);
    }

    [Fact]
    public void Dead_particles_leave_collapsed_quads_behind()
    {
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 4;
            p.StartSize = new Vector2(1f, 1f);
            p.StartLifetime = new Vector2(0.1f, 0.1f);
        });
        ps.Emit(4);
        // Index 15 is the last corner of the fourth particle, which shows that the whole pool was
        // in use before it died.
        Assert.NotEqual(Vector3.Zero, ps.Mesh.Normals[15]);
        ps.Simulate(0.2f);
        // Zero offsets put all corners of a quad on one point, so it covers no area though its
        // vertices stay in the mesh.
        Assert.All(ps.Mesh.Normals, n => Assert.Equal(Vector3.Zero, n));
    }

    [Theory]
    [InlineData(BlendMode.Additive)]
    [InlineData(BlendMode.Alpha)] // sorted for the main camera every frame
    public void A_running_system_allocates_nothing_per_frame(BlendMode blending)
    {
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 1f, -8f);
        var ps = Make(p =>
        {
            // The short cycle makes loop ends and bursts recur while frames are run, so their cost
            // is part of what is checked.
            p.Duration = 0.5f;
            p.RateOverTime = 200f;
            p.StartLifetime = new Vector2(0.3f, 0.6f);
            p.Bursts = new[] { new ParticleBurst(0.1f, 40) };
            p.GravityModifier = 0.5f;
            p.Drag = 0.5f;
            p.Shape = ParticleShape.Hemisphere;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.SizeOverLifetime = Curve.EaseInOut(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            p.Blending = blending;
        });
        // Longer than the longest lifetime of 0.6 s, so by now particles are dying and being
        // replaced all the time.
        Seconds(1f);
        long bytes = Allocations.PerBatch(() => Frames(1), warmUpFrames: 30);
        Assert.Equal(0, bytes);
        // Rules out a pass by an idle system: 200 a second living 0.45 s on average keep about 90
        // alive, before bursts.
        Assert.True(ps.ParticleCount > 50);
    }
}
