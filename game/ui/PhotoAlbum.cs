using System.Globalization;
using Engine;
using Engine.Storage;

/// <summary>
/// The photos of finished jellies in the data folder: photos/level-NNNN.png, one per completed level
/// (NNNN the level number in at least four digits). A photos folder that cannot be read or written costs
/// the gallery and the photos, with one warning for that folder; the game plays on.
/// </summary>
public static class PhotoAlbum
{
    public const string FolderName = "photos";

    /// <summary>How the folder is listed; tests put a failing listing here to stand for a folder without permission.</summary>
    internal static Func<string, string, string[]> listFiles = Directory.GetFiles;

    private static readonly object _gate = new();
    private static string? _unusableFolder;

    public static string folder => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The file of a level's photo.</summary>
    public static string pathOf(int level) => Path.Combine(folder, "level-" + level.ToString("D4", CultureInfo.InvariantCulture) + ".png");

    /// <summary>True once the photos folder of this data folder turned out unreadable or unwritable.</summary>
    public static bool unusable
    {
        get { lock (_gate) return _unusableFolder == folder; }
    }

    /// <summary>The photos of the highest levels, up to <paramref name="count"/>, highest first.</summary>
    public static IReadOnlyList<string> latest(int count)
    {
        string dir = folder;
        if (unusable || !Directory.Exists(dir)) return [];
        try
        {
            return listFiles(dir, "level-*.png")
                .Select(f => (file: f, level: levelOf(f)))
                .Where(x => x.level > 0)
                .OrderByDescending(x => x.level)
                .Take(count)
                .Select(x => x.file)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            markUnusable($"[PhotoAlbum::latest] The photos folder {dir} cannot be read ({e.Message}): no gallery and no photos this run.");
            return [];
        }
    }

    /// <summary>
    /// Writes a photo's PNG bytes the way saves are written: a new temporary name in the folder, then a
    /// rename, so a link planted at the final name is replaced, never followed, and a write cut short
    /// leaves the old photo or none, never a torn one. False (with the reason said) when it was not written.
    /// </summary>
    public static bool write(string path, ReadOnlySpan<byte> png)
    {
        if (unusable) return false;
        try
        {
            AtomicFile.WriteAllBytes(path, png);
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            markUnusable($"[PhotoCamera::savePhoto] The photos folder {Path.GetDirectoryName(path)} cannot be written ({e.Message}): no photos this run.");
        }
        catch (IOException e)
        {
            Log.Warning($"[PhotoCamera::savePhoto] The photo could not be written to {path}: {e.Message}");
        }
        return false;
    }

    private static void markUnusable(string warning)
    {
        lock (_gate)
        {
            if (_unusableFolder == folder) return;
            _unusableFolder = folder;
        }
        Log.Warning(warning);
    }

    private static int levelOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return int.TryParse(name.AsSpan("level-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
