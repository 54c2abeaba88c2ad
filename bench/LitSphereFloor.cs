using System.Numerics;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The floor a 3D frame of this game is measured against: a bare raylib frame that clears the window and
/// draws one lit sphere (diffuse, specular, rim) as large as the jelly, seen from the game's camera, then
/// swaps. No engine, no scene graph, no simulation.
/// </summary>
public sealed class LitSphereFloor : IFrameScene
{
    private readonly Mesh _mesh;
    private Material _material;
    private readonly Shader _shader;
    private readonly Camera3D _camera;
    private readonly Matrix4x4 _transform;
    private readonly int _viewPosLocation;

    /// <param name="center">Where the sphere sits (the jelly's centre).</param>
    /// <param name="radius">The sphere's radius (half the jelly's width).</param>
    /// <param name="cameraPosition">The game camera's position.</param>
    /// <param name="cameraTarget">The point the game camera looks at.</param>
    /// <param name="fieldOfView">The game camera's vertical field of view in degrees.</param>
    public LitSphereFloor(Vector3 center, float radius, Vector3 cameraPosition, Vector3 cameraTarget, float fieldOfView)
    {
        // about as many vertices as the shipped jelly (4,442)
        _mesh = Raylib.GenMeshSphere(radius, 64, 64);
        _shader = Raylib.LoadShaderFromMemory(LitShader.VertexSource, LitShader.FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPosLocation = Raylib.GetShaderLocation(_shader, "viewPos");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "alpha"), 1f, ShaderUniformDataType.Float);
        _camera = new Camera3D(cameraPosition, cameraTarget, Vector3.UnitY, fieldOfView, CameraProjection.Perspective);
        _transform = Raymath.MatrixTranslate(center.X, center.Y, center.Z);
    }

    public string Name => "lit sphere";

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(255, 236, 228, 255));
        Raylib.SetShaderValue(_shader, _viewPosLocation, _camera.Position, ShaderUniformDataType.Vec3);
        Raylib.BeginMode3D(_camera);
        Raylib.DrawMesh(_mesh, _material, _transform);
        Raylib.EndMode3D();
        FrameShot.TakeIfAsked();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }
}
