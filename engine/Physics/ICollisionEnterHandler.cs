namespace Engine;

/// <summary>
/// A behaviour that wants to hear when a solid contact of its object's rigid body begins (the first
/// physics step in which the two shapes touch, or are about to). Called after that physics step.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
