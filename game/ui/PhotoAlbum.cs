using System.Globalization;
using Engine.Storage;

/// <summary>
/// The photos of finished jellies in the data folder: photos/level-NNNN.png, one per completed level
/// (NNNN the level number in at least four digits).
/// </summary>
public static class PhotoAlbum
{
    public const string FolderName = "photos";

    public static string folder => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>The file of a level's photo.</summary>
    public static string pathOf(int level) => Path.Combine(folder, "level-" + level.ToString("D4", CultureInfo.InvariantCulture) + ".png");

    /// <summary>The photos of the highest levels, up to <paramref name="count"/>, highest first.</summary>
    public static IReadOnlyList<string> latest(int count)
    {
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "level-*.png")
            .Select(f => (file: f, level: levelOf(f)))
            .Where(x => x.level > 0)
            .OrderByDescending(x => x.level)
            .Take(count)
            .Select(x => x.file)
            .ToList();
    }

    private static int levelOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        return int.TryParse(name.AsSpan("level-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
