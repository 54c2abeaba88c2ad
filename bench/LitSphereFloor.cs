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
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPos;
        out vec3 worldNormal;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 l = normalize(vec3(0.3, 1.0, -0.5));
            vec3 v = normalize(viewPos - worldPos);
            vec3 h = normalize(l + v);
            float diffuse = max(dot(n, l), 0.0);
            float specular = pow(max(dot(n, h), 0.0), 48.0);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 base = vec3(1.0, 0.36, 0.52);
            finalColor = vec4(base * (0.35 + 0.65 * diffuse) + vec3(specular + 0.3 * rim), 1.0);
        }
        """;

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
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPosLocation = Raylib.GetShaderLocation(_shader, "viewPos");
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
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }
}
