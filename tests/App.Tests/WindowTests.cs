using System.Diagnostics;
using Raylib_cs;
using TestSupport;

namespace App.Tests;

/// <summary>Runs the real game binary in a window on the (virtual) display.</summary>
public class WindowTests
{
    private static (int code, string stderr) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "jelly.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not exit within 120 s");
        }
        return (p.ExitCode, stderr.Result);
    }

    [SkippableFact]
    public void The_window_renders_frames_and_writes_a_screenshot_that_is_not_blank()
    {
        GpuGate.Require();
        var dir = Directory.CreateTempSubdirectory("jelly-window-");
        var shot = Path.Combine(dir.FullName, "out.png");
        var (code, stderr) = RunGame("--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir.FullName, "data"));
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot), "no screenshot written\n" + stderr);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((540, 960), (image.Width, image.Height));
            var colours = new HashSet<(byte, byte, byte)>();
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
}
