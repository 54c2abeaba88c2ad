using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// The objects the engine keeps on the graphics device: compiled programs, textures and render textures
/// (tracked so that shutting the graphics frees them all), the full-screen triangle of every pass, the
/// nearest-texel sampler of "#pragma nearest" samplers, and the count of device objects ever made.
/// </summary>
internal static unsafe class DeviceResources
{
    private static readonly List<ShaderProgram> _programs = new();
    // held weakly: a picture nothing uses any more is collected, and its device texture goes with it (SweepCollected)
    private static readonly List<(WeakReference<Texture2D> texture, uint id)> _textures = new();
    private static int _sweepCounter;
    private static readonly List<RenderTexture> _renderTextures = new();
    private static uint _fullscreenVboPos, _fullscreenVboUv;

    /// <summary>The vertex array of the one triangle that covers the target (0 before <see cref="Create"/>).</summary>
    public static uint FullscreenVao { get; private set; }

    /// <summary>The sampler object of "#pragma nearest" samplers (0: none, the textures' own filtering applies).</summary>
    public static uint NearestSampler { get; private set; }

    /// <summary>Device objects created since the process started (each texture, buffer, array, sampler counts one).</summary>
    public static long Allocations { get; private set; }

    public static int LiveRenderTextures => _renderTextures.Count;

    public static void CountAllocations(int count) => Allocations += count;

    public static void TrackProgram(ShaderProgram p) => _programs.Add(p);

    public static void TrackTexture(Texture2D t) => _textures.Add((new WeakReference<Texture2D>(t), t.ExistingTextureId));

    /// <summary>Deletes the device textures of pictures that were garbage-collected (every few hundred frames, or now).</summary>
    public static void SweepCollected(bool now = false)
    {
        if (!now && ++_sweepCounter < 300) return;
        _sweepCounter = 0;
        for (int i = _textures.Count - 1; i >= 0; i--)
            if (!_textures[i].texture.TryGetTarget(out _))
            {
                if (Graphics.IsReady) Rlgl.UnloadTexture(_textures[i].id);
                _textures.RemoveAt(i);
            }
    }

    public static void TrackRenderTexture(RenderTexture t) => _renderTextures.Add(t);

    public static void UntrackRenderTexture(RenderTexture t) => _renderTextures.Remove(t);

    /// <summary>What the engine's objects hold on the device now, and the pictures kept in memory beside it.</summary>
    public static DeviceMemory Footprint()
    {
        long renderTextures = 0, textures = 0, kept = 0;
        foreach (var rt in _renderTextures) renderTextures += rt.DeviceBytes;
        foreach (var (weak, _) in _textures)
        {
            if (!weak.TryGetTarget(out var t)) continue;
            kept += t.PixelBytes;
            textures += t.DeviceBytes;
        }
        return new DeviceMemory(renderTextures, textures, Engine.UI.UIAtlas.DeviceBytes, GpuMesh.DeviceBytes(), kept);
    }

    /// <summary>Makes what every frame needs: the full-screen triangle and the nearest sampler.</summary>
    public static void Create()
    {
        EnsureFullscreenTriangle();
        EnsureNearestSampler();
    }

    /// <summary>Frees every tracked device object (the graphics are shutting down).</summary>
    public static void ReleaseAll()
    {
        GpuMesh.ReleaseAll();
        foreach (var rt in _renderTextures.ToArray()) rt.Release();
        _renderTextures.Clear();
        foreach (var (weak, id) in _textures)
        {
            if (weak.TryGetTarget(out var t)) t.ReleaseDevice();
            else if (Graphics.IsReady) Rlgl.UnloadTexture(id);
        }
        _textures.Clear();
        foreach (var p in _programs) p.Unload();
        _programs.Clear();
        Shader.ForgetAllPrograms();
        if (NearestSampler != 0)
        {
            uint sampler = NearestSampler;
            if (GlEntryPoints.Proc("glDeleteSamplers") is var delete && delete != 0) ((delegate* unmanaged<int, uint*, void>)delete)(1, &sampler);
            NearestSampler = 0;
        }
        if (FullscreenVao != 0)
        {
            Rlgl.UnloadVertexBuffer(_fullscreenVboPos);
            Rlgl.UnloadVertexBuffer(_fullscreenVboUv);
            Rlgl.UnloadVertexArray(FullscreenVao);
            FullscreenVao = 0;
        }
    }

    public static void EnsureFullscreenTriangle()
    {
        if (FullscreenVao != 0) return;
        var pos = stackalloc float[] { -1, -1, 0, 3, -1, 0, -1, 3, 0 };
        var uv = stackalloc float[] { 0, 0, 2, 0, 0, 2 };
        FullscreenVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(FullscreenVao);
        _fullscreenVboPos = Rlgl.LoadVertexBuffer(pos, 9 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        _fullscreenVboUv = Rlgl.LoadVertexBuffer(uv, 6 * sizeof(float), false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.DisableVertexArray();
        CountAllocations(3);
    }

    /// <summary>
    /// The sampler object that "#pragma nearest" samplers are read through: nearest texel, clamped at the
    /// edges. Without GL sampler objects the textures' own filtering applies (same values at texel centres).
    /// </summary>
    private static void EnsureNearestSampler()
    {
        if (NearestSampler != 0) return;
        nint gen = GlEntryPoints.Proc("glGenSamplers"), param = GlEntryPoints.Proc("glSamplerParameteri");
        if (gen == 0 || param == 0 || !GlEntryPoints.HasSamplers) return;
        uint sampler;
        ((delegate* unmanaged<int, uint*, void>)gen)(1, &sampler);
        if (sampler == 0) return;
        var set = (delegate* unmanaged<uint, int, int, void>)param;
        set(sampler, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        set(sampler, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        set(sampler, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        set(sampler, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        NearestSampler = sampler;
        CountAllocations(1);
    }
}
