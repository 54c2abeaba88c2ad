using VelmoLib.UI;

/// <summary>The game's menu canvas: the four menu hooks are here for the game to fill; today they do nothing.</summary>
public class UIGameMenuCanvas : UIBaseMenuCanvas
{
    public override void menuWillAppear() { }

    public override void menuDidAppear() { }

    public override void menuWillDisappear() { }

    public override void menuDidDisappear() { }

    private void initialize() { }

    private void reset() { }
}
