namespace Engine;

/// <summary>Where a system registered with the frame loop runs.</summary>
public enum FramePhase
{
    /// <summary>Right after input was read, before any Update.</summary>
    EarlyUpdate,
    /// <summary>After Update and coroutines: delayed calls and tweens.</summary>
    Tweens,
    /// <summary>After tweens: physics queries and trigger contacts.</summary>
    Physics,
    /// <summary>After LateUpdate: drawing the frame.</summary>
    Render,
}

/// <summary>
/// The one world of the run: every component in creation order, the frame loop, destruction.
/// Frame order: time, input, scene unloads and load steps, systems of EarlyUpdate, Start of new behaviours, Update (creation order),
/// coroutines, Tweens systems, Physics systems, LateUpdate, Render systems, end-of-frame destruction, then the build of a loaded scene
/// (so that the frame that builds it does not also start and draw it).
/// </summary>
public static class World
{
    private static readonly List<Component> _all = new();
    private static readonly List<Behaviour> _behaviours = new();
    private static readonly List<Behaviour> _pendingStart = new();
    private static readonly List<Behaviour> _startBatch = new();
    private static bool _startBatchInUse;
    private static readonly List<EngineObject> _destroyQueue = new();
    private static readonly List<Behaviour> _coroutineOwners = new();
    private static readonly List<(FramePhase phase, int order, Action step)> _systems = new();
    private static bool _needsCompaction;

    /// <summary>
    /// Raised by <see cref="Reset"/> after the world was emptied and the core statics were put back: the
    /// systems that keep static lists of their own (cameras, lights, renderers, physics, tweens, audio,
    /// singletons) hook in here, so one call starts every static of the run over.
    /// </summary>
    public static event Action? Resetting;

    public static bool IsQuitting { get; private set; }

    /// <summary>
    /// Whether something in the game asked for the run to end (the player's Quit, a run of a set number of
    /// levels). The host's frame loop reads it after each frame and ends the run; nothing else stops.
    /// </summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after this frame (see <see cref="QuitRequested"/>).</summary>
    public static void RequestQuit() => QuitRequested = true;

    public static bool IsPaused { get; private set; }

    /// <summary>Components that were created and not yet compacted away (diagnostics and tests).</summary>
    public static int ComponentCount => _all.Count;

    public static void AddSystem(FramePhase phase, Action step, int order = 0)
    {
        _systems.Add((phase, order, step));
        _systems.Sort((a, b) => a.phase != b.phase ? a.phase.CompareTo(b.phase) : a.order.CompareTo(b.order));
    }

    public static void RemoveSystem(Action step) => _systems.RemoveAll(s => s.step == step);

    /// <summary>
    /// Empties the world without calling any component hook and puts every static of the run back to its
    /// start: scenes, time, input, screen, the random source, the shaders' global
    /// properties, then everything hooked to <see cref="Resetting"/>. A fresh start for tests and for a new run.
    /// </summary>
    public static void Reset()
    {
        foreach (var c in _all) c.IsDestroyed = true;
        _all.Clear();
        _behaviours.Clear();
        _pendingStart.Clear();
        _destroyQueue.Clear();
        _coroutineOwners.Clear();
        _needsCompaction = false;
        IsQuitting = false;
        QuitRequested = false;
        IsPaused = false;
        Scenes.Reset(keepBuilders: false);
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        Rng.SetSeed(Rng.DefaultSeed);
        Shader.ResetGlobals();
        Tweening.Tweens.Clear();
        Resetting?.Invoke();
    }

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public static void Step(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        Input.Poll();
        Scenes.Pump();
        RunSystems(FramePhase.EarlyUpdate);
        RunStarts();

        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b is null || b._held) continue; // a slot left by a behaviour that moved to the end
            if (b._isLive && b._started && b.HasUpdate) Call(b, static x => x.RunUpdate(), "Update");
        }

        RunCoroutines();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Physics);

        n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b is null || b._held) continue;
            if (b._isLive && b._started && b.HasLateUpdate) Call(b, static x => x.RunLateUpdate(), "LateUpdate");
        }

        RunSystems(FramePhase.Render);
        EndOfFrame();
        Scenes.BuildLoaded();
    }

    /// <summary>Runs several frames of the same duration.</summary>
    public static void Step(int frames, float realDeltaSeconds)
    {
        for (int i = 0; i < frames; i++) Step(realDeltaSeconds);
    }

    /// <summary>Runs frames of the given duration until at least the given seconds of real time have passed.</summary>
    public static void StepSeconds(float seconds, float realDeltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / realDeltaSeconds - 1e-4f);
        Step(frames, realDeltaSeconds);
    }

    private static void RunSystems(FramePhase phase)
    {
        // systems may add or remove systems while running
        for (int i = 0; i < _systems.Count; i++)
        {
            var s = _systems[i];
            if (s.phase != phase) continue;
            try { s.step(); }
            catch (Exception e) { Log.Error($"[World::{phase}] {e}"); }
        }
    }

    private static void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // one reused list for the batch (a behaviour waiting to be enabled stays pending every frame, and a
        // new array each frame would be garbage); a start that runs the starts again gets an array of its own
        IReadOnlyList<Behaviour> batch;
        if (_startBatchInUse) batch = _pendingStart.ToArray();
        else
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            batch = _startBatch;
            _startBatchInUse = true;
        }
        _pendingStart.Clear();
        try
        {
            RunStarts(batch);
        }
        finally
        {
            if (ReferenceEquals(batch, _startBatch))
            {
                _startBatch.Clear();
                _startBatchInUse = false;
            }
        }
    }

    private static void RunStarts(IReadOnlyList<Behaviour> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.IsDestroyed) continue;
            if (b._unfit) continue;
            if (!b._isLive)
            {
                if (!b._started || b._held) _pendingStart.Add(b); // starts when it is first enabled and active
                continue;
            }
            if (b._started)
            {
                b._held = false; // handed out again: it updates from this frame on, without a second Start
                continue;
            }
            // its builder is done by now: a collaborator still missing would fail later, far from here
            if (BuilderFields.FirstMissing(b) is { } field)
            {
                b._unfit = true;
                Log.Error($"[{b.GetType().Name}] field '{field}' was not set by its builder ('{b.Name}' does not start)");
                continue;
            }
            b._started = true;
            Call(b, static x => x.RunStart(), "Start");
        }
    }

    private static void RunCoroutines()
    {
        int n = _coroutineOwners.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _coroutineOwners[i];
            var list = b._coroutines;
            if (list is null || b.IsDestroyed) continue;
            if (!b.GameObject.ActiveInHierarchy) continue;
            int m = list.Count;
            for (int k = 0; k < m; k++) list[k].Advance();
            list.RemoveAll(static c => c.Finished);
        }
        _coroutineOwners.RemoveAll(static b => b.IsDestroyed || b._coroutines is null || b._coroutines.Count == 0);
    }

    internal static void TrackCoroutineOwner(Behaviour b)
    {
        if (!_coroutineOwners.Contains(b)) _coroutineOwners.Add(b);
    }

    private static void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (_needsCompaction)
        {
            _all.RemoveAll(static c => c.IsDestroyed);
            _behaviours.RemoveAll(static b => b is null || b.IsDestroyed);
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i]._order = i;
            _needsCompaction = false;
        }
    }

    private static void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e) { Log.Error($"[{b.GetType().Name}::{name}] {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    internal static void RegisterComponent(Component c)
    {
        _all.Add(c);
        if (c is Behaviour b)
        {
            b._order = _behaviours.Count;
            _behaviours.Add(b);
        }
    }

    private static readonly List<Behaviour> _moving = new();
    private static readonly IComparer<Behaviour> ByOrder = Comparer<Behaviour>.Create(static (a, b) => a._order.CompareTo(b._order));

    /// <summary>
    /// Gives the behaviours of an object and its children (a pooled object handed out again) the place in the
    /// frame loop of a newly made object: they go to the end of the update order, in their own order, and
    /// none of them updates or late-updates before the next round of starts (the next frame's, when this
    /// runs during the frame). Those that started already do not start again; the others start then, as a
    /// new object's would. Their old slots stay empty until the frame's end, so a loop running now is not shifted.
    /// </summary>
    public static void PlaceAsNew(GameObject go)
    {
        if (go is null || go.IsDestroyed) return;
        _moving.Clear();
        CollectBehaviours(go, _moving);
        _moving.Sort(ByOrder);
        foreach (var b in _moving)
        {
            if (b.IsDestroyed || b._order >= _behaviours.Count || !ReferenceEquals(_behaviours[b._order], b)) continue;
            _behaviours[b._order] = null!;
            b._order = _behaviours.Count;
            _behaviours.Add(b);
            _needsCompaction = true;
            // waits at the end of the starts, as a new one made now would
            _pendingStart.Remove(b);
            if (b._started) b._held = true;
            if (!b._unfit) _pendingStart.Add(b);
        }
        _moving.Clear();
    }

    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go._components)
            if (c is Behaviour b) into.Add(b);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectBehaviours(children[i].GameObject, into);
    }

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b.GameObject.ActiveInHierarchy) return;
        b._awoken = true;
        Call(b, static x => x.RunAwake(), "Awake");
        if (b.IsDestroyed) return;
        RefreshLive(b);
    }

    internal static void RefreshLive(Behaviour b)
    {
        if (b.IsDestroyed) return;
        bool shouldLive = b.Enabled && b.GameObject.ActiveInHierarchy;
        if (shouldLive && !b._isLive)
        {
            if (!b._awoken)
            {
                b._awoken = true;
                Call(b, static x => x.RunAwake(), "Awake");
                if (b.IsDestroyed || !(b.Enabled && b.GameObject.ActiveInHierarchy)) return;
            }
            b._isLive = true;
            if (!b._started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
            Call(b, static x => x.RunOnEnable(), "OnEnable");
        }
        else if (!shouldLive && b._isLive)
        {
            b._isLive = false;
            Call(b, static x => x.RunOnDisable(), "OnDisable");
        }
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        // the hooks may add or remove components and children: walk copies, rented (a pooled effect is
        // shown and hidden many times a level, and fresh copies would be garbage each time)
        var components = go._components;
        int n = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        components.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++)
                if (copy[i] is Behaviour b) RefreshLive(b);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }
        var children = go.Transform.Children;
        n = children.Count;
        if (n == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        for (int i = 0; i < n; i++) kids[i] = children[i];
        try
        {
            for (int i = 0; i < n; i++)
                if (kids[i].GameObject.ActiveSelf) OnHierarchyActiveChanged(kids[i].GameObject, nowActive);
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }

    internal static void DestroyLater(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its scene object");
            case Component c:
                DestroyComponent(c);
                c.GameObjectOrNull?.RemoveComponent(c);
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        // disable everything first, then destroy, parents before children
        DisableTree(go);
        DestroyTree(go);
        go.Transform.DetachFromParentForDestroy();
    }

    private static void DisableTree(GameObject go)
    {
        foreach (var c in go._components.ToArray())
            if (c is Behaviour { _isLive: true } b)
            {
                b._isLive = false;
                Call(b, static x => x.RunOnDisable(), "OnDisable");
            }
        foreach (var child in go.Transform.Children.ToArray()) DisableTree(child.GameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go._components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b._isLive)
            {
                b._isLive = false;
                Call(b, static x => x.RunOnDisable(), "OnDisable");
            }
            if (b._awoken) Call(b, static x => x.RunOnDestroy(), "OnDestroy");
            b._coroutines = null;
        }
        c.DestroyedByEngine();
        c.IsDestroyed = true;
        _needsCompaction = true;
    }

    internal static T? FindFirst<T>() where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.GameObjectOrNull is { } go && go.ActiveInHierarchy) return t;
        return null;
    }

    internal static List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.GameObjectOrNull is { } go && (includeInactive || go.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Tells every live behaviour that the app was paused or resumed.</summary>
    public static void SetPaused(bool paused)
    {
        IsPaused = paused;
        foreach (var b in _behaviours.ToArray())
            if (b is not null && b._isLive) Call(b, paused ? static x => x.RunOnApplicationPause(true) : static x => x.RunOnApplicationPause(false), "OnApplicationPause");
    }

    /// <summary>Ends the run: quit notifications, then every object of every scene is destroyed.</summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var b in _behaviours.ToArray())
            if (b is not null && !b.IsDestroyed && b._awoken) Call(b, static x => x.RunOnApplicationQuit(), "OnApplicationQuit");
        foreach (var s in Scenes.AllScenes().ToArray())
            foreach (var root in s.RootObjects.ToArray()) DestroyNow(root);
        EndOfFrame();
    }
}
