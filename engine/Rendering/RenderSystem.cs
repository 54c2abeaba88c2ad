using System.Numerics;

namespace Engine;

/// <summary>
/// The frame's drawing (the Render phase of the world): every enabled camera in depth order draws the
/// enabled renderers on active objects of its culling mask, opaque ones first in creation order, then
/// transparent ones (render queue 2500 and above) back to front. A camera that clears to the sky draws the
/// sky between the two, only on what the opaque surfaces left uncovered (into a target with depth), and
/// where a see-through material asks for it, a copy of what lies behind (<see cref="SceneBehind"/>).
/// The window is cleared once a frame, by its first camera or else here.
/// Without a graphics device it does nothing.
/// </summary>
internal static class RenderSystem
{
    private static readonly List<Renderer> _renderers = new();
    private static readonly List<Camera> _cameras = new();
    private static readonly List<(double key, Renderer r, Material m)> _opaque = new();
    private static readonly List<(double key, Renderer r, Material m)> _transparent = new();
    private static bool _registered;

    static RenderSystem() => World.Resetting += () => _renderers.Clear();

    public static int RendererCount => _renderers.Count;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        World.AddSystem(FramePhase.Render, RenderFrame);
    }

    public static void Add(Renderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    public static void Remove(Renderer r) => _renderers.Remove(r);

    public static void RenderFrame()
    {
        if (!Graphics.IsReady) return;
        Graphics.ResetStats();
        GpuMesh.SweepCollected();
        DeviceResources.SweepCollected();
        _cameras.Clear();
        var all = Camera.EnabledList;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed) _cameras.Add(all[i]);
        // stable: cameras of equal depth keep the order in which they were enabled
        SortStable(_cameras, static c => c.Depth);
        ClearWindowOnce();
        foreach (var c in _cameras) RenderCamera(c);
        Graphics.SetRenderTarget(null);
    }

    /// <summary>
    /// The window is cleared once a frame: by the first camera drawing into it when that one clears the
    /// whole of it (a partial one clears it black itself), else to black here, before any camera draws.
    /// </summary>
    private static void ClearWindowOnce()
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.TargetTexture is not null) continue;
            if (c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return;
            break;
        }
        Graphics.SetRenderTarget(null);
        Graphics.Clear(Color.Black, clearDepth: true);
    }

    public static void RenderCamera(Camera cam)
    {
        if (!Graphics.IsReady) return;
        var previous = Graphics.ActiveRenderTarget;
        Graphics.SetRenderTarget(cam.TargetTexture);
        bool partial = !cam.Rect.IsFull;
        if (partial)
        {
            // a camera that clears leaves black bars around its rect; drawing stays inside the rect
            if (cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) Graphics.Clear(Color.Black, clearDepth: true);
            var (w, h) = Graphics.TargetSize;
            var (x, y, rw, rh) = cam.Rect.ToPixels(w, h);
            Graphics.SetViewport(x, y, rw, rh);
            Graphics.SetScissor(x, y, rw, rh);
        }
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        Graphics.SetViewProjection(view, proj);
        Material? skyBehind = null;

        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Graphics.Clear(cam.BackgroundColor, clearDepth: true);
                if (RenderSettings.Skybox is { } sky)
                {
                    Matrix4x4.Invert(view * proj, out var inv);
                    sky.SetMatrix("_InvViewProj", inv);
                    // drawn after the opaque surfaces where the device allows, on what they left uncovered
                    if (Graphics.CanBlitBehind && (cam.TargetTexture is null || cam.TargetTexture.Depth > 0)) skyBehind = sky;
                    else Graphics.Blit(null, cam.TargetTexture, sky);
                }
                break;
            case CameraClearFlags.SolidColor:
                Graphics.Clear(cam.BackgroundColor, clearDepth: true);
                break;
            case CameraClearFlags.Depth:
                Graphics.Clear(cam.BackgroundColor.WithAlpha(0f), clearDepth: true);
                break;
        }

        _opaque.Clear();
        _transparent.Clear();
        var camPos = cam.Transform.Position;
        int mask = cam.CullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.SharedMaterial;
            if (m is null) continue;
            if (m.RenderQueue >= 2500)
                _transparent.Add((m.RenderQueue * 1e9 - Vector3.DistanceSquared(r.Bounds.Center, camPos), r, m));
            else
                _opaque.Add((m.RenderQueue * 1e9 + i, r, m));
        }
        SortStable(_opaque, static e => e.key);
        SortStable(_transparent, static e => e.key);
        foreach (var e in _opaque) e.r.Draw(e.m);
        // the sky fills what the opaque surfaces left (where they cover the view it costs next to nothing),
        // before the see-through ones blend over it
        if (skyBehind is not null) Graphics.BlitBehind(skyBehind);
        SceneBehind.BeginCamera();
        bool grabbed = false;
        foreach (var e in _transparent)
        {
            if (!grabbed && e.m.SeesSceneBehind && SceneBehind.Enabled)
            {
                grabbed = true;
                SceneBehind.Grab();
            }
            e.r.Draw(e.m);
        }
        if (partial) Graphics.ClearScissor();
        Graphics.SetRenderTarget(previous);
    }

    private static Vector4? SkyColor(Material? sky, string? name) => sky is not null && name is not null ? sky.GetVector(name) : null;

    /// <summary>Light, ambient and sky colours for the shader about to draw.</summary>
    public static void SetSceneUniforms(ShaderProgram p)
    {
        var sun = Light.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.3f, 1f, -0.5f)) : sun.DirectionToLight;
        var col = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        ShaderProgram.SetVector3(p.Location("_LightDir"), dir);
        ShaderProgram.SetVector3(p.Location("_LightColor"), col);
        var a = RenderSettings.AmbientLight;
        ShaderProgram.SetVector3(p.Location("_AmbientColor"), new Vector3(a.R, a.G, a.B));
        var sky = RenderSettings.Skybox;
        ShaderProgram.SetVector(p.Location("_SkyTopColor"), SkyColor(sky, RenderSettings.SkyTopColorName) ?? new Vector4(0.8f, 0.9f, 1f, 1f));
        ShaderProgram.SetVector(p.Location("_SkyBottomColor"), SkyColor(sky, RenderSettings.SkyBottomColorName) ?? new Vector4(1f, 1f, 1f, 1f));
    }

    // insertion sort, stable: a handful of items, and List.Sort would allocate a comparison delegate every
    // frame (the static key lambdas are made once)
    private static void SortStable<T>(List<T> list, Func<T, double> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var e = list[i];
            double k = key(e);
            int j = i - 1;
            while (j >= 0 && key(list[j]) > k)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
        }
    }
}
