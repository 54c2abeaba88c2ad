using Engine;

namespace VelmoLib;

/// <summary>
/// The two-level maps of the object pools, category to entity type to a list of scene objects; inner maps
/// and lists are made empty on first use and never removed.
/// </summary>
internal static class PoolMaps
{
    public static Dictionary<int, List<GameObject>> category(Dictionary<int, Dictionary<int, List<GameObject>>> map, int categoryType)
    {
        if (!map.TryGetValue(categoryType, out var inner))
        {
            inner = new Dictionary<int, List<GameObject>>();
            map[categoryType] = inner;
        }
        return inner;
    }

    public static List<GameObject> entityList(Dictionary<int, List<GameObject>> map, int entityType)
    {
        if (!map.TryGetValue(entityType, out var list))
        {
            list = new List<GameObject>();
            map[entityType] = list;
        }
        return list;
    }

    /// <summary>
    /// Takes the oldest available object that still exists into the in-use list. A pooled object that was
    /// destroyed meanwhile is logged with <paramref name="vanishedLevel"/> and dropped from the pool (handing
    /// it out would only break the caller); null when none is left.
    /// </summary>
    public static GameObject? takeOldest(List<GameObject> available, List<GameObject> inUse, LogLevel vanishedLevel)
    {
        while (available.Count > 0)
        {
            var o = available[0];
            available.RemoveAt(0);
            if (!EngineObject.IsAlive(o))
            {
                Log.Write(vanishedLevel, "[ObjectPool::acquire] entity is null, something is really wrong here.");
                continue;
            }
            inUse.Add(o);
            return o;
        }
        return null;
    }

    /// <summary>Names a new object after the pool's creation counter, files it as in use and shows it.</summary>
    public static void fileNew(GameObject o, ref uint entityCount, List<GameObject> inUse)
    {
        o.Name = o.Name + "_" + entityCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entityCount++;
        inUse.Add(o);
        o.SetActive(true);
    }
}
