using Engine;

/// <summary>A marker component on a camera; it has no behaviour.</summary>
public class CameraController : Behaviour
{
}
