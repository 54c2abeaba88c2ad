using VelmoLib.AI;

/// <summary>The level is complete: the player waits for the level-complete screen and taps its next-level button.</summary>
public sealed class TapNextLevelState : State
{
    private readonly AutoPlayer _player;
    private readonly AutoplayTap _tap = new();

    public TapNextLevelState(int id, AutoPlayer player) : base(id, player)
    {
        _player = player;
        _name = "Tap the next-level button";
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
            if (AutoplayButtons.nextLevelButton() is not null) _tap.reset();
            return;
        }
        _tap.update(_player, AutoplayButtons.nextLevelButton());
    }
}
