using Engine;

/// <summary>
/// Keeps the designed view framed whatever the window's shape, at the start and whenever the window is
/// resized: the camera's field of view goes back to the designed one and its picture to the whole window,
/// then on screens narrower than 1 : 2 the fitter widens the view (<see cref="CameraAspectFitter"/>) and
/// the camera is letterboxed to the reference shape (<see cref="CameraAspectController"/>). Screens of
/// 3 : 4 and wider get the wide preset's share of the view (<see cref="FOVController"/>: 55 of 60), and
/// landscape ones <see cref="landscapeZoom"/> of that on top: their height limits the picture, so they keep
/// the designed view's height, which holds the tool rack and the paint boxes in front of the plate as well
/// as the plate and the jelly, and the sides show the table.
/// </summary>
public class CameraScreenFit : Behaviour
{
    public Camera _camera = null!;
    public float _designedFieldOfView;
    public CameraAspectFitter _fitter = null!;
    public CameraAspectController _letterbox = null!;
    public FOVController _presets = null!;

    /// <summary>The share of the view a landscape window keeps (on top of the wide preset's): the designed height again.</summary>
    public const float landscapeZoom = 60f / 55f;
    private int _width = -1, _height = -1;

    /// <summary>Fits the camera to the screen now.</summary>
    public void fit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        float aspect = Screen.Aspect;
        float view = _designedFieldOfView;
        if (aspect >= FOVController.WIDE_ASPECT) view *= _presets.fovFor(aspect) / _presets.defaultFOV;
        if (aspect > 1f) view *= landscapeZoom;
        _camera.FieldOfView = view;
        _camera.Rect = ViewportRect.Full;
        _fitter._mainCamera = _camera;
        _fitter.adjustFieldOfView();
        if (aspect < 0.5f) _letterbox.adjustCameraViweport();
    }

    protected override void Start() => fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height) fit();
    }
}
