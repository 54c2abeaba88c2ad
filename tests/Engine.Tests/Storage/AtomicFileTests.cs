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
        AtomicFile.WriteAllBytes(path, new byte[] { 9 });

        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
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

        Assert.Equal(Path.GetDirectoryName(path), Path.GetDirectoryName(seenTemp));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(seenTemp));
    }

    [Fact]
    public void Keep_aside_moves_the_file_to_a_new_name_each_time()
    {
        using var temp = new TempFolder();
        string path = temp.File("DataSO_0.sdata");
        File.WriteAllText(path, "first");
        string first = AtomicFile.KeepAside(path);
        File.WriteAllText(path, "second");
        string second = AtomicFile.KeepAside(path);

        Assert.False(File.Exists(path));
        Assert.NotEqual(first, second);
        Assert.StartsWith(path + AtomicFile.AsideSuffix, first);
        Assert.StartsWith(path + AtomicFile.AsideSuffix, second);
        Assert.Equal(("first", "second"), (File.ReadAllText(first), File.ReadAllText(second)));
    }
}
