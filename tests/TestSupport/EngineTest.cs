using Engine;

namespace TestSupport;

/// <summary>
/// Base of tests that use the engine world: every test starts from an empty world and a fixed frame time,
/// and captures the log.
/// </summary>
public abstract class EngineTest : IDisposable
{
    public const float Frame = 1f / 60f;

    protected EngineTest()
    {
        Screen.SetDefaultSize(Gpu.Width, Gpu.Height); // the game's portrait window, as the app hands it to the engine
        World.Reset();
        Log.WriteToConsole = false;
        Logs = Log.Capture();
        Rng.SetSeed(1234);
    }

    protected LogCapture Logs { get; }

    protected static ScriptedInput Pointer => Input.Script!;

    /// <summary>Runs frames of 1/60 s.</summary>
    protected static void Frames(int n = 1) => World.Step(n, Frame);

    /// <summary>Runs frames of 1/60 s until at least the given seconds have passed.</summary>
    protected static void Seconds(float s) => World.StepSeconds(s, Frame);

    public virtual void Dispose()
    {
        Logs.Dispose();
        World.Reset();
    }
}
