using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The player presses the held tool into the jelly: the finger goes down where the part of the jelly that
/// is furthest from the target is drawn (the tool follows the finger); it holds there until that part is
/// done, then slides on to the next. While the tool refills, the finger is lifted. When nothing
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
    private float _hold;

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
    }

    public override void onExit() => _player.release();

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

        // the finger goes where that part of the jelly is drawn; the tool in hand follows it there
        var surface = JellyAim.below(m.elasticMesh, new Vector3(target.X, 0f, target.Y));
        if (surface is not { } onJelly || AutoPlayer.screenOf(onJelly) is not { } aim || !AutoPlayer.onScreen(aim))
        {
            _target = null;
            _hold = MaxHold + 1f;
            return;
        }
        if (!_player.fingerDown)
        {
            _player.press(aim);
            return;
        }
        // it watches the tool: the finger slides until the tool stands over that part of the jelly
        var slide = aim - _player.fingerPosition;
        if (JellyAim.below(m.elasticMesh, tool.Transform.Position) is { } under && AutoPlayer.screenOf(under) is { } toolOnScreen)
            slide = aim - toolOnScreen;
        if (slide.Length() > MaxDragPerFrame) slide = Vector2.Normalize(slide) * MaxDragPerFrame;
        _player.moveTo(_player.fingerPosition + slide);
        if (slide.Length() < 2f) _hold += Time.DeltaTime;
    }
}
