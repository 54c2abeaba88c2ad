namespace VelmoLib;

/// <summary>Kinds of factory; a factory's kind is also the pool category of its objects.</summary>
public enum FactoryType
{
    VFX = 0,
    Entity = 1,
}
