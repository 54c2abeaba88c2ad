/// <summary>Where a paint ball or candy is in its life.</summary>
public enum PaintBallParticleState
{
    FALLING_TO_GROUND = 0,
    FALLING_TO_JELLY = 1,
    ON_GROUND = 2,
    ON_JELLY = 3,
    POPPING = 4,
}
