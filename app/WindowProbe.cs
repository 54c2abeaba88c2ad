using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace App;

/// <summary>
/// Finds out whether a window with OpenGL 3.3 can be opened before the game opens one. The window library
/// does not fail softly on a machine without a display, without GLX or with an older OpenGL: it crashes
/// inside its start-up. So first <see cref="GlxCheck"/> asks the X server the same questions in the game's
/// own process, where nothing can end it; when that finds a window can be opened, the game goes on. Every
/// other answer (and a display that is not X's) goes to a child process of the game that opens a small hidden
/// window with the window library itself: whatever happens to the child, the game gets a reason it can print,
/// in the window library's own words.
/// </summary>
public static class WindowProbe
{
    /// <summary>The hidden first argument that makes the program the child of <see cref="Check"/>.</summary>
    public const string ChildArgument = "--window-probe";

    public const int RequiredMajor = 3, RequiredMinor = 3;

    private const int TooOldExit = 4, NotReadyExit = 3;
    private const uint GlVersion = 0x1F02, GlRenderer = 0x1F01;

    /// <summary>The screens the last <see cref="Check"/> saw, the one a window opens on first (empty when not known).</summary>
    public static IReadOnlyList<MonitorArea> Monitors { get; private set; } = [];

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    private static Process? _child;
    private static Task<string>? _stdout, _stderr;
    private static System.Runtime.ExceptionServices.ExceptionDispatchInfo? _startFailure;

    private static string? NoDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
            : null;

    /// <summary>
    /// Starts the check's child process now, so that it runs while the game sets itself up; <see cref="Check"/>
    /// then waits for its answer. Nothing without a display; a child still running when the game ends is stopped.
    /// </summary>
    public static void Begin()
    {
        // the check and starting a process take the main thread tens of milliseconds: a worker does them
        if (_starting is null && NoDisplay() is null)
        {
            _starting = Task.Run(CheckHereElseStartChild);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitBeforeExit();
        }
    }

    /// <summary>
    /// A run that ends early (a replay it refuses, a data folder another copy holds) must not end while the
    /// check is inside the OpenGL driver on its worker: the driver's own clean-up at exit would then pull the
    /// context away under it, and the process aborts instead of giving its line and exit code. So the end of
    /// the process waits for the check; only a check already given up as hung (a display that never
    /// answers, stuck in a read from it, not in the driver) is left behind.
    /// </summary>
    internal static void WaitBeforeExit()
    {
        if (_starting is { IsCompleted: false } check && !_givenUp) check.Wait(TimeLimit);
    }

    private static volatile bool _givenUp;

    private static Task? _starting;

    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(30);
    private const string TimedOut = "opening a test window did not finish within 30 s";

    /// <summary>What the check in the game's process found (null when it did not run: no X display named).</summary>
    private static GlxFinding? _here;

    private static void CheckHereElseStartChild()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _here = GlxCheck.Run();
            if (Decide(_here) == Decision.Open) return;
        }
        StartChild();
    }

    /// <summary>What the game does after the check in its own process.</summary>
    public enum Decision
    {
        /// <summary>The window can be opened: the game goes on without a child.</summary>
        Open,
        /// <summary>The check could not show that it can: the child finds out with the window library itself, and gives its reason.</summary>
        AskChild,
    }

    /// <summary>
    /// Only a check that went all the way (a 3.3 core context current on a window of the display, and the
    /// version it reports at least 3.3) opens the window without the child; the reason for any other outcome
    /// is the window library's, so the child is asked.
    /// </summary>
    public static Decision Decide(GlxFinding? here) =>
        here is { Step: GlxStep.Passed, GlVersion: { } v, Monitors.Count: > 0 } && IsEnough(v) ? Decision.Open : Decision.AskChild;

    private static void StartChild()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // run as "dotnet jelly.dll" when started that way, else as the app host itself
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        psi.ArgumentList.Add(ChildArgument);
        try
        {
            _child = Process.Start(psi);
        }
        catch (Exception e)
        {
            _startFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            return;
        }
        if (_child is null) return;
        _stderr = _child.StandardError.ReadToEndAsync();
        _stdout = _child.StandardOutput.ReadToEndAsync();
        var child = _child;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (!child.HasExited) child.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // it ended meanwhile
            }
        };
    }

    /// <summary>Null when a window can be opened, else the reason why not (waits for the child <see cref="Begin"/> started).</summary>
    public static string? Check()
    {
        if (NoDisplay() is { } none) return none;
        Begin();
        // a display that does not answer (a remote one gone quiet) holds the check as it would hold the window library
        if (!_starting!.Wait(TimeLimit))
        {
            _givenUp = true;
            return TimedOut;
        }
        if (Decide(_here) == Decision.Open)
        {
            Monitors = _here!.Monitors;
            Engine.Log.Info($"[WindowProbe::check] The window check passed in the game's process: OpenGL {_here.GlVersion!.Value.major}.{_here.GlVersion.Value.minor}, {_here.Renderer}.");
            return null;
        }
        if (_here is { } found)
            Engine.Log.Info($"[WindowProbe::check] The window check in the game's process stopped at {found.Step}{(found.Detail is { } d ? $" ({d})" : "")}; a child process checks with the window library.");
        _startFailure?.Throw();
        if (_child is not { } child) return "the window check could not be started";
        if (!child.WaitForExit(TimeLimit))
        {
            child.Kill(entireProcessTree: true);
            return TimedOut;
        }
        string stdout = _stdout!.Result, stderr = _stderr!.Result;
        if (child.ExitCode == 0) Monitors = ParseMonitors(stdout);
        return child.ExitCode switch
        {
            0 => null,
            TooOldExit => $"OpenGL {stdout.Trim()} is older than the {RequiredMajor}.{RequiredMinor} the game needs",
            // the window library reports its errors on standard output
            _ => WindowLibraryReason(stdout + "\n" + stderr) ?? $"the window library failed (exit code {child.ExitCode})",
        };
    }

    /// <summary>The child: opens a hidden window, reports the OpenGL version, closes it.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(16, 16, "window check");
        if (!Raylib.IsWindowReady()) return NotReadyExit;
        try
        {
            var version = CurrentGlVersion();
            if (version is not { } v || !IsEnough(v))
            {
                Console.Out.Write(version is { } known ? $"{known.major}.{known.minor}" : "(unknown version)");
                return TooOldExit;
            }
            // the screens, for the game's window to fit one: the window's own first
            int count = Raylib.GetMonitorCount(), current = Raylib.GetCurrentMonitor();
            foreach (int i in Enumerable.Range(0, count).OrderBy(i => i == current ? 0 : 1))
            {
                var at = Raylib.GetMonitorPosition(i);
                Console.Out.WriteLine(FormattableString.Invariant($"monitor {(int)at.X} {(int)at.Y} {Raylib.GetMonitorWidth(i)} {Raylib.GetMonitorHeight(i)}"));
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The OpenGL version of the current context, or null when it cannot be read.</summary>
    public static (int major, int minor)? CurrentGlVersion()
    {
        string? text = Marshal.PtrToStringAnsi(GlGetString(GlVersion));
        return ParseGlVersion(text);
    }

    /// <summary>The renderer of the current context ("llvmpipe (LLVM 15.0.6, 256 bits)"), or null.</summary>
    public static string? CurrentRenderer() => Marshal.PtrToStringAnsi(GlGetString(GlRenderer));

    /// <summary>The screens from the child's "monitor X Y W H" lines; lines of any other form are skipped.</summary>
    public static IReadOnlyList<MonitorArea> ParseMonitors(string output)
    {
        var monitors = new List<MonitorArea>();
        foreach (var line in output.Split('\n'))
        {
            var p = line.Trim().Split(' ');
            if (p is not ["monitor", _, _, _, _]) continue;
            var n = new int[4];
            if (!Enumerable.Range(0, 4).All(i => int.TryParse(p[i + 1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out n[i]))) continue;
            if (n[2] > 0 && n[3] > 0) monitors.Add(new MonitorArea(n[0], n[1], n[2], n[3]));
        }
        return monitors;
    }

    /// <summary>"4.5 (Core Profile) Mesa 24.0" or "OpenGL ES 3.2 ..." to (major, minor).</summary>
    public static (int major, int minor)? ParseGlVersion(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // the first "digits.digits" (a scan: a pattern would be built and compiled at every start for this one use)
        for (int start = 0; start < text.Length; start++)
        {
            if (!char.IsAsciiDigit(text[start]) || start > 0 && char.IsAsciiDigit(text[start - 1])) continue;
            int dot = start;
            while (dot < text.Length && char.IsAsciiDigit(text[dot])) dot++;
            int end = dot + 1;
            while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
            if (dot >= text.Length || text[dot] != '.' || end == dot + 1) continue;
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            return int.TryParse(text.AsSpan(start, dot - start), System.Globalization.NumberStyles.None, invariant, out int major)
                && int.TryParse(text.AsSpan(dot + 1, end - dot - 1), System.Globalization.NumberStyles.None, invariant, out int minor)
                ? (major, minor) : null;
        }
        return null;
    }

    public static bool IsEnough((int major, int minor) v) => v.major > RequiredMajor || v.major == RequiredMajor && v.minor >= RequiredMinor;

    /// <summary>The window library's own words from the child's output ("GLX: GLX extension not found").</summary>
    private static string? WindowLibraryReason(string output)
    {
        string? reason = null;
        foreach (var line in output.Split('\n'))
        {
            int at = line.IndexOf("Description: ", StringComparison.Ordinal);
            if (at >= 0) reason = line[(at + "Description: ".Length)..].Trim();
        }
        return reason;
    }
}
