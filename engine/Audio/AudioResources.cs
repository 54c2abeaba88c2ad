namespace Engine.Audio;

/// <summary>
/// Audio loaded by resource path, like a game engine's resource folders. The folder "Audio/" is the shipped
/// assets/sounds folder: "Audio/music_calm" is assets/sounds/music_calm.ogg or, when there is no OGG,
/// assets/sounds/music_calm.wav (a path with an extension names the file exactly). Clips are decoded once
/// and shared by every later load of the same path.
/// </summary>
public static class AudioResources
{
    public const string AudioFolder = "Audio/";
    public const string SoundsFolder = "sounds";

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>The file a resource path names (the first candidate that exists), or null.</summary>
    public static string? Resolve(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        var rel = resourcePath.Replace('\\', '/');
        if (rel.StartsWith(AudioFolder, StringComparison.Ordinal)) rel = SoundsFolder + "/" + rel[AudioFolder.Length..];
        // resource names never climb out of the assets folder
        var parts = rel.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p is "." or "..") || Path.IsPathRooted(rel)) return null;
        var basePath = Path.Combine([Assets.Root, .. parts]);
        if (Path.HasExtension(basePath)) return File.Exists(basePath) ? basePath : null;
        foreach (var ext in (string[])[".ogg", ".wav"])
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    /// <summary>Loads the clip of a resource path; null when there is none.</summary>
    public static AudioClip? Load(string resourcePath)
    {
        if (Cache.TryGetValue(resourcePath, out var cached)) return cached;
        var file = Resolve(resourcePath);
        if (file == null) return null;
        // AudioClip.Load names the clip after its file
        var clip = AudioClip.Load(file);
        if (clip != null) Cache[resourcePath] = clip;
        return clip;
    }

    /// <summary>
    /// Decodes the clip of a resource path without touching the shared clips (safe on a loader's worker
    /// thread); <see cref="Store"/> then shares it. Null when there is none.
    /// </summary>
    public static AudioClip? Decode(string resourcePath)
    {
        var file = Resolve(resourcePath);
        return file == null ? null : AudioClip.Load(file);
    }

    /// <summary>Shares a decoded clip under its resource path (a clip already shared there stays).</summary>
    public static void Store(string resourcePath, AudioClip clip) => Cache.TryAdd(resourcePath, clip);

    /// <summary>Whether the clip of a resource path is decoded and shared.</summary>
    public static bool IsLoaded(string resourcePath) => Cache.ContainsKey(resourcePath);

    /// <summary>Forgets decoded clips (tests that change the assets folder).</summary>
    public static void ClearCache() => Cache.Clear();
}
