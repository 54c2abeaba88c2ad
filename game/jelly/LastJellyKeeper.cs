using Engine;
using VelmoLib;

/// <summary>
/// Keeps the player's finished jelly for the menu: its shape and dye are taken when the finale starts (the
/// jelly shaped and painted, the last paint balls' bursts settled, before it rises and bursts) or, for a level without a finale, when the level completes,
/// and written to <see cref="LastJelly"/> when the level completes.
/// </summary>
public sealed class LastJellyKeeper : Behaviour
{
    public ElasticMesh? _elasticMesh;

    private LastJelly? _taken;
    // the record's bytes are put together here, kept for the next level's
    private byte[]? _scratch;

    /// <summary>What was last taken this level (null before the finale starts).</summary>
    public LastJelly? taken => _taken;

    protected override void OnEnable()
    {
        this.addListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.addListener(Events.FINALE_STARTED, onFinaleStarted);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.LEVEL_LOADED, onLevelLoaded);
        this.removeListener(Events.FINALE_STARTED, onFinaleStarted);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    private void onLevelLoaded(object sender, Event<int> e) => _taken = null;

    private void onFinaleStarted(object sender, Event<int> e) => _taken = take();

    private void onLevelComplete(object sender, Event<int> e)
    {
        var jelly = _taken ?? take();
        _taken = null;
        if (jelly is null) return;
        jelly.level = e.data + 1;
        jelly.save(ref _scratch);
    }

    /// <summary>The jelly as it is now; null without a shaped mesh.</summary>
    public LastJelly? take()
    {
        var mesh = _elasticMesh?.currentMesh;
        if (mesh is null || mesh.Vertices.Length == 0) return null;
        var jelly = new LastJelly
        {
            positions = (System.Numerics.Vector3[])mesh.Vertices.Clone(),
            uvs = mesh.UV.Length == mesh.Vertices.Length ? (System.Numerics.Vector2[])mesh.UV.Clone() : new System.Numerics.Vector2[mesh.Vertices.Length],
        };
        var dye = _elasticMesh!.currentMaterial?.GetTexture("_BaseMap");
        switch (dye)
        {
            case RenderTexture rt when rt.ReadPixels() is { } px:
                jelly.setDye(px, rt.Width, rt.Height);
                break;
            case Texture2D t2:
                var rgba = new float[t2.Width * t2.Height * 4];
                for (int y = 0; y < t2.Height; y++)
                    for (int x = 0; x < t2.Width; x++)
                    {
                        var c = t2.GetPixel(x, y);
                        int i = (y * t2.Width + x) * 4;
                        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                    }
                jelly.setDye(rgba, t2.Width, t2.Height);
                break;
            default:
                var color = _elasticMesh.currentMaterial?.Color ?? Color.White;
                jelly.setDye([color.R, color.G, color.B, 1f], 1, 1);
                break;
        }
        return jelly;
    }
}
