using System.Collections;

namespace Engine;

/// <summary>
/// A scriptable component. The engine calls its hooks: Awake when it is created on an active object (or
/// when the object first becomes active), OnEnable/OnDisable when it becomes enabled-and-active or stops
/// being so, Start once before its first Update, Update and LateUpdate every frame while enabled, and
/// OnDestroy when it is destroyed; OnApplicationPause and OnApplicationQuit reach every live behaviour.
/// Just before its Start, the collaborators its builder owes it (<see cref="BuilderFields"/>) are looked
/// at once: with one missing it logs one error naming the type and the field, and never starts or updates.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _isLive; // enabled and on an active object, OnEnable was called
    internal bool _unfit; // a collaborator its builder should have set was missing at its start: it never starts
    internal List<Coroutine>? _coroutines;
    internal int _order; // its slot in the world's update order
    internal bool _held; // handed out again by a pool: started already, waits for the next round of starts to update

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || GameObjectOrNull is null) return;
            World.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on a scene object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _isLive;

    protected virtual void Awake() { }
    internal void RunAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void RunOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void RunStart() => Start();
    protected virtual void Update() { }
    internal void RunUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void RunLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void RunOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void RunOnDestroy() => OnDestroy();
    protected virtual void OnApplicationPause(bool paused) { }
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    protected virtual void OnApplicationQuit() { }
    internal void RunOnApplicationQuit() => OnApplicationQuit();
    /// <summary>Another collider started to overlap a trigger collider on this object (or this object's collider entered a trigger).</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    /// <summary>A contact reported by <see cref="OnTriggerEnter"/> ended.</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);

    /// <summary>Whether the engine should call Update/LateUpdate; overridden hooks are detected once per type.</summary>
    internal bool HasUpdate => HookTable.Get(GetType()).Update;
    internal bool HasLateUpdate => HookTable.Get(GetType()).LateUpdate;

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        (_coroutines ??= new List<Coroutine>()).Add(co);
        World.TrackCoroutineOwner(this);
        // like the engines designers know, the routine runs up to its first yield at once
        co.Advance(immediate: true);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null) return;
        co.Finished = true;
    }

    public void StopAllCoroutines()
    {
        if (_coroutines is null) return;
        foreach (var c in _coroutines) c.Finished = true;
    }

    /// <summary>Calls a method of this behaviour once after the given game-time delay.</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private sealed record Hooks(bool Update, bool LateUpdate);

    private static class HookTable
    {
        private static readonly Dictionary<Type, Hooks> _table = new();

        public static Hooks Get(Type t)
        {
            if (_table.TryGetValue(t, out var h)) return h;
            h = new Hooks(Overrides(t, nameof(Update)), Overrides(t, nameof(LateUpdate)));
            _table[t] = h;
            return h;
        }

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}
