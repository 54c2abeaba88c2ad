/*
 * Tests how CameraManager registers cameras, switches between them at once or by flying a
 * transition camera, and stacks them. The constructor builds a tagged parent, the flying camera, a
 * stack camera and the manager; a test then registers its cameras with initialize, mostly through
 * ThreeCameras, before it switches or pushes. Flights move on while Seconds or Frames let the
 * engine run. Results are read from which camera objects are switched on, from currentCamera and
 * from the landing callback.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using TestSupport;
using Cam = Engine.Camera;

namespace VelmoLib.Tests.Cameras;

public class CameraManagerTests : EngineTest
{
    private readonly GameObject _parent;
    private readonly CameraManager _manager;
    private readonly BaseCamera _flyer;
    private readonly Cam _stack;

    /// <summary>
    /// Nothing here hands _parent to the manager; the object carries the Camera tag instead, and
    /// initialize later takes in the cameras below it. The stack camera starts switched off so that
    /// a test can see initialize switch it on.
    /// </summary>
    public CameraManagerTests()
    {
        _parent = new GameObject("Cameras") { Tag = Tags.Camera };
        _flyer = Managed("Transition", CameraType.Game, Vector3.Zero, 50f, under: null);
        // The flying camera carries a MotionPath of its own, apart from the one that the path
        // flight test passes in.
        _flyer.GameObject.AddComponent<MotionPath>();
        var stackObject = new GameObject("Stack camera");
        _stack = stackObject.AddComponent<Cam>();
        stackObject.SetActive(false);
        _manager = new GameObject("CameraManager").AddComponent<CameraManager>();
        _manager._transitionCamera = _flyer;
        _manager._stackCamera = _stack;
    }

    /// <summary>
    /// Makes an object with an engine camera and a BaseCamera of the given type. The position is
    /// set after the parent, so it is the place in the world whatever the parent's pose; a null
    /// parent leaves the object at the root.
    /// </summary>
    private BaseCamera Managed(string name, CameraType type, Vector3 position, float fov, Transform? under)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(under);
        go.Transform.Position = position;
        go.AddComponent<Cam>().FieldOfView = fov;
        var c = go.AddComponent<BaseCamera>();
        c._type = type;
        return c;
    }

    /// <summary>Game and VR cameras given in the list, a Preview camera under the parent.</summary>
    private (BaseCamera game, BaseCamera vr, BaseCamera preview) ThreeCameras()
    {
        var game = Managed("game", CameraType.Game, new Vector3(0, 0, 0), 40f, null);
        var vr = Managed("vr", CameraType.VR, new Vector3(10, 0, 0), 80f, null);
        var preview = Managed("preview", CameraType.Preview, new Vector3(0, 5, 0), 60f, _parent.Transform);
        // The preview camera is left out of the list on purpose: it can be registered just by
        // being found under the parent.
        _manager.initialize(new List<BaseCamera> { game, vr });
        return (game, vr, preview);
    }

    /// <summary>
    /// Reads the object's own switch, which is what the manager flips, not whether its parents are
    /// switched on too.
    /// </summary>
    private static bool On(BaseCamera c) => c.GameObject.ActiveSelf;

    [Fact]
    public void Initialize_registers_the_given_cameras_and_the_parents_children_all_switched_off()
    {
        var (game, vr, preview) = ThreeCameras();
        // The order matters: the cameras of the list come first, then those found under the
        // parent.
        Assert.Equal(new[] { game, vr, preview }, _manager._selectedCameras);
        Assert.Same(preview, _manager.bringCamera(CameraType.Preview));
        Assert.All(new[] { game, vr, preview, _flyer }, c => Assert.False(On(c)));
        // A listed camera is moved under the parent, and its place in the world stays what it was.
        Assert.Same(_parent.Transform, game.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), vr.Transform.Position);
        Assert.True(_stack.GameObject.ActiveSelf);
        Assert.Contains(" preview", Logs.Infos);
        Assert.Null(_manager.currentCamera);
    }

    /// <summary>
    /// Both cameras have the type Game. The list is registered before the parent's children, so a
    /// lookup by type finds the one that came later.
    /// </summary>
    [Fact]
    public void Of_two_cameras_of_one_type_the_one_under_the_parent_wins()
    {
        var given = Managed("given", CameraType.Game, Vector3.Zero, 40f, null);
        var child = Managed("child", CameraType.Game, Vector3.Zero, 40f, _parent.Transform);
        _manager.initialize(new List<BaseCamera> { given });
        Assert.Same(child, _manager.bringCamera(CameraType.Game));
    }

    [Fact]
    public void The_first_switch_and_a_switch_without_duration_change_camera_at_once()
    {
        var (game, vr, _) = ThreeCameras();
        int calls = 0;
        // Two seconds are asked for, but with no current camera there is nothing to fly from, so
        // the switch and its callback happen within the call.
        _manager.switchCamera(CameraType.Game, 2f, Ease.Linear, () => calls++);
        Assert.Equal((true, 1), (On(game), calls));
        Assert.Same(game, _manager.currentCamera);

        _manager.switchCamera(CameraType.VR, 0f, Ease.Linear, () => calls++);
        Assert.Equal((false, true, 2), (On(game), On(vr), calls));
        Assert.Same(vr, _manager.currentCamera);
        Assert.False(On(_flyer));
    }

    [Fact]
    public void A_timed_switch_flies_the_transition_camera_to_the_new_pose_and_view()
    {
        var (game, vr, _) = ThreeCameras();
        vr.Transform.Rotation = Quat.Euler(0, 90, 0);
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        bool landed = false;
        _manager.switchCamera(CameraType.VR, 1f, Ease.Linear, () => landed = true);
        // During a flight both end cameras are off and the flying camera alone shows the picture.
        Assert.Equal((false, false, true), (On(game), On(vr), On(_flyer)));
        Assert.Equal(40f, _flyer.cam.FieldOfView); // it starts with the view it leaves

        // Halfway along a linear flight X has gone from 0 to 5 and the field of view from 40 to
        // 60; the ranges leave room for the length of a frame. The old camera stays current until
        // the landing.
        Seconds(0.5f);
        Assert.InRange(_flyer.Transform.Position.X, 4.5f, 5.5f);
        Assert.InRange(_flyer.cam.FieldOfView, 55f, 65f);
        Assert.Same(game, _manager.currentCamera);
        Assert.False(landed);

        // Together 1.05 seconds have passed, just over the one second of the flight, so it has
        // landed and the flying camera is off again, left at the exact end pose.
        Seconds(0.55f);
        Assert.True(landed);
        Assert.Equal((false, true, false), (On(game), On(vr), On(_flyer)));
        Assert.Same(vr, _manager.currentCamera);
        Assert.Equal(new Vector3(10, 0, 0), _flyer.Transform.Position);
        Assert.Equal(80f, _flyer.cam.FieldOfView, 3);
    }

    /// <summary>
    /// The second switch comes 0.3 seconds into a flight of one second. The wait of 1.5 seconds
    /// then goes well past the moment when the first flight would have landed, so a flight left
    /// running would show itself by its callback or by switching to VR.
    /// </summary>
    [Fact]
    public void A_switch_during_a_flight_ends_the_flight()
    {
        var (game, vr, preview) = ThreeCameras();
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        bool firstLanded = false;
        _manager.switchCamera(CameraType.VR, 1f, Ease.Linear, () => firstLanded = true);
        Seconds(0.3f);
        _manager.switchCamera(CameraType.Preview, 0f, Ease.Linear);
        Seconds(1.5f);
        Assert.False(firstLanded);
        Assert.Equal((false, false, true, false), (On(game), On(vr), On(preview), On(_flyer)));
        Assert.Same(preview, _manager.currentCamera);
    }

    /// <summary>
    /// Neither Reflection nor SceneView was registered. The lookup has to fail before the manager
    /// touches its state: the shown camera stays on and current, and the failed push leaves no
    /// entry on the stack.
    /// </summary>
    [Fact]
    public void An_unknown_type_fails_with_its_name_and_the_shown_camera_stays()
    {
        var (game, _, _) = ThreeCameras();
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        var e = Assert.Throws<KeyNotFoundException>(() => _manager.switchCamera(CameraType.Reflection, 0f, Ease.Linear));
        Assert.Equal("[CameraManager::bringCamera] 'Reflection' camera cannot be found!", e.Message);
        Assert.Throws<KeyNotFoundException>(() => _manager.pushCamera(CameraType.SceneView));
        Assert.True(On(game));
        Assert.Same(game, _manager.currentCamera);
        Assert.Empty(_manager._cameraStack);
    }

    /// <summary>
    /// The object is gone but was registered under its type, so a lookup that returned the stored
    /// entry unchecked would hand out a dead camera; it has to fail as for an unknown type.
    /// </summary>
    [Fact]
    public void A_destroyed_camera_cannot_be_brought()
    {
        var (_, vr, _) = ThreeCameras();
        EngineObject.DestroyImmediate(vr.GameObject);
        Assert.Throws<KeyNotFoundException>(() => _manager.bringCamera(CameraType.VR));
    }

    /// <summary>
    /// Game is already current when it is pushed, and the second push adds no further entry, so one
    /// pop empties the stack. Pushing VR then hides game, and the pop brings game back.
    /// </summary>
    [Fact]
    public void Push_and_pop_swap_cameras_and_a_repeated_push_stacks_once()
    {
        var (game, vr, _) = ThreeCameras();
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        _manager.pushCamera(CameraType.Game);
        _manager.pushCamera(CameraType.Game);
        Assert.Single(_manager._cameraStack);

        _manager.popCamera();
        Assert.Empty(_manager._cameraStack);
        _manager.pushCamera(CameraType.VR);
        Assert.Equal((false, true), (On(game), On(vr)));
        Assert.Same(vr, _manager.currentCamera);

        _manager.popCamera();
        Assert.Equal((true, false), (On(game), On(vr)));
        Assert.Same(game, _manager.currentCamera);
        _manager.popCamera(); // empty: nothing
        Assert.Same(game, _manager.currentCamera);
        Assert.True(On(game));
    }

    /// <summary>
    /// The event carries the camera type alone, so the manager supplies the duration itself: at 0.9
    /// seconds the old camera is still current, at 1.05 the new one is.
    /// </summary>
    [Fact]
    public void The_change_camera_event_switches_in_one_second_while_the_manager_is_enabled()
    {
        var (game, vr, _) = ThreeCameras();
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        _manager.dispatchEvent(CameraManager.CHANGE_CAMERA, CameraType.VR);
        Assert.True(On(_flyer));
        Seconds(0.9f);
        Assert.Same(game, _manager.currentCamera);
        Seconds(0.15f);
        Assert.Same(vr, _manager.currentCamera);

        // Disabling takes the listener off the bus and enabling puts it back. Going off and on
        // repeatedly must still end with one listener, or one event would start several switches.
        _manager.Enabled = false;
        Assert.Equal(0, Dispatcher.instance!.listenerCount(CameraManager.CHANGE_CAMERA));
        _manager.Enabled = true;
        _manager.Enabled = false;
        _manager.Enabled = true;
        Assert.Equal(1, Dispatcher.instance!.listenerCount(CameraManager.CHANGE_CAMERA));

        // a type nobody registered: the bus logs the failure, the shown camera stays
        _manager.dispatchEvent(CameraManager.CHANGE_CAMERA, CameraType.Reflection);
        Assert.Contains(Logs.Errors, l => l.Contains("'Reflection' camera cannot be found!"));
        Assert.Same(vr, _manager.currentCamera);
    }

    /// <summary>
    /// A negative duration is a sign to use path.duration, here 2 seconds, whatever its size. The
    /// values tell this apart from dropping the minus sign: 1 or 0.5 seconds would have landed by
    /// the first check, and 4 seconds would still be in flight at the second, after 2.05.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(-4f)]
    [InlineData(-0.5f)]
    public void A_path_flight_of_a_negative_duration_takes_the_paths_own_duration(float duration)
    {
        var (game, vr, _) = ThreeCameras();
        _manager.switchCamera(CameraType.Game, 0f, Ease.Linear);
        var path = new GameObject("path").AddComponent<MotionPath>();
        path.anchorPoints = new List<AnchorPoint>
        {
            new(Vector3.Zero, Quaternion.Identity, new Vector3(2, 3, 0)),
            new(new Vector3(10, 0, 0), Quaternion.Identity, new Vector3(8, 3, 0)),
        };
        path.duration = 2f;
        bool landed = false;
        _manager.motionPathTransition(game, vr, path, duration, Ease.Linear, () => landed = true);
        Assert.True(On(_flyer));
        Seconds(1f);
        // Both anchors lie at Y 0, so a height above 1 can come just from the curve between them.
        Assert.True(_flyer.Transform.Position.Y > 1f); // on the arch, not the straight line
        Assert.False(landed);
        Seconds(1.05f);
        Assert.True(landed);
        Assert.Same(vr, _manager.currentCamera);
        Assert.Equal((false, true, false), (On(game), On(vr), On(_flyer)));
        Assert.Equal(80f, _flyer.cam.FieldOfView, 3);
    }

    /// <summary>
    /// vr is in the new list and, since the first call, also under the parent, yet it keeps its
    /// component and is listed once. game and preview lose their BaseCamera while their objects
    /// live on, so the preview object is still under the parent but is no longer picked up.
    /// </summary>
    [Fact]
    public void Initializing_again_removes_the_previous_cameras_components()
    {
        var (game, vr, preview) = ThreeCameras();
        var fresh = Managed("fresh", CameraType.SceneView, Vector3.Zero, 30f, null);
        _manager.initialize(new List<BaseCamera> { fresh, vr });
        Assert.Null(game.GameObject.GetComponent<BaseCamera>());
        Assert.Null(preview.GameObject.GetComponent<BaseCamera>());
        Assert.Equal(new[] { fresh, vr }, _manager._selectedCameras);
        Assert.Throws<KeyNotFoundException>(() => _manager.bringCamera(CameraType.Game));
        Assert.Same(vr, _manager.bringCamera(CameraType.VR));
    }

    [Fact]
    public void Follow_and_set_position_cameras_take_their_targets_point()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1, 0, 0);
        target.Transform.Rotation = Quat.Euler(0, 90, 0);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        var follow = Managed("follow", CameraType.Game, Vector3.Zero, 60f, null);
        follow._cameraBehaviour = CameraBehaviour.Follow;
        follow.setTarget(target.Transform);
        follow.targetOffset = new Vector3(0, 0, 1);
        Frames(1);
        // (0, 0, 1) turned a quarter about y is (1, 0, 0), scaled by 2, from (1, 0, 0)
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), follow.Transform.Position) < 1e-4f);
        // The followed point taken back into the target's own frame: (3, 0, 0) less (1, 0, 0) is
        // (2, 0, 0), turned back (0, 0, 2), and divided by the scale (0, 0, 1), which is the
        // offset again.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), follow._localPosition) < 1e-4f);

        var placed = Managed("placed", CameraType.VR, Vector3.Zero, 60f, null);
        placed._cameraBehaviour = CameraBehaviour.SetPosition;
        placed.target = target.Transform;
        placed.targetOffset = new Vector3(0, 1, 0);
        Frames(1);
        Assert.Equal(Vector3.Zero, placed.Transform.Position); // only before a transition
        // The quarter turn about y leaves the offset (0, 1, 0) as it is, the scale makes it (0, 2,
        // 0), and the target's place adds (1, 0, 0).
        placed.prepareCameraToTransition();
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), placed.Transform.Position) < 1e-4f);
    }
}
