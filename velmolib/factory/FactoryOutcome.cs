using Engine;

namespace VelmoLib;

/// <summary>A template paired with the key it is made for.</summary>
public class FactoryOutcome<T>
{
    public Prefab? prefab;
    public T type = default!;
}
