/*
 * Checks file writes that first put the complete content into a temporary file beside the target
 * and then rename it into place, so that a failure on the way leaves the old file whole. The tests
 * work in real temporary folders and use the BeforeReplace hook, which runs between those two
 * steps and receives the temporary path. The hook is static, so a test that sets it must clear it
 * in a finally block or later writes would call it too. KeepAside is checked as well: it moves a
 * file to a name that is not yet taken.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void Replaces_a_longer_file_completely_and_creates_missing_folders()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "a", "b", "save.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5, 6 });
        // The second content is shorter on purpose: overwriting six bytes in place with one would
        // leave five old bytes behind.
        AtomicFile.WriteAllBytes(path, new byte[] { 9 });

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        // The target is the sole file in its folder, so no temporary file stays after a successful
        // write.
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file()
    {
        using var temp = new TempFolder();
        string path = temp.File("save.bin");
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        string? seenTemp = null;
        AtomicFile.BeforeReplace = (tmp, _) =>
        {
            seenTemp = tmp;
            Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(tmp)); // the new content is complete...
            throw new IOException("power lost");                       // ...but the rename never happens
        };
        try
        {
            Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[] { 7, 7 }));
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }

        // The temporary file must share the target's folder, because a rename is atomic only
        // within one file system.
        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(seenTemp));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        // The exception from the hook reaches the caller, yet the temporary file is still removed
        // on the way out.
        Assert.False(File.Exists(seenTemp));
    }

    [Fact]
    public void Keep_aside_moves_the_file_to_a_new_name_each_time()
    {
        using var temp = new TempFolder();
        string path = temp.File("DataSO_0.sdata");
        File.WriteAllText(path, "first");
        string first = AtomicFile.KeepAside(path);
        // The first call moved the file away, so the path is free again. The second call must pick
        // another name, or it would overwrite the copy kept first.
        File.WriteAllText(path, "second");
        string second = AtomicFile.KeepAside(path);

        Assert.False(File.Exists(path));
        Assert.NotEqual(first, second);
        Assert.StartsWith(path + AtomicFile.AsideSuffix, first);
        Assert.StartsWith(path + AtomicFile.AsideSuffix, second);
        Assert.Equal(("first", "second"), (File.ReadAllText(first), File.ReadAllText(second)));
    }

    [Fact]
    public void A_link_planted_where_the_temporary_file_used_to_go_is_never_written_through()
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        string victim = outside.File("victim.txt");
        File.WriteAllText(victim, "untouched");
        string path = temp.File("DataSO_0.sdata");
        // The link sits at the fixed name made of path and suffix. A writer that opened that name
        // would follow the link and overwrite the victim.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, victim);

        AtomicFile.WriteAllBytes(path, new byte[] { 4, 2 });

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(new byte[] { 4, 2 }, File.ReadAllBytes(path));
        // LinkTarget is null for an ordinary file, so a value here shows that the link itself was
        // neither replaced nor deleted.
        Assert.NotNull(new FileInfo(path + AtomicFile.TempSuffix).LinkTarget); // the planted link is left alone
    }

    [Fact]
    public void Each_write_uses_a_fresh_temporary_name_in_the_target_folder()
    {
        using var temp = new TempFolder();
        string path = temp.File("save.bin");
        var seen = new List<string>();
        AtomicFile.BeforeReplace = (tmp, _) => seen.Add(tmp);
        try
        {
            AtomicFile.WriteAllBytes(path, new byte[] { 1 });
            AtomicFile.WriteAllBytes(path, new byte[] { 2 });
        }
        finally
        {
            AtomicFile.BeforeReplace = null;
        }
        Assert.Equal(2, seen.Distinct().Count());
        Assert.All(seen, t => Assert.Equal(temp.Path, Path.GetDirectoryName(t)));
        Assert.All(seen, t => Assert.StartsWith("save.bin.", Path.GetFileName(t)));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }
}
