using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using GameScenes;

/// <summary>
/// The paint mechanics' game logic in a frame over the shipped jelly, without the fluid step (the dye
/// simulation has no device here, so its stamps cost only their set-up): 60 paint balls riding the jelly
/// while 10 more have burst and release their paint, with and without the soft body's own step.
/// </summary>
[MemoryDiagnoser]
public class PaintBenchmarks
{
    private const float Frame = 1f / 60f;
    private ElasticMesh _jelly = null!;
    private PaintPopMechanic _pop = null!;
    private readonly List<PaintParticle> _balls = new();
    private Prefab<PaintParticle> _ball = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = GameSetBuilder.cameraPosition;
        cam.Transform.LookAt(GameSetBuilder.cameraTarget);
        cam.AddComponent<Camera>().FieldOfView = GameSetBuilder.cameraFieldOfView;

        var meshes = Path.Combine(AppContext.BaseDirectory, "assets", "meshes");
        _jelly = BenchJellies.Make(ObjLoader.Load(Path.Combine(meshes, "dome.obj")), ObjLoader.Load(Path.Combine(meshes, "heart.obj")), BenchJellies.Parameters());
        new GameObject("Level Loader").AddComponent<LevelLoader>()._elasticMesh = _jelly;
        var sim = JellyInjectionSimBuilder.build(settings: new JellyInjectionSettings { _demoMode = false });

        var content = PaintContent.load(Path.Combine(AppContext.BaseDirectory, "assets"));
        _ball = content.particles["ball_red"];
        var paint = PaintBuilder.build(null!, sim, content);
        _pop = paint.pop;
        World.Step(1, Frame);

        for (int i = 0; i < 70; i++) _balls.Add(dropBall(i));
        for (int i = 0; i < 120; i++) World.Step(1, Frame); // all landed and riding
        _pop.setActive(true);
        for (int i = 0; i < 10; i++) _balls[i].pop();
        World.Step(12, Frame); // the ten have burst; their paint runs for the rest of the run
        foreach (var p in _pop.pops) p.lifeTime = float.PositiveInfinity;
        _jelly.dropEffect(2f, 1.5f);
    }

    private PaintParticle dropBall(int i)
    {
        float a = i * 2.4f, r = 0.15f + 0.7f * (i % 10) / 10f;
        var hit = _jelly.raycastMesh(new Ray(new Vector3(r * MathF.Cos(a), 3f, r * MathF.Sin(a)), -Vector3.UnitY))!.Value;
        var ball = _ball.Instantiate();
        ball.Transform.Position = hit + Vector3.UnitY;
        ball.init(new Vector2(90f, 360f));
        ball.dropToJelly(_jelly, _jelly.getClosestVertex(hit)!, hit, 1f, _jelly.positionToUV(hit));
        return ball;
    }

    /// <summary>A whole frame: 60 balls riding the wobbling jelly, 10 bursts stamping their paint, the jelly's step.</summary>
    [Benchmark]
    public void FrameWithJelly()
    {
        _jelly.Enabled = true;
        World.Step(1, Frame);
    }

    /// <summary>The same frame without the soft body's step: the paint logic alone.</summary>
    [Benchmark]
    public void PaintLogicOnly()
    {
        _jelly.Enabled = false;
        World.Step(1, Frame);
    }
}
