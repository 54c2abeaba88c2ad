using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>
/// Another program (or a careless hand) may put a link, a pipe or a device in the data folder under a name
/// the game writes or reads. The game never writes through such a thing, never hangs on it, and says so once.
/// </summary>
public class PlantedEntriesTests : DataFolderTest
{
    private string Outside => Path.Combine(Path.GetDirectoryName(DataDir)!, Path.GetFileName(DataDir) + "-outside");

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Outside, recursive: true); } catch (IOException) { }
    }

    private static void MakeFifo(string path) => Process.Start("mkfifo", path)!.WaitForExit();

    /// <summary>Plants one kind of entry at <paramref name="path"/>; returns the outside file it points at, if any.</summary>
    private string? Plant(string kind, string path)
    {
        Directory.CreateDirectory(Outside);
        string target = Path.Combine(Outside, "target.txt");
        switch (kind)
        {
            case "link": File.WriteAllText(target, "outside\n"); File.CreateSymbolicLink(path, target); return target;
            case "dangling link": File.CreateSymbolicLink(path, target); return target;
            case "fifo": MakeFifo(path); return null;
            default: throw new ArgumentException(kind);
        }
    }

    private static void WithinSeconds(int seconds, Action action) =>
        Assert.True(Task.Run(action).Wait(TimeSpan.FromSeconds(seconds)), "it hung");

    public static TheoryData<string> Planted => new() { "link", "dangling link", "fifo" };

    [Theory]
    [MemberData(nameof(Planted))]
    public void The_analytics_journal_writes_through_nothing_planted_under_its_name_and_warns_once(string kind)
    {
        string journal = Path.Combine(DataDir, AnalyticsJournal.FileName);
        string? target = Plant(kind, journal);
        WithinSeconds(30, () =>
        {
            for (int i = 0; i < 20; i++) AnalyticsJournal.Write("test", json => json.WriteNumber("n", i));
        });
        if (kind == "link") Assert.Equal("outside\n", File.ReadAllText(target!));
        if (kind == "dangling link") Assert.False(File.Exists(target), "no file is made where the link points");
        string warning = Assert.Single(Logs.Warnings);
        Assert.StartsWith($"[AnalyticsJournal::Write] Cannot write {journal}: ", warning);
        if (kind != "fifo") Assert.Contains("is a link", warning);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("dangling link")]
    public void A_link_planted_as_the_lock_file_is_replaced_by_a_plain_lock_file_with_one_warning(string kind)
    {
        string lockFile = Path.Combine(DataDir, DataFolderLock.FileName);
        string target = Plant(kind, lockFile)!;
        using (var held = DataFolderLock.Acquire(DataDir))
        {
            Assert.Null(new FileInfo(lockFile).LinkTarget);
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(DataDir)); // it still keeps a second copy out
        }
        Assert.Equal(kind == "link", File.Exists(target));
        if (kind == "link") Assert.Equal("outside\n", File.ReadAllText(target));
        Assert.Contains("is a link", Assert.Single(Logs.Warnings));
        using var again = DataFolderLock.Acquire(DataDir); // and lets go as before
    }

    public static TheoryData<string, string, string[]> JournalEndings => new()
    {
        // what the file held before, then the lines it holds after one more record (R)
        { "", "", ["R"] },
        { "whole", "{\"a\":1}\n", ["{\"a\":1}", "R"] },
        { "torn", "{\"a\":1}\n{\"time\":\"20", ["{\"a\":1}", "{\"time\":\"20", "R"] },
    };

    /// <summary>A run killed in the middle of a record leaves a torn last line: the next record starts on a line of its own.</summary>
    [Theory]
    [MemberData(nameof(JournalEndings))]
    public void A_record_after_a_torn_last_line_starts_on_a_new_line(string name, string before, string[] after)
    {
        string journal = Path.Combine(DataDir, AnalyticsJournal.FileName);
        if (name.Length > 0) File.WriteAllText(journal, before);
        AnalyticsJournal.Write("test", json => json.WriteString("event", "R"));
        string text = File.ReadAllText(journal);
        Assert.EndsWith("\n", text);
        string[] lines = text[..^1].Split('\n');
        Assert.Equal(after.Length, lines.Length);
        for (int i = 0; i < after.Length - 1; i++) Assert.Equal(after[i], lines[i]);
        Assert.Equal("R", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("event").GetString());
        Assert.Empty(Logs.Warnings);
    }

    public static TheoryData<string, string> NotRegular => new()
    {
        { "fifo", "it is not a regular file" },
        { "folder", "it is not a regular file" },
        { "/dev/zero", "it is not a regular file" },
        { "big", "it is larger than the 1 MB" },
        { "missing", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Only_regular_files_up_to_the_cap_are_read(string kind, string expected)
    {
        string path = kind.StartsWith('/') ? kind : Path.Combine(DataDir, kind);
        if (kind == "fifo") MakeFifo(path);
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "big") File.WriteAllBytes(path, new byte[1024 * 1024 + 1]);
        IOException? e = null;
        WithinSeconds(30, () => e = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(path, 1024 * 1024)));
        Assert.Contains(expected, e!.Message);
        Assert.Equal(kind == "big", RegularFile.Exists(path));
    }

    [Fact]
    public void A_regular_file_and_a_link_to_one_are_read_whole()
    {
        string path = Path.Combine(DataDir, "plain.bin"), link = Path.Combine(DataDir, "link.bin");
        var bytes = Encoding.UTF8.GetBytes(new string('x', 200_000));
        File.WriteAllBytes(path, bytes);
        File.CreateSymbolicLink(link, path);
        Assert.Equal(bytes, RegularFile.ReadAllBytes(path, bytes.Length));
        Assert.Equal(bytes, RegularFile.ReadAllBytes(link, bytes.Length));
        Assert.True(RegularFile.Exists(link));
    }

    /// <summary>A pipe under a photo's name once hung the game's start: an image is read only from a regular file.</summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void An_image_that_is_not_a_regular_file_is_not_read(string kind)
    {
        string path = Path.Combine(DataDir, "level-0004.png");
        if (kind == "fifo") MakeFifo(path);
        else Directory.CreateDirectory(path);
        Texture2D? texture = new Texture2D(1, 1);
        WithinSeconds(30, () => texture = Texture2D.Load(path));
        Assert.Null(texture);
        Assert.Single(Logs.Errors, l => l.StartsWith("[Texture2D::Load] ", StringComparison.Ordinal) && l.Contains(path));
    }
}
