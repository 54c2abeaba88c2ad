using Engine;

/// <summary>
/// The game's own files under the assets folder (tuning assets, shaders): one that is missing or does not
/// load means the installation is damaged, an <see cref="AssetException"/> naming the file.
/// </summary>
public static class ShippedAsset
{
    /// <summary>Reads a tuning asset through its loader, whose <see cref="InvalidDataException"/> gives the reason.</summary>
    public static T load<T>(string path, Func<string, T> loader)
    {
        try
        {
            return loader(path);
        }
        catch (InvalidDataException e)
        {
            throw new AssetException(path, e.Message, e);
        }
    }

    /// <summary>
    /// The shader of that name from assets/shaders; one that cannot be loaded, or that does not compile on
    /// the graphics device (its compiler's lines come before), is an <see cref="AssetException"/>.
    /// </summary>
    public static Shader shader(string name)
    {
        string fragment = Assets.PathOf("shaders", name + ".fs");
        if (Shader.Find(name) is { } found)
        {
            // an error in the file would otherwise leave whatever it draws invisible
            if (Graphics.IsReady && !found.IsSupported) throw new AssetException(fragment, "the shader does not compile (the compiler's lines before say where)");
            return found;
        }
        throw File.Exists(fragment)
            ? new AssetException(fragment, "the shader does not load (a file it needs is missing or broken; the error before says which)")
            : new AssetException(fragment, "the shader file is missing");
    }
}
