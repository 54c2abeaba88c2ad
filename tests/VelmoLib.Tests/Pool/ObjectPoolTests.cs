/*
 * Tests the object pool, which files objects by category and entity number in one map of available
 * objects and one of those in use. A test acquires with a generator that the pool calls when it
 * has nothing to reuse, releases, and acquires again; _made counts generator calls and so tells
 * reuse from new objects. PoolMarker carries the two keys on the object and counts resets.
 * Acquiring or releasing a single object follows other rules than doing so with several, and the
 * tests pin down both.
 */
using Engine;
using TestSupport;

namespace VelmoLib.Tests.Pool;

public class ObjectPoolTests : EngineTest
{
    private readonly ObjectPool _pool;
    private int _made;

    public ObjectPoolTests() => _pool = new GameObject("pool").AddComponent<ObjectPool>();

    /// <summary>
    /// The marker gets its keys from here, so they have to match those passed to acquire, or a
    /// release would not find the object's list.
    /// </summary>
    private Func<GameObject> Generator(int category, int entity, string name = "Spark", bool markerOnChild = false) => () =>
    {
        _made++;
        return PoolMarker.Make(name, category, entity, markerOnChild);
    };

    [Fact]
    public void A_released_object_comes_back_shown_and_reset_once_and_a_new_one_is_not_reset()
    {
        var o = _pool.acquire(1, 2, Generator(1, 2));
        var marker = o.GetComponent<PoolMarker>()!;
        Assert.Equal(0, marker.resets);
        Assert.True(o.ActiveSelf);
        _pool.release(o);
        Assert.False(o.ActiveSelf);
        Assert.Single(_pool.getEntityList(_pool.getCategory(1), 2));
        var again = _pool.acquire(1, 2, Generator(1, 2));
        Assert.Same(o, again);
        Assert.True(o.ActiveSelf);
        // A reset belongs to reuse: the first hand-out left the count at 0, the second makes it 1.
        Assert.Equal(1, marker.resets);
        Assert.Equal(1, _made);
        Assert.Single(_pool.getEntityList(_pool.getCategoryInUse(1), 2));
        Assert.Empty(_pool.getEntityList(_pool.getCategory(1), 2));
    }

    /// <summary>
    /// Objects made ahead wait hidden and are handed out before the generator is asked again, but after any
    /// released object (which keeps the place it had), and each goes to the end of the frame loop on its first
    /// hand-out, as a new one would.
    /// </summary>
    [Fact]
    public void Objects_made_ahead_go_out_after_released_ones_and_first_update_after_later_behaviours()
    {
        var gen = Generator(1, 4);
        Assert.Equal(2, _pool.prepare(1, 4, 2, gen));
        Assert.Equal(0, _pool.prepare(1, 4, 2, gen)); // the pool holds enough already
        // Copied, because the pool's own list shrinks as objects are handed out.
        var ahead = _pool.getEntityList(_pool.getCategory(1), 4).ToArray();
        Assert.All(ahead, o => Assert.False(o.ActiveSelf));
        // Made after the two prepared objects, so by creation alone it would update after them.
        // The last check sees that the first hand-out moved the second one behind it.
        var later = new GameObject("later").AddComponent<PoolMarker>();
        Frames(1);
        var first = _pool.acquire(1, 4, gen);
        Assert.Same(ahead[0], first);
        _pool.release(first);
        // the released one goes out before the second made ahead
        Assert.Same(first, _pool.acquire(1, 4, gen));
        var second = _pool.acquire(1, 4, gen);
        Assert.Same(ahead[1], second);
        Assert.Equal(2, _made);
        Assert.Equal(0, _pool.madeAheadCount);
        // none left: the generator makes the next one
        var third = _pool.acquire(1, 4, gen);
        Assert.DoesNotContain(third, ahead);
        Assert.Equal(3, _made);
        Frames(1);
        Assert.True(later._order < second.GetComponent<PoolMarker>()!._order);
    }

    [Fact]
    public void Objects_come_back_oldest_release_first_and_the_keys_are_read_from_a_child()
    {
        var gen = Generator(0, 3, markerOnChild: true);
        var a = _pool.acquire(0, 3, gen);
        var b = _pool.acquire(0, 3, gen);
        var c = _pool.acquire(0, 3, gen);
        _pool.release(a);
        _pool.release(b);
        _pool.release(c);
        Assert.Equal(new[] { a, b, c }, new[] { _pool.acquire(0, 3, gen), _pool.acquire(0, 3, gen), _pool.acquire(0, 3, gen) });
        Assert.Equal(3, _made);
    }

    [Fact]
    public void New_objects_of_every_category_are_numbered_by_one_counter()
    {
        // The counter is static and may have moved on in earlier tests, so the expected names
        // start from its present value instead of 0.
        uint first = ObjectPool.s_entityCount;
        var names = new[]
        {
            _pool.acquire(0, 0, Generator(0, 0)).Name,
            _pool.acquire(1, 0, Generator(1, 0, "Smoke")).Name,
            _pool.acquire(0, 1, Generator(0, 1)).Name,
        };
        Assert.Equal(new[] { $"Spark_{first}", $"Smoke_{first + 1}", $"Spark_{first + 2}" }, names);
    }

    /// <summary>
    /// The single release acts just on an object that is in use, so a repeat or a stranger with
    /// fitting keys is left alone without a log line. The list release makes no such check, and the
    /// object ends up in the available list twice.
    /// </summary>
    [Fact]
    public void A_second_single_release_changes_nothing_but_a_list_release_files_the_object_again()
    {
        var o = _pool.acquire(0, 0, Generator(0, 0));
        var available = _pool.getEntityList(_pool.getCategory(0), 0);
        _pool.release(o);
        _pool.release(o);
        Assert.Single(available);
        // a stranger with the same keys is ignored by the single release too
        var stranger = PoolMarker.Make("stranger", 0, 0);
        _pool.release(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.Single(available);
        _pool.release(new[] { o });
        Assert.Equal(new[] { o, o }, available);
        Assert.Empty(Logs.Lines);
    }

    /// <summary>
    /// With three available, asking for two hands out the oldest as they are, still hidden and not
    /// reset. Asking for three with one left takes that one, makes two more and shows them all.
    /// That is 3 + 2 = 5 made, and 2 + 3 = 5 in use.
    /// </summary>
    [Fact]
    public void Acquiring_several_takes_available_ones_as_they_are_or_tops_up_with_new_shown_ones()
    {
        var gen = Generator(2, 0);
        var made = _pool.acquire(2, 0, 3, gen);
        Assert.Equal(3, made.Length);
        Assert.All(made, o => Assert.True(o.ActiveSelf));
        _pool.release(made);
        Assert.All(made, o => Assert.False(o.ActiveSelf));

        var two = _pool.acquire(2, 0, 2, gen);
        Assert.Equal(new[] { made[0], made[1] }, two);
        Assert.All(two, o => Assert.False(o.ActiveSelf));
        Assert.All(two, o => Assert.Equal(0, o.GetComponent<PoolMarker>()!.resets));

        var three = _pool.acquire(2, 0, 3, gen);
        Assert.Same(made[2], three[0]);
        Assert.All(three, o => Assert.True(o.ActiveSelf));
        Assert.Equal(5, _made);
        Assert.Equal(5, _pool.getEntityList(_pool.getCategoryInUse(2), 0).Count);
    }

    [Fact]
    public void An_available_object_destroyed_meanwhile_is_reported_and_never_handed_out()
    {
        var gen = Generator(0, 0);
        var a = _pool.acquire(0, 0, gen);
        var b = _pool.acquire(0, 0, gen);
        _pool.release(a);
        _pool.release(b);
        // a was released first and is next in line, so the pool meets the dead object, warns, and
        // goes on to b. With none left after that, the generator makes a third.
        EngineObject.DestroyImmediate(a);
        Assert.Same(b, _pool.acquire(0, 0, gen));
        Assert.Contains("[ObjectPool::acquire] entity is null, something is really wrong here.", Logs.Warnings);
        var fresh = _pool.acquire(0, 0, gen);
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.Equal(3, _made);
    }

    /// <summary>
    /// The generator runs before the object is filed, so its exception reaches the caller and
    /// leaves no empty entry in use.
    /// </summary>
    [Fact]
    public void A_throwing_generator_files_nothing()
    {
        Assert.Throws<InvalidOperationException>(() => _pool.acquire(4, 4, () => throw new InvalidOperationException("no template")));
        Assert.Empty(_pool.getEntityList(_pool.getCategoryInUse(4), 4));
    }

    /// <summary>
    /// Switching the object off disables the pool component, which lets go of both maps, so an
    /// object released earlier is no longer held there.
    /// </summary>
    [Fact]
    public void Disabling_the_pool_drops_its_maps()
    {
        _pool.release(_pool.acquire(0, 0, Generator(0, 0)));
        _pool.GameObject.SetActive(false);
        Assert.Null(_pool._availableDict);
        Assert.Null(_pool._inUseDict);
    }
}
