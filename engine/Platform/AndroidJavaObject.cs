namespace Engine.Platform;

/// <summary>
/// A reference to a Java object through the Android bridge: methods are called by name with boxed
/// arguments. Once released with <see cref="Dispose"/> the reference can no longer be used.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    private readonly JavaPeer _peer;

    internal AndroidJavaObject(JavaPeer peer) => _peer = peer;

    public string ClassName => _peer.ClassName;

    /// <summary>The desktop object behind the reference (tests read what it recorded).</summary>
    public JavaPeer Peer => _peer;

    public bool IsDisposed { get; private set; }

    public void Call(string method, params object?[] args) => Invoke(method, args);

    /// <summary>Calls a method that returns a value; a Java object comes back as a new reference.</summary>
    public T Call<T>(string method, params object?[] args) => Convert<T>(Invoke(method, args), method);

    public void Dispose()
    {
        IsDisposed = true;
        GC.SuppressFinalize(this);
    }

    internal string Describe() => _peer.Describe();

    protected object? Invoke(string method, object?[] args)
    {
        ThrowIfReleased(method);
        return _peer.Invoke(method, args ?? new object?[] { null });
    }

    protected void ThrowIfReleased(string member)
    {
        if (IsDisposed) throw new AndroidJavaException($"java.lang.IllegalStateException: {ClassName}.{member} called on a released reference");
    }

    protected T Convert<T>(object? result, string member)
    {
        if (result is JavaPeer peer) result = new AndroidJavaObject(peer);
        if (result is T value) return value;
        if (result is null && default(T) is null) return default!;
        throw new AndroidJavaException($"java.lang.ClassCastException: {ClassName}.{member} returned {result?.GetType().Name ?? "null"}, not {typeof(T).Name}");
    }
}
