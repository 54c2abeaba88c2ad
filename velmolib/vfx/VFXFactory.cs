using Engine;

namespace VelmoLib;

/// <summary>
/// The factory of visual effects: hands out effect objects of a <see cref="VFXType"/> through the object
/// pool, making new ones from its table of templates under its container object "__VFXContainer".
/// </summary>
public class VFXFactory : Behaviour, IFactory
{
    public const string ContainerName = "__VFXContainer";

    public VFXFactoryEntity[] _vfxData = Array.Empty<VFXFactoryEntity>();
    public GameObject? _container;
    public FactoryType _factoryType = FactoryType.VFX;

    // one generator per effect type, so handing out a pooled effect makes no new delegate
    private readonly Dictionary<int, Func<GameObject>> _generators = new();

    protected override void Awake()
    {
        _container = new GameObject(ContainerName);
        _factoryType = FactoryType.VFX;
    }

    public GameObject getEntity(int type)
    {
        var pool = ObjectPool.instance ?? throw new InvalidOperationException("[VFXFactory::getEntity] There is no ObjectPool in the scene.");
        return pool.acquire((int)_factoryType, type, generatorOf(type));
    }

    private Func<GameObject> generatorOf(int type)
    {
        if (!_generators.TryGetValue(type, out var generator))
        {
            generator = () => instantiatePrefab((VFXType)type);
            _generators[type] = generator;
        }
        return generator;
    }

    /// <summary>
    /// Makes the effects of the type ahead, as many as its template's <see cref="VFXComponent._madeAhead"/>
    /// asks for (counting those the pool holds already), hidden in the pool as released ones; returns how many it made.
    /// </summary>
    public int prepareAhead(VFXType type)
    {
        var pool = ObjectPool.instance ?? throw new InvalidOperationException("[VFXFactory::prepareAhead] There is no ObjectPool in the scene.");
        int category = (int)_factoryType;
        var first = madeAhead(type);
        int want = first.GetComponentInChildren<VFXComponent>(includeInactive: true)?._madeAhead ?? 0;
        if (want <= pool.heldCount(category, (int)type))
        {
            EngineObject.Destroy(first);
            return 0;
        }
        pool.store(category, (int)type, first);
        return 1 + pool.prepare(category, (int)type, want, () => madeAhead(type));
    }

    // a copy that waits in the pool: released, so that its hooks stay quiet until it is handed out, and
    // with its particle systems' pools and materials made, so that its first play allocates nothing
    private GameObject madeAhead(VFXType type)
    {
        var o = instantiatePrefab(type);
        foreach (var c in o.GetComponentsInChildren<VFXComponent>(includeInactive: true)) c._isReleased = true;
        foreach (var s in o.GetComponentsInChildren<Engine.Particles.ParticleSystem>(includeInactive: true)) s.Prepare();
        return o;
    }

    /// <summary>Not offered: effects are handed out one at a time.</summary>
    public List<GameObject> getEntities(int type, int count) =>
        throw new NotSupportedException("[VFXFactory::getEntities] Effects are handed out one at a time; use getEntity.");

    public void releaseEntity(GameObject entity) => ObjectPool.instance?.release(entity);

    /// <summary>A new copy of the first template of the type, under the container.</summary>
    public GameObject instantiatePrefab(VFXType type)
    {
        foreach (var entry in _vfxData)
        {
            if (entry is null || entry.type != type || entry.prefab is null) continue;
            return entry.prefab.Instantiate(_container?.Transform);
        }
        throw new KeyNotFoundException($"[VFXFactory::instantiatePrefab] Type: {type} prefab cannot be found!");
    }
}
