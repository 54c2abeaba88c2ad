/*
 * Checks the command line as AppOptions reads it, the exit code for a bad flag, and the JSON
 * report that FrameStats builds for --bench. The option tests parse argument arrays and look at
 * the resulting properties or at the OptionsException. The report tests feed made-up frame times
 * through Add, mark level loads with LevelLoaded, and read the output of ToJson back. Their
 * expected numbers rest on the first 10 frames being warm-up, which the statistics leave out.
 */
using App;

namespace App.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // The value "-7" starts with a dash and is still taken as the seed. Relative paths come
        // back as full paths, resolved against the current folder.
        var o = AppOptions.Parse(new[]
        {
            "--frames", "120", "--screenshot", "out.png", "--size", "720x1280", "--seed", "-7",
            "--fixed-dt", "0.02", "--data-dir", "saves", "--levels", "3", "--bench",
            "--lang", "de-DE", "--autoplay", "--verbose",
        });
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("out.png"), o.ScreenshotPath);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.SizeGiven);
        Assert.True(o.Verbose);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(0.02f, o.FixedDt);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.True(o.Bench);
        Assert.Equal(3, o.Levels);
        Assert.True(o.Autoplay);
        Assert.False(AppOptions.Parse(Array.Empty<string>()).Autoplay);
        Assert.Equal("de-DE", o.Lang);
    }

    [Fact]
    public void Lang_overrides_the_desktop_locale()
    {
        try
        {
            GameApp.Configure(AppOptions.Parse(new[] { "--lang", "es-ES" }));
            Assert.Equal("es", Engine.DeviceLanguage.Code);
            var locale = Engine.Platform.DesktopLocale.FromEnvironment(Engine.DeviceLanguage.OverrideLocale);
            Assert.Equal(("es", "ES"), (locale.Language, locale.Country));
        }
        finally
        {
            // The override is static, so it would stay in force for later tests if it were not
            // cleared here, even after a failed assertion.
            Engine.DeviceLanguage.OverrideLocale = null;
        }
    }

    [Fact]
    public void Defaults_are_a_portrait_window_without_limits()
    {
        var o = AppOptions.Parse(Array.Empty<string>());
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.False(o.SizeGiven); // the window then fits the screen, or comes back as it was left
        Assert.False(o.Verbose);
        Assert.Null(o.Frames);
        Assert.Null(o.FixedDt);
    }

    /// <summary>
    /// Covers missing values, wrong forms, values out of range and unknown words. "1e-45" still
    /// parses to a float above zero, so a mere test for positive would let it through; "0.00009"
    /// lies just under the smallest allowed frame time. In "--levels --bench" the next flag must
    /// not be swallowed as the value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "axb")]
    [InlineData("--seed", "1.5")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--fixed-dt", "1e-45")]
    [InlineData("--fixed-dt", "0.00009")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--levels", "--bench")]
    [InlineData("--lang", "german language")]
    [InlineData("--lang", "../de")]
    [InlineData("--lang")]
    [InlineData("--wat")]
    [InlineData("frames")]
    public void Bad_flags_and_values_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => AppOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
        // A refusal must be told apart from a request for help, which uses the same exception
        // type.
        Assert.False(e.IsHelp);
    }

    [Fact]
    public void The_shortest_frame_time_is_accepted_and_a_screenshot_onto_a_folder_is_refused()
    {
        // The lower bound itself is allowed: 0.0001 passes, while 0.00009 is refused in the cases
        // above.
        Assert.Equal(AppOptions.MinFixedDt, AppOptions.Parse(new[] { "--fixed-dt", "0.0001" }).FixedDt);
        var folder = Directory.CreateTempSubdirectory("jelly-shot-").FullName;
        try
        {
            // The folder's name ends in .png and its parent exists, so neither the extension nor a
            // missing folder can be the reason for the refusal.
            string looksLikeAFile = Directory.CreateDirectory(Path.Combine(folder, "frame.png")).FullName;
            var e = Assert.Throws<OptionsException>(() => AppOptions.Parse(new[] { "--screenshot", looksLikeAFile }));
            Assert.Contains("is a folder", e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Bad_flag_exits_with_code_2()
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // Main returns its exit code instead of ending the process, which lets the test call
            // it directly and read the message from the replaced error stream.
            Assert.Equal(2, Program.Main(new[] { "--frames", "x" }));
        }
        finally
        {
            Console.SetError(saved);
        }
        Assert.Contains("--frames expects a positive whole number, not 'x'", err.ToString());
    }

    [Fact]
    public void Bench_report_is_one_json_line_of_percentiles()
    {
        var s = new FrameStats();
        // Frames 1 to 10 take 1000 ms and frames 11 to 110 take 1 to 100 ms. If warm-up were
        // counted, the report would show 110 frames and a maximum of 1000.
        for (int i = 1; i <= 110; i++) s.Add(i <= 10 ? 1000 : i - 10); // 10 warm-up frames are left out
        var json = System.Text.Json.JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(100, json.GetProperty("frames").GetInt32());
        // nearest rank over 1..100: index round(q * 99)
        Assert.Equal(51.0, json.GetProperty("p50_ms").GetDouble(), 0);
        // 0.95 * 99 = 94.05 gives index 94, which holds 95; for p99, 98.01 gives index 98, which
        // holds 99.
        Assert.Equal(95.0, json.GetProperty("p95_ms").GetDouble());
        Assert.Equal(99.0, json.GetProperty("p99_ms").GetDouble());
        Assert.Equal(100.0, json.GetProperty("max_ms").GetDouble());
    }

    /// <summary>With stages, each gets its own frames, percentiles, mean allocation a frame and gen2 count; the warm-up frames are left out of them too.</summary>
    [Fact]
    public void Bench_report_breaks_the_frames_down_by_stage()
    {
        var s = new FrameStats();
        // The arguments are the milliseconds, whether a scene load was running, the stage, the
        // bytes allocated and the gen2 collections. Each warm-up frame reports one collection, so
        // the total of 1 expected below shows that these ten are left out.
        for (int i = 0; i < 10; i++) s.Add(500, false, "MENU", 1 << 20, 1);
        for (int i = 1; i <= 40; i++) s.Add(i, false, "MESH_MANIPULATION", 0, 0);
        for (int i = 1; i <= 20; i++) s.Add(100 + i, false, "TAP_TAP", i == 20 ? 2000 : 0, i == 5 ? 1 : 0);
        var json = System.Text.Json.JsonDocument.Parse(s.ToJson()).RootElement;
        Assert.Equal(1, json.GetProperty("gen2").GetInt32());
        var stages = json.GetProperty("stages");
        Assert.False(stages.TryGetProperty("MENU", out _), "the warm-up frames are not counted");
        var shaping = stages.GetProperty("MESH_MANIPULATION");
        // For the times 1 to 40 the median is at 0.5 * 39 = 19.5, rounded to index 20, which holds
        // 21.
        Assert.Equal((40, 21.0, 40.0, 0L, 0), (shaping.GetProperty("frames").GetInt32(), shaping.GetProperty("p50_ms").GetDouble(), shaping.GetProperty("max_ms").GetDouble(), shaping.GetProperty("alloc_b_per_frame").GetInt64(), shaping.GetProperty("gen2").GetInt32()));
        var tap = stages.GetProperty("TAP_TAP");
        // One frame of 2000 bytes spread over 20 frames gives 100 bytes a frame; the single
        // collection comes from the fifth frame.
        Assert.Equal((20, 120.0, 100L, 1), (tap.GetProperty("frames").GetInt32(), tap.GetProperty("max_ms").GetDouble(), tap.GetProperty("alloc_b_per_frame").GetInt64(), tap.GetProperty("gen2").GetInt32()));
        // the slowest frames, slowest first, by their number in the run (the 10 warm-up frames count)
        var worst = tap.GetProperty("worst").EnumerateArray().Select(w => (w[0].GetInt32(), w[1].GetDouble(), w[2].GetInt64())).ToArray();
        // The last frame is number 10 + 40 + 20 = 70. Each entry holds frame number, milliseconds
        // and bytes, and the list stops at three.
        Assert.Equal(new[] { (70, 120.0, 2000L), (69, 119.0, 0L), (68, 118.0, 0L) }, worst);
    }

    /// <summary>Each frame that put a level on the plate is named with its number in the run, ms and bytes, warm-up or not.</summary>
    [Fact]
    public void Bench_report_names_the_frames_that_put_a_level_on_the_plate()
    {
        var s = new FrameStats();
        s.LevelLoaded(); // before any frame: nothing to name
        for (int i = 1; i <= 30; i++)
        {
            s.Add(i, false, "MESH_MANIPULATION", i * 100, 0);
            // LevelLoaded names the frame added last, so it has to follow Add. Frame 3 lies in the
            // warm-up and is still listed.
            if (i is 3 or 25) s.LevelLoaded();
        }
        var json = System.Text.Json.JsonDocument.Parse(s.ToJson()).RootElement;
        var loads = json.GetProperty("level_loads").EnumerateArray().Select(w => (w[0].GetInt32(), w[1].GetDouble(), w[2].GetInt64())).ToArray();
        Assert.Equal(new[] { (3, 3.0, 300L), (25, 25.0, 2500L) }, loads);
        // Without a load the property is left out and not written as an empty list, so a reader
        // has to allow for its absence.
        Assert.False(System.Text.Json.JsonDocument.Parse(new FrameStats().ToJson()).RootElement.TryGetProperty("level_loads", out _));
    }

    /// <summary>The frames of a scene load run under its cover: the report keeps the played frames apart from them.</summary>
    [Fact]
    public void Bench_report_keeps_the_frames_outside_scene_loads_apart()
    {
        var s = new FrameStats();
        for (int i = 0; i < 10; i++) s.Add(900, true); // warm-up, left out
        for (int i = 1; i <= 5; i++) s.Add(200 + i, true); // a load: its build is the worst frame
        for (int i = 1; i <= 50; i++) s.Add(i, false);
        var json = System.Text.Json.JsonDocument.Parse(s.ToJson()).RootElement;
        // The load frames took 201 to 205 ms and still count in the overall maximum; only the
        // outside_loads part leaves them out.
        Assert.Equal(205.0, json.GetProperty("max_ms").GetDouble());
        var played = json.GetProperty("outside_loads");
        // For the times 1 to 50 the median is at 0.5 * 49 = 24.5. The expected 26 is at index 25,
        // so a half rounds up; rounding to even would give index 24 and the value 25. For p99,
        // 48.51 rounds to index 49, which holds 50.
        Assert.Equal((50, 26.0, 50.0, 50.0), (played.GetProperty("frames").GetInt32(), played.GetProperty("p50_ms").GetDouble(), played.GetProperty("p99_ms").GetDouble(), played.GetProperty("max_ms").GetDouble()));
    }
}
