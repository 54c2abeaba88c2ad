using Engine;

namespace VelmoLib;

/// <summary>
/// The older pool: like <see cref="ObjectPool"/>, but an object's keys live in its <see cref="PooledObject"/>
/// (set from the acquire call when the pool makes it), released objects are parked under
/// <see cref="unusedObjectParent"/>, and releasing an object the pool does not hold destroys it.
/// </summary>
public class ObjectPoolTobrin : KeyedPool<ObjectPoolTobrin>
{
    /// <summary>Objects this pool class has made (its own counter); never reset.</summary>
    public static uint s_entityCount;

    public GameObject? unusedObjectParent;

    public GameObject acquire(int categoryType, int entityType, Func<GameObject> generatorFunction)
    {
        var o = take(categoryType, entityType, generatorFunction, LogLevel.Error, ref s_entityCount, out bool isNew);
        var pooled = o.GetComponentInChildren<PooledObject>(includeInactive: true);
        if (isNew) pooled?.init(categoryType, entityType);
        else pooled?.prepareForReuse();
        return o;
    }

    public void release(GameObject entity)
    {
        var c = EngineObject.IsAlive(entity) ? entity.GetComponentInChildren<PooledObject>(includeInactive: true) : null;
        var inUse = c is null ? null : getEntityList(getCategoryInUse(c.categoryType), c.entityType);
        if (c is null || !inUse!.Remove(entity))
        {
            Log.Warning($"GameObject {entity} is not a member of ObjectPool system. Destroyed");
            EngineObject.Destroy(entity);
            return;
        }
        entity.SetActive(false);
        getEntityList(getCategory(c.categoryType), c.entityType).Add(entity);
        if (unusedObjectParent is not null) entity.Transform.SetParent(unusedObjectParent.Transform);
    }
}
