namespace Engine;

/// <summary>The platform's kinds of camera (flags, as the platform numbers them).</summary>
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    VR = 8,
    Reflection = 16,
}
