/*
 * Compares the name strings of three event keys with literals, so renaming a key in code must
 * leave its string alone.
 */
namespace Game.Tests;

public class EventNamesTests
{
    [Fact]
    public void Keys_spelled_differently_from_their_names_keep_the_names_that_are_sent()
    {
        Assert.Equal("MECHANIC_COMPLETE", Events.GAME_MECHANIC_COMPLETE.name);
        Assert.Equal("MECHANIC_READY_TO_COMMPLETE", Events.MECHANIC_READY_TO_COMPLETE.name);
        Assert.Equal("SETTINGS_SOUND_STATE_CHANED", Events.SETTINGS_SOUND_STATE_CHANED.name);
    }
}
