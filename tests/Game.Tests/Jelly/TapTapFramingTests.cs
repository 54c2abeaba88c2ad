/*
 * Checks that the camera keeps the plate, the jelly and the finished package inside the picture at
 * several window shapes. Both tests set the window with Screen.SetSize, let the scene run, then
 * project world points through the main camera with OnScreen. The first test resizes a game that
 * is already running; the second sets the size before booting and plays the finale to its end.
 */
using System.Numerics;
using Engine;
using VelmoLib;
using GameScenes;

namespace Game.Tests.Jelly;

/// <summary>The scene framed on any window shape, and the package kept in view at the end.</summary>
public class TapTapFramingTests : TapTapSceneTest
{
    private static bool OnScreen(Vector3 world)
    {
        var cam = Camera.Main!;
        var p = cam.WorldToScreenPoint(world);
        // The camera's rect is a share of the window, so it is scaled to pixels first and
        // letterbox bars count as outside: a rect with Y 0.1 and height 0.8 in a 1000 pixel window
        // accepts only 100 to 900.
        var (x, y, w, h) = (cam.Rect.X * cam.PixelWidth, cam.Rect.Y * cam.PixelHeight, cam.Rect.Width * cam.PixelWidth, cam.Rect.Height * cam.PixelHeight);
        // A point behind the camera can still project to coordinates inside the rect, so its depth
        // must be positive too.
        return p.Z > 0f && p.X >= x && p.X <= x + w && p.Y >= y && p.Y <= y + h;
    }

    // window, whether the view is widened and letterboxed (narrower than 1 : 2), the share of the designed view otherwise
    public static TheoryData<string, int, int, bool, float> Windows => new()
    {
        { "9:16", 540, 960, false, 1f },
        { "9:19.5", 540, 1170, true, 1f },
        { "3:4", 768, 1024, false, 55f / 60f },
        { "16:9 landscape", 1280, 720, false, 55f / 60f * CameraScreenFit.landscapeZoom },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_plate_and_the_jelly_stay_framed_when_the_window_changes_shape(string _, int width, int height, bool narrow, float share)
    {
        var game = Boot();
        var cam = game.set.camera;
        // Read before the first resize; the last assertions expect this same angle again at
        // 540x960.
        float designed = cam.FieldOfView;
        Frames(1);
        Screen.SetSize(width, height);
        Frames(2);
        if (narrow)
        {
            Assert.True(cam.FieldOfView > designed + 1f, $"fov {cam.FieldOfView}");
            Assert.False(cam.Rect.IsFull);
        }
        else
        {
            Assert.Equal(designed * share, cam.FieldOfView, 4);
            Assert.True(cam.Rect.IsFull);
        }
        // Four points on the plate's rim, 1.75 m from its centre, and one above the middle for the
        // jelly.
        foreach (var p in new[] { new Vector3(-1.75f, 0.13f, 0f), new Vector3(1.75f, 0.13f, 0f), new Vector3(0f, 0.13f, -1.75f), new Vector3(0f, 0.13f, 1.75f), new Vector3(0f, 0.9f, 0f) })
            Assert.True(OnScreen(p), $"{p} is out of the picture at {width}x{height}");

        // and back: nothing adds up over resizes
        Screen.SetSize(540, 960);
        Frames(1);
        Assert.Equal(designed, cam.FieldOfView, 4);
        Assert.True(cam.Rect.IsFull);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(330, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    public void The_package_ends_up_whole_in_view_whatever_the_window(int width, int height, bool finalViewTooClose)
    {
        Screen.SetSize(width, height);
        var tapTap = BootToTapTap(wantedTaps: 1, tune: m =>
        {
            // Puts the camera's last waypoint only about 1.2 m from the spot it looks at, which
            // forces the framing to back off.
            if (!finalViewTooClose) return;
            var final = m._finalCameraTransform;
            final.Position = m._packagePos3.Position + new Vector3(0f, 0.9f, -1.1f);
            final.LookAt(m._packagePos3.Position + new Vector3(0f, 0.4f, 0f));
        });
        Seconds(0.7f);
        TapJelly();
        StepUntil(() => Heard.Data(Events.GAME_MECHANIC_COMPLETE).Contains(GameMechanics.TAP_TAP), 5f);
        Seconds(2.5f);
        var package = tapTap._jellyPackage.Transform;
        foreach (var x in new[] { -1f, 1f })
        {
            // TransformPoint applies the package's current scale, so height gained from collected
            // pieces is part of what must fit.
            var end = package.TransformPoint(new Vector3(x * TapTapBuilder.cupRimRadius, TapTapBuilder.cupHeight, 0f));
            Assert.True(OnScreen(end), $"the rim end {end} is out of view at {width}x{height}");
        }
        Assert.True(OnScreen(package.Position), "the cup's foot is in view");
        var framing = tapTap.GetComponent<TapTapFraming>()!;
        // the designed final view needs no help on any window; one that is too close makes the camera back off
        if (finalViewTooClose) Assert.InRange(framing.backedOff, 0.01f, TapTapFraming.MaxBackOff);
        else Assert.Equal(0f, framing.backedOff);
    }
}
