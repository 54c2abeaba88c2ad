/*
 * Tests two layers of object creation. FactoryProducer finds the factory registered for a
 * FactoryType and remembers it, while BaseFactory maps the keys of an enum to prefabs. The
 * constructor makes a producer for each test, reached both through the instance and through the
 * static factory method. Registrations are plain items pairing a kind with an object that should
 * carry an IFactory component.
 */
using Engine;
using TestSupport;

namespace VelmoLib.Tests.Factory;

public class FactoryProducerTests : EngineTest
{
    /// <summary>
    /// Puts the requested type into the object's name, so a test can tell that its argument reached
    /// the factory.
    /// </summary>
    private sealed class CrateFactory : Behaviour, IFactory
    {
        public GameObject getEntity(int type) => new("crate " + type);
        public List<GameObject> getEntities(int type, int count) => Enumerable.Range(0, count).Select(getEntity).ToList();
        public void releaseEntity(GameObject entity) => EngineObject.Destroy(entity);
    }

    private readonly FactoryProducer _producer;

    /// <summary>
    /// xUnit creates the test class anew for each test, so no test sees factories remembered by
    /// another.
    /// </summary>
    public FactoryProducerTests() => _producer = new GameObject("producer").AddComponent<FactoryProducer>();

    private static GameObject WithFactory(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<CrateFactory>();
        return go;
    }

    [Fact]
    public void The_first_registration_of_a_kind_decides_even_when_it_carries_no_factory()
    {
        // Two items of the same kind: the search settles on the first and throws because it has no
        // factory component. It doesn't go on to the second, which has one.
        _producer._factories = new[] { new FactoryItem(FactoryType.VFX, new GameObject("empty")), new FactoryItem(FactoryType.VFX, WithFactory("real")) };
        var e = Assert.Throws<InvalidOperationException>(() => FactoryProducer.factory(FactoryType.VFX));
        Assert.Equal("[FactoryProducer::getFactory] 'empty' does not implement IFactroy interface.", e.Message);
        // nothing was remembered: a mended registration is found on the next call
        _producer._factories[0] = new FactoryItem(FactoryType.VFX, WithFactory("mended"));
        Assert.Same(_producer._factories[0].factory!.GetComponent<IFactory>(), _producer.getFactory(FactoryType.VFX));
    }

    [Fact]
    public void A_found_factory_is_remembered_past_its_registration()
    {
        var node = WithFactory("crates");
        _producer._factories = new[] { new FactoryItem(FactoryType.Entity, node) };
        var f = _producer.getFactory(FactoryType.Entity);
        // With the registrations gone, only the remembered factory can answer the second call.
        _producer._factories = Array.Empty<FactoryItem>();
        Assert.Same(f, _producer.getFactory(FactoryType.Entity));
        Assert.Equal("crate 2", f.getEntity(2).Name);
    }

    [Fact]
    public void A_kind_without_registration_is_named_in_the_error()
    {
        // Another kind is registered, so the error comes from the search failing to match and not
        // from an empty list.
        _producer._factories = new[] { new FactoryItem(FactoryType.VFX, WithFactory("vfx")) };
        var e = Assert.Throws<KeyNotFoundException>(() => _producer.getFactory(FactoryType.Entity));
        Assert.Equal("[FactoryProducer::getFactory] Type: Entity cannot be found!", e.Message);
    }

    public enum Fruit { Apple, Pear, Plum }

    public sealed class FruitOutcome : FactoryOutcome<Fruit> { }

    /// <summary>
    /// The type parameters are the factory itself, its key enum and the record that pairs a key
    /// with a prefab.
    /// </summary>
    public sealed class FruitFactory : BaseFactory<FruitFactory, Fruit, FruitOutcome>
    {
        public override GameObject getEntity(Fruit type) => getFromDictionary(type)!.Instantiate();
        public override void releaseEntity(GameObject entity) => EngineObject.Destroy(entity);
        public override int getCategory() => (int)FactoryType.Entity;
    }

    [Fact]
    public void A_base_factory_maps_keys_to_templates_the_later_record_winning()
    {
        var apple = new Prefab("apple", _ => new GameObject("apple"));
        var pear = new Prefab("pear", _ => new GameObject("pear"));
        var pear2 = new Prefab("pear 2", _ => new GameObject("pear 2"));
        var go = new GameObject("fruit");
        // Kept inactive until the prefabs are set, since the map from keys to prefabs is built
        // when the object is activated.
        go.SetActive(false);
        var f = go.AddComponent<FruitFactory>();
        f.prefabs = new List<FruitOutcome>
        {
            new() { type = Fruit.Apple, prefab = apple },
            new() { type = Fruit.Pear, prefab = pear },
            new() { type = Fruit.Pear, prefab = pear2 },
        };
        go.SetActive(true);
        Assert.Same(apple, f.getFromDictionary(Fruit.Apple));
        // Pear is listed twice and the later record replaces the earlier one, so no error is
        // raised for the duplicate. Plum has no record, and asking for it throws with the key in
        // the message.
        Assert.Equal("pear 2", f.getEntity(Fruit.Pear).Name);
        var e = Assert.Throws<KeyNotFoundException>(() => f.getFromDictionary(Fruit.Plum));
        Assert.Equal("Factory does not have prefab coupled with enum: Plum", e.Message);
    }
}
