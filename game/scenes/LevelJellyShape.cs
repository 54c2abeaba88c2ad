using Engine;
using VelmoLib;

/// <summary>
/// Sets the jelly up for each level as it is announced: the soft body gets the level's start and target
/// shapes and the jelly its material. The shaping mechanic does this itself when the scene has one;
/// this serves scenes whose mechanics don't.
/// </summary>
public sealed class LevelJellyShape : Behaviour
{
    public GameSceneParts? _set;
    public LevelLoader? _loader;

    protected override void OnEnable() => this.addListener<int>(Events.LEVEL_LOADED, onLevelLoaded);

    protected override void OnDisable() => this.removeListener<int>(Events.LEVEL_LOADED, onLevelLoaded);

    private void onLevelLoaded(object sender, Event<int> e)
    {
        if (_set is null || _loader == null || _loader.currentLevelData is not { } level) return;
        GameSceneBuilder.shapeJelly(_set, level);
    }
}
