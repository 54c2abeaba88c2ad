using Engine;

namespace VelmoLib;

/// <summary>The pool keys and the reuse hook of an object kept by <see cref="ObjectPoolTobrin"/>.</summary>
public class PooledObject : Behaviour
{
    public int categoryType;
    public int entityType;
    public Action? onBeforeReuse;
    public PoolState state;

    public void init(int category, int entity)
    {
        categoryType = category;
        entityType = entity;
    }

    public void prepareForReuse() => onBeforeReuse?.Invoke();
}
