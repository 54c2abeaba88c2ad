/*
 * Checks ObjectPoolTobrin, which, unlike ObjectPool, writes the keys of the acquire call into a
 * new object's PooledObject. It also parks released objects under unusedObjectParent and destroys
 * objects it does not hold. The constructor sets up pool and parking object for each test.
 */
using Engine;
using TestSupport;

namespace VelmoLib.Tests.Pool;

public class ObjectPoolTobrinTests : EngineTest
{
    private readonly ObjectPoolTobrin _pool;
    private readonly GameObject _parking;

    public ObjectPoolTobrinTests()
    {
        _parking = new GameObject("unused");
        _pool = new GameObject("pool").AddComponent<ObjectPoolTobrin>();
        _pool.unusedObjectParent = _parking;
    }

    /// <summary>
    /// Leaves the keys unset, so the values checked after acquire can only come from the pool.
    /// </summary>
    private static GameObject Make()
    {
        var go = new GameObject("Leaf");
        go.AddComponent<PooledObject>();
        return go;
    }

    [Fact]
    public void New_objects_get_the_calls_keys_and_released_ones_are_parked_and_reused_with_their_hook()
    {
        var o = _pool.acquire(3, 7, Make);
        var po = o.GetComponent<PooledObject>()!;
        Assert.Equal((3, 7), (po.categoryType, po.entityType));
        int hooks = 0;
        // Set after the first acquire, so the count of 1 comes from the reuse alone.
        po.onBeforeReuse = () => hooks++;
        _pool.release(o);
        Assert.Same(_parking.Transform, o.Transform.Parent);
        Assert.False(o.ActiveSelf);
        Assert.Same(o, _pool.acquire(3, 7, Make));
        Assert.Equal(1, hooks);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void Releasing_an_object_the_pool_does_not_hold_destroys_it_with_a_warning()
    {
        var stranger = Make();
        _pool.release(stranger);
        // Destruction is checked after a frame, since release need not destroy the object on the
        // spot.
        Frames(1);
        Assert.True(stranger.IsDestroyed);
        Assert.Contains($"GameObject {stranger} is not a member of ObjectPool system. Destroyed", Logs.Warnings);
    }

    [Fact]
    public void A_vanished_pooled_object_is_an_error_here()
    {
        var o = _pool.acquire(0, 0, Make);
        _pool.release(o);
        // Destroyed at once, so the next acquire meets a dead entry: it logs an error and makes a
        // new object.
        EngineObject.DestroyImmediate(o);
        var fresh = _pool.acquire(0, 0, Make);
        Assert.NotSame(o, fresh);
        Assert.Contains("[ObjectPool::acquire] entity is null, something is really wrong here.", Logs.Errors);
    }
}
