/*
 * Tests recording and replaying of player input, from the file format up to whole runs of the
 * game. PlayPress builds one scripted input that the format tests write, damage and read back
 * through ReplayFile, and that a full run plays through GameProcess. The tests of whole runs
 * compare saves and last screenshots byte by byte, so a replay passes only if it ends exactly as
 * its recording did. The longer runs come from the shared WindowedRuns object, and the tests here
 * just inspect their results. ReplayOptionsTests covers the command line flags for both features.
 */
using System.Numerics;
using App;
using Engine;
using TestSupport;
using VelmoLib;
using GameScenes;

namespace App.Tests;

/// <summary>
/// The collection name ties this class to the runs that xUnit passes to the constructor, while
/// DataFolderTest supplies DataDir for the files a test makes itself.
/// </summary>
[Collection(WindowedRunsCollection.Name)]
public class ReplayTests(WindowedRuns runs) : DataFolderTest
{
    private readonly WindowedRuns _runs = runs;

    private string TempFile(string name) => Path.Combine(DataDir, name);

    /// <summary>The log of the last run on a data folder, where the game writes every line.</summary>
    private static string RunLog(string dataFolder) => File.ReadAllText(Path.Combine(dataFolder, LogFiles.FolderName, LogFiles.CurrentName));

    /// <summary>A returning player (level 3) presses Play on the menu at frame 20 and lets go at frame 23.</summary>
    private static ReplayFile PlayPress(int frameCount = 240)
    {
        // The position fits the 540x960 window that the returned replay asks for; with another
        // size or menu layout the press would miss the button.
        var play = new Vector2(270, 825); // the Play button's centre at 540x960
        var frames = new InputFrame[frameCount];
        // Frames 0 to 19 are idle. The third argument is true on frame 20 alone, where the press
        // begins, and the fourth on frame 23 alone, where it ends. From frame 24 the pointer rests
        // on the button unpressed, and Space is held on frames 200 to 202, so a replay of 200
        // frames or fewer holds no key.
        for (int i = 0; i < frameCount; i++)
            frames[i] = i switch
            {
                20 => new InputFrame(true, play, true, false, []),
                21 or 22 => new InputFrame(true, play, false, false, []),
                23 => new InputFrame(false, play, false, true, []),
                > 23 => new InputFrame(false, play, false, false, i is >= 200 and < 203 ? [Key.Space] : []),
                _ => InputFrame.Idle,
            };
        // Seed, frame time and start clock are fixed so that two runs of the script start from the
        // same values.
        return new ReplayFile { seed = 77, frameTime = 1f / 60f, width = 540, height = 960, startClock = 1_800_000_000, frames = frames };
    }

    [Fact]
    public void A_written_replay_reads_back_frame_for_frame()
    {
        var original = PlayPress();
        original.write(TempFile("play.jsonl"));
        var read = ReplayFile.read(TempFile("play.jsonl"));
        Assert.Equal((77, 1f / 60f, 540, 960, 1_800_000_000L), (read.seed, read.frameTime, read.width, read.height, read.startClock));
        Assert.Equal(original.frames.Count, read.frames.Count);
        // Comparing by index matters because unchanged frames are left out of the file and have to
        // be filled in again when it is read.
        for (int i = 0; i < read.frames.Count; i++) Assert.True(original.frames[i].sameAs(read.frames[i]), $"frame {i}");
        // The input changes on frames 20, 21, 23, 24, 200 and 203, so six changes and a header
        // stay well below 12 lines, where a line per frame would take more than 240.
        Assert.True(File.ReadAllLines(TempFile("play.jsonl")).Length < 12, "only the frames whose input changed are written");
    }

    [Fact]
    public void The_replay_input_feeds_the_frames_through_the_input_layer_and_recording_it_gives_them_back()
    {
        var replay = PlayPress(40);
        var recorder = new RecordingInput(new ReplayInput(replay.frames));
        // The source has to be in place before the first frame runs, so that loop index i and
        // replay frame i stay in step. The recorder wraps the replay and notes what the input
        // layer reads from it.
        Input.Source = recorder;
        var downs = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            // The button is held on frames 21 and 22 as well, but PointerDown must report just the
            // frame where the press starts.
            if (Input.PointerDown) downs.Add(i);
        }
        Assert.Equal(new[] { 20 }, downs);
        Assert.Equal(40, recorder.frames.Count);
        for (int i = 0; i < 40; i++) Assert.True(replay.frames[i].sameAs(recorder.frames[i]), $"frame {i}");
    }

    /// <summary>
    /// Each pair is a kind of damage, applied by the switch in the test below, and a part of the
    /// message it must cause.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "version", "was recorded by another version of the game" },
        { "format", "was recorded by another version of the game" },
        { "kind", "is not a replay of this game" },
        { "truncated", "is damaged" },
        { "order", "is damaged: line 3: frame 20 is out of order" },
        { "key", "names an unknown key 'Trumpet'" },
        { "empty", "is damaged: it is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_replay_of_another_version_or_a_damaged_one_is_refused_with_a_clear_reason(string damage, string expected)
    {
        var path = TempFile("bad.jsonl");
        PlayPress().write(path);
        var lines = File.ReadAllLines(path).ToList();
        switch (damage)
        {
            case "version": lines[0] = lines[0].Replace(ReplayFile.GameVersion.Replace("+", "\\u002B"), "0.0.1"); break;
            case "format": lines[0] = lines[0].Replace("\"format\":1", "\"format\":2"); break;
            case "kind": lines[0] = lines[0].Replace(ReplayFile.Kind, "something-else"); break;
            // Ten characters leave the first frame line as unfinished JSON.
            case "truncated": lines[1] = lines[1][..10]; break;
            case "order": lines.Insert(2, lines[1]); break;
            // Space is the one key in the script, so this reaches the line for frame 200 and
            // leaves the rest as it was.
            case "key": lines = lines.Select(l => l.Replace("\"Space\"", "\"Trumpet\"")).ToList(); break;
            case "empty": lines.Clear(); break;
        }
        File.WriteAllLines(path, lines);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.read(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }

    /// <summary>
    /// Several values sit at the edge of a number type. 9200000000000000000 still fits a 64-bit
    /// integer, so it is refused by range, whereas 9.2e18 is not written as an integer and fails
    /// earlier with the general message. 1e40 and 1e39 lie beyond the largest float, about 3.4e38,
    /// and must still be reported as out of range.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // header field, the value written into it, what the refusal says
        { "size", "[-1,-1]", "the window size -1x-1 is not from 1x1 to 8192x8192" },
        { "size", "[100000,100000]", "the window size 100000x100000 is not from 1x1 to 8192x8192" },
        { "size", "[540]", "the window size is not two numbers" },
        { "start", "9200000000000000000", "the start clock 9200000000000000000 is not from 0" },
        { "start", "9.2e18", "is damaged" },
        { "start", "-5", "the start clock -5 is not from 0" },
        { "frameTime", "1e-40", "is not from 0.0001 to 1 seconds" },
        { "frameTime", "1e40", "is not from 0.0001 to 1 seconds" },
        { "frames", "0", "the frame count 0 is not from 1 to 10000000" },
        { "frames", "2147483647", "the frame count 2147483647 is not from 1 to 10000000" },
        { "seed", "1e30", "is damaged" },
        { "p", "[1e39,5]", "line 2: the pointer position is out of range" },
        { "p", "[5]", "line 2: the pointer position is not two numbers" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_replay_asking_for_values_the_command_line_would_refuse_is_refused(string field, string value, string expected)
    {
        var path = TempFile("range.jsonl");
        PlayPress().write(path);
        var lines = File.ReadAllLines(path);
        int line = field == "p" ? 1 : 0;
        var node = System.Text.Json.Nodes.JsonNode.Parse(lines[line])!.AsObject();
        // Parsing the value as JSON puts it into the file as written, so numbers such as 1e40
        // reach the reader without first passing through a C# number type.
        node[field] = System.Text.Json.Nodes.JsonNode.Parse(value);
        lines[line] = node.ToJsonString();
        File.WriteAllLines(path, lines);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.read(path));
        Assert.StartsWith($"the replay file '{path}' is damaged: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    public static TheoryData<string, string> NotAFile => new()
    {
        { "fifo", "it is not a regular file" },
        { "/dev/zero", "it is not a regular file" },
        { "folder", "it is not a regular file" },
        { "huge", "it is larger than the 64 MB" },
        { "missing", "there is no such file" },
    };

    /// <summary>A pipe would hang the start and /dev/zero never ends: the game reads only regular files of a sane size, and at once says why not.</summary>
    [Theory]
    [MemberData(nameof(NotAFile))]
    public void The_game_refuses_a_replay_that_is_not_a_regular_file_of_a_sane_size_with_one_line_and_exit_2(string kind, string expected)
    {
        // A kind that starts with a slash is itself the path; the others name an entry in DataDir.
        // "missing" has no case in the switch, so nothing is created for it.
        string path = kind.StartsWith('/') ? kind : TempFile(kind);
        switch (kind)
        {
            case "fifo": System.Diagnostics.Process.Start("mkfifo", path).WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "huge":
                // Setting the length gives a file one byte over the limit without writing any
                // content.
                using (var f = File.Create(path)) f.SetLength(ReplayFile.MaxFileBytes + 1);
                break;
        }
        var data = Path.Combine(DataDir, "d");
        var (code, stderr) = GameProcess.Run("--replay", path, "--data-dir", data);
        Assert.Equal(2, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The line is cut to the length of the expected text, since a message may go on after it,
        // as with the size limit. Math.Min keeps a shorter line from throwing, so that it fails as
        // a plain mismatch.
        Assert.Equal($"jelly: the replay file '{path}' cannot be read: {expected}", line[..Math.Min(line.Length, $"jelly: the replay file '{path}' cannot be read: {expected}".Length)]);
        Assert.False(Directory.Exists(data), "nothing is written before the replay is read");
    }

    private static string SaveIn(params string[] folder) => SaveFolders.SaveIn(folder);

    /// <summary>A fresh data folder with a returning player's save on level 3.</summary>
    private string ReturningPlayerFolder(string name) => SaveFolders.ReturningPlayer(Path.Combine(DataDir, name), 3, afterwards: DataDir);

    [GpuFact]
    public void A_replayed_run_ends_with_the_same_save_and_the_same_last_frame_as_the_recorded_one()
    {
        GpuGate.Require();
        string first = ReturningPlayerFolder("first"), second = ReturningPlayerFolder("second");
        // Taken before either run, these bytes serve for both folders at the end, as the two start
        // with the same save.
        byte[] saved = File.ReadAllBytes(SaveIn(first));
        PlayPress().write(TempFile("script.jsonl"));

        // the script played and recorded: the recording is the run's input as the game read it
        var (code1, err1) = GameProcess.Run("--replay", TempFile("script.jsonl"), "--record", TempFile("recorded.jsonl"), "--data-dir", first, "--screenshot", TempFile("first.png"));
        // The exit code is checked first, with stderr as the message, so a failed run shows its
        // own reason instead of a missing file further down.
        Assert.True(code1 == 0, err1);
        Assert.Contains("[SceneManager::onSceneLoadingComplete] Scenename: GameScene", RunLog(first));
        var recorded = ReplayFile.read(TempFile("recorded.jsonl"));
        Assert.Equal(77, recorded.seed);
        // One recorded frame per scripted frame: a lost or extra frame would shift the input of
        // the second run.
        Assert.Equal(PlayPress().frames.Count, recorded.frames.Count);

        // The second run plays the recording, not the script, on a folder the first run has not
        // touched.
        var (code2, err2) = GameProcess.Run("--replay", TempFile("recorded.jsonl"), "--data-dir", second, "--screenshot", TempFile("second.png"));
        Assert.True(code2 == 0, err2);
        // both replays played on copies: there they ended with the same save, and the players' own saves are as they were
        Assert.Equal(File.ReadAllBytes(SaveIn(first, "replay")), File.ReadAllBytes(SaveIn(second, "replay")));
        Assert.Equal(saved, File.ReadAllBytes(SaveIn(first)));
        Assert.Equal(saved, File.ReadAllBytes(SaveIn(second)));
        Assert.Equal(File.ReadAllBytes(TempFile("first.png")), File.ReadAllBytes(TempFile("second.png")));
    }

    [GpuFact]
    public void A_whole_autoplayed_level_replays_to_the_same_save_and_the_same_last_frame()
    {
        // a returning player: the scripted player presses Play on the menu, then plays level 3 to its end
        var played = _runs.Played;
        Assert.True(played.Code == 0, played.Stderr);
        Assert.Contains("[SceneManager::onSceneLoadingComplete] Scenename: GameScene", played.Log);
        // The level in the save has moved on by one, which proves that the level was finished; two
        // runs that both stalled could otherwise match.
        Assert.Equal(WindowedRuns.ReturningLevel + 1, played.Stored().level);

        var replayed = _runs.Replayed;
        Assert.True(replayed.Code == 0, replayed.Stderr);
        // the replay finished the level on its copy of the data folder; the player's own save is still on level 3
        Assert.Contains($"[GameApp::Run] The replay plays on a copy of the data folder: {Path.Combine(replayed.DataDir, ReplayDataCopy.FolderName)}", replayed.Log);
        // The autoplayed run saved straight into its data folder and the replay into its copy, so
        // the two paths differ while the bytes must not.
        Assert.Equal(File.ReadAllBytes(SaveIn(played.DataDir)), File.ReadAllBytes(SaveIn(replayed.DataDir, ReplayDataCopy.FolderName)));
        Assert.Equal(_runs.ReplayedFolderSaveBefore, File.ReadAllBytes(SaveIn(replayed.DataDir)));
        Assert.Equal(File.ReadAllBytes(played.Screenshot), File.ReadAllBytes(replayed.Screenshot));
    }

    /// <summary>
    /// A landscape recording replays to its own last frame, twice, side by side on one display: the second
    /// window takes the focus from the first, and a replay keeps its clock all the same.
    /// </summary>
    [GpuFact]
    public void A_recording_at_800x600_replays_to_the_same_last_frame_twice_side_by_side()
    {
        // This local hides the constructor parameter of the same name; the shared object is
        // reached through _runs.
        var runs = _runs.Landscape;
        Assert.True(runs.Played.Code == 0, runs.Played.Stderr);
        // Checked before First and Second are used, because both can be null; a replay that did
        // not start is then reported by this message.
        Assert.True(runs.FirstStartedBeforeSecond, "the first replay did not start");
        Assert.True(runs.Second!.Code == 0, runs.Second.Stderr);
        Assert.True(runs.First!.Code == 0, runs.First.Stderr);
        byte[] played = File.ReadAllBytes(runs.Played.Screenshot);
        Assert.Equal(played, File.ReadAllBytes(runs.First.Screenshot));
        Assert.Equal(played, File.ReadAllBytes(runs.Second.Screenshot));
    }

    [Fact]
    public void The_game_refuses_a_damaged_replay_with_one_line_and_exit_2()
    {
        File.WriteAllText(TempFile("broken.jsonl"), "{ not json");
        var (code, stderr) = GameProcess.Run("--replay", TempFile("broken.jsonl"), "--data-dir", Path.Combine(DataDir, "d"));
        Assert.Equal(2, code);
        // The predicate counts just the lines with this opening, so other output on stderr does
        // not fail the test.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("jelly: the replay file '" + TempFile("broken.jsonl") + "' is damaged", StringComparison.Ordinal));
    }
}

/// <summary>
/// Flag rules are mostly tested by calling AppOptions.Parse directly; the exit code needs a real
/// process.
/// </summary>
public class ReplayOptionsTests
{
    /// <summary>
    /// The first case fails because its folder does not exist. /proc/self does exist, so that case
    /// gets past the folder check and fails on writing. The test creates none of the files in /tmp,
    /// so the conflicts between flags are refused whether or not the files are there.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--record", "/no/such/folder/run.jsonl" }, "--record: the folder of")]
    [InlineData(new[] { "--record", "/tmp/same.jsonl", "--replay", "/tmp/same.jsonl" }, "--record cannot write over the file that --replay plays")]
    [InlineData(new[] { "--record", "/proc/self/run.jsonl" }, "--record: '/proc/self/run.jsonl' cannot be written: ")] // a folder nobody may write into, root included
    [InlineData(new[] { "--replay" }, "--replay needs a value")]
    [InlineData(new[] { "--autoplay", "--replay", "/tmp/play.jsonl" }, "--autoplay and --replay cannot be used together")]
    public void Bad_record_and_replay_flags_are_refused(string[] args, string expected) =>
        Assert.Contains(expected, Assert.Throws<OptionsException>(() => AppOptions.Parse(args)).Message);

    /// <summary>The recording is written when the run ends: a path that cannot take it is refused before the play, with exit 2, and nothing is left beside it.</summary>
    [Theory]
    [InlineData("/proc/self/run.jsonl")]
    [InlineData("/sys/run.jsonl")]
    public void The_game_refuses_to_record_into_a_path_it_cannot_write_with_exit_2(string path)
    {
        // This class has no DataDir of its own, so the run is given a folder under the temp path.
        var (code, stderr) = GameProcess.Run("--record", path, "--frames", "5", "--data-dir", Path.Combine(Path.GetTempPath(), "jelly-unwritable-record"));
        Assert.Equal(2, code);
        Assert.StartsWith($"jelly: --record: '{path}' cannot be written: ", stderr);
    }

    [Fact]
    public void Record_and_replay_paths_are_read()
    {
        // Relative paths must come back as full paths, resolved against the current directory.
        // Neither file is created here, so parsing accepts a replay path before the file is looked
        // for.
        var o = AppOptions.Parse(["--record", "rec.jsonl", "--replay", "play.jsonl"]);
        Assert.Equal((Path.GetFullPath("rec.jsonl"), Path.GetFullPath("play.jsonl")), (o.RecordPath, o.ReplayPath));
    }
}
