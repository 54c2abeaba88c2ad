namespace Engine.Storage;

/// <summary>No safe data folder can be worked out from the environment; the message says why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message)
    {
    }
}
