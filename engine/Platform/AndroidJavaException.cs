namespace Engine.Platform;

/// <summary>A failure raised on the Android side of the bridge (no such class, method or field; a released object).</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message) : base(message) { }
}
