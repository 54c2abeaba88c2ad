using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using VelmoLib;

namespace Game.Tests.Shaping;

/// <summary>
/// The game scene as a player meets the shaping mechanic: boot the saves and the scene, let the jelly land
/// and the rack slide in, then pick tools and press the jelly with the scripted pointer.
/// </summary>
public abstract class ShapingSceneTest : GameSceneTest
{
    protected MeshManipulationMechanic Mechanic = null!;
    protected readonly List<float> Progress = new();
    protected int ReadyEvents;

    /// <summary>Where the finger goes down to drag a held tool: the middle of the screen, over the jelly.</summary>
    protected static Vector2 DragStart => new(Screen.Width * 0.5f, Screen.Height * 0.55f);

    /// <summary>Boots the game and waits until the jelly has landed and the rack has slid in.</summary>
    protected void BootShaping()
    {
        Boot();
        _listener = new GameObject("listener").AddComponent<EventListener>();
        _listener.test = this;
        Mechanic = EngineObject.FindFirstObjectByType<MeshManipulationMechanic>()!;
        Step("the jelly lands and the rack slides in", () =>
        {
            StepUntil(() => Game.set.jelly.Transform.Position.Y == 0f && Mechanic._toolsParent.Position == Vector3.Zero, 3f);
            Assert.Equal(MechanicState.ACTIVE, Mechanic.currentState);
        });
    }

    private EventListener _listener = null!;

    /// <summary>
    /// The test's own listeners stop (what they heard stays): a test that measures what the game's frames
    /// allocate leaves out the lists these listeners grow and the payloads the recorder boxes.
    /// </summary>
    protected void StopListening()
    {
        _listener.Enabled = false;
        Heard.Stop();
    }

    private sealed class EventListener : Behaviour
    {
        public ShapingSceneTest test = null!;
        private VelmoLib.EventHandler<float>? _progress;
        private VelmoLib.EventHandler<GameMechanics>? _ready;

        protected override void OnEnable()
        {
            _progress ??= (_, e) => test.Progress.Add(e.data);
            _ready ??= (_, _) => test.ReadyEvents++;
            this.addListener(Events.MECHANIC_PROGRESS, _progress);
            this.addListener(Events.MECHANIC_READY_TO_COMPLETE, _ready);
        }

        protected override void OnDisable()
        {
            this.removeListener(Events.MECHANIC_PROGRESS, _progress!);
            this.removeListener(Events.MECHANIC_READY_TO_COMPLETE, _ready!);
        }
    }

    protected Manipulator Tool(string name) => Mechanic._manipulators.Single(m => m.Name == name);

    /// <summary>Taps the tool where it is drawn on the rack (the middle of its collider).</summary>
    protected static void TapTool(Manipulator tool)
    {
        var box = (BoxCollider)tool._collider!;
        PressAtWorld(tool.Transform.TransformPoint(box.Center));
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

    protected float TotalFix() => JellyFixtures.TotalFix(Game.set.elasticMesh);

    protected float LargestDent() => JellyFixtures.LargestDent(Game.set.elasticMesh);
}
