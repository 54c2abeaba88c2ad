using Engine;

/// <summary>
/// Letterboxes the camera on its own object on screens narrower than 1 : 2, when it starts: the picture
/// keeps the reference shape (0.5622) and black bars fill the rest.
/// </summary>
public class CameraAspectController : Behaviour
{
    public const float REFERENCE_ASPECT = 0.5622f;

    protected override void Start()
    {
        if (Screen.Aspect < 0.5f) adjustCameraViweport();
    }

    public void adjustCameraViweport()
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Warning("[CameraAspectController::adjustCameraViweport] There is no camera on '" + Name + "'.");
            return;
        }
        float a = Screen.Aspect / REFERENCE_ASPECT;
        cam.Rect = a < 1f
            ? new ViewportRect(0f, (1f - a) / 2f, 1f, a)
            : new ViewportRect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
