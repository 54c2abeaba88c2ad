/*
 * Wires the object pool, the effect factory and the producer that lists it, in the order tests
 * need before requesting an effect. Tests then use the fields or the static FactoryProducer, and
 * Template supplies prefabs for the factory.
 */
using Engine;

namespace VelmoLib.Tests.Vfx;

/// <summary>The pieces a scene with pooled effects needs: pool, factory producer and the effect factory with its templates.</summary>
public sealed class VfxScene
{
    public readonly ObjectPool pool;
    public readonly FactoryProducer producer;
    public readonly VFXFactory factory;

    public VfxScene(params VFXFactoryEntity[] templates)
    {
        pool = new GameObject("pool").AddComponent<ObjectPool>();
        var node = new GameObject("vfx factory");
        factory = node.AddComponent<VFXFactory>();
        factory._vfxData = templates;
        producer = new GameObject("factories").AddComponent<FactoryProducer>();
        producer._factories = new[] { new FactoryItem(FactoryType.VFX, node) };
    }

    public static Prefab Template<T>(string name, VFXType type, Action<T>? setup = null) where T : VFXComponent, new() => new(name, _ =>
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var v = go.AddComponent<T>();
        v._entityType = type;
        // Runs before activation, so the effect wakes with its type and any test settings already
        // in place.
        setup?.Invoke(v);
        go.SetActive(true);
        return go;
    });
}
