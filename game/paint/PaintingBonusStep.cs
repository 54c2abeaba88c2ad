using Engine;
using VelmoLib;

/// <summary>
/// Brings the painting mechanic into the level sequence as a bonus step: in every n-th level it runs the
/// painting mechanic (which never ends by itself) until the player presses "Done" on its panel. The other
/// levels play without it: it does not play in them, so the sequencer leaves it out of their mechanics
/// (should it be activated in one all the same, it hands the turn on at once).
/// It is a mechanic of its own kind, <see cref="GameMechanics.PAINTING"/>. The painting mechanic itself
/// is left as it is.
/// </summary>
public class PaintingBonusStep : BaseMechanic
{
    public PaintingMechanic? _painting;
    /// <summary>The step plays in levels n, 2n, 3n … (counted from 1).</summary>
    public int _everyNthLevel = 3;
    /// <summary>Shown while the bonus plays (it carries the "Done" button).</summary>
    public GameObject? _panel;
    private bool _bonusLevel;
    private bool _finished;

    public bool bonusLevel => _bonusLevel;

    public override bool playsThisLevel => _bonusLevel;

    public PaintingBonusStep() => _mechanic = GameMechanics.PAINTING;

    public static bool isBonusLevel(int levelIndex, int everyNthLevel) =>
        everyNthLevel > 0 && (levelIndex + 1) % everyNthLevel == 0;

    public override void init(LevelDataSO levelData)
    {
        var data = GameDataManager.instance;
        _bonusLevel = data != null && isBonusLevel(data.currentLevelIndex, _everyNthLevel);
        _painting?.init(levelData);
        base.init(levelData);
    }

    public override void setActive(bool active)
    {
        bool wasActive = _currentState == MechanicState.ACTIVE;
        base.setActive(active);
        if (_panel != null) _panel.SetActive(active && _bonusLevel);
        if (_painting != null && (active || wasActive)) _painting.setActive(active && _bonusLevel);
        if (!active) return;
        _finished = false;
        // no bonus in this level: the turn goes straight on
        if (!_bonusLevel) finish();
    }

    /// <summary>The "Done" button: the bonus ends and the level goes on (once per activation).</summary>
    public void done()
    {
        if (_currentState == MechanicState.ACTIVE) finish();
    }

    private void finish()
    {
        if (_finished) return;
        _finished = true;
        dispatchComplete();
    }
}
