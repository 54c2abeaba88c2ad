using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built game binary as a player's shell would, with its own environment changes.</summary>
public static class GameProcess
{
    /// <summary>Runs the game; <paramref name="environment"/> sets (or, with null, removes) variables.</summary>
    public static (int code, string stderr) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunUnder([], environment, args);

    /// <summary>Runs the game through a wrapper command (such as xvfb-run and its flags).</summary>
    public static (int code, string stderr) RunUnder(string[] wrapper, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        RunUnder(TimeSpan.FromSeconds(120), wrapper, environment, args);

    /// <summary>Runs the game, allowing it <paramref name="limit"/> to finish (long scripted runs).</summary>
    public static (int code, string stderr) RunFor(TimeSpan limit, params string[] args) => RunUnder(limit, [], null, args);

    private static (int code, string stderr) RunUnder(TimeSpan limit, string[] wrapper, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var (code, _, stderr) = RunCapturing(limit, wrapper, environment, args);
        return (code, stderr);
    }

    /// <summary>Runs the game and keeps what it printed on both streams.</summary>
    public static (int code, string stdout, string stderr) RunCapturing(params string[] args) => RunCapturing(TimeSpan.FromSeconds(120), [], null, args);

    private static (int code, string stdout, string stderr) RunCapturing(TimeSpan limit, string[] wrapper, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "jelly.dll");
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (wrapper.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(true);
            Assert.Fail($"the game did not exit within {limit.TotalSeconds:0} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static (int code, string stderr) Run(params string[] args) => Run(null, args);
}
