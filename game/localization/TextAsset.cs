/// <summary>A named text file of the game's assets (translation tables).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name;
        this.text = text;
    }

    public string name { get; }

    public string text { get; }

    /// <summary>Reads a file; null, with one error naming it, when it cannot be read.</summary>
    public static TextAsset? load(string path)
    {
        try
        {
            return new TextAsset(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"[TextAsset::load] Could not read '{path}': {e.Message}");
            return null;
        }
    }
}
