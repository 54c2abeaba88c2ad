/*
 * Checks how the camera adapts to the shape of the screen through three components: FOVController
 * picks a preset view angle, CameraAspectFitter widens the view on narrow screens, and
 * CameraAspectController letterboxes the picture on very tall ones. The first two do their work as
 * soon as they are added or activated, so the screen size and the main camera have to be in place
 * before them. The letterbox is read after a frame has run.
 */
using Engine;
using TestSupport;

namespace Game.Tests.Cameras;

public class ScreenFittingTests : EngineTest
{
    private static Camera MainCamera(float fov)
    {
        // The tag is set before the camera is added, so the camera is the main one from the start.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    // screen, the preset picked, what the fitter adds to a 60° view, the letterbox (y, height) or none
    public static TheoryData<string, int, int, float, float, float?> Screens => new()
    {
        { "9:16", 1080, 1920, 60f, 0f, null },
        { "9:19.5", 1080, 2340, 65f, 2f * 60f * (750f / 1334f - 1080f / 2340f), 1080f / 2340f / 0.5622f },
        { "3:4", 1536, 2048, 55f, 0f, null },
        { "16:9 landscape", 1920, 1080, 55f, 0f, null },
        { "1:2", 1000, 2000, 60f, 2f * 60f * (750f / 1334f - 0.5f), null },
        { "9:19 exactly", 900, 1900, 65f, 2f * 60f * (750f / 1334f - 900f / 1900f), 900f / 1900f / 0.5622f },
    };

    /// <summary>
    /// The widening is 120 × (750/1334 − width/height) degrees, and none once the screen is as wide
    /// as 750 : 1334. For 1000 × 2000 that is 120 × 0.0622 ≈ 7.5. That screen gets no bars, since a
    /// ratio of exactly 1 : 2 is not below the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_shape_gets_its_view(string _, int width, int height, float preset, float widening, float? barsHeight)
    {
        Screen.SetSize(width, height);

        // The camera starts at 30°, which is none of the presets, so a preset that was not applied
        // would be noticed.
        var presetCam = MainCamera(30f);
        var fov = presetCam.GameObject.AddComponent<FOVController>();
        Assert.Equal(preset, fov.currentFOV);
        Assert.Equal(preset, presetCam.FieldOfView);
        // Removed at once, so that the camera made next is the only one tagged as main.
        EngineObject.DestroyImmediate(presetCam.GameObject);

        var main = MainCamera(60f);
        var other = new GameObject("UI camera").AddComponent<Camera>();
        other.FieldOfView = 30f;
        var fitterObject = new GameObject("fitter");
        fitterObject.SetActive(false);
        var fitter = fitterObject.AddComponent<CameraAspectFitter>();
        fitter._otherCameras = new[] { other };
        fitterObject.SetActive(true); // created with its scene data in place
        Assert.Equal(60f + widening, main.FieldOfView, 3);
        // The same number of degrees is added to a 30° camera as to the 60° one; the widening
        // doesn't scale with the camera's own angle.
        Assert.Equal(30f + widening, other.FieldOfView, 3);

        main.GameObject.AddComponent<CameraAspectController>();
        Frames(1);
        if (barsHeight is { } a)
            Assert.Equal(new ViewportRect(0f, (1f - a) / 2f, 1f, a), main.Rect);
        else
            Assert.True(main.Rect.IsFull);
    }

    [Fact]
    public void The_tall_phone_widening_is_about_twelve_degrees()
    {
        // 1080 / 2340 ≈ 0.4615 against 750 / 1334 ≈ 0.5622 gives 120 × 0.1007 ≈ 12.08 degrees.
        Screen.SetSize(1080, 2340);
        var main = MainCamera(60f);
        new GameObject("fitter").AddComponent<CameraAspectFitter>();
        Assert.InRange(main.FieldOfView - 60f, 12.0f, 12.2f);
    }

    [Fact]
    public void A_wider_than_reference_letterbox_puts_the_bars_left_and_right()
    {
        Screen.SetSize(1080, 1920);
        var main = MainCamera(60f);
        var controller = main.GameObject.AddComponent<CameraAspectController>();
        Frames(1);
        Assert.True(main.Rect.IsFull); // the start check wants a ratio below 1 : 2
        // Called by hand, because the start check leaves this screen alone. Here a ≈ 1.0005, just
        // above 1, so the width shrinks to 1 / a and the height stays full.
        controller.adjustCameraViweport();
        float a = 1080f / 1920f / 0.5622f;
        Assert.Equal(new ViewportRect((1f - 1f / a) / 2f, 0f, 1f / a, 1f), main.Rect);
    }

    [Fact]
    public void A_letterboxed_camera_keeps_the_reference_shape_and_maps_the_screen_into_its_rect()
    {
        Screen.SetSize(1080, 2340);
        var main = MainCamera(60f);
        main.GameObject.AddComponent<CameraAspectController>();
        Frames(1);
        Assert.Equal(0.5622f, main.Aspect, 3);
        // the middle of the screen is the middle of the picture; the rect's top edge is the view's top edge
        var centre = main.ScreenPointToRay(new System.Numerics.Vector2(540f, 1170f)).Direction;
        Assert.True(System.Numerics.Vector3.Distance(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.Normalize(centre)) < 1e-4f);
        // Screen y runs downwards, so this is the height of the upper bar, about 209.5 pixels, and
        // the viewport's y is 1 there.
        float top = 2340f * (1f - main.Rect.Y - main.Rect.Height);
        var edge = main.WorldToScreenPoint(main.ScreenPointToRay(new System.Numerics.Vector2(540f, top)).GetPoint(10f));
        Assert.Equal(top, edge.Y, 1);
        Assert.Equal(1f, main.WorldToViewportPoint(main.ScreenPointToRay(new System.Numerics.Vector2(540f, top)).GetPoint(10f)).Y, 3);
    }

    [Fact]
    public void Without_a_main_camera_the_presets_are_picked_and_nothing_fails()
    {
        Screen.SetSize(1080, 2340);
        // This object has no camera at all, yet the 65° preset for the tall screen is still
        // picked.
        var fov = new GameObject("fov").AddComponent<FOVController>();
        new GameObject("fitter").AddComponent<CameraAspectFitter>();
        Assert.Equal(65f, fov.currentFOV);
        Assert.Equal(60f, fov.defaultFOV);
        Assert.Empty(Logs.Errors);
    }
}
