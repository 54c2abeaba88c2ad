using Engine;
using VelmoLib;

/// <summary>Feeds the HUD's level bar: the level progress over the level's number of mechanics, from zero at every load.</summary>
public class UILevelBar : Behaviour
{
    public UILevelGameProgress? _bar;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.LEVEL_PROGRESS, onLevelProgress);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.LEVEL_PROGRESS, onLevelProgress);
    }

    public void onLevelLoaded(object sender, Event<int> e) => _bar?.initialize();

    public void onLevelProgress(object sender, Event<float> e)
    {
        int mechanics = LevelManager.instance?._mechanics.Count ?? 0;
        if (_bar is null || mechanics == 0) return;
        _bar.update(Math.Clamp(e.data / mechanics, 0f, 1f));
    }
}
