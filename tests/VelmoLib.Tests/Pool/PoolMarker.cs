/*
 * Makes a pool's work visible to tests: Make builds an object carrying the keys that the pool
 * reads on release, and resets rises with each prepareForReuse call.
 */
using Engine;

namespace VelmoLib.Tests.Pool;

/// <summary>A pooled object's component for the pool tests: fixed keys, counts its resets.</summary>
public sealed class PoolMarker : Behaviour, IPooledObject
{
    public int category;
    public int entity;
    public int resets;

    public int categoryType => category;

    public int entityType => entity;

    public void release() => ObjectPool.instance!.release(GameObject);

    public void prepareForReuse() => resets++;

    /// <summary>
    /// Returns the root object even when the marker sits on a child, so the pool has to search
    /// below it.
    /// </summary>
    public static GameObject Make(string name, int category, int entity, bool markerOnChild = false)
    {
        var go = new GameObject(name);
        var holder = go;
        if (markerOnChild)
        {
            holder = new GameObject(name + " part");
            holder.Transform.SetParent(go.Transform);
        }
        var m = holder.AddComponent<PoolMarker>();
        m.category = category;
        m.entity = entity;
        return go;
    }
}
