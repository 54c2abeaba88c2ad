namespace Engine.Platform;

/// <summary>A reference to a Java class: its static fields and static methods, by name.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    /// <summary>Looks the class up by its Java name; an unknown name fails as the Java side would.</summary>
    public AndroidJavaClass(string className) : base(AndroidBridge.PeerOfClass(className)) { }

    public T GetStatic<T>(string field)
    {
        ThrowIfReleased(field);
        return Convert<T>(Peer.ReadField(field), field);
    }

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => Convert<T>(Invoke(method, args), method);
}
