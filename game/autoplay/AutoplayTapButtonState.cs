using System.Numerics;
using VelmoLib.AI;

/// <summary>
/// The player waits for a button to show (the next button when a mechanic is done, the level-complete
/// screen's next-level button when the level is) and taps it where it is drawn. The level flow then moves
/// on and takes the player to the next play; a button still there after the tap was missed and is tapped again.
/// </summary>
public sealed class AutoplayTapButtonState : State
{
    private readonly AutoPlayer _player;
    private readonly Func<Vector2?> _where;
    private readonly AutoplayTap _tap = new();

    /// <param name="where">Where the button shows now, when it can be pressed (see <see cref="AutoplayButtons"/>).</param>
    public AutoplayTapButtonState(int id, AutoPlayer player, string name, Func<Vector2?> where) : base(id, player)
    {
        _player = player;
        _where = where;
        _name = name;
    }

    public override void onEnter()
    {
        _player.release();
        _tap.reset();
    }

    public override void onUpdate()
    {
        if (_tap.done)
        {
            if (_where() is not null) _tap.reset();
            return;
        }
        _tap.update(_player, _where());
    }
}
