using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine;

/// <summary>
/// Drawing on the graphics device: render targets, clears, full-screen passes (<see cref="Blit(Texture?, RenderTexture?, Material, int)"/>)
/// and meshes drawn at once with a material (<see cref="DrawMesh"/>). Nothing here draws until the app
/// (or a GPU test) has opened a window and called <see cref="Initialize"/>; before that every call is a
/// no-op, so scenes build and step headless.
/// Matrices are System.Numerics row-vector matrices (world = local * M); shaders apply them as "M * v".
/// </summary>
public static class Graphics
{
    private const int MaxTextureUnits = 16;

    private static RenderTexture? _active;
    // texture units bound to the nearest sampler by the draw in progress
    private static int _nearestUnits;
    private static Material? _copyMaterial, _fillMaterial;

    // per-view uniforms, set by the camera being rendered or by SetViewProjection
    private static Matrix4x4 _view = Matrix4x4.Identity, _projection = Matrix4x4.Identity;
    private static Vector3 _cameraPosition;

    private static bool _ready;
    private static int _deviceThread;

    /// <summary>
    /// True once a window with a GL 3.3 context is open and <see cref="Initialize"/> ran, on the thread that
    /// owns that context (GL calls from any other thread are not allowed, so there the engine stays headless).
    /// </summary>
    public static bool IsReady => _ready && Environment.CurrentManagedThreadId == _deviceThread;

    /// <summary>Draw calls issued since the last <see cref="ResetStats"/> (the render system resets it every frame).</summary>
    public static int DrawCalls { get; private set; }

    /// <summary>The name of the device's GL renderer ("" without a graphics device).</summary>
    public static string RendererName => IsReady ? GlEntryPoints.RendererName() : "";

    /// <summary>The render texture being drawn into (null: the window).</summary>
    public static RenderTexture? ActiveRenderTarget => _active;

    /// <summary>Tells the engine that the window and its GL context exist; registers the render system.</summary>
    public static void Initialize()
    {
        if (IsReady) return;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Graphics.Initialize needs an open window");
        _ready = true;
        _deviceThread = Environment.CurrentManagedThreadId;
        GlEntryPoints.Load();
        DeviceResources.Create();
        Texture2D.White.Apply(); // what a material without a texture reads: made now, not at the first draw
        RenderSystem.EnsureRegistered();
    }

    /// <summary>Frees every device object the engine made; call before the window closes.</summary>
    public static void Shutdown()
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        SetRenderTarget(null);
        DeviceResources.ReleaseAll();
        _ready = false;
    }

    /// <summary>Render textures alive on the device (diagnostics and leak checks).</summary>
    public static int LiveRenderTextures => DeviceResources.LiveRenderTextures;

    /// <summary>
    /// Device objects created since the process started: textures, framebuffers, depth buffers, vertex
    /// arrays and vertex/index buffers (each counts one). Read it twice to see whether a stretch of frames
    /// allocated anything on the device.
    /// </summary>
    public static long DeviceAllocations => DeviceResources.Allocations;

    /// <summary>What the engine holds on the device now, by kind (see <see cref="DeviceMemory"/>).</summary>
    public static DeviceMemory MemoryFootprint() => DeviceResources.Footprint();

    /// <summary>
    /// Waits until the device has carried out every command queued so far (benchmarks time the device's
    /// work this way, not only the queuing). Nothing without a graphics device.
    /// </summary>
    public static void Finish()
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        GlEntryPoints.Finish();
    }

    /// <summary>
    /// Hands every command queued so far to the device without waiting for it. Software GL starts drawing
    /// them at once, while the processor goes on (otherwise it starts when the target changes or something
    /// waits): worth it after the last draw into a target that the next draw reads.
    /// </summary>
    public static void Flush()
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        GlEntryPoints.Flush();
    }

    /// <summary>Clears of the window since the last <see cref="ResetStats"/>.</summary>
    public static int WindowClears { get; private set; }

    public static void ResetStats()
    {
        DrawCalls = 0;
        WindowClears = 0;
    }

    /// <summary>Makes a render texture (or the window, for null) the target of what follows; the viewport covers it.</summary>
    public static void SetRenderTarget(RenderTexture? target)
    {
        if (!IsReady)
        {
            _active = target;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            _active = null;
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return;
        }
        if (!target.Create() || target.FramebufferId == 0)
        {
            Log.Error($"[Graphics::SetRenderTarget] '{target.Name}' could not be created; drawing goes to the window");
            SetRenderTarget(null);
            return;
        }
        Rlgl.EnableFramebuffer(target.FramebufferId);
        target.Touch();
        _active = target;
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    /// <summary>Width and height in pixels of the active target.</summary>
    public static (int width, int height) TargetSize =>
        _active is not null ? (_active.Width, _active.Height) : IsReady ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : (Screen.Width, Screen.Height);

    /// <summary>
    /// Copies the colour drawn so far into the active target (the window, or a render texture) into
    /// <paramref name="destination"/>, of the same size, on the device; false without a device, for another
    /// size, or where the GL library cannot copy.
    /// </summary>
    internal static bool CopyTargetColorTo(RenderTexture destination)
    {
        if (!IsReady) return false;
        var (w, h) = TargetSize;
        if (destination.Width != w || destination.Height != h || !destination.Create()) return false;
        uint fbo = _active is { } active ? active.FramebufferId : 0;
        if (!GlEntryPoints.CopyFramebufferToTexture(fbo, destination.ExistingTextureId, w, h, fbo)) return false;
        destination.Touch();
        return true;
    }

    public static void SetViewport(int x, int y, int width, int height)
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
    }

    /// <summary>Limits drawing and clearing to a rectangle of the active target (pixels, origin bottom-left).</summary>
    public static void SetScissor(int x, int y, int width, int height)
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public static void ClearScissor()
    {
        if (!IsReady) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clears the active target's colour (channels 0..1, in 8-bit steps) and, when asked, its depth.</summary>
    public static void Clear(Color color, bool clearDepth = true)
    {
        if (!IsReady) return;
        if (_active is null) WindowClears++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(Texture.ToByte(color.R), Texture.ToByte(color.G), Texture.ToByte(color.B), Texture.ToByte(color.A));
        if (clearDepth)
        {
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // colour only: a full-screen fill keeps the depth buffer
            Fill(_active, color.ToVector4());
        }
    }

    /// <summary>Writes an exact value (any float, also below 0 or above 1) into every texel of a target.</summary>
    public static void Fill(RenderTexture? target, Vector4 value)
    {
        if (!IsReady) return;
        _fillMaterial ??= new Material(Shader.FromSource("Hidden/Fill", null, BuiltinShaders.FillFragment)) { ZWrite = false, ZTest = DepthTest.Always, Cull = CullMode.Off };
        _fillMaterial.SetVector("_Value", value);
        Blit(null, target, _fillMaterial);
    }

    /// <summary>Copies a texture into a target (null: the window).</summary>
    public static void Blit(Texture source, RenderTexture? destination)
    {
        _copyMaterial ??= new Material(Shader.FromSource("Hidden/Copy", null, BuiltinShaders.CopyFragment)) { ZWrite = false, ZTest = DepthTest.Always, Cull = CullMode.Off };
        Blit(source, destination, _copyMaterial);
    }

    /// <summary>
    /// A full-screen pass: draws one triangle covering the destination (null: the window) with the
    /// material's pass; the source (if any) is bound as "_MainTex". The fragment shader gets fragTexCoord
    /// 0..1 across the destination. Depth is neither tested nor written and nothing is culled; the
    /// material's blend applies. The previously active target is active again afterwards.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material material, int pass = 0) =>
        FullscreenPass(source, destination, material, pass, behind: false);

    /// <summary>Whether <see cref="BlitBehind"/> can draw (it needs the device's depth range).</summary>
    public static bool CanBlitBehind => IsReady && GlEntryPoints.HasDepthRange;

    /// <summary>
    /// A full-screen pass into the active target that fills only what nothing has been drawn on yet: its
    /// fragments lie on the far plane and are depth-tested against what is there, without writing depth.
    /// After the opaque surfaces this gives the same pixels as the pass drawn first beneath them, but
    /// the covered part is never shaded. Needs the target's depth cleared to the far plane.
    /// </summary>
    public static void BlitBehind(Material material, int pass = 0)
    {
        if (!CanBlitBehind) return;
        FullscreenPass(null, _active, material, pass, behind: true);
    }

    private static void FullscreenPass(Texture? source, RenderTexture? destination, Material material, int pass, bool behind)
    {
        if (!IsReady) return;
        var program = material.Shader.GetProgram(pass);
        if (program is null) return;
        DeviceResources.EnsureFullscreenTriangle();
        var previous = _active;
        if (destination != previous) SetRenderTarget(destination);
        else Rlgl.DrawRenderBatchActive();

        // the state first: raylib flushes its batch when the blend mode changes, and that unbinds the shader
        Rlgl.DisableBackfaceCulling();
        if (behind)
        {
            // every fragment at depth 1: it passes the (less-or-equal) test only where the clear is untouched
            Rlgl.EnableDepthTest();
            GlEntryPoints.DepthRange(1.0, 1.0);
        }
        else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        ApplyBlend(material.Blend);
        Rlgl.EnableShader(program.Id);
        int unit = BindCommon(program, Matrix4x4.Identity, material);
        if (source is not null) unit = BindTexture(program, "_MainTex", source, unit);
        var (w, h) = TargetSize;
        ShaderProgram.SetVector(program.Location("_MainTex_TexelSize"), source is null ? Vector4.Zero : new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        ShaderProgram.SetVector(program.Location("_TargetSize"), new Vector4(w, h, 1f / w, 1f / h));
        Rlgl.EnableVertexArray(DeviceResources.FullscreenVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        if (behind) GlEntryPoints.DepthRange(0.0, 1.0);
        DrawCalls++;
        Unbind(unit);
        RestoreState();
        if (destination != previous) SetRenderTarget(previous);
    }

    /// <summary>
    /// Makes (or refreshes) the mesh's buffers on the device now instead of when it is first drawn; false
    /// without a device or when the mesh cannot be drawn (empty, too many vertices).
    /// </summary>
    public static bool UploadMesh(Mesh mesh)
    {
        if (!IsReady) return false;
        return GpuMesh.Prepare(mesh) is not null;
    }

    /// <summary>Sets the view and projection that <see cref="DrawMesh"/> uses (a camera's render sets them too).</summary>
    public static void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
        _cameraPosition = Matrix4x4.Invert(view, out var inv) ? inv.Translation : Vector3.Zero;
    }

    public static Matrix4x4 ViewMatrix => _view;

    /// <summary>
    /// Whether meshes with a <see cref="Mesh.Coarse"/> make are drawn as that make where they are small on
    /// screen. On a software rasteriser a draw costs by its triangles, on a graphics card it does not, so
    /// the game turns it on for the former only. Off by default.
    /// </summary>
    public static bool FewerTrianglesWhenSmall { get; set; }

    /// <summary>
    /// The make of the mesh that a draw at this model matrix, with the current view and projection into a
    /// target <paramref name="targetHeight"/> pixels high, uses: its coarse make when it has one, fewer
    /// triangles are asked for, and its largest extent covers fewer pixels than the mesh allows.
    /// </summary>
    public static Mesh DetailFor(Mesh mesh, Matrix4x4 model, int targetHeight)
    {
        if (!FewerTrianglesWhenSmall || mesh.Coarse is not { } coarse) return mesh;
        return PixelsAcross(mesh.Bounds, model, _view, _projection, targetHeight) < mesh.CoarseBelowPixels ? coarse : mesh;
    }

    /// <summary>
    /// Roughly how many pixels across the largest extent of local bounds drawn at a model matrix shows in a
    /// target of the given height, through a view (rigid) and a projection matrix (row vectors); infinite
    /// when its centre is at or behind the eye.
    /// </summary>
    public static float PixelsAcross(Bounds local, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, int targetHeight)
    {
        var e = local.Extents;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float radius = MathF.Max(MathF.Abs(e.X), MathF.Max(MathF.Abs(e.Y), MathF.Abs(e.Z))) * scale;
        var clip = Vector4.Transform(Vector3.Transform(Vector3.Transform(local.Center, model), view), projection);
        if (!(clip.W > 1e-6f)) return float.PositiveInfinity;
        // a length r at the centre's depth spans r * M22 / w of the view's half height
        return radius * MathF.Abs(projection.M22) / clip.W * targetHeight;
    }

    public static Matrix4x4 ProjectionMatrix => _projection;

    /// <summary>
    /// Draws a mesh at once into the active target with the material's pass and render state, using the
    /// current view and projection (uniforms mvp, matModel, matView, matProjection, matNormal).
    /// </summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 model, Material material, int pass = 0)
    {
        if (!IsReady) return;
        var program = material.Shader.GetProgram(pass);
        if (program is null) return;
        var gpu = GpuMesh.Prepare(mesh);
        if (gpu is null) return;
        Rlgl.DrawRenderBatchActive();
        // the state first: raylib flushes its batch when the blend mode changes, and that unbinds the shader
        ApplyState(material);
        Rlgl.EnableShader(program.Id);
        int unit = BindCommon(program, model, material);
        gpu.Draw();
        DrawCalls++;
        Unbind(unit);
        RestoreState();
    }

    private static void ApplyState(Material m)
    {
        switch (m.Cull)
        {
            // our front faces wind clockwise on screen, which GL (counter-clockwise front) calls back faces
            case CullMode.Back:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
            default:
                Rlgl.DisableBackfaceCulling();
                break;
        }
        if (m.ZTest == DepthTest.Always) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        if (m.ZWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        ApplyBlend(m.Blend);
    }

    private static void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            case BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                break;
        }
    }

    /// <summary>Sets built-in, global and material uniforms; binds textures from unit 1 on. Returns the next free unit.</summary>
    private static int BindCommon(ShaderProgram p, Matrix4x4 model, Material m)
    {
        var mvp = model * _view * _projection;
        ShaderProgram.SetMatrix(p.Location("mvp"), mvp);
        ShaderProgram.SetMatrix(p.Location("matModel"), model);
        ShaderProgram.SetMatrix(p.Location("matView"), _view);
        ShaderProgram.SetMatrix(p.Location("matProjection"), _projection);
        int nl = p.Location("matNormal");
        if (nl >= 0) ShaderProgram.SetMatrix(nl, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        ShaderProgram.SetVector3(p.Location("_WorldSpaceCameraPos"), _cameraPosition);
        ShaderProgram.SetFloat(p.Location("_Time"), Time.GameTime);
        RenderSystem.SetSceneUniforms(p);

        // unit 0 holds white: samplers nobody set read it
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture2D.White.TextureId);
        int unit = 1;
        foreach (var kv in ShaderGlobals.Floats) p.SetFloatProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in ShaderGlobals.Vectors) p.SetVectorProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in ShaderGlobals.Matrices) p.SetMatrixProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in ShaderGlobals.Textures) unit = BindTexture(p, kv.Key, kv.Value, unit);
        foreach (var kv in m.Floats) p.SetFloatProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in m.Vectors) p.SetVectorProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in m.Matrices) p.SetMatrixProperty(p.Location(kv.Key), kv.Value);
        foreach (var kv in m.Textures) unit = BindTexture(p, kv.Key, kv.Value, unit);
        p.ClearLeftoverProperties();
        return unit;
    }

    private static int BindTexture(ShaderProgram p, string name, Texture? texture, int unit)
    {
        int loc = p.Location(name);
        if (loc < 0) return unit;
        if (texture is null || ReferenceEquals(texture, _active))
        {
            // nothing set, or the texture being drawn into (which cannot be read at the same time): white
            p.SetSamplerProperty(loc, 0);
            return unit;
        }
        if (unit >= MaxTextureUnits) return unit;
        uint id = texture.TextureId;
        if (id == 0)
        {
            p.SetSamplerProperty(loc, 0);
            return unit;
        }
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        if (DeviceResources.NearestSampler != 0 && p.SamplesNearest(name))
        {
            GlEntryPoints.BindSampler(unit, DeviceResources.NearestSampler);
            _nearestUnits |= 1 << unit;
        }
        p.SetSamplerProperty(loc, unit);
        return unit + 1;
    }

    private static void Unbind(int units)
    {
        for (int i = 0; _nearestUnits != 0; i++)
        {
            if ((_nearestUnits & (1 << i)) == 0) continue;
            GlEntryPoints.BindSampler(i, 0);
            _nearestUnits &= ~(1 << i);
        }
        for (int i = units - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    /// <summary>Puts back the state raylib's own 2D drawing expects.</summary>
    private static void RestoreState()
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

}
