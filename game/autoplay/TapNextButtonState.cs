using VelmoLib.AI;

/// <summary>The mechanic is done: the player waits for the next button to slide in and taps it where it is drawn.</summary>
public sealed class TapNextButtonState : State
{
    private readonly AutoPlayer _player;
    private readonly AutoplayTap _tap = new();

    public TapNextButtonState(int id, AutoPlayer player) : base(id, player)
    {
        _player = player;
        _name = "Tap the next button";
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
            // the level flow moves on (a new mechanic, or the level-complete screen) and takes the player with it;
            // a button that is still there after the tap was missed: tap again
            if (AutoplayButtons.nextButton() is not null) _tap.reset();
            return;
        }
        _tap.update(_player, AutoplayButtons.nextButton());
    }
}
