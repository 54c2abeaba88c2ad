using Engine.Storage;

namespace Engine.Tests.Storage;

public class DataFolderTests
{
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
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DataFolder.DefaultPath());
            Assert.Equal(expected, DataFolder.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }

    [Fact]
    public void Override_takes_an_absolute_path_and_null_restores_the_default()
    {
        try
        {
            DataFolder.Override("some/dir");
            Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Path);
            Assert.Throws<ArgumentException>(() => DataFolder.Override("  "));
            DataFolder.Override(null);
            Assert.Equal(DataFolder.DefaultPath(), DataFolder.Path);
        }
        finally
        {
            DataFolder.Override(null);
        }
    }
}
