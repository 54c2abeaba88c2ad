using System.Numerics;
using Engine;

/// <summary>
/// Widens the field of view of the main camera, and of further cameras by the same amount, on screens
/// narrower than 1 : 2, so a layout made for the reference resolution's shape still fits. Runs once, when created.
/// </summary>
public class CameraAspectFitter : Behaviour
{
    public Camera? _mainCamera;
    public Camera[]? _otherCameras;
    public Vector2 _uiVFXReferenceResolution = new(750f, 1334f);

    protected override void Awake()
    {
        _mainCamera = Camera.Main;
        if (_mainCamera is not null) adjustFieldOfView();
    }

    public void adjustFieldOfView()
    {
        if (_mainCamera is null) return;
        float f = _mainCamera.FieldOfView;
        float r = Screen.Aspect;
        if (r > 0.5f) return;
        float delta = 2f * f * (_uiVFXReferenceResolution.X / _uiVFXReferenceResolution.Y - r);
        _mainCamera.FieldOfView += delta;
        if (_otherCameras is null) return;
        foreach (var c in _otherCameras)
            if (c is not null) c.FieldOfView += delta;
    }
}
