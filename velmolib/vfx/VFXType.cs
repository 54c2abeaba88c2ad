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
    /// <summary>The game's puff where a shaping tool presses into the jelly.</summary>
    PressPuff = 6,
    /// <summary>The game's sprinkle of a box of candies as it pours.</summary>
    PourSprinkle = 7,
    /// <summary>The game's splash of a tap on the jelly in the finale.</summary>
    TapSplash = 8,
    /// <summary>The game's burst of the jelly at the finale's last tap.</summary>
    FinaleBurst = 9,
}
