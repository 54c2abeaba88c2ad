using System.Numerics;
using VelmoLib.AI;

/// <summary>
/// The scripted player picks up the next box of the row (in turn) by touching it, once the paint-drop
/// mechanic plays; goes on to pouring, or past it when the mechanic is already ready.
/// </summary>
public sealed class PaintPickBoxState : PaintAutoplayState
{
    private readonly int _pour;
    private readonly int _afterReady;
    private int _nextBox;

    public PaintPickBoxState(int stateId, IFSM owner, Context context, int pourState, int afterReadyState)
        : base(stateId, owner, context)
    {
        _pour = pourState;
        _afterReady = afterReadyState;
    }

    public override void onUpdate()
    {
        var drop = paint?.drop;
        if (drop == null || drop.currentState != MechanicState.ACTIVE) return;
        if (drop.readyToComplete)
        {
            go(_afterReady);
            return;
        }
        var boxes = drop.boxes();
        if (boxes.Count == 0) return;
        var box = boxes[_nextBox++ % boxes.Count];
        if (box.selected) return; // still on its way back
        // the middle of the tub, a little above its foot
        if (screenOf(box.Transform.Position + new Vector3(0f, 0.2f, 0f)) is not { } at) return;
        _context.down(at);
        go(_pour);
    }
}
