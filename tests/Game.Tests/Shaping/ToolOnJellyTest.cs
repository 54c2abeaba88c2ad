using System.Numerics;
using Engine;
using Engine.Particles;
using Game.Tests.Jelly;
using GameScenes;
using TestSupport;

namespace Game.Tests.Shaping;

/// <summary>
/// One shaping tool held nozzle down over a small jelly (the dome), with no scene around them: the shipped
/// tool's tuning (or a retuned copy of it), its press sound and particles, and a hand that gives it the
/// frame's pointer as its mechanic does. For the rules of the tool itself (its delay, ammo and refill,
/// dent and states), which need neither the rack nor the level; the scripted pointer presses and lifts.
/// </summary>
public abstract class ToolOnJellyTest : EngineTest
{
    protected ElasticMesh Jelly { get; }

    protected ToolOnJellyTest()
    {
        var dome = ObjLoader.Load(Assets.PathOf("meshes", "dome.obj"));
        Jelly = JellyFixtures.MakeJelly(dome, dome.Clone());
    }

    /// <summary>The shipped tool standing at the held height over the jelly's top, on the rack (not yet picked up).</summary>
    protected Manipulator Tool(string name, Action<ManipulatorData>? retune = null, float delay = ShapingBuilder.pressDelay)
    {
        var data = Assert.Single(ManipulatorData.loadTools([name]));
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, ShapingBuilder.heldPlace.Y, 0f);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        var tool = go.AddComponent<Manipulator>();
        tool._data = retune is null ? data : Retuned(data, retune);
        tool._mesh = model.Transform;
        tool._selectedRotation = ShapingBuilder.heldModelRotation;
        tool._delay = delay;
        tool._injectSFX = GameAudio.addLoopSource(go, GameAudio.ToolPressLoop, 0.25f);
        var particles = new GameObject("Press Particles");
        particles.Transform.SetParent(go.Transform, false);
        tool._manipulateParticles = particles.AddComponent<ParticleSystem>();
        tool._manipulateParticles.Looping = true;
        tool.init(Jelly);
        go.AddComponent<Hand>().tool = tool;
        return tool;
    }

    /// <summary>Picks the tool up as its mechanic does (the model turns nozzle down); no frame runs.</summary>
    protected static void Select(Manipulator tool) => tool.select(0.3f);

    /// <summary>Picks the tool up and waits until it answers the finger.</summary>
    protected Manipulator PickTool(string name, Action<ManipulatorData>? retune = null, float delay = ShapingBuilder.pressDelay)
    {
        var tool = Tool(name, retune, delay);
        Select(tool);
        Seconds(Manipulator.SelectSettleTime + 0.05f);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
        Assert.True(Vector3.Dot(tool._mesh.Right, -Vector3.UnitY) > 0.999f, $"the nozzle points along {tool._mesh.Right}");
        return tool;
    }

    protected static void PressDown()
    {
        Pointer.PointerDownAt(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
        Frames(1);
    }

    protected static void Release()
    {
        Pointer.PointerRelease();
        Frames(1);
    }

    protected ElasticVertex[] Vertices => Jelly.vertices;

    protected float TotalFix() => JellyFixtures.TotalFix(Jelly);

    protected float LargestDent() => JellyFixtures.LargestDent(Jelly);

    /// <summary>A copy of a tool's tuning with some values changed (the shipped file stays as it is).</summary>
    private static ManipulatorData Retuned(ManipulatorData d, Action<ManipulatorData> change)
    {
        var copy = new ManipulatorData
        {
            name = d.name, _pushDownMesh = d._pushDownMesh, _pushDownCurve = d._pushDownCurve, _pushDownMaxDistance = d._pushDownMaxDistance,
            _pushDownDuration = d._pushDownDuration, _fixPower = d._fixPower, _fixRadius = d._fixRadius, _maxAmmo = d._maxAmmo,
            _reloadTime = d._reloadTime, _meshPullFactor = d._meshPullFactor,
        };
        change(copy);
        return copy;
    }

    /// <summary>Hands the held tool the frame's pointer, as the shaping mechanic does for the tool in hand.</summary>
    private sealed class Hand : Behaviour
    {
        public Manipulator tool = null!;

        protected override void Update() => tool.UpdateInputs(Input.Frame);
    }
}
