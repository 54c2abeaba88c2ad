using Engine;
using VelmoLib;

/// <summary>
/// Sets the jelly up for each level as it is announced: the soft body gets the level's start and target
/// shapes and the jelly its material. The shaping mechanic does this itself when the scene has one;
/// this serves scenes whose mechanics don't.
/// </summary>
public sealed class LevelJellyShape : Behaviour
{
    public MeshRenderer? _jellyRenderer;
    public ElasticMesh? _elasticMesh;
    public LevelLoader? _loader;

    /// <summary>The stand-in dye texture of the last level set up, the jelly's until the dye simulation provides its own.</summary>
    public Texture2D? standInDye { get; private set; }

    protected override void OnEnable() => this.addListener(Events.LEVEL_LOADED, onLevelLoaded);

    protected override void OnDisable() => this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);

    private void onLevelLoaded(object sender, Event<int> e)
    {
        if (_jellyRenderer == null || _elasticMesh == null || _loader == null || _loader.currentLevelData is not { } level) return;
        standInDye = shape(_jellyRenderer, _elasticMesh, level, bodyBuilt: shapedByMechanic());
    }

    // the shaping mechanic, when the loader has one, built this level's body a moment ago from the same shapes
    private bool shapedByMechanic()
    {
        foreach (var m in _loader!._mechanics)
            if (m is MeshManipulationMechanic) return true;
        return false;
    }

    /// <summary>
    /// Gives the soft body the level's start and target shapes and the jelly its look, with a plain dye
    /// texture of the level's colour (returned) until a dye simulation feeds its own. With
    /// <paramref name="bodyBuilt"/> the body already holds the level's shapes, fresh: only the look is given.
    /// </summary>
    public static Texture2D shape(MeshRenderer jellyRenderer, ElasticMesh elasticMesh, LevelDataSO level, bool bodyBuilt = false)
    {
        var material = JellyLook.apply(level.jellyMaterial ?? jellyRenderer.SharedMaterial!);
        var dye = Texture2D.Solid(level.initialJellyColor, "Dye " + level.name);
        if (material.GetTexture("_BaseMap") is null) material.SetTexture("_BaseMap", dye);
        if (level.initialMesh is not null && level.finalMesh is not null && !bodyBuilt)
            elasticMesh.init(level.initialMesh, level.finalMesh, material);
        else jellyRenderer.SharedMaterial = material;
        if (level.groundMaterial is { } ground) SetLook.groundShadow(ground);
        return dye;
    }
}
