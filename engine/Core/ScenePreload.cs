namespace Engine;

/// <summary>
/// What a scene reads before it is built: assets read from files and decoded on a worker thread during an
/// asynchronous load (<see cref="Scenes.LoadAsync"/>), each with an optional step on the main thread after
/// the activation was allowed (sending it to the graphics device, putting it into a cache). The scene's
/// builder then takes the results by key (<see cref="Scenes.Preloaded{T}"/>) instead of reading files
/// itself. A synchronous load runs the same items on the main thread, so builders always find them.
/// </summary>
public sealed class ScenePreload
{
    internal readonly List<Item> _items = new();

    /// <summary>Adds an asset: <paramref name="read"/> runs on the worker thread (files and decoding only, no
    /// device calls and no scene objects); <paramref name="upload"/> runs on the main thread after activation.</summary>
    public void Add<T>(string key, Func<T?> read, Action<T>? upload = null) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(read);
        if (_items.Any(i => i.Key == key)) throw new ArgumentException($"The asset '{key}' is preloaded twice", nameof(key));
        _items.Add(new Item(key, () => read(), upload is null ? null : v => upload((T)v)));
    }

    public int Count => _items.Count;

    internal sealed class Item(string key, Func<object?> read, Action<object>? upload)
    {
        public string Key { get; } = key;
        public Func<object?> Read { get; } = read;
        public Action<object>? Upload { get; } = upload;
        public object? Result;
        public Exception? Error;
    }
}
