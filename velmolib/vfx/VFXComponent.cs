using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>
/// The pooled-object component of a visual effect. It records its pose when created, finds its factory
/// when it starts, runs the per-frame hook while active and not released, pauses on "UI.PauseGame" and
/// resumes on "UI.ResumeGame", leaves a parent that is about to be released ("GameObjectWillBeReleased"),
/// and on <see cref="release"/> announces "PooledVFXReleased" and goes back through its factory. Concrete
/// effects fill in the hooks; the base's hooks do nothing.
/// </summary>
public class VFXComponent : Behaviour, IPooledObject
{
    public static readonly EventKey<GameObject> PooledVFXReleased = new("PooledVFXReleased");
    public static readonly EventKey<GameObject> GameObjectWillBeReleased = new("GameObjectWillBeReleased");
    public static readonly EventKey<Component> PauseGame = new("UI.PauseGame");
    public static readonly EventKey<Component> ResumeGame = new("UI.ResumeGame");

    public FactoryType _factoryType = FactoryType.VFX;
    public VFXType _entityType;
    public IFactory? _VFXFactory;
    public Vector3 _initialPosition;
    public Vector3 _initialLocalScale = Vector3.One;
    public bool _isPlayed;
    public bool _isActive = true;
    public bool _isReleased = true;

    /// <summary>
    /// How many of this effect its factory makes ahead when the scene is built (the most a level has playing
    /// at once); the pool makes more on demand beyond that. Set in the effect's template.
    /// </summary>
    public int _madeAhead;

    private readonly EventHandler<GameObject> _onWillBeReleased;
    private readonly EventHandler<Component> _onPause;
    private readonly EventHandler<Component> _onResume;

    public VFXComponent()
    {
        _onWillBeReleased = onGameObjectWillBeReleased;
        _onPause = onPauseGame;
        _onResume = onResumeGame;
    }

    public bool isActive => _isActive;

    public bool isReleased => _isReleased;

    public int categoryType => (int)_factoryType;

    public int entityType => (int)_entityType;

    protected override void Awake()
    {
        _initialPosition = Transform.Position;
        _initialLocalScale = Transform.LocalScale;
        // a new effect is in use, not in its pool: released before its first frame, it still goes back
        _isReleased = false;
        onAwake();
    }

    protected override void Start()
    {
        onInitialize();
        _isReleased = false;
    }

    protected override void Update()
    {
        if (_isActive && !_isReleased) onUpdate();
    }

    protected override void OnEnable()
    {
        this.addListener(GameObjectWillBeReleased, _onWillBeReleased);
        this.addListener(PauseGame, _onPause);
        this.addListener(ResumeGame, _onResume);
        onEnable();
    }

    protected override void OnDisable()
    {
        this.removeListener(GameObjectWillBeReleased, _onWillBeReleased);
        this.removeListener(PauseGame, _onPause);
        this.removeListener(ResumeGame, _onResume);
        onDisable();
    }

    protected override void OnApplicationQuit() => onApplicationQuit();

    private void onGameObjectWillBeReleased(object sender, Event<GameObject> e)
    {
        var parent = Transform.Parent;
        if (parent is not null && e.data is not null && parent.GameObject == e.data) Transform.SetParent(null);
    }

    private void onPauseGame(object sender, Event<Component> e)
    {
        _isActive = false;
        onSuspend();
    }

    private void onResumeGame(object sender, Event<Component> e)
    {
        _isActive = true;
        onResume();
    }

    public void setActive(bool state)
    {
        _isActive = state;
        if (state) onResume();
        else onSuspend();
    }

    public void setSuspend()
    {
        _isActive = false;
        onSuspend();
    }

    /// <summary>Looks up the factory of <see cref="_factoryType"/>.</summary>
    public virtual void onInitialize() => _VFXFactory = FactoryProducer.instance?.getFactory(_factoryType);

    /// <summary>Back to the pose recorded when the object was made.</summary>
    public virtual void onPrepareForReuse()
    {
        Transform.Position = _initialPosition;
        Transform.LocalScale = _initialLocalScale;
    }

    public virtual void play() { }

    public virtual void pause() { }

    public virtual void stop() { }

    public virtual void finish() { }

    public virtual bool isPlaying() => false;

    public virtual bool isPaused() => false;

    public virtual void setScale(float scaleFactor) => Transform.LocalScale *= scaleFactor;

    public virtual void onAwake() { }

    public virtual void onUpdate() { }

    public virtual void onDisable() { }

    public virtual void onEnable() { }

    public virtual void onApplicationQuit() { }

    public virtual void onSuspend() { }

    public virtual void onResume() { }

    /// <summary>Announces the release and goes back through the factory; a second release is only logged.</summary>
    public virtual void release()
    {
        if (_isReleased)
        {
            Log.Info($"[VFXComponent::release] GameObject({GameObject}) already released!");
            return;
        }
        this.dispatchEvent(PooledVFXReleased, GameObject);
        if (_VFXFactory is null) onInitialize();
        if (_VFXFactory is null) Log.Error($"[VFXComponent::release] GameObject({GameObject}) has no factory of type {_factoryType} to go back to.");
        else _VFXFactory.releaseEntity(GameObject);
        _isReleased = true;
    }

    public virtual void prepareForReuse()
    {
        onPrepareForReuse();
        _isReleased = false;
    }
}
