namespace Engine.Storage;

/// <summary>Another running copy of the app holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, Exception inner)
        : base($"the data folder '{folder}' is in use by another running copy", inner) => Folder = folder;

    public string Folder { get; }
}
