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

    /// <summary>
    /// Whether an object handed out again after a release takes a new object's place in the frame loop (see
    /// <see cref="World.PlaceAsNew"/>). Objects made ahead take it on their first hand-out either way.
    /// </summary>
    public bool placeReusedAsNew;

    // objects made ahead and not handed out yet
    private readonly HashSet<GameObject> _madeAhead = new();

    /// <summary>Objects made ahead that were not handed out yet (all keys).</summary>
    public int madeAheadCount => _madeAhead.Count;

    /// <summary>How many objects of the key pair the pool holds, available and in use.</summary>
    public int heldCount(int categoryType, int entityType) =>
        getEntityList(getCategory(categoryType), entityType).Count + getEntityList(getCategoryInUse(categoryType), entityType).Count;

    /// <summary>
    /// Files an object made ahead (before it is needed) as available, hidden and named like one the pool made;
    /// when first handed out it takes a new object's place in the frame loop.
    /// </summary>
    protected void storeAhead(GameObject o, int categoryType, int entityType, ref uint entityCount)
    {
        var available = getEntityList(getCategory(categoryType), entityType);
        PoolMaps.fileNew(o, ref entityCount, available);
        o.SetActive(false);
        _madeAhead.Add(o);
    }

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
        if (_madeAhead.Count > 0) releasedFirst(available);
        var o = PoolMaps.takeOldest(available, inUse, vanishedLevel);
        isNew = o is null;
        if (o is null)
        {
            o = generatorFunction();
            PoolMaps.fileNew(o, ref entityCount, inUse);
            return o;
        }
        handOutAgain(o);
        return o;
    }

    // an object that was handed out and released goes out again before one made ahead: it stands where a
    // pool without objects made ahead would have it, and the frame loop keeps the order it had without them
    private void releasedFirst(List<GameObject> available)
    {
        for (int i = 0; i < available.Count; i++)
        {
            if (_madeAhead.Contains(available[i])) continue;
            if (i == 0) return;
            var o = available[i];
            available.RemoveAt(i);
            available.Insert(0, o);
            return;
        }
    }

    /// <summary>Shows an object taken from the available ones and gives it its place in the frame loop.</summary>
    protected void handOutAgain(GameObject o, bool show = true)
    {
        if (show) o.SetActive(true);
        if (_madeAhead.Remove(o) || placeReusedAsNew) World.PlaceAsNew(o);
    }

    protected override void OnDisable()
    {
        _availableDict?.Clear();
        _inUseDict?.Clear();
        _availableDict = null;
        _inUseDict = null;
        _madeAhead.Clear();
    }
}
