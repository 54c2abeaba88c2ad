using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The scripted player carries the held box round and round over the top of the jelly (the finger on the
/// jelly where it is drawn, the box pouring onto what the finger shows), until
/// the paint-drop mechanic is ready (the next button shows) or the box has poured for a while (then it
/// puts it down and picks the next one).
/// </summary>
public sealed class PaintPourState : PaintAutoplayState
{
    public const float SecondsPerBox = 3f;
    public const float CircleRadius = 0.7f;
    public const float PickGraceSeconds = 0.25f;

    private readonly int _pick;
    private readonly int _afterReady;
    private float _time;

    public PaintPourState(int stateId, IFSM owner, Context context, int pickState, int afterReadyState)
        : base(stateId, owner, context)
    {
        _pick = pickState;
        _afterReady = afterReadyState;
    }

    public override void onEnter() => _time = 0f;

    public override void onUpdate()
    {
        var drop = paint?.drop;
        if (drop == null || drop.currentState != MechanicState.ACTIVE)
        {
            _context.lift();
            go(_pick);
            return;
        }
        if (drop.readyToComplete)
        {
            _context.lift();
            go(_afterReady);
            return;
        }
        // the mechanic may see the touch a frame after the player made it: a moment's grace before giving up on the box
        if ((drop.selectedBox == null && _time > PickGraceSeconds) || _time > SecondsPerBox)
        {
            _context.lift();
            go(_pick);
            return;
        }
        _time += Time.DeltaTime;
        // the finger circles over the top of the jelly where it is drawn: the box pours onto what the finger shows
        var jelly = LevelLoader.instance?.elasticMesh;
        if (jelly == null) return;
        float a = _time * 2.3f;
        var centre = jelly.Transform.Position;
        var round = centre + new Vector3(CircleRadius * MathF.Cos(a), 0f, CircleRadius * 0.8f * MathF.Sin(a));
        if (JellyAim.below(jelly, round) is { } top && screenOf(top) is { } at) _context.moveTo(at);
    }
}
