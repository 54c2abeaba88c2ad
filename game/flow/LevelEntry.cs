/// <summary>One level file as read by <see cref="LevelCatalog"/>: its data and the looks it names.</summary>
public sealed class LevelEntry
{
    public LevelEntry(string file, LevelDataSO data, string? tapTapParticleName,
        MaterialDescription? jellyMaterial, MaterialDescription? skyboxMaterial, MaterialDescription? groundMaterial)
    {
        this.file = file;
        this.data = data;
        this.tapTapParticleName = tapTapParticleName;
        this.jellyMaterial = jellyMaterial;
        this.skyboxMaterial = skyboxMaterial;
        this.groundMaterial = groundMaterial;
    }

    /// <summary>The level file's name, e.g. "level_01_heart.json".</summary>
    public string file { get; }
    public LevelDataSO data { get; }
    /// <summary>The name of the tap-tap particle template the level asks for (the "_tapTapParticle" text).</summary>
    public string? tapTapParticleName { get; }
    public MaterialDescription? jellyMaterial { get; }
    public MaterialDescription? skyboxMaterial { get; }
    public MaterialDescription? groundMaterial { get; }
}
