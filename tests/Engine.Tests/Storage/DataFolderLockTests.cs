/*
 * Checks that a data folder has one holder at a time: a second Acquire throws an exception that
 * names the folder, another folder stays free, and disposing the first lock lets the folder be
 * taken again.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_holder_of_the_same_folder_is_refused_until_the_first_lets_go()
    {
        using var temp = new TempFolder();
        // Nothing creates this folder beforehand, so Acquire has to do it.
        string folder = Path.Combine(temp.Path, "data");
        using (var first = DataFolderLock.Acquire(folder))
        {
            Assert.Equal(Path.Combine(folder, DataFolderLock.FileName), first.Path);
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(folder));
            Assert.Contains(folder, refused.Message);
            using var other = DataFolderLock.Acquire(Path.Combine(temp.Path, "other")); // another folder is free
        }
        using var again = DataFolderLock.Acquire(folder);
    }
}
