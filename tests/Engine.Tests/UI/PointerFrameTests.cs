/*
 * Checks what the game reads from Input.Frame during a press, and how ScreenDrag turns a pixel
 * into a point on a plane. The pointer tests move a simulated pointer, step one frame after each
 * action and compare the frames that a logging behaviour collected. The plane tests need no
 * stepping: they set up a camera and send pixels straight through ScreenDrag.PointOnPlane.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The pointer frame the game gets once per frame, and the one helper that turns it into a place or a move on a plane.</summary>
public class PointerFrameTests : EngineTest
{
    /// <summary>
    /// Records the pointer frame as a game behaviour sees it in its own Update, one entry per
    /// stepped frame, so the list index matches the order of the steps in a test.
    /// </summary>
    private sealed class FrameLog : Behaviour
    {
        public readonly List<PointerFrame> Frames = new();

        protected override void Update() => Frames.Add(Input.Frame);
    }

    private readonly FrameLog _log;

    public PointerFrameTests()
    {
        Screen.SetSize(540, 960);
        _log = new GameObject("log").AddComponent<FrameLog>();
    }

    [Fact]
    public void A_press_reads_down_then_held_with_its_drag_then_up_and_the_drag_is_zero_on_the_down_frame()
    {
        Pointer.PointerMoveTo(new Vector2(100, 100));
        Frames(1);
        Pointer.PointerDownAt(new Vector2(200, 300)); // the finger lands far from where the pointer was
        Frames(1);
        Pointer.PointerMoveTo(new Vector2(210, 290));
        Frames(1);
        Frames(1); // held still
        Pointer.PointerRelease();
        Frames(1);

        var f = _log.Frames;
        Assert.Equal(PointerFrame.Idle(new Vector2(100, 100)), f[0]);
        Assert.Equal(new PointerFrame(true, true, false, new Vector2(200, 300), Vector2.Zero, false), f[1]);
        Assert.Equal(new PointerFrame(false, true, false, new Vector2(210, 290), new Vector2(10, -10), false), f[2]);
        // The previous position is the position less the drag: (210, 290) - (10, -10) = (200,
        // 300).
        Assert.Equal(new Vector2(200, 300), f[2].PreviousPosition);
        Assert.Equal(new PointerFrame(false, true, false, new Vector2(210, 290), Vector2.Zero, false), f[3]);
        Assert.Equal(new PointerFrame(false, false, true, new Vector2(210, 290), Vector2.Zero, false), f[4]);
    }

    [Fact]
    public void A_press_the_interface_takes_reaches_the_game_as_taken_with_no_edges_and_no_drag()
    {
        var go = new GameObject("hud");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        var rt = RectTransform.Create("panel", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        rt.GameObject.AddComponent<Image>();
        Frames(1);
        var centre = rt.ScreenRect.Center;
        Pointer.PointerDownAt(centre);
        Frames(1);
        // The pointer really moves 20 pixels here, so the zero drag expected below shows that the
        // movement is withheld from the game.
        Pointer.PointerMoveTo(centre + new Vector2(20, 0));
        Frames(1);
        Pointer.PointerRelease();
        Frames(1);
        // The first entry is from before the press; the two after it are the press and the move.
        foreach (var f in _log.Frames.Skip(1).Take(2))
        {
            Assert.True(f.TakenByUI);
            Assert.False(f.Down || f.Held || f.Up);
            Assert.Equal(Vector2.Zero, f.Drag);
        }
    }

    /// <summary>
    /// A camera 6 units up and 7 back, looking down towards the origin, so a larger Z is further
    /// away from it.
    /// </summary>
    private static Camera LookingDown()
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 6f, -7f);
        go.Transform.LookAt(new Vector3(0f, 0.3f, 0.2f));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.8f, 0f, -0.5f)]
    [InlineData(-1.2f, 0.6f, 1.1f)]
    public void A_pixel_comes_back_to_the_world_point_it_shows_on_a_plane_through_that_point(float x, float y, float z)
    {
        var camera = LookingDown();
        var world = new Vector3(x, y, z);
        var screen = camera.WorldToScreenPoint(world);
        // The screen point's depth is dropped; the plane at the world point's own height is what
        // makes the way back from two coordinates unique.
        Assert.True(ScreenDrag.PointOnPlane(camera, ScreenDrag.Floor(y), new Vector2(screen.X, screen.Y), out var back));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} for {world}");
    }

    [Fact]
    public void Up_the_screen_is_away_from_the_camera_and_a_ray_above_the_horizon_finds_no_place()
    {
        var camera = LookingDown();
        var floor = ScreenDrag.Floor(0.5f);
        // Screen y grows downwards, so 600 is lower on the screen than 400 and must land nearer.
        // At -2000 the pixel is far above the top edge and its ray does not meet the floor.
        Assert.True(ScreenDrag.PointOnPlane(camera, floor, new Vector2(270f, 600f), out var near));
        Assert.True(ScreenDrag.PointOnPlane(camera, floor, new Vector2(270f, 400f), out var far));
        Assert.True(far.Z > near.Z, $"{far} is not further away than {near}");
        Assert.False(ScreenDrag.PointOnPlane(camera, floor, new Vector2(270f, -2000f), out _));
    }
}
