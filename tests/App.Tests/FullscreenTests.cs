using Raylib_cs;
using TestSupport;

namespace App.Tests;

/// <summary>F11 in a real window on a virtual display of its own, pressed with xdotool as a person would.</summary>
public class FullscreenTests
{
    /// <summary>The widest run of near-white pixels in the top band of the picture (the level's pill): its centre and width.</summary>
    private static (int centre, int width) TopPill(Image image)
    {
        (int centre, int width) best = (0, 0);
        for (int y = 0; y < image.Height * 15 / 100; y++)
        {
            int run = 0;
            for (int x = 0; x <= image.Width; x++)
            {
                var c = x < image.Width ? Raylib.GetImageColor(image, x, y) : new Color(0, 0, 0, 255);
                if (c.R > 240 && c.G > 240 && c.B > 240) run++;
                else
                {
                    if (run > best.width) best = (x - run / 2, run);
                    run = 0;
                }
            }
        }
        return best;
    }

    [SkippableFact]
    public void F11_fills_the_screen_with_the_whole_interface_and_an_unstretched_view()
    {
        GpuGate.Require();
        Skip.If(Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) != true, "xdotool is not installed");
        var dir = Directory.CreateTempSubdirectory("jelly-fullscreen-");
        try
        {
            string shot = Path.Combine(dir.FullName, "full.png"), dll = Path.Combine(AppContext.BaseDirectory, "jelly.dll");
            // the game in the background; once its window shows, a click into it and F11 held for a moment
            string script = $"dotnet '{dll}' --frames 600 --screenshot '{shot}' --data-dir '{Path.Combine(dir.FullName, "data")}' & " +
                "xdotool search --sync --name '^Jelly$' >/dev/null; sleep 1; xdotool mousemove 512 300 click 1; sleep 0.3; " +
                "xdotool keydown F11; sleep 0.3; xdotool keyup F11; wait $!";
            var (code, stderr) = GameProcess.RunUnder(["xvfb-run", "-a", "-s", "-screen 0 1024x768x24", "sh", "-c", script, "--"], null);
            Assert.True(code == 0, stderr);
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1024, 768), (image.Width, image.Height));
                var (centre, width) = TopPill(image);
                Assert.InRange(centre, 1024 / 2 - 40, 1024 / 2 + 40);
                Assert.InRange(width, 60, 1024 / 2);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
