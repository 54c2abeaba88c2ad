using Engine;
using VelmoLib;

/// <summary>
/// Brings the painting mechanic into the level sequence as a bonus step: in every n-th level it runs the
/// painting mechanic (which never ends by itself) until the player presses "Done" on its panel. In the
/// other levels it takes itself out of the sequencer's list when the level is set up, so those levels
/// play their usual mechanics only (without a sequencer it hands the turn on at once instead); a bonus
/// level puts it back at the place the scene gave it (before the finale), however the level was reached.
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
    /// <summary>The sequencer whose list the step joins in bonus levels and leaves in the others.</summary>
    public LevelManager? _levelManager;

    private bool _bonusLevel;
    private bool _finished;
    // the neighbours the scene gave the step in the sequencer's list, noted the first time it is seen there
    private bool _placeKnown;
    private BaseMechanic? _before;
    private BaseMechanic? _after;

    public bool bonusLevel => _bonusLevel;

    public PaintingBonusStep() => _mechanic = GameMechanics.PAINTING;

    public static bool isBonusLevel(int levelIndex, int everyNthLevel) =>
        everyNthLevel > 0 && (levelIndex + 1) % everyNthLevel == 0;

    public override void init(LevelDataSO levelData)
    {
        var data = GameDataManager.instance;
        _bonusLevel = data != null && isBonusLevel(data.currentLevelIndex, _everyNthLevel);
        _painting?.init(levelData);
        base.init(levelData);
        var sequence = _levelManager != null ? _levelManager._mechanics : null;
        if (sequence is null) return;
        int at = sequence.IndexOf(this);
        if (at >= 0 && !_placeKnown)
        {
            _placeKnown = true;
            _before = at > 0 ? sequence[at - 1] : null;
            _after = at + 1 < sequence.Count ? sequence[at + 1] : null;
        }
        if (_bonusLevel && at < 0) sequence.Insert(designedIndex(sequence), this);
        else if (!_bonusLevel && at >= 0) sequence.RemoveAt(at);
    }

    /// <summary>Where the step goes back into the list: before the mechanic that followed it, else after the one before it, else last.</summary>
    private int designedIndex(List<BaseMechanic> sequence)
    {
        if (_after != null && sequence.IndexOf(_after) is int next and >= 0) return next;
        if (_before != null && sequence.IndexOf(_before) is int previous and >= 0) return previous + 1;
        return sequence.Count;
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
