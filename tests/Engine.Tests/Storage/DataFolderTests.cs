/*
 * Checks how the data folder is chosen: an override wins, then an absolute XDG_DATA_HOME, then
 * .local/share under the home folder, with AppFolderName added to the last two. The environment
 * variables and DataFolder's settings belong to the whole process, so each test changes them
 * inside a try block and restores them in finally.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An unset, an empty and a relative XDG_DATA_HOME are treated alike: each falls back to the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/p", "/xdg/data/jelly")]
    [InlineData(null, "/home/p", "/home/p/.local/share/jelly")]
    [InlineData("", "/home/p", "/home/p/.local/share/jelly")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/jelly")]
    public void Default_follows_xdg_data_home(string? xdg, string home, string expected)
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            DataFolder.AppFolderName = "jelly";
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DataFolder.DefaultPath());
            Assert.Equal(expected, DataFolder.Path);
        }
        finally
        {
            DataFolder.AppFolderName = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Theory]
    [InlineData("", "no home folder")]
    [InlineData("relative/home", "'relative/home' (HOME) is not an absolute path")]
    public void Without_an_absolute_home_there_is_no_default_folder(string home, string reason)
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Func<string> oldLookup = DataFolder.HomeLookup;
        try
        {
            DataFolder.AppFolderName = "jelly";
            // Cleared so that the path has to come from the home folder, which is the case under
            // test.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            DataFolder.HomeLookup = () => home;
            // The error appears when Path is read, not when the home lookup is replaced.
            var error = Assert.Throws<DataFolderException>(() => DataFolder.Path);
            Assert.Contains(reason, error.Message);
            DataFolder.Override("/some/chosen/dir"); // a chosen folder needs no home
            Assert.Equal("/some/chosen/dir", DataFolder.Path);
        }
        finally
        {
            DataFolder.Override(null);
            DataFolder.HomeLookup = oldLookup;
            DataFolder.AppFolderName = null;
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void Override_takes_an_absolute_path_and_null_restores_the_default()
    {
        try
        {
            // A relative override is resolved against the current directory, so Path gives back an
            // absolute path.
            DataFolder.Override("some/dir");
            Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Path);
            // Blank text is refused instead of being taken as "no override"; null is the value
            // that clears it.
            Assert.Throws<ArgumentException>(() => DataFolder.Override("  "));
            DataFolder.AppFolderName = "jelly";
            DataFolder.Override(null);
            Assert.Equal(DataFolder.DefaultPath(), DataFolder.Path);
        }
        finally
        {
            // An override left in place would redirect later users of DataFolder in this process.
            DataFolder.Override(null);
            DataFolder.AppFolderName = null;
        }
    }
}
