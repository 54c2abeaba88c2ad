using Engine;

/// <summary>Marker left in the scene data beside the paint-drop mechanic; it carries no data and does nothing.</summary>
public class PaintDroppingMechanic : Component
{
}
