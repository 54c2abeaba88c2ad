using Engine.Storage;
using TestSupport;

namespace App.Tests;

/// <summary>Machines and installations the game cannot run on: one clear line and a failing exit code, never a crash.</summary>
public sealed class StartFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own folder and
    /// no run sees the data of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("jelly-start-").FullName;

    public void Dispose()
    {
        // The recursive delete removes the symbolic links made by the damaged-installation test,
        // not the shipped folders they point to. An IOException during cleanup is swallowed so
        // that it does not fail a test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the path is built here. The folder is not created, because one test asserts that a
    /// refused start leaves it absent.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Exactly one line may start with "jelly: ", but other output is allowed beside it, such as
    /// that of a graphics library. "   at " is how .NET begins a stack frame, so a printed stack
    /// trace fails the check even without the "Unhandled exception" text.
    /// </summary>
    private static void AssertOneClearLine(string stderr, string expected)
    {
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines, l => l.StartsWith("jelly: ", StringComparison.Ordinal));
        Assert.Contains(expected, line);
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// Where the window check in the game's own process stopped before it handed the question to the child
    /// (from the log; null: it did not run, or it ran and left no such line).
    /// </summary>
    private string? CheckStoppedAt()
    {
        string log = Path.Combine(DataDir, "logs", "jelly.log");
        if (!File.Exists(log)) return null;
        const string marker = "The window check in the game's process stopped at ";
        string? line = File.ReadAllLines(log).LastOrDefault(l => l.Contains(marker, StringComparison.Ordinal));
        return line is null ? null : line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Split(' ', ';')[0];
    }

    public static TheoryData<string?, string?, string, string?> NoWindowMachines => new()
    {
        { null, null, "cannot open a window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set); run under a desktop or xvfb-run", null },
        { ":4711", null, "cannot open a window: X11: Failed to open display :4711", "Display" }, // a display that is not there
        { null, "wayland-4711", "cannot open a window: X11: The DISPLAY environment variable is missing", null }, // not X: only the child can tell
    };

    [Theory]
    [MemberData(nameof(NoWindowMachines))]
    public void Without_a_usable_display_the_game_says_so_and_exits_1(string? display, string? wayland, string expected, string? stoppedAt)
    {
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland },
            "--frames", "5", "--data-dir", DataDir);
        Assert.Equal(1, code);
        AssertOneClearLine(stderr, expected);
        Assert.EndsWith("; run under a desktop or xvfb-run", stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single(l => l.StartsWith("jelly: ", StringComparison.Ordinal)));
        Assert.Equal(stoppedAt, CheckStoppedAt());
    }

    /// <summary>A display that takes the connection and never answers: the check gives up after its time and says so.</summary>
    [Fact]
    public void A_display_that_never_answers_gives_one_line_and_exit_1()
    {
        string folder = Directory.CreateDirectory("/tmp/.X11-unix").FullName;
        int number = Enumerable.Range(4800 + Environment.ProcessId % 100, 100).First(n => !File.Exists(Path.Combine(folder, $"X{n}")));
        string path = Path.Combine(folder, $"X{number}");
        using var silent = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        try
        {
            silent.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            silent.Listen(4); // connections wait in the backlog: nothing is ever read or written
            var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = $":{number}" }, "--frames", "5", "--data-dir", DataDir);
            Assert.Equal(1, code);
            AssertOneClearLine(stderr, "cannot open a window: opening a test window did not finish within 30 s; run under a desktop or xvfb-run");
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, string?, string, string> PoorDisplays => new()
    {
        { "-extension GLX", null, "cannot open a window: GLX: GLX extension not found", "Extension" },
        { "", "3.0", "cannot open a window: GLX: Failed to create context", "Context" }, // OpenGL below 3.3
    };

    /// <summary>A virtual display of its own without GLX, or whose OpenGL says it is 3.0 (Mesa's override).</summary>
    [SkippableTheory]
    [MemberData(nameof(PoorDisplays))]
    public void A_display_without_GLX_or_with_an_old_OpenGL_gives_one_line_and_exit_1(string serverFlags, string? glVersion, string expected, string stoppedAt)
    {
        string? xvfbRun = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        Skip.If(xvfbRun is null, "xvfb-run is not installed");
        (int code, string stderr) run = (0, "");
        // xvfb-run -a can lose the race for a display number to another virtual display starting at once
        for (int attempt = 0; attempt < 3 && (attempt == 0 || run.stderr.Contains("xvfb-run: error", StringComparison.Ordinal)); attempt++)
            run = GameProcess.RunUnder(["xvfb-run", "-a", "-s", ("-screen 0 640x480x24 " + serverFlags).Trim()],
                new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = glVersion }, "--frames", "5", "--data-dir", DataDir);
        var (code, stderr) = run;
        Assert.True(code == 1, $"exit code {code}, not 1:\n{stderr}");
        AssertOneClearLine(stderr, expected);
        // the check in the game's process found the fault and handed it to the child, which gave the reason
        Assert.Equal(stoppedAt, CheckStoppedAt());
    }

    [Fact]
    public void A_relative_home_is_no_data_folder_and_the_line_names_the_flag()
    {
        // No --data-dir is passed, because the folder has to come from the environment.
        // XDG_DATA_HOME is null so that HOME is the variable that decides.
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["HOME"] = "relative/home", ["XDG_DATA_HOME"] = null }, "--frames", "5");
        Assert.Equal(1, code);
        AssertOneClearLine(stderr, "'relative/home' (HOME) is not an absolute path");
        Assert.Contains("--data-dir", stderr);
        // A relative path would resolve against the working folder, so a "relative" folder there
        // would mean that the bad value had been used after all.
        Assert.False(Directory.Exists(Path.Combine(Directory.GetCurrentDirectory(), "relative")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused()
    {
        // The test process itself plays the first copy and holds the lock until the method ends,
        // so the lock is still held during the whole run of the child process.
        using var first = DataFolderLock.Acquire(DataDir);
        var (code, stderr) = GameProcess.Run("--frames", "5", "--data-dir", DataDir);
        Assert.Equal(1, code);
        AssertOneClearLine(stderr, $"the data folder '{DataDir}' is in use by another running copy of the game");
        // The folder itself may exist because of the lock, but a missing "savedata" shows that the
        // second copy stopped before it set up any saves.
        Assert.False(Directory.Exists(Path.Combine(DataDir, "savedata")));
    }

    /// <summary>
    /// A run refused early (a second copy, a replay that is no regular file) ends while the window check may
    /// still be inside the OpenGL driver on its worker; ending then used to abort the process (exit 134, 139 or
    /// 127 in a few runs of a hundred, more under load), so many such runs go side by side, and each must end
    /// with its line and its own exit code.
    /// </summary>
    [GpuFact]
    public void Runs_refused_while_the_window_check_is_still_running_end_with_their_line_and_exit_code()
    {
        using var held = DataFolderLock.Acquire(DataDir);
        string fifo = Path.Combine(_dir, "replay.fifo");
        System.Diagnostics.Process.Start("mkfifo", fifo).WaitForExit();
        var runs = Enumerable.Range(0, 32).Select(i => Task.Run(() => i % 2 == 0
            ? (expected: 1, line: "is in use by another running copy of the game", result: GameProcess.Run("--frames", "5", "--data-dir", DataDir))
            : (expected: 2, line: "it is not a regular file", result: GameProcess.Run("--replay", fifo, "--data-dir", Path.Combine(_dir, "r" + i))))).ToArray();
        Task.WaitAll(runs);
        foreach (var (expected, line, (code, stderr)) in runs.Select(r => r.Result))
        {
            Assert.True(code == expected, $"exit {code} instead of {expected}: {stderr}");
            AssertOneClearLine(stderr, line);
        }
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_at_start()
    {
        var (code, stderr) = GameProcess.Run("--frames", "5", "--data-dir", DataDir, "--screenshot", Path.Combine(_dir, "missing", "shot.png"));
        // Here the code is 2, not 1, and DataDir must not exist: the argument is turned down
        // before the data folder is made.
        Assert.Equal(2, code);
        Assert.Contains("the folder of", stderr);
        Assert.False(Directory.Exists(DataDir));
    }

    [GpuFact]
    public void A_screenshot_that_cannot_be_written_ends_the_run_with_exit_1()
    {
        // accepted at start (its folder exists), refused by the file system: the name is too long
        string shot = Path.Combine(_dir, new string('x', 300) + ".png");
        // The file name has 304 characters (300 plus ".png"), above the 255 bytes that common
        // Linux file systems allow, while its folder _dir exists.
        var (code, stderr) = GameProcess.Run("--frames", "5", "--data-dir", DataDir, "--screenshot", shot);
        Assert.Equal(1, code);
        AssertOneClearLine(stderr, "the screenshot '" + shot + "' could not be written");
    }

    public static TheoryData<string, string, string> DamagedInstallations => new()
    {
        { "shaders", "jelly.fs", "shaders/jelly.fs': the shader file is missing" },
        { "shaders", "jelly.fs!", "shaders/jelly.fs': the shader does not compile" }, // a syntax error in it
        { "data", "jelly_parameters.json", "data/jelly_parameters.json': jelly_parameters.json: the JSON text does not parse" },
        { "data", "jelly_injection_settings.json", "data/jelly_injection_settings.json': jelly_injection_settings.json: the JSON text does not parse" },
        { "levels", "", "levels': no level can be played: levels: the folder" },
        { "levels", "*", "levels': no level can be played: level_01_broken.json: the file is not valid JSON" },
    };

    /// <summary>
    /// The shipped assets with one thing damaged: <paramref name="file"/> of <paramref name="folder"/> missing
    /// (shaders; with "!" after its name it is there with a syntax error) or unparsable (data); for levels, "" removes the folder and "*" leaves one broken level only.
    /// </summary>
    [GpuTheory]
    [MemberData(nameof(DamagedInstallations))]
    public void A_damaged_shipped_file_is_named_in_one_line_and_the_game_exits_1(string folder, string file, string expected)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        string assets = Directory.CreateDirectory(Path.Combine(_dir, "assets")).FullName;
        foreach (string sub in Directory.GetDirectories(shipped))
            if (Path.GetFileName(sub) != folder) Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(sub)), sub);
        string damaged = Path.Combine(assets, folder);
        if (folder != "levels")
        {
            Directory.CreateDirectory(damaged);
            foreach (string f in Directory.GetFiles(Path.Combine(shipped, folder)))
                File.Copy(f, Path.Combine(damaged, Path.GetFileName(f)));
            if (file.EndsWith('!')) File.AppendAllText(Path.Combine(damaged, file.TrimEnd('!')), "\nthis is not a shader;\n");
            else if (folder == "shaders") File.Delete(Path.Combine(damaged, file));
            else File.WriteAllText(Path.Combine(damaged, file), "{ broken");
        }
        else if (file == "*")
        {
            Directory.CreateDirectory(damaged);
            File.WriteAllText(Path.Combine(damaged, "level_01_broken.json"), "{ \"_initialMesh\": ");
        }

        // a new player goes from the menu into the game scene, loaded in the background over a few dozen frames
        var (code, stderr) = GameProcess.Run(new Dictionary<string, string?> { ["JELLY_ASSETS"] = assets }, "--frames", "300", "--data-dir", DataDir);

        Assert.Equal(1, code);
        AssertOneClearLine(stderr, "a file of the game is missing or damaged: '" + assets + "/" + expected);
        Assert.EndsWith("; reinstall the game", stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single(l => l.StartsWith("jelly: ", StringComparison.Ordinal)));
    }
}
