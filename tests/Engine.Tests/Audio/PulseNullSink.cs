/*
 * Runs a pulseaudio process with its own socket and home folder, and records what is played into
 * its null sink through a second process, parec. Start returns once the server's socket exists;
 * UseForThisProcess then directs this process to it and has to come before the audio device is
 * opened. StartRecording launches parec and a background task that copies its output into a shared
 * buffer, which the reading methods inspect under a lock. Dispose ends both processes and removes
 * the folder.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Tests.Audio;

/// <summary>
/// A private PulseAudio server with one null sink, started for a test, plus a recorder of the sink's monitor.
/// The null sink is paced like a sound card, so what the game plays arrives in real time and can be read back.
/// </summary>
internal sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "jelly_test";

    private readonly string _dir;
    private readonly Process _server;
    private Process? _recorder;
    /// <summary>
    /// Written by the pump task and read by the test thread, so each access locks it.
    /// </summary>
    private readonly MemoryStream _recorded = new();
    private Task? _pump;

    private PulseNullSink(string dir, Process server, string socket)
    {
        _dir = dir;
        _server = server;
        Socket = socket;
    }

    public string Socket { get; }

    /// <summary>Why a real-output test cannot run here, or null when pulseaudio and parec are installed.</summary>
    public static string? MissingTools()
    {
        foreach (var tool in new[] { "pulseaudio", "parec" })
            if (FindOnPath(tool) == null)
                return $"'{tool}' is not installed (apt-get install pulseaudio pulseaudio-utils)";
        return null;
    }

    public static PulseNullSink Start()
    {
        // Process id and random suffix keep test runs on the same machine from sharing a folder or
        // socket.
        var dir = Path.Combine(Path.GetTempPath(), "jelly-pulse-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var socket = Path.Combine(dir, "native");
        var psi = new ProcessStartInfo(FindOnPath("pulseaudio")!)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // With -n the default start-up script is not loaded, so the server has just the two
        // modules named here. The idle time of -1 keeps it running while no client is connected.
        foreach (var a in new[]
                 {
                     "--daemonize=no", "-n", "--exit-idle-time=-1", "--use-pid-file=no", "--system=no",
                     "--disable-shm=yes", "--log-target=stderr",
                     $"--load=module-native-protocol-unix auth-anonymous=1 socket={socket}",
                     $"--load=module-null-sink sink_name={SinkName} rate=44100 channels=2",
                 })
            psi.ArgumentList.Add(a);
        // These three variables keep the server's runtime files, settings and state in the private
        // folder, apart from a PulseAudio the user may be running.
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["HOME"] = dir;
        psi.Environment["PULSE_STATE_PATH"] = dir;
        var server = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        var errors = new System.Text.StringBuilder();
        // Called on another thread while the failure path below may be reading the text, hence the
        // lock.
        server.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        // Both redirected streams have to be drained: a full pipe would block the server.
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        // Created before the wait, so that a failed start can be cleaned up through Dispose.
        var sink = new PulseNullSink(dir, server, socket);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The socket file is the sign that the server is ready. It is polled every 50 ms until it
        // appears, the server exits or 10 seconds pass.
        while (!File.Exists(socket))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                sink.Dispose();
                string log;
                lock (errors) log = errors.ToString();
                throw new InvalidOperationException("pulseaudio did not open its socket: " + log);
            }
            Thread.Sleep(50);
        }
        return sink;
    }

    /// <summary>Points this process's audio library (libpulse, read natively) at our server.</summary>
    public void UseForThisProcess()
    {
        // On Unix, Environment.SetEnvironmentVariable changes only .NET's own copy, which native
        // getenv does not see. The libc call reaches libpulse; the managed call keeps .NET's view
        // and that of child processes in step.
        setenv("PULSE_SERVER", "unix:" + Socket, 1);
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:" + Socket);
    }

    /// <summary>Starts recording the sink's monitor as 32-bit float stereo at 44.1 kHz.</summary>
    public void StartRecording()
    {
        var psi = new ProcessStartInfo(FindOnPath("parec")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "--server=unix:" + Socket, "-d", SinkName + ".monitor", "--raw",
                     "--format=float32le", "--rate=44100", "--channels=2", "--latency-msec=20",
                 })
            psi.ArgumentList.Add(a);
        _recorder = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start");
        _recorder.BeginErrorReadLine();
        var stdout = _recorder.StandardOutput.BaseStream;
        // Ends by itself when Read returns 0, which happens once parec is gone and its pipe
        // closes.
        _pump = Task.Run(() =>
        {
            var buf = new byte[8192];
            int n;
            while ((n = stdout.Read(buf, 0, buf.Length)) > 0)
                lock (_recorded) _recorded.Write(buf, 0, n);
        });
    }

    /// <summary>Frames recorded so far.</summary>
    public long RecordedFrames
    {
        // A frame is 8 bytes: two channels of 4-byte floats.
        get { lock (_recorded) return _recorded.Length / 8; }
    }

    /// <summary>Stops the recorder and returns the left channel of what it heard.</summary>
    public float[] StopRecording()
    {
        // The order matters: killing parec closes its pipe, the pump then copies what is left and
        // ends, and only after that is the buffer read. Each wait gives up after 5 seconds.
        if (_recorder is { HasExited: false }) _recorder.Kill();
        _recorder?.WaitForExit(5000);
        _pump?.Wait(5000);
        return Recorded();
    }

    /// <summary>The left channel of what the recorder has heard so far (it goes on recording).</summary>
    public float[] Recorded()
    {
        byte[] bytes;
        // Copied under the lock and decoded outside it, so the pump is held up only briefly.
        lock (_recorded) bytes = _recorded.ToArray();
        // Integer division drops a frame that has only partly arrived: 20 bytes give 2 frames.
        // Left samples sit at i * 8, right ones 4 bytes further on.
        var frames = bytes.Length / 8;
        var left = new float[frames];
        for (var i = 0; i < frames; i++) left[i] = BitConverter.ToSingle(bytes, i * 8);
        return left;
    }

    /// <summary>
    /// The server is stopped before its folder is deleted. Each step catches its own expected
    /// exceptions, so that one failing does not keep the next from running.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (_recorder is { HasExited: false }) _recorder.Kill();
        }
        catch (InvalidOperationException) { }
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string? FindOnPath(string tool)
    {
        // Searches the PATH folders in order and returns the first match, or null when there is
        // none. MissingTools relies on that null, while the start methods assume that the tool was
        // found.
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(d, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
