using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The player presses the held tool into the jelly: the finger goes down on a free spot of the screen and
/// drags, moving the tool over the part of the jelly that is furthest from the target; it holds there until
/// that part is done, then drags on to the next. While the tool refills, the finger is lifted. When nothing
/// is left to do (or the finishing tool is wanted) it moves on.
/// </summary>
public sealed class ShapingPressState : State
{
    /// <summary>Longest drag per frame, in pixels: a quick but smooth finger.</summary>
    public const float MaxDragPerFrame = 28f;
    /// <summary>Longest hold over one spot, in seconds.</summary>
    public const float MaxHold = 2.5f;
    /// <summary>Share of the job from which the player is content once the next button shows.</summary>
    public const float GoodEnough = 0.97f;

    private readonly AutoPlayer _player;
    private readonly int _pickState;
    private readonly ShapingTargets _targets = new(0.45f);
    private Vector2? _target;
    private Vector3 _toolGoal; // where the player has dragged the tool to (the mechanic's wanted place, as the player makes it)
    private float _hold;
    private bool _goalKnown;

    public ShapingPressState(int id, AutoPlayer player, int pickState) : base(id, player)
    {
        _player = player;
        _pickState = pickState;
        _name = "Shaping: press the jelly";
    }

    public override void onEnter()
    {
        _target = null;
        _hold = 0f;
        _goalKnown = false;
    }

    public override void onExit() => _player.release();

    /// <summary>Where the finger goes down to drag: the middle of the sky above the jelly, away from the rack and the interface.</summary>
    public static Vector2 grabPoint => new(Screen.Width * 0.5f, Screen.Height * 0.32f);

    public override void onUpdate()
    {
        var m = ShapingPlay.mechanic();
        var tool = m?.currentManipulator;
        if (m is null || m.currentState != MechanicState.ACTIVE) return;
        if (tool is null || tool != ShapingPlay.wantedTool(m))
        {
            _owner.switchState(_pickState);
            return;
        }
        if (tool.state == ManipulatorState.ANIMATING) return;
        if (tool.state == ManipulatorState.RELOADING)
        {
            _player.release(); // lift while it refills
            return;
        }

        var vertices = m.elasticMesh.vertices;
        if (_target is not { } target || _hold > MaxHold || ShapingTargets.needAround(vertices, target, tool.data.fixRadius * 0.6f) < 0.03f)
        {
            _hold = 0f;
            var next = _targets.neediest(vertices);
            bool content = m.readyToComplete && m.fixProgress() >= GoodEnough;
            if (next is null || content)
            {
                _owner.switchState(AutoPlayer.TAP_NEXT);
                return;
            }
            _target = target = next.Value.point;
        }

        if (!_goalKnown)
        {
            // the tool has settled where the mechanic holds it; from here on the player knows where its drags take it
            _toolGoal = tool.Transform.Position;
            _goalKnown = true;
        }
        if (!_player.fingerDown)
        {
            _player.press(grabPoint);
            return;
        }

        // drag: the tool moves moveSpeed metres per screen width of finger travel, right for +x and up for +z
        float pixelsPerMetre = Screen.Width / MathF.Max(1e-3f, m._moveSpeed);
        var error = target - new Vector2(_toolGoal.X, _toolGoal.Z);
        var drag = error * pixelsPerMetre;
        if (drag.Length() > MaxDragPerFrame) drag = Vector2.Normalize(drag) * MaxDragPerFrame;
        var to = _player.fingerPosition + new Vector2(drag.X, -drag.Y);
        if (!AutoPlayer.onScreen(to))
        {
            _player.release(); // out of room: lift and grab again
            return;
        }
        _player.moveTo(to);
        _toolGoal += new Vector3(drag.X, 0f, drag.Y) / pixelsPerMetre;
        if (error.Length() < 0.03f) _hold += Time.DeltaTime;
    }
}
