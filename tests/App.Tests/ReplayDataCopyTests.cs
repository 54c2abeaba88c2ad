/*
 * Checks which entries ReplayDataCopy.Make brings from a player's data folder into its replay
 * subfolder, and that links leading out of the folder are not followed. Both tests lay out real
 * files under DataDir, call Make once, and judge the result from the disk and the returned path;
 * the first also reads the logged warnings.
 */
using App;
using TestSupport;

namespace App.Tests;

public class ReplayDataCopyTests : DataFolderTest
{
    private string In(params string[] parts) => Path.Combine([DataDir, .. parts]);

    [Fact]
    public void The_copy_holds_the_players_plain_files_and_folders_and_nothing_planted_or_left_from_an_earlier_replay()
    {
        // The file lies beside the data folder, so a copy could reach it only through the link
        // made below, and the finally block has to delete it separately.
        string outside = DataDir + "-outside.txt";
        try
        {
            Directory.CreateDirectory(In("savedata"));
            Directory.CreateDirectory(In("photos", "old"));
            File.WriteAllText(In("savedata", "DataSO_0.sdata"), "save");
            File.WriteAllText(In("photos", "level-0001.png"), "photo");
            File.WriteAllText(In("photos", "old", "level-0000.png"), "older");
            File.WriteAllText(In("prefs.json"), "{}");
            File.WriteAllText(In("running.lock"), "");
            File.WriteAllText(outside, "outside");
            // Two links and a pipe are neither plain files nor folders: these are the 3 entries
            // the warning must count. Reading the pipe would block, as nothing writes to it.
            File.CreateSymbolicLink(In("photos", "level-0002.png"), outside);
            Directory.CreateSymbolicLink(In("elsewhere"), Path.GetTempPath());
            System.Diagnostics.Process.Start("mkfifo", In("photos", "level-0004.png"))!.WaitForExit();
            Directory.CreateDirectory(In("replay", "savedata"));
            File.WriteAllText(In("replay", "savedata", "DataSO_0.sdata"), "what the last replay ended with");
            File.WriteAllText(In("replay", "stale.txt"), "stale");

            string copy = ReplayDataCopy.Make(DataDir);

            Assert.Equal(In("replay"), copy);
            // Ordinal sorting makes the comparison independent of the order in which the file
            // system lists entries. The exact list also proves that running.lock and stale.txt are
            // absent.
            string[] copied = Directory.EnumerateFileSystemEntries(copy, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(copy, p)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["photos", "photos/level-0001.png", "photos/old", "photos/old/level-0000.png", "prefs.json", "savedata", "savedata/DataSO_0.sdata"], copied);
            Assert.Equal("save", File.ReadAllText(Path.Combine(copy, "savedata", "DataSO_0.sdata")));
            Assert.Equal("older", File.ReadAllText(Path.Combine(copy, "photos", "old", "level-0000.png")));
            Assert.Equal("outside", File.ReadAllText(outside));
            Assert.Contains("3 entries", Assert.Single(Logs.Warnings));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_link_in_place_of_the_copy_is_removed_and_what_it_points_at_is_left_alone()
    {
        var elsewhere = Directory.CreateTempSubdirectory("jelly-elsewhere-");
        try
        {
            File.WriteAllText(Path.Combine(elsewhere.FullName, "keep.txt"), "keep");
            Directory.CreateSymbolicLink(In("replay"), elsewhere.FullName);
            File.WriteAllText(In("prefs.json"), "{}");
            string copy = ReplayDataCopy.Make(DataDir);
            // A null LinkTarget means a real folder now stands where the link was.
            Assert.Null(new DirectoryInfo(copy).LinkTarget);
            Assert.True(File.Exists(Path.Combine(copy, "prefs.json")));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(elsewhere.FullName, "keep.txt")));
        }
        finally
        {
            elsewhere.Delete(recursive: true);
        }
    }
}
