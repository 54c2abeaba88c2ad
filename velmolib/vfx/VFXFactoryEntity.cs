using Engine;

namespace VelmoLib;

/// <summary>One row of the effect factory's table: an effect type and the template its objects are made from.</summary>
public class VFXFactoryEntity
{
    public VFXType type;
    public Prefab? prefab;

    public VFXFactoryEntity(VFXType type, Prefab? prefab)
    {
        this.type = type;
        this.prefab = prefab;
    }
}
