using Engine;
using Engine.Storage;

namespace App;

/// <summary>
/// A replay plays on a copy of the data folder made at its start, in its "replay" folder, so that nothing
/// a replay does (finishing levels, resetting the save in the developer panel) changes the player's own
/// progress, and what it ended with ("the same save at the end") can be looked at in the copy afterwards.
/// The next replay on the folder replaces the copy. Only plain files and folders are copied: links, pipes
/// and devices are left out, the lock file and the copy itself too.
/// </summary>
public static class ReplayDataCopy
{
    public const string FolderName = "replay";

    /// <summary>Makes a fresh copy of <paramref name="folder"/>; returns the copy's path.</summary>
    public static string Make(string folder)
    {
        string copy = Path.Combine(folder, FolderName);
        Remove(copy);
        Directory.CreateDirectory(copy);
        int left = CopyTree(new DirectoryInfo(folder), copy, top: true);
        if (left > 0) Log.Warning($"[ReplayDataCopy::Make] {left} entries of {folder} that are not plain files or folders were left out of the replay's copy");
        return copy;
    }

    private static int CopyTree(DirectoryInfo from, string to, bool top)
    {
        int left = 0;
        foreach (var entry in from.EnumerateFileSystemInfos())
        {
            if (top && entry.Name is FolderName or DataFolderLock.FileName) continue;
            string target = Path.Combine(to, entry.Name);
            if (entry.LinkTarget is not null) left++;
            else if (entry is DirectoryInfo dir)
            {
                Directory.CreateDirectory(target);
                left += CopyTree(dir, target, top: false);
            }
            else if (RegularFile.Exists(entry.FullName)) File.Copy(entry.FullName, target);
            else left++;
        }
        return left;
    }

    /// <summary>Removes an earlier copy; a link in its place is removed itself, never what it points at.</summary>
    private static void Remove(string copy)
    {
        var entry = new DirectoryInfo(copy);
        if (entry.LinkTarget is not null || File.Exists(copy)) File.Delete(copy);
        else if (entry.Exists) entry.Delete(recursive: true);
    }
}
