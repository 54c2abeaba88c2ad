/*
 * Makes the fixed objects of the game scene and hands them back in one GameSetParts, which the
 * later builders wire to. The build method creates the camera, the light and the jelly itself, and
 * gets the ground and the plate from Solid, with materials from the small factory methods. The sky
 * and the ambient light go to the static RenderSettings instead of to an object, so they are not
 * among the returned parts. No state is kept between calls: each build makes new objects and new
 * materials.
 */
using System.Numerics;
using Engine;

namespace GameScenes;

/// <summary>
/// Builds the game scene's set as the designers set it up: the portrait camera over the plate, the sun,
/// the sky, the ground, the plate and the jelly (mesh filter, renderer with the jelly material, soft body).
/// The set holds no level: <see cref="LevelFlowBuilder"/> puts each level on the plate.
/// </summary>
public static class GameSetBuilder
{
    /// <summary>
    /// With the target below, the view drops 5.8 over a depth of 7.15, a downward tilt of about 39
    /// degrees. Both have x = 0, so the camera doesn't turn sideways.
    /// </summary>
    public static readonly Vector3 cameraPosition = new(0f, 6.1f, -6.9f);
    public static readonly Vector3 cameraTarget = new(0f, 0.3f, 0.25f);
    public const float cameraFieldOfView = 42f;
    public static readonly Vector3 sunEuler = new(48f, 28f, 0f);

    public static GameSetParts build(Scene scene)
    {
        var parts = new GameSetParts();
        parts.root = new GameObject("Set", scene);

        var camObject = new GameObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = cameraPosition;
        // Must follow the position, because the direction is worked out from where the camera
        // stands.
        camObject.Transform.LookAt(cameraTarget);
        parts.camera = camObject.AddComponent<Camera>();
        parts.camera.FieldOfView = cameraFieldOfView;
        parts.camera.NearClipPlane = 0.1f;
        parts.camera.FarClipPlane = 200f;
        parts.camera.ClearFlags = CameraClearFlags.Skybox;

        var sun = new GameObject("Directional Light", scene);
        sun.Transform.EulerAngles = sunEuler;
        parts.light = sun.AddComponent<Light>();
        parts.light.Color = new Color(1f, 0.97f, 0.92f);
        parts.light.Intensity = 1.05f;
        RenderSettings.AmbientLight = new Color(0.5f, 0.49f, 0.54f);
        RenderSettings.Skybox = defaultSky();

        parts.ground = Solid("Ground", SceneMeshes.ground(), defaultGround(), parts.root.Transform);
        // The plate stays at the root's origin, so the ground lies 0.09 below it.
        parts.ground.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        parts.plate = Solid("Plate", SceneMeshes.plate(), plateMaterial(), parts.root.Transform);
        // Reads the colour back from the plate's material, so the plate has to exist by now.
        JellyLook.seeThroughTo(parts.plate.SharedMaterial!.Color, 0f);

        // Unlike the ground and plate, the jelly is no child of the root, so moving the root
        // leaves it behind. Its mesh filter is left without a mesh here.
        parts.jelly = new GameObject("Jelly", scene);
        parts.jelly.AddComponent<MeshFilter>();
        parts.jellyRenderer = parts.jelly.AddComponent<MeshRenderer>();
        parts.jellyRenderer.SharedMaterial = JellyLook.apply(new Material(ShippedAsset.shader("jelly")) { Name = "Jelly" });
        parts.elasticMesh = parts.jelly.AddComponent<ElasticMesh>();
        // Without a preloaded asset the parameters are loaded here, during the build.
        parts.elasticMesh._jellyParams = Scenes.Preloaded<JellyParametersSO>(GameScenePreload.JellyParametersKey) ?? JellyParametersSO.loadDefault();
        parts.elasticMesh._meshRenderer = parts.jellyRenderer;
        return parts;
    }

    public static Material defaultSky()
    {
        var sky = new Material(ShippedAsset.shader("sky")) { Name = "Sky" };
        sky.SetColor("_TopColor", new Color(0.55f, 0.78f, 1f));
        sky.SetColor("_BottomColor", new Color(1f, 0.93f, 0.9f));
        return sky;
    }

    public static Material defaultGround()
    {
        var ground = new Material(ShippedAsset.shader("ground")) { Name = "Ground", Color = new Color(0.96f, 0.82f, 0.74f) };
        SetLook.groundShadow(ground);
        return ground;
    }

    public static Material plateMaterial()
    {
        var plate = new Material(ShippedAsset.shader("plate")) { Name = "Plate", Color = new Color(0.95f, 0.95f, 0.97f) };
        plate.SetVector("_ShadowCenter", new Vector4(0f, 0f, 0f, 1.25f));
        plate.SetFloat("_ShadowStrength", 0.22f);
        return plate;
    }

    /// <summary>
    /// The object reaches its place through the parent; passing false keeps its local pose, so it
    /// starts at the parent's origin. Returning the renderer gives callers both the transform and
    /// the material.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}
