using Engine;

namespace VelmoLib;

/// <summary>One registration of <see cref="FactoryProducer"/>: a factory kind and the scene object that carries the factory.</summary>
public class FactoryItem
{
    public FactoryType type;
    public GameObject? factory;

    public FactoryItem(FactoryType type, GameObject? factory)
    {
        this.type = type;
        this.factory = factory;
    }
}
