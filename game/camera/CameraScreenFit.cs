using Engine;

/// <summary>
/// Keeps the designed view framed whatever the window's shape, at the start and whenever the window is
/// resized: the camera's field of view goes back to the designed one and its picture to the whole window,
/// then on screens narrower than 1 : 2 the fitter widens the view (<see cref="CameraAspectFitter"/>) and
/// the camera is letterboxed to the reference shape (<see cref="CameraAspectController"/>). Wider screens,
/// landscape ones too, keep the designed vertical view, so the plate and the jelly keep their size and the
/// sides show more of the table.
/// </summary>
public class CameraScreenFit : Behaviour
{
    public Camera _camera = null!;
    public float _designedFieldOfView;
    public CameraAspectFitter _fitter = null!;
    public CameraAspectController _letterbox = null!;
    private int _width = -1, _height = -1;

    /// <summary>Fits the camera to the screen now.</summary>
    public void fit()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        _camera.FieldOfView = _designedFieldOfView;
        _camera.Rect = ViewportRect.Full;
        _fitter._mainCamera = _camera;
        _fitter.adjustFieldOfView();
        if (Screen.Aspect < 0.5f) _letterbox.adjustCameraViweport();
    }

    protected override void Start() => fit();

    protected override void LateUpdate()
    {
        if (Screen.Width != _width || Screen.Height != _height) fit();
    }
}
