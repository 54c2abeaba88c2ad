/*
 * Starts the built game as a separate process with a small frame limit and judges it from outside,
 * by its exit code, its screenshot and what it prints. Both tests pass the GPU gate first, since
 * without a display there is no window to open, and give the game a data folder of their own so
 * that no remembered window or save can change the result.
 */
using Raylib_cs;
using TestSupport;

namespace App.Tests;

/// <summary>Runs the real game binary in a window on the (virtual) display.</summary>
public class WindowTests
{
    [SkippableFact]
    public void The_window_renders_frames_and_writes_a_screenshot_that_is_not_blank()
    {
        GpuGate.Require();
        var dir = Directory.CreateTempSubdirectory("jelly-window-");
        var shot = Path.Combine(dir.FullName, "out.png");
        var (code, stderr) = GameProcess.Run("--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"));
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot), "no screenshot written\n" + stderr);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The data folder is new, so no window state is remembered and the designed
            // first-start size applies.
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            // A sample every 16 pixels gives 34 columns by 60 rows, 2040 reads, enough to tell a
            // drawn scene from a cleared one without reading half a million pixels.
            for (int y = 0; y < image.Height; y += 16)
            for (int x = 0; x < image.Width; x += 16)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
            Assert.True(colours.Count >= 3, $"the frame is nearly blank: {colours.Count} colours");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_start_that_decodes_gallery_photos_before_the_window_opens_prints_nothing_on_the_terminal()
    {
        GpuGate.Require();
        var dir = Directory.CreateTempSubdirectory("jelly-window-");
        try
        {
            // the menu's photos are decoded on a worker while the window check runs, before the window library is set up
            string data = Path.Combine(dir.FullName, "data");
            var photos = Directory.CreateDirectory(Path.Combine(data, "photos"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "icons", "jelly-64.png"), Path.Combine(photos.FullName, "level-0001.png"));
            var (code, stdout, stderr) = GameProcess.RunCapturing("--frames", "3", "--data-dir", data);
            Assert.True(code == 0, stderr);
            // Raylib logs to standard output by default, with INFO lines among them, so decoding a
            // photo before its logging is set up would show here.
            Assert.Equal("", stdout);
            Assert.DoesNotContain("INFO", stderr);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
