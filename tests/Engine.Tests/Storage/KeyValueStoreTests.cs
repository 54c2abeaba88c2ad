/*
 * Checks a store of integers kept in one JSON file. A set reaches the disk without a separate save
 * call, since a second store opened on the same path sees it. A damaged file is moved aside
 * unchanged, its readable entries are kept, and the store goes on working.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void Values_persist_in_one_file_and_unset_keys_read_as_the_default()
    {
        using var temp = new TempFolder();
        string path = temp.File(KeyValueStore.FileName);
        var store = new KeyValueStore(path);
        Assert.Equal(0, store.GetInt("TimeBasedAction_rateONE_TIMEMIN_LEVEL"));
        Assert.Equal(-4, store.GetInt("missing", -4));

        store.SetInt("TimeBasedAction_rateONE_TIMEMIN_LEVEL", 1);
        store.SetInt("b", -70000);
        store.SetInt("b", 5);
        // Deleting a key that was never set is allowed and leaves no trace in the file.
        store.DeleteKey("gone");

        var again = new KeyValueStore(path);
        Assert.Equal((1, 5, false), (again.GetInt("TimeBasedAction_rateONE_TIMEMIN_LEVEL"), again.GetInt("b"), again.HasKey("gone")));
        Assert.Equal("{\"TimeBasedAction_rateONE_TIMEMIN_LEVEL\":1,\"b\":5}", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(temp.Path));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\":1,\"b\":\"x\"}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_and_good_entries_survive(string content)
    {
        using var temp = new TempFolder();
        string path = temp.File(KeyValueStore.FileName);
        File.WriteAllText(path, content);
        var store = new KeyValueStore(path);
        using var log = Log.Capture();

        // This first read loads the file, which is why a log capture opened after the constructor
        // still hears the error. In the row that starts with a brace, "a" survives although "b"
        // holds text; the other rows give the default 0.
        Assert.Equal(content.StartsWith("{") ? 1 : 0, store.GetInt("a"));
        Assert.Contains(log.Errors, e => e.StartsWith("[KeyValueStore::load] Error: '" + path + "'") && e.Contains(store.KeptAsidePath!));
        Assert.NotNull(store.LoadProblem);
        Assert.NotNull(store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(store.KeptAsidePath!));
        Assert.False(File.Exists(path));

        // The path is free after the move, so the next set writes a new file that another store
        // can read.
        store.SetInt("c", 3);
        Assert.Equal(3, new KeyValueStore(path).GetInt("c"));
    }
}
