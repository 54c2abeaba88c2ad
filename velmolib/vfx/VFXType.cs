namespace VelmoLib;

/// <summary>The library's visual effects, the entity types of the <see cref="FactoryType.VFX"/> factory.</summary>
public enum VFXType
{
    GrassCut = 0,
    GrassCutD = 1,
    GrassImpact = 2,
    GuidelineMarker = 3,
    /// <summary>The game's paint-ball burst.</summary>
    PaintBurst = 4,
    /// <summary>The game's splash of a ball landing on the jelly.</summary>
    PaintSplash = 5,
}
