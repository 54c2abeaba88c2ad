using VelmoLib.AI;

/// <summary>The player waits with the finger lifted (while a level loads, or before the first mechanic starts).</summary>
public sealed class AutoplayWaitState : State
{
    private readonly AutoPlayer _player;

    public AutoplayWaitState(int id, AutoPlayer player) : base(id, player)
    {
        _player = player;
        _name = "Wait";
    }

    public override void onEnter() => _player.release();
}
