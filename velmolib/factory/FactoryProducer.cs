using Engine;

namespace VelmoLib;

/// <summary>
/// Finds the factory of a kind among the scene's registrations (the first registration of the kind
/// decides) and remembers it; failed lookups are not remembered.
/// </summary>
public class FactoryProducer : BaseSingleton<FactoryProducer>
{
    public FactoryItem[] _factories = Array.Empty<FactoryItem>();
    public Dictionary<FactoryType, IFactory> _cacheDict = new();

    public static IFactory factory(FactoryType type)
    {
        var producer = instance ?? throw new InvalidOperationException("[FactoryProducer::factory] There is no FactoryProducer in the scene.");
        return producer.getFactory(type);
    }

    public IFactory getFactory(FactoryType type)
    {
        if (_cacheDict.TryGetValue(type, out var cached)) return cached;
        foreach (var item in _factories)
        {
            if (item is null || item.type != type) continue;
            var found = EngineObject.IsAlive(item.factory) ? item.factory!.GetComponent<IFactory>() : null;
            if (found is null)
                throw new InvalidOperationException($"[FactoryProducer::getFactory] '{item.factory?.ToString() ?? "null"}' does not implement IFactroy interface.");
            _cacheDict[type] = found;
            return found;
        }
        throw new KeyNotFoundException($"[FactoryProducer::getFactory] Type: {type} cannot be found!");
    }
}
