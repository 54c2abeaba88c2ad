using Engine;

/// <summary>
/// The bonus painting step's panel stands in for the panel of the mechanic whose kind the step shares
/// (the popping's): while it shows, that panel is hidden, so the screen tells one thing to do.
/// </summary>
public class UIBonusPanel : Behaviour
{
    public UIMechanicPanel? _replaces;

    protected override void OnEnable() => cover();

    // the level flow shows the shared kind's panel when it announces the step, after the step showed this one
    protected override void LateUpdate() => cover();

    private void cover()
    {
        if (_replaces != null && _replaces.GameObject.ActiveSelf) _replaces.hide();
    }
}
