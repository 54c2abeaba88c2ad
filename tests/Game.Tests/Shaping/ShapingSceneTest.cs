using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Shaping;

/// <summary>
/// The game scene as a player meets the shaping mechanic: boot the saves and the scene, let the jelly land
/// and the rack slide in, then pick tools and press the jelly with the scripted pointer.
/// </summary>
public abstract class ShapingSceneTest : DataFolderTest
{
    protected GameSceneFlow.Parts Game = null!;
    protected MeshManipulationMechanic Mechanic = null!;
    protected readonly List<float> Progress = new();
    protected int ReadyEvents;

    /// <summary>Where the finger goes down to drag a held tool: the middle of the screen, over the jelly.</summary>
    protected static Vector2 DragStart => new(Screen.Width * 0.5f, Screen.Height * 0.55f);

    protected void Boot()
    {
        Scenes.Register("Boot", s => PersistenceSetup.addDatabase(s, PersistenceSetup.shippedSaveList()));
        Scenes.Load("Boot");
        Scenes.Register("GameScene", s => Game = GameSceneFlow.build(s));
        Scenes.Load("GameScene");
        var listener = new GameObject("listener").AddComponent<EventListener>();
        listener.test = this;
        Mechanic = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        // the jelly lands and the rack slides in
        Seconds(1.4f);
        Assert.Equal(MechanicState.ACTIVE, Mechanic.currentState);
    }

    private sealed class EventListener : Behaviour
    {
        public ShapingSceneTest test = null!;

        protected override void OnEnable()
        {
            this.addListener<float>(Events.MECHANIC_PROGRESS, (_, e) => test.Progress.Add(e.data));
            this.addListener<GameMechanics>(Events.MECHANIC_READY_TO_COMPLETE, (_, _) => test.ReadyEvents++);
        }
    }

    protected Manipulator Tool(string name) => Mechanic._manipulators.Single(m => m.Name == name);

    protected static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A tap (down one frame, up the next) at a screen point.</summary>
    protected static void Tap(Vector2 at)
    {
        Pointer.PointerDownAt(at);
        Frames(1);
        Pointer.PointerRelease();
        Frames(1);
    }

    /// <summary>Taps the tool where it is drawn on the rack (the middle of its collider).</summary>
    protected void TapTool(Manipulator tool)
    {
        var box = (BoxCollider)tool._collider!;
        Tap(ScreenOf(tool.Transform.TransformPoint(box.Center)));
    }

    /// <summary>Picks the tool and waits until it answers the finger.</summary>
    protected Manipulator PickTool(string name)
    {
        var tool = Tool(name);
        TapTool(tool);
        Assert.Same(tool, Mechanic.currentManipulator);
        Seconds(Manipulator.SelectSettleTime + 0.05f);
        Assert.Equal(ManipulatorState.IDLE, tool.state);
        return tool;
    }

    protected static void PressDown(Vector2? at = null)
    {
        Pointer.PointerDownAt(at ?? DragStart);
        Frames(1);
    }

    protected static void Release()
    {
        Pointer.PointerRelease();
        Frames(1);
    }

    protected ElasticVertex[] Vertices => Game.set.elasticMesh.vertices;

    protected float TotalFix() => Vertices.Sum(v => v.positionFixReceived);

    protected float LargestDent() => Vertices.Max(v => v.customOffset.Length());

    /// <summary>Copies a tool's tuning with some values changed (the shipped file stays as it is).</summary>
    protected static ManipulatorData With(ManipulatorData d, Action<ManipulatorData> change)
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
}
