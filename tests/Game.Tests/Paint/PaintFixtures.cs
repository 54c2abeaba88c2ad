using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using GameScenes;

namespace Game.Tests.Paint;

/// <summary>
/// Small pieces for the paint tests: a flat square jelly whose top faces up (the normals can be set per
/// vertex), the level loader that hands it out, particle and box templates made in code, and the game's
/// camera over the plate.
/// </summary>
public static class PaintFixtures
{
    public const float JellyTop = 0.5f;

    /// <summary>
    /// A flat grid of n × n vertices over -half..half in x and z at height <see cref="JellyTop"/>, its
    /// triangles facing up, every normal straight up unless <paramref name="normal"/> says otherwise.
    /// </summary>
    public static Mesh Slab(int n = 9, float half = 1f, Func<Vector3, Vector3>? normal = null)
    {
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(-half + 2f * half * x / (n - 1), JellyTop, -half + 2f * half * z / (n - 1));
        var t = new List<int>();
        for (int z = 0; z + 1 < n; z++)
            for (int x = 0; x + 1 < n; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                foreach (var (p, q, r) in new[] { (a, b, d), (a, d, c) })
                {
                    // front faces (clockwise from outside) point up
                    if (Vector3.Cross(v[q] - v[p], v[r] - v[p]).Y > 0) t.AddRange([p, q, r]);
                    else t.AddRange([p, r, q]);
                }
            }
        var mesh = new Mesh("slab") { Vertices = v, Normals = v.Select(p => normal?.Invoke(p) ?? Vector3.UnitY).ToArray() };
        mesh.Triangles = t.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A jelly on the plate, handed out by a level loader as the game's is. A <paramref name="still"/> one
    /// takes one step (so its vertices know where they want to be) and then no more, so that its shape
    /// changes only by what a test does to it.
    /// </summary>
    public static ElasticMesh Jelly(Mesh? mesh = null, bool still = false)
    {
        mesh ??= Slab();
        var jelly = JellyFixtures.MakeJelly(mesh, mesh);
        var loader = new GameObject("Level Loader").AddComponent<LevelLoader>();
        loader._elasticMesh = jelly;
        if (still)
        {
            jelly.step(TestSupport.EngineTest.Frame);
            jelly.Enabled = false;
        }
        return jelly;
    }


    /// <summary>The game's camera over the plate, tagged as the main camera.</summary>
    public static Camera MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = GameSetBuilder.cameraPosition;
        go.Transform.LookAt(GameSetBuilder.cameraTarget);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = GameSetBuilder.cameraFieldOfView;
        return camera;
    }

    /// <summary>A paint ball: a sphere collider on the particle layer and plain tuning; <paramref name="tune"/> changes it.</summary>
    public static Prefab<PaintParticle> Ball(Action<PaintParticle>? tune = null, string name = "ball") =>
        new(name, parent =>
        {
            var go = new GameObject(name) { Layer = PaintLayers.PAINT_PARTICLE };
            if (parent is not null) go.Transform.SetParent(parent, false);
            go.Transform.LocalScale = new Vector3(0.07f);
            var collider = go.AddComponent<SphereCollider>();
            var renderer = go.AddComponent<MeshRenderer>();
            var p = go.AddComponent<PaintParticle>();
            p._collider = collider;
            p._meshRenderer = renderer;
            p._scaleFactor = new Vector2(1f, 1f);
            p._popScaleDuration = new Vector2(0.1f, 0.1f);
            p._popScaleBy = new Vector2(1.5f, 1.5f);
            tune?.Invoke(p);
            return go;
        });

    /// <summary>A box template with one particle template, a fixed delay between spawns and no spread.</summary>
    public static Prefab<PaintParticleBox> BoxTemplate(Prefab<PaintParticle>? particle = null, float delay = 0.1f, string name = "Box") =>
        new(name, parent =>
        {
            var go = new GameObject(name) { Layer = PaintLayers.PAINT_BOX };
            if (parent is not null) go.Transform.SetParent(parent, false);
            var collider = go.AddComponent<BoxCollider>();
            collider.Size = new Vector3(0.5f);
            var box = go.AddComponent<PaintParticleBox>();
            box._collider = collider;
            box._particlePrefabs = [particle ?? Ball()];
            box._spawnDelay = new Vector2(delay, delay);
            box._spawnRadius = 0f;
            box._randomDirection = 0f;
            return go;
        });

    /// <summary>A box of <see cref="BoxTemplate"/> placed at a point.</summary>
    public static PaintParticleBox Box(Vector3 at, Prefab<PaintParticle>? particle = null, float delay = 0.1f, Action? onSpawn = null)
    {
        var box = BoxTemplate(particle, delay).Instantiate();
        box.init(null, at, Vector3.UnitZ, onSpawn);
        return box;
    }

    /// <summary>Where a world point shows on the screen (pixels, top-left origin).</summary>
    public static Vector2 OnScreen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Moves the level on with the development key until the given mechanic plays (shaping comes first).</summary>
    public static void SkipTo(GameSceneParts game, GameMechanics mechanic)
    {
        var manager = game.flow.manager;
        for (int i = 0; i < 6; i++)
        {
            if (manager.currentMechanicIndex < manager.levelMechanics.Count && manager.levelMechanics[manager.currentMechanicIndex].mechanic == mechanic
                && manager.levelMechanics[manager.currentMechanicIndex].currentState == MechanicState.ACTIVE) return;
            Input.Script!.Tap(Key.Space);
            World.Step(3, TestSupport.EngineTest.Frame);
        }
        Assert.Fail($"{mechanic} never came to play");
    }

    public static List<PaintParticle> Particles() => EngineObject.FindObjectsByType<PaintParticle>();
}
