using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib.AI;

/// <summary>The player taps the tool it wants where the tool is drawn on the rack and waits until it is in hand.</summary>
public sealed class ShapingPickToolState : State
{
    /// <summary>Seconds to wait for a tapped tool to answer before tapping again.</summary>
    public const float RetryAfter = 2f;

    private readonly AutoPlayer _player;
    private readonly int _pressState;
    private readonly AutoplayTap _tap = new();
    private Manipulator? _wanted;
    private float _waited;

    public ShapingPickToolState(int id, AutoPlayer player, int pressState) : base(id, player)
    {
        _player = player;
        _pressState = pressState;
        _name = "Shaping: pick a tool";
    }

    public override void onEnter()
    {
        _player.release();
        _tap.reset();
        _wanted = null;
        _waited = 0f;
    }

    public override void onUpdate()
    {
        var m = ShapingPlay.mechanic();
        if (m is null || m.currentState != MechanicState.ACTIVE) return;
        _wanted ??= ShapingPlay.wantedTool(m);
        if (_wanted is null) return;
        if (m.currentManipulator == _wanted)
        {
            // in hand: it answers the finger once it has settled
            if (_wanted.state is ManipulatorState.IDLE or ManipulatorState.MANIPULATING or ManipulatorState.RELOADING)
                _owner.switchState(_pressState);
            return;
        }
        if (_tap.done)
        {
            _waited += Time.UnscaledDeltaTime;
            if (_waited > RetryAfter) onEnter();
            return;
        }
        _tap.update(_player, where(_wanted));
    }

    /// <summary>
    /// A point where the tool shows on the screen and nothing of the interface covers it (a finger taps what
    /// it sees): points of its collider's box, the middle first, projected to the screen; none when it is hidden.
    /// </summary>
    public static Vector2? where(Manipulator tool)
    {
        if (tool._collider is not BoxCollider box) return AutoPlayer.screenOf(tool.Transform.Position);
        var camera = Camera.Main;
        if (camera is null) return null;
        foreach (var f in Samples)
        {
            var local = box.Center + box.Size * 0.5f * f;
            if (AutoPlayer.screenOf(tool.Transform.TransformPoint(local)) is not { } at) continue;
            if (UISystem.Raycast(at) is not null) continue;
            if (Physics.Raycast(camera.ScreenPointToRay(at), out var hit, MeshManipulationMechanic.SelectionDistance, 1 << VelmoLib.Layers.MANIPULATOR)
                && hit.Collider == box)
                return at;
        }
        return null;
    }

    // the middle of the box, then points towards its ends and sides
    private static readonly Vector3[] Samples = BuildSamples();

    private static Vector3[] BuildSamples()
    {
        var list = new List<Vector3> { Vector3.Zero };
        float[] steps = { 0.5f, -0.5f, 0.8f, -0.8f };
        foreach (var a in steps) list.Add(new Vector3(a, 0f, 0f));
        foreach (var a in steps) list.Add(new Vector3(0f, a, 0f));
        foreach (var a in steps)
            foreach (var b in steps)
                list.Add(new Vector3(a, b, 0f));
        return list.ToArray();
    }
}
