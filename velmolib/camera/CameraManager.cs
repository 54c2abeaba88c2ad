using Engine;
using Engine.Tweening;

namespace VelmoLib;

/// <summary>
/// The scene's camera switcher: a registry of managed cameras by camera type, exactly one of them shown
/// at a time (only an active camera object renders). A switch is immediate, or a flight of the transition
/// camera (position, rotation and field of view tweened together), or a flight along a motion path. A
/// stack keeps cameras left by <see cref="pushCamera"/>; the bus event "ChangeCamera" (payload: a camera
/// type) asks for a one-second linear switch. A new switch ends a flight still going.
/// </summary>
public class CameraManager : BaseSingleton<CameraManager>
{
    public static readonly EventKey<CameraType> CHANGE_CAMERA = new("ChangeCamera");

    public BaseCamera? _transitionCamera;
    public Camera? _stackCamera;
    public List<BaseCamera> _selectedCameras = new();
    public Dictionary<CameraType, BaseCamera> _cachedDict = new();
    public Stack<BaseCamera> _cameraStack = new();
    public BaseCamera? _currentCamera;
    public Transform? _PARENT;

    private readonly List<Tween> _flight = new();

    /// <summary>The camera shown (none until the first switch).</summary>
    public BaseCamera? currentCamera => _currentCamera;

    protected override void Awake()
    {
        _selectedCameras = new List<BaseCamera>();
        _cachedDict = new Dictionary<CameraType, BaseCamera>();
        _cameraStack = new Stack<BaseCamera>();
        _PARENT = GameObject.FindWithTag(Tags.Camera)?.Transform;
    }

    protected override void OnEnable() => this.addListener(CHANGE_CAMERA, onChangeCamera);

    protected override void OnDisable()
    {
        this.removeListener(CHANGE_CAMERA, onChangeCamera);
        StopAllCoroutines();
    }

    /// <summary>
    /// Manages the given cameras and the ones under the camera parent (in child order, after the given
    /// ones; a later camera of a type replaces an earlier one): each is moved under the parent keeping its
    /// world placement and switched off; the stack camera is switched on.
    /// </summary>
    public void initialize(List<BaseCamera> cameraList)
    {
        destroyCameras(keep: cameraList);
        _selectedCameras = new List<BaseCamera>(cameraList);
        // a given camera that already lives under the parent is managed once
        foreach (var child in getCamerasFromParent())
            if (!_selectedCameras.Contains(child)) _selectedCameras.Add(child);
        foreach (var c in _selectedCameras)
        {
            c.Transform.SetParent(_PARENT, worldPositionStays: true);
            _cachedDict[c.type] = c;
        }
        disableCameras();
        _stackCamera?.GameObject.SetActive(true);
    }

    /// <summary>Clears the registry and removes the managed cameras' components.</summary>
    public void destroyCameras() => destroyCameras(keep: null);

    private void destroyCameras(List<BaseCamera>? keep)
    {
        _cachedDict.Clear();
        foreach (var c in _selectedCameras)
            if (keep is null || !keep.Contains(c)) DestroyImmediate(c);
        _selectedCameras.Clear();
    }

    /// <summary>The managed-camera component of each direct child of the camera parent, in child order.</summary>
    public List<BaseCamera> getCamerasFromParent()
    {
        var list = new List<BaseCamera>();
        if (_PARENT is null) return list;
        foreach (var child in _PARENT.Children)
        {
            var c = child.GameObject.GetComponent<BaseCamera>();
            if (c is null) continue;
            Log.Info(" " + child.GameObject.Name);
            list.Add(c);
        }
        return list;
    }

    public void disableCameras()
    {
        foreach (var c in _selectedCameras) setOn(c, false);
        if (_transitionCamera is not null) setOn(_transitionCamera, false);
    }

    public BaseCamera bringCamera(CameraType type)
    {
        if (_cachedDict.TryGetValue(type, out var c) && IsAlive(c)) return c;
        throw new KeyNotFoundException(string.Format("[CameraManager::bringCamera] '{0}' camera cannot be found!", type));
    }

    public void switchCamera(CameraType type, float duration, Ease easeType, Action? onCallback = null)
    {
        var from = _currentCamera;
        var to = bringCamera(type);
        to.prepareCameraToTransition();
        stopFlight();
        if (!IsAlive(from))
        {
            setOn(to, true);
            _currentCamera = to;
            onCallback?.Invoke();
        }
        else if (duration <= 0f)
        {
            setOn(from!, false);
            setOn(to, true);
            _currentCamera = to;
            onCallback?.Invoke();
        }
        else
        {
            transition(from!, to, duration, easeType, onCallback);
        }
    }

    /// <summary>Flies the transition camera from one camera's pose and field of view to the other's.</summary>
    public void transition(BaseCamera from, BaseCamera to, float duration, Ease ease, Action? onCallback = null)
    {
        var flyer = requireTransitionCamera();
        stopFlight();
        takeOff(flyer, from);
        var t = flyer.Transform;
        _flight.Add(t.DOMove(to.Transform.Position, duration).SetEase(ease).OnComplete(() => land(flyer, to, onCallback)));
        tweenRotationAndView(flyer, to, duration, ease);
    }

    /// <summary>
    /// Flies the transition camera along a copy of <paramref name="path"/> (a negative duration: the path's own),
    /// turning it to the other camera's rotation and field of view on the way.
    /// </summary>
    public void motionPathTransition(BaseCamera from, BaseCamera to, MotionPath path, float duration, Ease ease, Action? onCallback = null)
    {
        var flyer = requireTransitionCamera();
        stopFlight();
        takeOff(flyer, from);
        var own = flyer.GetComponent<MotionPath>() ?? throw new InvalidOperationException("[CameraManager::motionPathTransition] The transition camera has no MotionPath component!");
        own.copy(path);
        // −1 (or any negative length, which no flight can have) means the path's own duration
        if (duration < 0f) duration = own.duration;
        own.play(duration, () => land(flyer, to, onCallback));
        tweenRotationAndView(flyer, to, duration, ease);
    }

    public void pushCamera(CameraType type)
    {
        if (_currentCamera is not null && _cameraStack.Contains(_currentCamera)) return;
        var to = bringCamera(type);
        stopFlight();
        if (IsAlive(_currentCamera))
        {
            _cameraStack.Push(_currentCamera!);
            setOn(_currentCamera!, false);
        }
        setOn(to, true);
        _currentCamera = to;
    }

    public void popCamera()
    {
        if (_cameraStack.Count == 0) return;
        stopFlight();
        if (IsAlive(_currentCamera)) setOn(_currentCamera!, false);
        _currentCamera = _cameraStack.Pop();
        setOn(_currentCamera, true);
    }

    private void onChangeCamera(object sender, Event<CameraType> e) => switchCamera(e.data, 1f, Ease.Linear);

    private BaseCamera requireTransitionCamera() =>
        _transitionCamera ?? throw new InvalidOperationException("[CameraManager::transition] No transition camera is set!");

    private static void takeOff(BaseCamera flyer, BaseCamera from)
    {
        flyer.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);
        // the flight starts with the view it leaves, so the picture does not jump
        if (from.GetComponent<Camera>() is { } fromCam && flyer.GetComponent<Camera>() is { } flyerCam)
            flyerCam.FieldOfView = fromCam.FieldOfView;
        setOn(from, false);
        setOn(flyer, true);
    }

    private void tweenRotationAndView(BaseCamera flyer, BaseCamera to, float duration, Ease ease)
    {
        _flight.Add(flyer.Transform.DORotateQuaternion(to.Transform.Rotation, duration).SetEase(ease));
        if (flyer.GetComponent<Camera>() is { } flyerCam && to.GetComponent<Camera>() is { } toCam)
            _flight.Add(Tweens.To(() => flyerCam.FieldOfView, v => flyerCam.FieldOfView = v, toCam.FieldOfView, duration).SetEase(ease).SetTarget(flyerCam));
    }

    private void land(BaseCamera flyer, BaseCamera to, Action? onCallback)
    {
        setOn(flyer, false);
        setOn(to, true);
        _currentCamera = to;
        onCallback?.Invoke();
    }

    /// <summary>Ends a flight still going: its tweens and path run stop and the transition camera is switched off.</summary>
    private void stopFlight()
    {
        foreach (var t in _flight) t.Kill();
        _flight.Clear();
        if (_transitionCamera is null) return;
        _transitionCamera.GetComponent<MotionPath>()?.stop();
        if (_transitionCamera.GameObject.ActiveSelf) setOn(_transitionCamera, false);
    }

    private static void setOn(BaseCamera c, bool on) => c.GameObject.SetActive(on);
}
