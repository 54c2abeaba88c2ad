using Engine;

namespace VelmoLib;

/// <summary>
/// Keeps reusable scene objects under two keys, a category and an entity type within it: per key pair one
/// list of available objects (oldest release first) and one of objects in use (in hand-out order).
/// Acquiring hands out the oldest available object or makes one with the caller's generator; releasing
/// hides an object that is in use and files it as available again. Objects carry an
/// <see cref="IPooledObject"/> component that names their keys.
/// </summary>
public class ObjectPool : KeyedPool<ObjectPool>
{
    /// <summary>Objects this pool class has made; the number goes into their names and is never reset.</summary>
    public static uint s_entityCount;

    /// <summary>One object for the key pair: the oldest available one, shown and reset, or a new one from the generator.</summary>
    public GameObject acquire(int categoryType, int entityType, Func<GameObject> generatorFunction)
    {
        var o = take(categoryType, entityType, generatorFunction, LogLevel.Warning, ref s_entityCount, out bool isNew);
        if (!isNew) o.GetComponentInChildren<IPooledObject>(includeInactive: true)?.prepareForReuse();
        return o;
    }

    /// <summary>
    /// <paramref name="count"/> objects for the key pair. With enough available ones, the oldest are filed as
    /// in use as they are (hidden, not reset); otherwise all available ones and new ones from the generator
    /// make up the number, all shown, the available ones first.
    /// </summary>
    public GameObject[] acquire(int categoryType, int entityType, int count, Func<GameObject> generatorFunction)
    {
        if (count <= 0) return Array.Empty<GameObject>();
        var available = getEntityList(getCategory(categoryType), entityType);
        var inUse = getEntityList(getCategoryInUse(categoryType), entityType);
        available.RemoveAll(static o => !EngineObject.IsAlive(o));
        var result = new GameObject[count];
        if (available.Count >= count)
        {
            for (int i = 0; i < count; i++) result[i] = available[i];
            available.RemoveRange(0, count);
            inUse.AddRange(result);
            foreach (var o in result) handOutAgain(o, show: false);
            return result;
        }
        int taken = available.Count;
        for (int i = 0; i < taken; i++)
        {
            result[i] = available[i];
            inUse.Add(result[i]);
            handOutAgain(result[i]);
        }
        available.Clear();
        for (int i = taken; i < count; i++)
        {
            var o = generatorFunction();
            PoolMaps.fileNew(o, ref s_entityCount, inUse);
            result[i] = o;
        }
        return result;
    }

    /// <summary>
    /// Makes objects of the key pair with the generator until the pool holds <paramref name="count"/> of them
    /// (available and in use), hidden and available; they are handed out before any made on demand would be.
    /// Returns how many it made.
    /// </summary>
    public int prepare(int categoryType, int entityType, int count, Func<GameObject> generatorFunction)
    {
        int made = 0;
        while (heldCount(categoryType, entityType) < count)
        {
            storeAhead(generatorFunction(), categoryType, entityType, ref s_entityCount);
            made++;
        }
        return made;
    }

    /// <summary>Files an object made ahead by the caller as available, hidden (see <see cref="prepare"/>).</summary>
    public void store(int categoryType, int entityType, GameObject entity) => storeAhead(entity, categoryType, entityType, ref s_entityCount);

    /// <summary>Files an object that is in use as available again, hidden; anything else is ignored.</summary>
    public void release(GameObject entity)
    {
        if (!keysOf(entity, out int category, out int type)) return;
        var inUse = getEntityList(getCategoryInUse(category), type);
        if (!inUse.Remove(entity)) return;
        entity.SetActive(false);
        getEntityList(getCategory(category), type).Add(entity);
    }

    /// <summary>
    /// Files several objects of one key pair (the first one's) as available, hidden, whether they were in
    /// use or not.
    /// </summary>
    public void release(GameObject[] entities)
    {
        if (entities is null || entities.Length == 0) return;
        if (!keysOf(entities[0], out int category, out int type)) return;
        var inUse = getEntityList(getCategoryInUse(category), type);
        var available = getEntityList(getCategory(category), type);
        foreach (var e in entities)
        {
            inUse.Remove(e);
            e.SetActive(false);
            available.Add(e);
        }
    }

    private static bool keysOf(GameObject entity, out int category, out int type)
    {
        var c = EngineObject.IsAlive(entity) ? entity.GetComponentInChildren<IPooledObject>(includeInactive: true) : null;
        if (c is null)
        {
            Log.Error($"[ObjectPool::release] {entity?.Name ?? "null"} is gone or has no IPooledObject component: it is not pooled.");
            category = type = 0;
            return false;
        }
        category = c.categoryType;
        type = c.entityType;
        return true;
    }
}
