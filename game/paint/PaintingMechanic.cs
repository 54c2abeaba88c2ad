using Engine;

/// <summary>
/// Painting the jelly with the dye injector. It reports no progress and never says it is ready: whoever
/// runs it decides when it ends.
/// </summary>
public class PaintingMechanic : BaseMechanic
{
    public Injector? _injector;

    public override void init(LevelDataSO levelData) => base.init(levelData);

    public override void setActive(bool active)
    {
        base.setActive(active);
        if (_injector == null) return;
        _injector.GameObject.SetActive(active);
        if (active) _injector.init();
    }

    protected override void Update()
    {
        if (_currentState == MechanicState.ACTIVE) _injector?.UpdateInputs(Input.Frame);
    }
}
