namespace Engine;

/// <summary>
/// A file shipped with the app (under <see cref="Assets.Root"/>) is missing or damaged: the installation
/// is broken, nothing the player did. The message names the file and says what is wrong with it.
/// </summary>
public sealed class AssetException : Exception
{
    public AssetException(string path, string reason, Exception? inner = null)
        : base($"'{path}': {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    public string Path { get; }

    public string Reason { get; }
}
