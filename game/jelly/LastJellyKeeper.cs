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
    /// <summary>The dye simulation whose texture the jelly shows (none: the read-back buffer is sized by the first texture read).</summary>
    public JellyInjectionSim? _dye;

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

    private void onLevelLoaded(object sender, Event<int> e)
    {
        _taken = null;
        prepare();
    }

    /// <summary>
    /// Sizes the record's arrays, the read-back buffer and the record's bytes for this level's jelly, so the
    /// finale's take and the level's end allocate nothing.
    /// </summary>
    private void prepare()
    {
        var mesh = _elasticMesh?.currentMesh;
        if (mesh is null) return;
        _store.reserveVertices(mesh.Vertices.Length);
        // the jelly takes the simulation's dye texture in its first frame: its size is the one to read then
        if (_dye?.Settings is { } settings) reserve(settings.dyeRes, settings.dyeRes);
        else if (_elasticMesh!.currentMaterial?.GetTexture("_BaseMap") is { } dye and (RenderTexture or Texture2D)) reserve(dye.Width, dye.Height);
        if (_scratch is null || _scratch.Length < _store.byteCount) _scratch = new byte[_store.byteCount];
    }

    // one record and one read-back buffer, filled again at every finale: taking the jelly allocates nothing
    private readonly LastJelly _store = new();
    private float[] _rgba = [];

    private void onFinaleStarted(object sender, Event<int> e) => _taken = take(_store);

    private void onLevelComplete(object sender, Event<int> e)
    {
        var jelly = _taken ?? take(_store);
        _taken = null;
        if (jelly is null) return;
        jelly.level = e.data + 1;
        jelly.save(ref _scratch);
    }

    /// <summary>
    /// The jelly as it is now, written into <paramref name="into"/> (its arrays are reused when their sizes
    /// fit) or a new record; null without a shaped mesh.
    /// </summary>
    public LastJelly? take(LastJelly? into = null)
    {
        var mesh = _elasticMesh?.currentMesh;
        if (mesh is null || mesh.Vertices.Length == 0) return null;
        var jelly = into ?? new LastJelly();
        int n = mesh.Vertices.Length;
        jelly.reserveVertices(n);
        mesh.Vertices.AsSpan().CopyTo(jelly.positions);
        if (mesh.UV.Length == n) mesh.UV.AsSpan().CopyTo(jelly.uvs);
        else Array.Clear(jelly.uvs);
        // the dye's texture as the frame has it at this point (its upload may still be under way)
        JellyInjectionSim.syncDyeTextures();
        var dye = _elasticMesh!.currentMaterial?.GetTexture("_BaseMap");
        switch (dye)
        {
            case RenderTexture rt when rt.ReadPixels(buffer(rt.Width * rt.Height * 4)):
                jelly.setDye(_rgba.AsSpan(0, rt.Width * rt.Height * 4), rt.Width, rt.Height);
                break;
            case Texture2D t2:
                var rgba = buffer(t2.Width * t2.Height * 4);
                for (int y = 0; y < t2.Height; y++)
                    for (int x = 0; x < t2.Width; x++)
                    {
                        var c = t2.GetPixel(x, y);
                        int i = (y * t2.Width + x) * 4;
                        (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
                    }
                jelly.setDye(rgba.AsSpan(0, t2.Width * t2.Height * 4), t2.Width, t2.Height);
                break;
            default:
                var color = _elasticMesh.currentMaterial?.Color ?? Color.White;
                jelly.setDye([color.R, color.G, color.B, 1f], 1, 1);
                break;
        }
        return jelly;
    }

    private void reserve(int width, int height)
    {
        buffer(width * height * 4);
        _store.reserveDye(width, height);
    }

    /// <summary>The read-back buffer, at least <paramref name="floats"/> long.</summary>
    private float[] buffer(int floats)
    {
        if (_rgba.Length < floats) _rgba = new float[floats];
        return _rgba;
    }
}
