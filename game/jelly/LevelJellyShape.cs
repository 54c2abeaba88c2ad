using Engine;
using VelmoLib;

/// <summary>
/// Sets the jelly up for each level as it is announced: the soft body gets the level's start and target
/// shapes and the jelly its material. The shaping mechanic does this itself when the scene has one;
/// this serves scenes whose mechanics don't.
/// </summary>
public sealed class LevelJellyShape : Behaviour
{
    public GameSetParts? _set;
    public LevelLoader? _loader;

    protected override void OnEnable() => this.addListener(Events.LEVEL_LOADED, onLevelLoaded);

    protected override void OnDisable() => this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);

    private void onLevelLoaded(object sender, Event<int> e)
    {
        if (_set is null || _loader == null || _loader.currentLevelData is not { } level) return;
        shape(_set, level);
    }

    /// <summary>
    /// Gives the soft body the level's start and target shapes and the jelly its look, with a plain dye
    /// texture of the level's colour until a dye simulation feeds its own.
    /// </summary>
    public static void shape(GameSetParts set, LevelDataSO level)
    {
        set.level = level;
        var material = GameSetBuilder.jellyLook(level.jellyMaterial ?? set.jellyRenderer.SharedMaterial!);
        set.dye = Texture2D.Solid(level.initialJellyColor, "Dye " + level.name);
        if (material.GetTexture("_BaseMap") is null) material.SetTexture("_BaseMap", set.dye);
        if (level.initialMesh is not null && level.finalMesh is not null)
            set.elasticMesh.init(level.initialMesh, level.finalMesh, material);
        else set.jellyRenderer.SharedMaterial = material;
        if (level.groundMaterial is { } ground) GameSetBuilder.groundShadow(ground);
    }
}
