using System.Diagnostics;

namespace Engine;

/// <summary>
/// An asynchronous scene load (<see cref="Scenes.LoadAsync"/>). The scene's preloaded assets are read on a
/// worker thread while frames go on; when they are read and <see cref="AllowSceneActivation"/> is set, the
/// main thread sends them to the device (a few per frame, within a time budget), then builds the scene in a
/// frame of its own. <see cref="Progress"/> is the share of that work done: one part per asset read, one per
/// asset upload, one for building. With the activation held back it stops at the share of the reads.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Main-thread time per frame given to the uploads of a load.</summary>
    public static double UploadBudgetMs { get; set; } = 6.0;

    private readonly ScenePreload _preload;
    private readonly int _uploadCount;
    private int _readsDone;
    private int _uploadsDone;
    private int _nextUpload;
    private bool _built;
    private Task? _worker;
    private bool _readsApplied;
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string sceneName, bool additive, ScenePreload preload)
    {
        SceneName = sceneName;
        Additive = additive;
        _preload = preload;
        _uploadCount = preload._items.Count(i => i.Upload is not null);
    }

    public string SceneName { get; }

    /// <summary>Whether the scene is loaded on top of the loaded ones (else it replaces them all).</summary>
    public bool Additive { get; private set; }

    /// <summary>Whether the scene may be built once its assets are read; false holds the load there.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>Read, uploaded and allowed to activate: built at the end of the frame.</summary>
    internal bool ReadyToBuild { get; set; }

    /// <summary>The loaded scene, once done.</summary>
    public Scene? Scene { get; private set; }

    private int TotalWork => _preload._items.Count + _uploadCount + 1;

    /// <summary>The share of the load's work done, 0..1.</summary>
    public float Progress => (Volatile.Read(ref _readsDone) + _uploadsDone + (_built ? 1 : 0)) / (float)TotalWork;

    /// <summary>Raised on the main thread once the scene is built (at once for a handler added later).</summary>
    public event Action<SceneLoadOperation>? Completed
    {
        add
        {
            if (IsDone) value?.Invoke(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>This operation's reads, started early (<see cref="Scenes.Prefetch"/>), for a load that now asks for the scene.</summary>
    internal SceneLoadOperation TakenBy(bool additive)
    {
        Additive = additive;
        return this;
    }

    /// <summary>Waits until the worker has read every asset (nothing when the reads ran on the calling thread).</summary>
    internal void WaitForReads() => _worker?.Wait();

    internal void StartReading()
    {
        if (_worker is not null) return; // started early
        var items = _preload._items;
        _worker = Task.Run(() =>
        {
            foreach (var item in items)
            {
                ReadOne(item);
                Interlocked.Increment(ref _readsDone);
            }
        });
    }

    /// <summary>Reads, uploads and builds on the calling thread at once (a synchronous load).</summary>
    internal void RunNow(Func<SceneLoadOperation, Scene> build)
    {
        if (_worker is not null) _worker.Wait(); // read early on the worker
        else
            foreach (var item in _preload._items)
            {
                ReadOne(item);
                _readsDone++;
            }
        ApplyReads();
        while (_nextUpload < _preload._items.Count) UploadNext();
        Finish(build(this));
    }

    private static void ReadOne(ScenePreload.Item item)
    {
        try { item.Result = item.Read(); }
        catch (Exception e) { item.Error = e; }
    }

    private bool ReadsFinished => _worker is null ? _readsDone == _preload._items.Count : _worker.IsCompleted;

    /// <summary>Advances the load on the main thread; true once it may build (this frame or later).</summary>
    internal bool Pump()
    {
        if (Scenes.WaitForReads) _worker?.Wait();
        if (IsDone || ReadyToBuild || !ReadsFinished || !AllowSceneActivation) return false;
        if (!_readsApplied)
        {
            StartupMarks.Mark($"read {SceneName}");
            ApplyReads();
            return false; // the uploads start next frame
        }
        if (_nextUpload < _preload._items.Count)
        {
            var clock = Stopwatch.StartNew();
            do UploadNext();
            // a reproducible load uploads everything in one frame: the clock would make the split differ
            while (_nextUpload < _preload._items.Count && (Scenes.WaitForReads || clock.Elapsed.TotalMilliseconds < UploadBudgetMs));
            return false; // the scene is built in a frame of its own
        }
        return true;
    }

    private void ApplyReads()
    {
        _readsApplied = true;
        foreach (var item in _preload._items)
            if (item.Error is { } e)
                Log.Error($"[Scenes::LoadAsync] Scene '{SceneName}': the asset '{item.Key}' could not be read: {e.GetType().Name}: {e.Message}");
    }

    private void UploadNext()
    {
        var item = _preload._items[_nextUpload++];
        if (item.Upload is null) return;
        if (item.Result is not null)
        {
            try { item.Upload(item.Result); }
            catch (Exception e) { Log.Error($"[Scenes::LoadAsync] Scene '{SceneName}': the asset '{item.Key}' could not be uploaded: {e.GetType().Name}: {e.Message}"); }
        }
        _uploadsDone++;
    }

    /// <summary>The preloaded result of a key, or null.</summary>
    internal object? Result(string key) => _preload._items.FirstOrDefault(i => i.Key == key)?.Result;

    internal void Finish(Scene scene)
    {
        Scene = scene;
        _built = true;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
