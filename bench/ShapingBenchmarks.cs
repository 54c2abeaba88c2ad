using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// A frame of shaping on the shipped jelly (the first level: dome to heart, 4,442 vertices): the held
/// round press's input step (ray cast at the live shape, pick point, pull, dent, fix) and the jelly's
/// frame step, with the finger held down and the tool still or sliding across the jelly.
/// </summary>
[MemoryDiagnoser]
public class ShapingBenchmarks
{
    private ElasticMesh _jelly = null!;
    private Manipulator _tool = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        string meshes = Path.Combine(AppContext.BaseDirectory, "assets", "meshes");
        var initial = ObjLoader.Load(Path.Combine(meshes, "dome.obj"));
        var final = ObjLoader.Load(Path.Combine(meshes, "heart.obj"));
        _jelly = BenchJellies.Make(initial, final, BenchJellies.Parameters());

        var data = ManipulatorData.fromFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "tools", "round_press.json"));
        data._maxAmmo = 1e9f; // keeps pressing: a reload would skip the work being measured
        var go = new GameObject("Round press");
        go.Transform.Position = new Vector3(0f, 1.45f, -0.25f);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        _tool = go.AddComponent<Manipulator>();
        _tool._data = data;
        _tool._mesh = model.Transform;
        _tool.init(_jelly);
        model.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f); // nozzle down, as when held

        // the finger goes down: one frame polls it, and the press starts
        var pointer = new ScriptedInput();
        Input.Source = pointer;
        pointer.PointerDownAt(new Vector2(270f, 500f));
        World.Step(1f / 60f);
        _tool.setState(ManipulatorState.IDLE);
        _tool.recalculateState();
        if (_tool.state != ManipulatorState.MANIPULATING || _tool.raycast() is null)
            throw new InvalidOperationException("the benchmark's tool is not pressing the jelly");
    }

    /// <summary>The tool held still, pressing.</summary>
    [Benchmark]
    public void PressFrame()
    {
        _tool.UpdateInputs(Input.Frame);
        _jelly.step(1f / 60f);
    }

    /// <summary>The tool sliding to and fro across the jelly while pressing (the pull drags the surface).</summary>
    [Benchmark]
    public void PressAndDragFrame()
    {
        float x = 0.6f * MathF.Sin(++_frame * 0.05f);
        _tool.Transform.Position = new Vector3(x, 1.45f, -0.25f);
        _tool.UpdateInputs(Input.Frame);
        _jelly.step(1f / 60f);
    }
}
