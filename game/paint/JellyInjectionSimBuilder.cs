using System.Numerics;
using Engine;

/// <summary>
/// Sets up the dye simulation as the designers arrange it in the game scene: the simulation object with
/// its settings, shaders and materials, and under it the stamp space, a 10 × 10 square (x and z, centred
/// on its origin) that the stamp camera sees from above, so a stamp placed for texture coordinate (u, v)
/// lands on texel (u, v) of the textures. The stamp object carries the default stamp shape, a flat disc
/// one unit across; nothing here is drawn by the scene's cameras.
/// </summary>
public static class JellyInjectionSimBuilder
{
    public const string simulationShaderName = "navier_stokes";
    public const string stampShaderName = "object_velocity";
    public const string outputShaderName = "fluid_output";

    /// <summary>Height of the stamp camera over the stamp space (it sees stamps within ± its clip range).</summary>
    public const float stampCameraHeight = 5f;

    /// <summary>
    /// Makes the simulation object (in <paramref name="scene"/>, under <paramref name="parent"/> when given)
    /// with <paramref name="settings"/>, else the game's settings asset. The component starts with the
    /// object's first frame.
    /// </summary>
    public static JellyInjectionSim build(Scene? scene = null, JellyInjectionSettings? settings = null, Transform? parent = null)
    {
        var root = new GameObject("JellyInjectionSim", scene);
        if (parent is not null) root.Transform.SetParent(parent, false);

        var space = new GameObject("StampSpace", scene);
        space.Transform.SetParent(root.Transform, false);

        var stamp = new GameObject("Stamp", scene);
        stamp.Transform.SetParent(space.Transform, false);
        stamp.AddComponent<MeshFilter>().SharedMesh = stampDisc();

        var camObject = new GameObject("StampCamera", scene);
        camObject.Transform.SetParent(space.Transform, false);
        camObject.Transform.LocalPosition = new Vector3(0f, stampCameraHeight, 0f);
        camObject.Transform.LocalRotation = stampCameraRotation;
        var cam = camObject.AddComponent<Camera>();
        cam.Enabled = false;
        cam.Orthographic = true;
        cam.OrthographicSize = JellyInjectionSim.stampSpaceSize / 2f;
        // the stamp transform uses the camera node's own frame (forward = +z), so the depth range is
        // taken on both sides of the camera
        cam.NearClipPlane = -100f;
        cam.FarClipPlane = 100f;
        cam.ClearFlags = CameraClearFlags.Nothing;

        var sim = root.AddComponent<JellyInjectionSim>();
        sim.Settings = settings ?? JellyInjectionSettings.loadDefault();
        sim.NavierStokesSimShader = ShippedAsset.shader(simulationShaderName);
        sim.CustomVelocityRenderer = cam;
        sim.ObjectToDraw = stamp;
        sim.ObjectVelocityMaterial = new Material(ShippedAsset.shader(stampShaderName))
        {
            Name = "ObjectVelocity",
            Blend = BlendMode.Premultiplied,
            Cull = CullMode.Off,
            ZTest = DepthTest.Always,
            ZWrite = false,
        };
        sim.outputMaterial = new Material(ShippedAsset.shader(outputShaderName)) { Name = "FluidOutput" };
        return sim;
    }

    /// <summary>
    /// The stamp camera looks down on the stamp space (forward = -y) with its right along -x and its up
    /// along -z, which is how texture coordinates run there (u along -x, v along -z).
    /// </summary>
    public static Quaternion stampCameraRotation => Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        -1f, 0f, 0f, 0f,
        0f, 0f, -1f, 0f,
        0f, -1f, 0f, 0f,
        0f, 0f, 0f, 1f));

    /// <summary>The default stamp: a flat disc of diameter 1 in the x-z plane (a fan of triangles round its centre).</summary>
    public static Mesh stampDisc(int segments = 48)
    {
        var vertices = new Vector3[segments + 1];
        var uv = new Vector2[segments + 1];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            vertices[i + 1] = new Vector3(0.5f * MathF.Cos(a), 0f, 0.5f * MathF.Sin(a));
            uv[i + 1] = new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
        }
        var triangles = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % segments;
            triangles[i * 3 + 2] = 1 + i;
        }
        var mesh = new Mesh("StampDisc") { Vertices = vertices, UV = uv };
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Radius (in stamp units) out to which the default stamp's soft edge fades to nothing.</summary>
    public const float stampHaloRadius = 0.75f;

    private static Mesh? _softStamp;

    /// <summary>The soft stamp (<see cref="softStampDisc"/>) made once and shared: what a burst's dye is stamped with when its ball names no shape of its own.</summary>
    public static Mesh softStamp => _softStamp ??= softStampDisc();

    /// <summary>
    /// A soft stamp: a flat disc of diameter 1 in the x-z plane that covers fully, ringed by an edge out to
    /// <see cref="stampHaloRadius"/> whose cover (the vertex alpha) falls smoothly to nothing, so that dye
    /// or motion stamped with it blends into what is around it instead of ending in a hard edge.
    /// </summary>
    public static Mesh softStampDisc(int segments = 48)
    {
        // rings of (radius, cover): the full disc, then the fading edge in steps that follow a smooth curve
        var rings = new List<(float r, float a)> { (0.5f, 1f) };
        const int haloSteps = 4;
        for (int k = 1; k <= haloSteps; k++)
        {
            float t = k / (float)haloSteps;
            float fade = 1f - t * t * (3f - 2f * t);
            rings.Add((0.5f + (stampHaloRadius - 0.5f) * t, fade));
        }
        int perRing = segments;
        var vertices = new Vector3[1 + rings.Count * perRing];
        var uv = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        vertices[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        colors[0] = Color.White;
        for (int ring = 0; ring < rings.Count; ring++)
            for (int i = 0; i < perRing; i++)
            {
                float a = i * MathF.Tau / perRing;
                var (r, cover) = rings[ring];
                int at = 1 + ring * perRing + i;
                vertices[at] = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                uv[at] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
                colors[at] = new Color(1f, 1f, 1f, cover);
            }
        var triangles = new List<int>(perRing * 3 * (1 + 2 * (rings.Count - 1)));
        for (int i = 0; i < perRing; i++)
        {
            triangles.Add(0);
            triangles.Add(1 + (i + 1) % perRing);
            triangles.Add(1 + i);
        }
        for (int ring = 0; ring + 1 < rings.Count; ring++)
            for (int i = 0; i < perRing; i++)
            {
                int a = 1 + ring * perRing + i, b = 1 + ring * perRing + (i + 1) % perRing;
                int c = a + perRing, d = b + perRing;
                triangles.AddRange([a, b, d]);
                triangles.AddRange([a, d, c]);
            }
        var mesh = new Mesh("SoftStampDisc") { Vertices = vertices, UV = uv, Colors = colors };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
