using System.Numerics;
using Engine;
using Engine.UI;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using Mesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using Material = Raylib_cs.Material;

/// <summary>
/// The honest floor of a frame at rest: a bare raylib program that replays the draws the game's frame
/// makes, with nothing of the engine around them. The meshes the game's camera draws at rest (ground,
/// plate, jelly, tools) are copied once from a settled game scene into raylib meshes of their own and
/// drawn at the same world matrices through the same view and projection, opaque first, the see-through
/// ones (the jelly) blended after, with one lit shader (diffuse, specular, rim); the interface's visible
/// elements are drawn as filled rectangles at their screen places and colours. No scene graph, no
/// simulation, no interface layout. With the game's look the meshes are drawn instead with the game's
/// own shaders, uniforms and textures and the sky behind them (<see cref="GameLookDraws"/>): what the
/// frame must draw to look as the game does, with nothing else around it.
/// </summary>
public sealed class BareReplayFloor : IFrameScene
{
    private readonly List<(Mesh mesh, Matrix4x4 model, bool blended, CullMode cull)> _draws = new();
    private readonly List<(Rectangle rect, Color color)> _rectangles = new();
    private readonly Shader _shader;
    private Material _material;
    private readonly Matrix4x4 _view, _projection;
    private readonly Vector3 _eye;
    private readonly int _viewPosLocation, _alphaLocation;
    private readonly Color _background;

    // with the game's look: its draws with its own shaders and textures (null: one lit shader for all)
    private readonly GameLookDraws? _look;

    /// <param name="gameLook">
    /// Replay the meshes with the game's own shader programs, uniforms and textures, and its sky behind
    /// them (<see cref="GameLookDraws"/>), instead of one lit shader for all of them.
    /// </param>
    public BareReplayFloor(bool gameLook = false)
    {
        if (gameLook) _look = new GameLookDraws();
        var cam = Camera.Main ?? throw new InvalidOperationException("the game scene has no camera");
        _view = Matrix4x4.Transpose(cam.WorldToCameraMatrix);
        _projection = Matrix4x4.Transpose(cam.ProjectionMatrix);
        _eye = cam.Transform.Position;
        var bg = cam.BackgroundColor;
        _background = new Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        foreach (var r in EngineObject.FindObjectsByType<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (r.SharedMaterial is not { } m || r.Filter?.SharedMesh is not { VertexCount: > 0 } source) continue;
            _draws.Add((Copy(source), Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix), m.RenderQueue >= 2500, m.Cull));
        }
        _draws.Sort((a, b) => a.blended.CompareTo(b.blended));
        foreach (var (r, c) in UISystem.VisibleRectangles())
            _rectangles.Add((new Rectangle(r.X, r.Y, r.Width, r.Height), new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255))));
        _shader = Raylib.LoadShaderFromMemory(LitShader.VertexSource, LitShader.FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPosLocation = Raylib.GetShaderLocation(_shader, "viewPos");
        _alphaLocation = Raylib.GetShaderLocation(_shader, "alpha");
    }

    public string Name => _look is null ? "bare replay, one lit shader" : "bare replay";

    /// <summary>What is replayed: mesh draws (of them blended) and interface rectangles.</summary>
    public (int meshes, int blended, int rectangles) Counts => (_draws.Count, _draws.Count(d => d.blended), _rectangles.Count);

    public void Frame() => Frame(null, null);

    /// <summary>One frame; the marks (if any) are called after the 3D draws and after the rectangles, before the swap.</summary>
    public void Frame(Action? afterMeshes, Action? afterRectangles)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        // the game camera's own view and projection on raylib's matrix stack, put back for the 2D after
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        Raylib.SetShaderValue(_shader, _viewPosLocation, _eye, ShaderUniformDataType.Vec3);
        _look?.DrawAll();
        foreach (var (mesh, model, blended, cull) in _draws)
        {
            if (_look is not null) break;
            // the game's meshes wind clockwise on screen: GL calls their front faces back faces
            if (cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(cull == CullMode.Back ? 0 : 1);
            }
            if (blended)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
            }
            Raylib.SetShaderValue(_shader, _alphaLocation, blended ? 0.85f : 1f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(mesh, _material, model);
        }
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        afterMeshes?.Invoke();
        // the window's 2D projection, as a bare program has it (the game's interface pass set its own)
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        foreach (var (rect, color) in _rectangles) Raylib.DrawRectangleRec(rect, color);
        Rlgl.DrawRenderBatchActive();
        afterRectangles?.Invoke();
        FrameShot.TakeIfAsked();
        Raylib.EndDrawing();
    }

    private static unsafe Mesh Copy(Engine.Mesh source)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var t = source.Triangles;
        if (v.Length > ushort.MaxValue) throw new InvalidOperationException($"'{source.Name}' has more vertices than 16-bit indices reach");
        var mesh = new Mesh(v.Length, t.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var ids = mesh.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            vs[i] = v[i];
            ns[i] = n.Length == v.Length ? n[i] : Vector3.UnitY;
        }
        for (int i = 0; i < t.Length; i++) ids[i] = (ushort)t[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var (mesh, _, _, _) in _draws) Raylib.UnloadMesh(mesh);
        _look?.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
