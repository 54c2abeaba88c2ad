using Engine;

namespace VelmoLib;

/// <summary>
/// What both object pools share: the available and in-use maps (category to entity type to a list of
/// scene objects, made empty on first use, never removed) and their accessors; the maps are cleared and
/// dropped when the pool is disabled with its scene.
/// </summary>
public abstract class KeyedPool<T> : BaseSingleton<T> where T : KeyedPool<T>
{
    public Dictionary<int, Dictionary<int, List<GameObject>>>? _availableDict = new();
    public Dictionary<int, Dictionary<int, List<GameObject>>>? _inUseDict = new();

    public Dictionary<int, List<GameObject>> getCategory(int categoryType) => PoolMaps.category(_availableDict ??= new(), categoryType);

    public Dictionary<int, List<GameObject>> getCategoryInUse(int categoryType) => PoolMaps.category(_inUseDict ??= new(), categoryType);

    public List<GameObject> getEntityList(Dictionary<int, List<GameObject>> map, int entityType) => PoolMaps.entityList(map, entityType);

    /// <summary>
    /// The oldest available object of the key pair, filed as in use and shown, or (none left) a new one from
    /// the generator, named after <paramref name="entityCount"/>, filed and shown; a vanished pooled object is
    /// logged at <paramref name="vanishedLevel"/> and skipped.
    /// </summary>
    protected GameObject take(int categoryType, int entityType, Func<GameObject> generatorFunction, LogLevel vanishedLevel, ref uint entityCount, out bool isNew)
    {
        var available = getEntityList(getCategory(categoryType), entityType);
        var inUse = getEntityList(getCategoryInUse(categoryType), entityType);
        var o = PoolMaps.takeOldest(available, inUse, vanishedLevel);
        isNew = o is null;
        if (o is null)
        {
            o = generatorFunction();
            PoolMaps.fileNew(o, ref entityCount, inUse);
            return o;
        }
        o.SetActive(true);
        return o;
    }

    protected override void OnDisable()
    {
        _availableDict?.Clear();
        _inUseDict?.Clear();
        _availableDict = null;
        _inUseDict = null;
    }
}
