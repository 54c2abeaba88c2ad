using Engine;

/// <summary>Marks a box template as a candy box in the scene data; it carries no data and does nothing.</summary>
public class CandyParticlesSO : Component
{
}
