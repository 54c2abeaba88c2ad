using Engine;

namespace VelmoLib;

/// <summary>
/// Base of factories that map a key (an enum value) to a template: the table is built from
/// <see cref="prefabs"/> when the component wakes, a later record of the same key replacing an earlier one.
/// </summary>
public abstract class BaseFactory<TFactoryClass, TType, TPrefab> : BaseSingleton<TFactoryClass>
    where TFactoryClass : BaseFactory<TFactoryClass, TType, TPrefab>
    where TType : notnull
    where TPrefab : FactoryOutcome<TType>
{
    public List<TPrefab> prefabs = new();
    public Dictionary<TType, Prefab?> prefabDictionary = new();

    protected override void Awake()
    {
        prefabDictionary = new Dictionary<TType, Prefab?>();
        foreach (var record in prefabs) prefabDictionary[record.type] = record.prefab;
    }

    public Prefab? getFromDictionary(TType type)
    {
        if (prefabDictionary.TryGetValue(type, out var prefab)) return prefab;
        throw new KeyNotFoundException("Factory does not have prefab coupled with enum: " + type);
    }

    public abstract GameObject getEntity(TType type);

    public abstract void releaseEntity(GameObject entity);

    public abstract int getCategory();
}
