using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Paint;

/// <summary>Pouring with the pointer: pick a box from the row, carry it over the jelly, count what lands.</summary>
public class PaintDropMechanicTests : EngineTest
{
    private readonly EventRecorder _heard;
    private readonly Transform _balls;

    public PaintDropMechanicTests()
    {
        // made after the base has reset the world
        _heard = new EventRecorder().Listen(Events.MECHANIC_PROGRESS).Listen(Events.MECHANIC_READY_TO_COMPLETE);
        _balls = new GameObject("Paint Balls").Transform;
    }

    private IReadOnlyList<float> Progress => _heard.Data(Events.MECHANIC_PROGRESS);

    private IReadOnlyList<GameMechanics> Ready => _heard.Data(Events.MECHANIC_READY_TO_COMPLETE);

    /// <summary>
    /// The plane that carries the held box lies at y = 2, which is 1.5 above the jelly's top, and
    /// the slab ends 1.2 from the centre. The fields are filled in before init and setActive use
    /// them. The default delay of 0.02 s is a little longer than a frame of 1/60 s, so pouring is
    /// quick but gives at most one particle a frame.
    /// </summary>
    private PaintDropMechanic Mechanic(int required, int boxes = 3, float delay = 0.02f)
    {
        PaintFixtures.MainCamera();
        PaintFixtures.Jelly(PaintFixtures.Slab(half: 1.2f));
        var go = new GameObject("Paint Drop");
        var plane = new GameObject("plane");
        plane.Transform.Position = new Vector3(0f, 2f, 0f);
        var tools = new GameObject("tools");
        var m = go.AddComponent<PaintDropMechanic>();
        m._movePlaneTransform = plane.Transform;
        m._toolsParent = tools.Transform;
        m._paintBallsParent = _balls;
        m._paintBoxPrefabs = Enumerable.Range(0, boxes).Select(i => PaintFixtures.BoxTemplate(delay: delay, name: "Box" + i)).ToList();
        m._selectionCameraViewportY = 0.15f;
        m._selectionCameraDistance = 5f;
        m._requiredParticlesToComplete = required;
        m.init(new LevelDataSO());
        m.setActive(true);
        Frames(1);
        return m;
    }

    private static Vector2 BoxOnScreen(PaintParticleBox box) => PaintFixtures.OnScreen(box.Transform.Position);

    /// <summary>Picks the box up, carries it over the middle of the jelly and holds it there until n particles have fallen onto it.</summary>
    private static void PourOver(PaintDropMechanic m, PaintParticleBox box, int n)
    {
        Pointer.PointerDownAt(BoxOnScreen(box));
        Frames(1);
        Assert.Same(box, m.selectedBox);
        // the finger on the middle of the jelly where it is drawn
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(new Vector3(0f, PaintFixtures.JellyTop, 0f)));
        for (int i = 0; i < 600 && m.spawnedParticles < n; i++) Frames(1);
    }

    [Fact]
    public void The_row_stands_at_20_50_and_80_percent_of_the_screen_facing_the_camera()
    {
        var m = Mechanic(10);
        var boxes = m.boxes();
        Assert.Equal(3, boxes.Count);
        var camera = Camera.Main!;
        for (int i = 0; i < 3; i++)
        {
            var v = camera.WorldToViewportPoint(boxes[i].Transform.Position);
            // For i = 0, 1 and 2 this gives 0.2, 0.5 and 0.8. The 0.15 and the 5 below are the
            // viewport height and distance set in Mechanic.
            Assert.Equal(0.2f + 0.3f * i, v.X, 3);
            Assert.Equal(0.15f, v.Y, 3);
            Assert.Equal(5f, v.Z, 3);
            JellyFixtures.AssertNear(-camera.Transform.Forward, boxes[i].Transform.Forward, 1e-4f);
        }
    }

    [Fact]
    public void Every_landing_particle_reports_progress_up_to_0_999_and_ready_comes_once_at_the_goal()
    {
        var m = Mechanic(10);
        PourOver(m, m.boxes()[1], 12);
        Assert.Equal(12, m.spawnedParticles);
        // With a goal of 10 the first nine particles report 0.1 to 0.9. The tenth would make 1 but
        // is reported as 0.999, and so are the two poured beyond the goal.
        var expected = Enumerable.Range(1, 9).Select(i => i / 10f).Concat([0.999f, 0.999f, 0.999f]);
        Assert.Equal(expected, Progress);
        Assert.Equal([GameMechanics.PAINT_DROPPING], Ready);
        Assert.True(m.readyToComplete);
    }

    [Fact]
    public void With_no_goal_the_first_landing_is_enough()
    {
        // A goal of zero gives no fraction to work with, so the first particle counted must report
        // 0.999 and ready together.
        var m = Mechanic(0);
        PourOver(m, m.boxes()[0], 1);
        Assert.Equal([0.999f], Progress);
        Assert.Equal([GameMechanics.PAINT_DROPPING], Ready);
    }

    [Fact]
    public void Particles_poured_beside_the_jelly_do_not_count()
    {
        var m = Mechanic(5);
        var box = m.boxes()[0];
        Pointer.PointerDownAt(BoxOnScreen(box));
        Frames(1);
        // on the plate beside the jelly
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(new Vector3(1.5f, 0f, 0f)));
        Seconds(0.5f);
        Assert.NotEmpty(PaintFixtures.Particles());
        Assert.All(PaintFixtures.Particles(), p => Assert.Equal(PaintBallParticleState.FALLING_TO_GROUND, p.state));
        Assert.Equal(0, m.spawnedParticles);
        Assert.Empty(Progress);
    }

    /// <summary>Wherever the finger points, on the jelly or beside it, the held box hangs on the plane right above that point.</summary>
    [Theory]
    [InlineData(0.4f, PaintFixtures.JellyTop, 0.3f)]
    [InlineData(-0.9f, PaintFixtures.JellyTop, -0.6f)]
    [InlineData(1.4f, 0f, -0.3f)]
    public void A_held_box_hangs_above_the_point_the_finger_shows_and_goes_back_when_released(float x, float y, float z)
    {
        var m = Mechanic(10, delay: 10f);
        var box = m.boxes()[2];
        var rest = box.Transform.Position;
        Pointer.PointerDownAt(BoxOnScreen(box));
        Frames(1);
        Assert.True(box.selected);
        Assert.False(box._collider!.Enabled);
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(new Vector3(x, y, z)));
        Frames(1);
        JellyFixtures.AssertNear(new Vector3(x, 2f, z), box.Transform.Position, 2e-3f);

        Pointer.PointerRelease();
        Frames(1);
        Assert.Null(m.selectedBox);
        Assert.False(box.selected);
        Seconds(1.5f);
        JellyFixtures.AssertNear(rest, box.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_box_going_back_keeps_above_the_jelly_until_it_is_past_it()
    {
        var m = Mechanic(10, delay: 10f);
        var box = m.boxes()[1];
        var rest = box.Transform.Position;
        Pointer.PointerDownAt(BoxOnScreen(box));
        Frames(1);
        Pointer.PointerMoveTo(PaintFixtures.OnScreen(new Vector3(0.5f, PaintFixtures.JellyTop, 0.8f)));
        Frames(2);
        Pointer.PointerRelease();
        for (int i = 0; i < 120; i++)
        {
            Frames(1);
            var p = box.Transform.Position;
            // over the jelly's footprint the box stays as high as it was held
            if (MathF.Abs(p.X) <= 1.2f && MathF.Abs(p.Z) <= 1.2f) Assert.True(p.Y >= 2f - 1e-3f, $"the box dipped to {p} over the jelly");
        }
        JellyFixtures.AssertNear(rest, box.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_tap_on_a_box_pours_nothing_in_the_game()
    {
        var m = Mechanic(10, delay: 0.02f);
        var box = m.boxes()[0];
        box._pourAfter = PaintParticleBox.TipTime;
        PressOnce(BoxOnScreen(box), frames: 6);
        Seconds(1f);
        Assert.Empty(PaintFixtures.Particles());
    }

    private static void PressOnce(Vector2 at, int frames)
    {
        Pointer.PointerDownAt(at);
        Frames(frames);
        Pointer.PointerRelease();
        Frames(1);
    }

    [Fact]
    public void Touching_and_releasing_over_empty_space_picks_nothing()
    {
        var m = Mechanic(10);
        // Screen pixels count from the top left, so 40 is close to the top edge and away from the
        // row.
        Pointer.PointerDownAt(new Vector2(Screen.Width / 2f, 40f));
        Frames(2);
        Assert.Null(m.selectedBox);
        Pointer.PointerRelease();
        Frames(2);
        Assert.All(m.boxes(), b => Assert.False(b.selected));
        Assert.Empty(PaintFixtures.Particles());
    }

    [Fact]
    public void Leaving_the_mechanic_removes_the_boxes_and_keeps_what_was_poured()
    {
        var m = Mechanic(3);
        PourOver(m, m.boxes()[0], 3);
        // The box is still held at this point, so leaving must also clear the selection.
        m.setActive(false);
        Frames(1);
        Assert.Empty(m.boxes());
        Assert.Null(m.selectedBox);
        Assert.False(m._toolsParent!.GameObject.ActiveSelf);
        // Falling particles are included because three of them, 0.02 s apart, are poured long
        // before the first one lands after about 0.55 s.
        Assert.Equal(3, PaintFixtures.Particles().Count(p => p.state is PaintBallParticleState.FALLING_TO_JELLY or PaintBallParticleState.ON_JELLY));

        // back again: a fresh row and a fresh count
        m.setActive(true);
        Frames(1);
        Assert.Equal(3, m.boxes().Count);
        Assert.Equal(0, m.spawnedParticles);
        Assert.False(m.readyToComplete);
    }
}
