/*
 * Checks how the game picks its window's size and place, from the pure decision up to real runs.
 * Table rows feed WindowPlacement.Choose with screens, a remembered state, a damage text and a
 * --size value; other tests cover the two inputs of that decision, the settings file read by
 * WindowStateFile and the monitor lines read by WindowProbe. The last test joins them: it writes a
 * settings file, starts the game on it, and compares the screenshot's size, the file left behind
 * and the number of warnings.
 */
using App;
using Raylib_cs;
using TestSupport;

namespace App.Tests;

public class WindowPlacementTests
{
    private static readonly MonitorArea Square = new(0, 0, 1280, 1024);
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea Uhd = new(0, 0, 3840, 2160);
    private static readonly MonitorArea FullHd = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x 1920, exactly where FullHd ends, so the two form one desktop; a window at x 2500
    /// lies on this screen and is off every screen once only FullHd is left.
    /// </summary>
    private static readonly MonitorArea RightOfFullHd = new(1920, 0, 2560, 1440);

    /// <summary>
    /// One row of the decision table. Damage is the reason the settings file could not be read, and
    /// Size is the value of --size. The Warning inside Expected is a mere marker that is not
    /// compared; Warns says whether a warning is due.
    /// </summary>
    public sealed record Case(MonitorArea[] Monitors, WindowState? Remembered, string? Damage, (int, int)? Size, Placement Expected, bool Warns);

    /// <summary>
    /// On the laptop, 85 % of 768 is 653 high and 9:16 of that is 367 wide, centred at (1366 - 367)
    /// / 2 = 499 and (768 - 653) / 2 = 57, halves dropped. On 1280x1024 the same rule gives a
    /// height of only 870, so the designed 540x960 is used instead, at 370, 32. A remembered window
    /// at x -400 with width 540 still shows 140 pixels and is kept, while one at y -30 has its top
    /// out of reach and is replaced. With --size the position stays null.
    /// </summary>
    public static TheoryData<string, Case> Cases => new()
    {
        // first start: 85 % of the height at 9:16, centred, never below the designed 540x960 where it fits
        { "first start, 1280x1024: the designed size fits", new([Square], null, null, null, new(540, 960, 370, 32, false, null), false) },
        { "first start, 1366x768 laptop: smaller than designed, on the screen", new([Laptop], null, null, null, new(367, 653, 499, 57, false, null), false) },
        { "first start, 3840x2160: larger than designed", new([Uhd], null, null, null, new(1033, 1836, 1403, 162, false, null), false) },
        { "first start, screens not known", new([], null, null, null, new(540, 960, null, null, false, null), false) },
        // a remembered window comes back as it was, on any screen, fullscreen state included
        { "remembered place", new([Square], new(100, 20, 450, 800, false), null, null, new(450, 800, 100, 20, false, null), false) },
        { "remembered fullscreen", new([Square], new(100, 20, 450, 800, true), null, null, new(450, 800, 100, 20, true, null), false) },
        { "remembered on the second screen", new([FullHd, RightOfFullHd], new(2500, 100, 700, 1240, false), null, null, new(700, 1240, 2500, 100, false, null), false) },
        { "remembered partly off the left edge, its top still grabbable", new([Square], new(-400, 10, 540, 960, false), null, null, new(540, 960, -400, 10, false, null), false) },
        // not usable: back to the first-start window with one warning
        { "remembered on a screen that is gone", new([FullHd], new(2500, 100, 700, 1240, false), null, null, new(540, 960, 690, 60, false, "x"), true) },
        { "remembered with its title bar above the screen", new([Square], new(100, -30, 450, 800, false), null, null, new(540, 960, 370, 32, false, "x"), true) },
        { "remembered larger than the screen now", new([Laptop], new(0, 0, 1033, 1836, false), null, null, new(367, 653, 499, 57, false, "x"), true) },
        { "damaged settings file", new([Square], null, "the JSON text does not parse", null, new(540, 960, 370, 32, false, "x"), true) },
        // --size wins for the run, over what is remembered and over a damaged file
        { "--size over a remembered window", new([Square], new(100, 20, 450, 800, true), null, (300, 500), new(300, 500, null, null, false, null), false) },
        { "--size over a damaged file", new([Square], null, "the JSON text does not parse", (300, 500), new(300, 500, null, null, false, null), false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_where_the_screens_the_remembered_state_and_the_flags_say(string name, Case c)
    {
        var p = WindowPlacement.Choose(c.Monitors, c.Remembered, c.Damage, c.Size);
        // The warning is left out of this comparison because its wording is free; the next two
        // checks cover its presence and the damage reason it must carry.
        Assert.True((c.Expected.Width, c.Expected.Height, c.Expected.X, c.Expected.Y, c.Expected.Fullscreen) == (p.Width, p.Height, p.X, p.Y, p.Fullscreen),
            $"{name}: {p}");
        Assert.Equal(c.Warns, p.Warning is not null);
        if (c.Damage is not null && c.Warns) Assert.Contains(c.Damage, p.Warning);
        // Take(1) skips the row without screens and tests against the first screen only, where a
        // first-start window belongs. Remembered windows are exempt since they may hang over an
        // edge, and --size rows drop out because their position is null.
        foreach (var m in c.Monitors.Take(1))
            if (p.X is { } x && p.Y is { } y && c.Remembered is null)
                Assert.True(x >= m.X && y >= m.Y && x + p.Width <= m.X + m.Width && y + p.Height <= m.Y + m.Height, $"{name}: the first window does not fit the screen");
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "does not parse" },
        { "{\"x\":1,", "does not parse" },
        { "[1,2,3]", "no JSON object" },
        { "{\"x\":1,\"y\":2,\"width\":540,\"fullscreen\":false}", "'height' is missing" },
        { "{\"x\":1,\"y\":2,\"width\":540,\"height\":960}", "'fullscreen' is missing" },
        { "{\"x\":1,\"y\":2,\"width\":0,\"height\":960,\"fullscreen\":false}", "no window size" },
        { "{\"x\":1,\"y\":2,\"width\":540,\"height\":99999,\"fullscreen\":false}", "no window size" },
        { "{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":960,\"fullscreen\":false}", "" },
        { "{\"x\":1.5,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "" },
        { "{\"x\":1,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":\"yes\"}", "" },
        { "{\"x\":9999999,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "no place" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_is_named_damaged_with_its_reason(string text, string reason)
    {
        var (state, damage) = WindowStateFile.Parse(text);
        // A damaged file yields no half-read state: the state is null and the reason is set, which
        // keeps it apart from a missing file, where both are null.
        Assert.Null(state);
        Assert.NotNull(damage);
        Assert.Contains(reason, damage);
    }

    [Fact]
    public void A_written_state_reads_back_and_a_missing_file_is_no_state()
    {
        using var dir = new TempFolder("jelly-window-state-");
        string path = WindowStateFile.PathIn(dir.Path);
        Assert.Equal((null, null), WindowStateFile.Read(path));
        var state = new WindowState(-20, 35, 611, 1086, true);
        WindowStateFile.Write(path, state);
        Assert.Equal((state, null), WindowStateFile.Read(path));
        // The state file must be the only thing in the folder, so a write may leave no temporary
        // file beside it.
        Assert.Equal([WindowStateFile.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void The_screens_are_read_from_the_window_checks_lines()
    {
        // Two of the five lines are valid: the warning is passed over, the x that is no number and
        // the zero width are dropped, and a negative y is kept, as a screen may sit above the main
        // one. The order of the lines is the order of the result.
        string output = "WARNING: something\nmonitor 1920 0 2560 1440\nmonitor 0 -200 1920 1080\nmonitor x 0 1 1\nmonitor 0 0 0 1080\n";
        Assert.Equal([new MonitorArea(1920, 0, 2560, 1440), new MonitorArea(0, -200, 1920, 1080)], WindowProbe.ParseMonitors(output));
    }

    /// <summary>
    /// A null last value means the file must stay byte for byte as it was given. The place 5000,
    /// 5000 is off the 1280x1024 screen, so that row ends like the damaged one, with the
    /// first-start window written back.
    /// </summary>
    public static TheoryData<string, string[], (int, int), string?> Runs => new()
    {
        // the file as the player's last run left it, the flags, the picture's size, and the state after the run
        { "{\"x\":100,\"y\":20,\"width\":450,\"height\":800,\"fullscreen\":false}", [], (450, 800), "{\"x\":100,\"y\":20,\"width\":450,\"height\":800,\"fullscreen\":false}" },
        { "{\"x\":100,\"y\":20,\"width\":450,\"height\":800,\"fullscreen\":false}", ["--size", "360x640"], (360, 640), null },
        { "{ damaged", [], (540, 960), "{\"x\":370,\"y\":32,\"width\":540,\"height\":960,\"fullscreen\":false}" },
        { "{\"x\":5000,\"y\":5000,\"width\":450,\"height\":800,\"fullscreen\":false}", [], (540, 960), "{\"x\":370,\"y\":32,\"width\":540,\"height\":960,\"fullscreen\":false}" },
    };

    /// <summary>The game on a 1280x1024 virtual screen, started over a remembered window state.</summary>
    [GpuTheory]
    [MemberData(nameof(Runs))]
    public void The_game_opens_its_window_from_the_remembered_state_and_remembers_it_at_the_end(string remembered, string[] flags, (int, int) size, string? after)
    {
        using var dir = new TempFolder("jelly-window-run-");
        string data = Directory.CreateDirectory(Path.Combine(dir.Path, "data")).FullName, shot = Path.Combine(dir.Path, "shot.png");
        string file = WindowStateFile.PathIn(data);
        // The state has to be in the data folder before the game starts, as the window is placed
        // from it when it opens.
        File.WriteAllText(file, remembered);
        var (code, stderr) = GameProcess.Run([.. flags, "--frames", "5", "--data-dir", data, "--screenshot", shot]);
        Assert.True(code == 0, stderr);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(size, (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // a run given its size leaves the remembered state alone; else the file holds the window as it was left
        Assert.Equal(after ?? remembered, File.ReadAllText(file));
        int warnings = stderr.Split('\n').Count(l => l.Contains("[WindowPlacement::choose]", StringComparison.Ordinal));
        // One warning is due only when the run replaced the state it was given: the damaged and
        // the off-screen rows expect 1, the kept window and the --size run expect 0.
        Assert.Equal(after is not null && after != remembered ? 1 : 0, warnings);
    }
}
