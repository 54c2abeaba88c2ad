/*
 * Turns the settled scene into a flat list of raw draws and replays it without going back to the
 * scene. The constructor walks the mesh renderers once: Capture freezes a material's program,
 * uniforms, textures and render state into a Draw, Upload adds the mesh's buffers, and the sorted
 * results land in _draws. DrawAll then only reads that list, so a change in the scene shows up
 * only in a newly built instance. Programs and textures are borrowed by id and must outlive the
 * object; the vertex arrays and buffers are its own, and Dispose frees them. All of it needs the
 * window's graphics context.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;
using Color = Engine.Color;
using Mesh = Engine.Mesh;
using Material = Engine.Material;
using Shader = Engine.Shader;

/// <summary>
/// The game camera's draws at rest with the game's own look, replayed bare: every mesh the camera draws
/// (copied once into vertex arrays of its own) with the compiled shader program of its material, the
/// uniform values and textures the engine hands that program (its matrices, the light, the sky colours,
/// the shaders' globals, the material's properties: all worked out once, as they stand in the settled
/// scene) and the material's render state, opaque first, then the sky on what they left uncovered, then
/// the see-through ones. Each frame only sets those values and draws: no scene, no materials, no lookups.
/// </summary>
public sealed unsafe class GameLookDraws : IDisposable
{
    private enum Kind { Float, Int, Vec3, Vec4, Matrix }

    /// <summary>
    /// One value ready to send. Matrix is read only for Kind.Matrix; the other kinds share Value,
    /// with Float and Int taking just its X.
    /// </summary>
    private readonly record struct Uniform(int Location, Kind Kind, Matrix4x4 Matrix, Vector4 Value);

    /// <summary>
    /// Everything one draw call needs. Program and the texture ids belong to the engine; the vertex
    /// array and its buffers belong to this object and stay 0 for the sky, which has no mesh
    /// uploaded.
    /// </summary>
    private sealed class Draw
    {
        public uint Program;
        public uint Vao, VboPos, VboUv, VboNormal, VboColor, Ebo;
        public int IndexCount;
        public CullMode Cull;
        public DepthTest ZTest;
        public bool ZWrite;
        public Engine.BlendMode Blend;
        public Uniform[] Uniforms = [];
        /// <summary>
        /// Texture units start at 1 here, as unit 0 is kept for the white texture; nearest asks for
        /// the nearest sampler to be bound over the texture's own filtering.
        /// </summary>
        public (int unit, uint id, bool nearest)[] Textures = [];
        public bool Fullscreen;
    }

    /// <summary>
    /// Kept in drawing order: DrawAll walks it front to back and does no sorting of its own.
    /// </summary>
    private readonly List<Draw> _draws = new();

    /// <summary>Captures the main camera's draws as the settled scene makes them now.</summary>
    public GameLookDraws()
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the game scene has no camera");
        var view = cam.WorldToCameraMatrix;
        var projection = cam.ProjectionMatrix;
        var opaque = new List<(int queue, Draw draw)>();
        var blended = new List<(double key, Draw draw)>();
        var eye = cam.Transform.Position;
        foreach (var r in EngineObject.FindObjectsByType<MeshRenderer>())
        {
            // The culling mask has one bit per layer: an object on layer 5 is drawn only if bit 1
            // << 5 = 32 is set.
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.SharedMaterial is not { } m || r.Filter?.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            // Capture comes before Upload so that a material without a program is skipped before
            // any buffers are made for it.
            var d = Capture(m, r.Transform.LocalToWorldMatrix, view, projection, fullscreen: false);
            if (d is null) continue;
            Upload(d, mesh);
            // Ascending keys give queue first, then farthest first. In queue 3000, a mesh at
            // squared distance 100 gets 3000e9 - 100 and one at 4 gets 3000e9 - 4, so the farther
            // one is drawn earlier. The factor 1e9 keeps distance from outweighing a step in queue
            // as long as squared distances stay below it.
            if (m.RenderQueue >= 2500) blended.Add((m.RenderQueue * 1e9 - Vector3.DistanceSquared(r.Bounds.Center, eye), d));
            else opaque.Add((m.RenderQueue, d));
        }
        // the order the game's camera draws in: opaque by queue (creation order within one), the sky, then back to front
        _draws.AddRange(opaque.OrderBy(e => e.queue).Select(e => e.draw));
        if (cam.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { } sky && Capture(sky, Matrix4x4.Identity, view, projection, fullscreen: true) is { } s)
            _draws.Add(s);
        _draws.AddRange(blended.OrderBy(e => e.key).Select(e => e.draw));
        MeshCount = opaque.Count + blended.Count;
    }

    /// <summary>The meshes replayed (the sky not counted).</summary>
    public int MeshCount { get; }

    /// <summary>
    /// Works out the draw's values in the order they will be sent. A name set twice stays in the
    /// list twice and the later value wins, so the material's properties, added last, override
    /// globals and built-in values of the same name. Returns null when the shader gives no program.
    /// </summary>
    private static Draw? Capture(Material m, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, bool fullscreen)
    {
        var p = m.Shader.GetProgram(0);
        if (p is null) return null;
        var uniforms = new List<Uniform>();
        void Set(string name, Kind kind, Matrix4x4 matrix = default, Vector4 value = default)
        {
            // A negative location means the program has no such uniform, so nothing is stored and
            // the replay spends no call on it.
            int loc = p.Location(name);
            if (loc >= 0) uniforms.Add(new Uniform(loc, kind, matrix, value));
        }
        // System.Numerics multiplies row vectors from the left, so the model matrix comes first
        // and the projection last.
        Set("mvp", Kind.Matrix, model * view * projection);
        Set("matModel", Kind.Matrix, model);
        Set("matView", Kind.Matrix, view);
        Set("matProjection", Kind.Matrix, projection);
        // The inverse transpose keeps normals perpendicular to the surface under uneven scaling; a
        // model matrix that cannot be inverted, such as one with a zero scale, falls back to the
        // identity.
        Set("matNormal", Kind.Matrix, Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity);
        // The inverse of the view matrix is the camera's own placement, so its translation is the
        // eye position.
        var eye = Matrix4x4.Invert(view, out var camera) ? camera.Translation : Vector3.Zero;
        Set("_WorldSpaceCameraPos", Kind.Vec3, value: new Vector4(eye, 0f));
        // Time is read once here, so anything the shaders animate by it stands still over all
        // replayed frames.
        Set("_Time", Kind.Float, value: new Vector4(Time.GameTime));
        var sun = Light.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(0.3f, 1f, -0.5f)) : sun.DirectionToLight;
        var col = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Set("_LightDir", Kind.Vec3, value: new Vector4(dir, 0f));
        Set("_LightColor", Kind.Vec3, value: new Vector4(col, 0f));
        var a = RenderSettings.AmbientLight;
        Set("_AmbientColor", Kind.Vec3, value: new Vector4(a.R, a.G, a.B, 0f));
        var skyMaterial = RenderSettings.Skybox;
        // Gives null when there is no sky material or no property name, which lets the fixed
        // colours after ?? take over.
        Vector4? SkyColor(string? name) => skyMaterial is not null && name is not null ? skyMaterial.GetVector(name) : null;
        Set("_SkyTopColor", Kind.Vec4, value: SkyColor(RenderSettings.SkyTopColorName) ?? new Vector4(0.8f, 0.9f, 1f, 1f));
        Set("_SkyBottomColor", Kind.Vec4, value: SkyColor(RenderSettings.SkyBottomColorName) ?? new Vector4(1f, 1f, 1f, 1f));
        var textures = new List<(int unit, uint id, bool nearest)>();
        int unit = 1;
        void Texture(string name, Texture? t)
        {
            int loc = p.Location(name);
            if (loc < 0) return;
            uint id = t?.TextureId ?? 0;
            // A missing texture points its sampler at unit 0, where DrawAll binds white, and uses
            // up no unit.
            if (id == 0)
            {
                uniforms.Add(new Uniform(loc, Kind.Int, default, Vector4.Zero));
                return;
            }
            textures.Add((unit, id, p.SamplesNearest(name)));
            uniforms.Add(new Uniform(loc, Kind.Int, default, new Vector4(unit)));
            unit++;
        }
        foreach (var kv in ShaderGlobals.Floats) Set(kv.Key, Kind.Float, value: new Vector4(kv.Value));
        foreach (var kv in ShaderGlobals.Vectors) Set(kv.Key, Kind.Vec4, value: kv.Value);
        foreach (var kv in ShaderGlobals.Matrices) Set(kv.Key, Kind.Matrix, kv.Value);
        foreach (var kv in ShaderGlobals.Textures) Texture(kv.Key, kv.Value);
        foreach (var kv in m.Floats) Set(kv.Key, Kind.Float, value: new Vector4(kv.Value));
        foreach (var kv in m.Vectors) Set(kv.Key, Kind.Vec4, value: kv.Value);
        foreach (var kv in m.Matrices) Set(kv.Key, Kind.Matrix, kv.Value);
        foreach (var kv in m.Textures) Texture(kv.Key, kv.Value);
        if (fullscreen)
        {
            float w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
            Set("_MainTex_TexelSize", Kind.Vec4, value: Vector4.Zero);
            // Size and its reciprocals: a 540x960 target gives (540, 960, 1/540, 1/960). It is
            // fixed at capture, so a resized window needs a new capture.
            Set("_TargetSize", Kind.Vec4, value: new Vector4(w, h, 1f / w, 1f / h));
        }
        return new Draw
        {
            Fullscreen = fullscreen,
            Program = p.Id,
            Cull = m.Cull,
            ZTest = m.ZTest,
            ZWrite = m.ZWrite,
            Blend = m.Blend,
            Uniforms = uniforms.ToArray(),
            Textures = textures.ToArray(),
        };
    }

    /// <summary>
    /// Copies the mesh into static buffers, so later changes to the mesh are not seen. Expects at
    /// least one vertex, which the constructor checks.
    /// </summary>
    private static void Upload(Draw d, Mesh mesh)
    {
        int n = mesh.VertexCount;
        // A stream whose length differs from the vertex count is replaced whole, by zeros for
        // coordinates and normals and by white for colours, so that every attribute has n entries
        // to read.
        var uv = mesh.UV.Length == n ? mesh.UV : new Vector2[n];
        var normals = mesh.Normals.Length == n ? mesh.Normals : new Vector3[n];
        var colors = mesh.Colors.Length == n ? mesh.Colors : Enumerable.Repeat(Color.White, n).ToArray();
        // The indexed draw call reads 16-bit indices, so vertex numbers have to fit in 0 to 65535.
        var indices = mesh.Triangles.Select(i => (ushort)i).ToArray();
        d.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(d.Vao);
        // Each attribute call records the buffer bound at that moment, so it must directly follow
        // its own buffer's load. Slots 0 to 3 are position, texture coordinates, normal and
        // colour.
        fixed (Vector3* q = mesh.Vertices) d.VboPos = Rlgl.LoadVertexBuffer(q, n * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* q = uv) d.VboUv = Rlgl.LoadVertexBuffer(q, n * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* q = normals) d.VboNormal = Rlgl.LoadVertexBuffer(q, n * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        fixed (Color* q = colors) d.VboColor = Rlgl.LoadVertexBuffer(q, n * sizeof(Color), false);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        // Loaded while the vertex array is still bound, because the array remembers its index
        // buffer; DrawAll later binds only the array.
        fixed (ushort* q = indices) d.Ebo = Rlgl.LoadVertexBufferElement(q, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        d.IndexCount = indices.Length;
    }

    /// <summary>Draws them all into the window (its depth cleared to the far plane before).</summary>
    public void DrawAll()
    {
        // Flushes what raylib has batched so far, so it is drawn before these meshes and under its
        // own state.
        Rlgl.DrawRenderBatchActive();
        // unit 0 holds white: samplers nobody set read it
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Engine.Texture2D.White.TextureId);
        foreach (var d in _draws)
        {
            if (d.Fullscreen)
            {
                // the sky: every fragment on the far plane, so it only fills what nothing covers
                Rlgl.DisableBackfaceCulling();
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                GlEntryPoints.DepthRange(1.0, 1.0);
            }
            else
            {
                switch (d.Cull)
                {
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
                // Only Always is told apart; other values just turn the test on and leave the
                // comparison function as it is.
                if (d.ZTest == DepthTest.Always) Rlgl.DisableDepthTest();
                else Rlgl.EnableDepthTest();
                if (d.ZWrite) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
            }
            switch (d.Blend)
            {
                case Engine.BlendMode.Opaque:
                    Rlgl.DisableColorBlend();
                    break;
                case Engine.BlendMode.Additive:
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                    break;
                case Engine.BlendMode.Premultiplied:
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                    break;
                default:
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                    break;
            }
            // The program has to be current before its uniforms are sent, since they go to
            // whichever program is in use.
            Rlgl.EnableShader(d.Program);
            foreach (var u in d.Uniforms) Set(u);
            foreach (var (unit, id, nearest) in d.Textures)
            {
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.EnableTexture(id);
                if (nearest) GlEntryPoints.BindSampler(unit, DeviceResources.NearestSampler);
            }
            if (d.Fullscreen)
            {
                Rlgl.EnableVertexArray(DeviceResources.FullscreenVao);
                Rlgl.DrawVertexArray(0, 3);
                // Back to the full range at once, or the see-through meshes that follow would also
                // land on the far plane.
                GlEntryPoints.DepthRange(0.0, 1.0);
            }
            else
            {
                Rlgl.EnableVertexArray(d.Vao);
                Rlgl.DrawVertexArrayElements(0, d.IndexCount, null);
            }
            Rlgl.DisableVertexArray();
            foreach (var (unit, _, nearest) in d.Textures)
            {
                // A bound sampler overrides the filtering of whatever texture sits on its unit, so
                // leaving it would affect later draws that use the unit.
                if (nearest) GlEntryPoints.BindSampler(unit, 0);
                Rlgl.ActiveTextureSlot(unit);
                Rlgl.DisableTexture();
            }
            Rlgl.DisableShader();
        }
        // the state raylib's own 2D drawing expects
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private static void Set(in Uniform u)
    {
        switch (u.Kind)
        {
            case Kind.Float: ShaderProgram.SetFloat(u.Location, u.Value.X); break;
            case Kind.Int: ShaderProgram.SetInt(u.Location, (int)u.Value.X); break;
            case Kind.Vec3: ShaderProgram.SetVector3(u.Location, new Vector3(u.Value.X, u.Value.Y, u.Value.Z)); break;
            case Kind.Vec4: ShaderProgram.SetVector(u.Location, u.Value); break;
            default: ShaderProgram.SetMatrix(u.Location, u.Matrix); break;
        }
    }

    public void Dispose()
    {
        foreach (var d in _draws)
        {
            // The sky's draw never went through Upload and owns nothing to free.
            if (d.Vao == 0) continue;
            Rlgl.UnloadVertexBuffer(d.VboPos);
            Rlgl.UnloadVertexBuffer(d.VboUv);
            Rlgl.UnloadVertexBuffer(d.VboNormal);
            Rlgl.UnloadVertexBuffer(d.VboColor);
            Rlgl.UnloadVertexBuffer(d.Ebo);
            Rlgl.UnloadVertexArray(d.Vao);
        }
        // With the list empty, a second Dispose frees nothing twice.
        _draws.Clear();
    }
}
