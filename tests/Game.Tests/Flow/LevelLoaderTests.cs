/*
 * Tests LevelLoader: how it picks the current level, announces it, dresses the scene and drops the
 * jelly. The constructor builds the scene by hand, with a data manager holding one level, a jelly,
 * ground, camera, camera pose and dye simulation, and enables the loader last. Loading does most
 * of its work inside the call, so many checks need no frames. The fall and the clearing of the dye
 * come later and are checked by stepping time.
 */
using System.Numerics;
using Engine;
using Game.Tests.Jelly;
using TestSupport;
using VelmoLib;

namespace Game.Tests.Flow;

public class LevelLoaderTests : EngineTest
{
    private readonly LevelLoader _loader;
    private readonly JellyInjectionSim _dye;
    private readonly ElasticMesh _jelly;
    private readonly MeshRenderer _ground;
    private readonly Camera _camera;
    private readonly Transform _cameraPose;
    private readonly GameDataManager _data;
    private readonly LevelDataSO _level;
    private readonly Material _levelSky = new(Shader.Find("sky")!) { Name = "level sky" };
    private readonly Material _levelGround = new(Shader.Find("unlit")!) { Name = "level ground" };

    public LevelLoaderTests()
    {
        // The record says level 8, which is announced as index 7. The list receives its single
        // level further down, and that level is the one loaded for this index.
        _data = PersistenceSetup.addGameDataManager(Scenes.ActiveScene, Array.Empty<LevelDataSO>(), new DataSO { level = 8 });
        GameAudio.install(new DataSO { sound = true });

        var box = JellyFixtures.Box(new Vector3(-1, 0, -1), new Vector3(1, 1, 1));
        _jelly = JellyFixtures.MakeJelly(box, box.Clone());
        var jellyRenderer = _jelly.GameObject.AddComponent<MeshRenderer>();
        _level = new LevelDataSO { name = "test level", _initialMesh = box, _finalMesh = box, _skyboxMaterial = _levelSky, _groundMaterial = _levelGround };
        _data._levels.Add(_level);

        _ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        _camera.GameObject.Tag = "MainCamera";
        _cameraPose = new GameObject("Camera pose").Transform;
        _cameraPose.Position = new Vector3(0, 7, -8);
        _cameraPose.EulerAngles = new Vector3(35, 0, 0);

        var loaderGo = new GameObject("LevelLoader");
        // Kept inactive while the references are filled in, so the loader's enable and start code
        // finds them set.
        loaderGo.SetActive(false);
        _loader = loaderGo.AddComponent<LevelLoader>();
        _loader._jellyMesh = jellyRenderer;
        _loader._elasticMesh = _jelly;
        _loader._ground = _ground;
        _loader._defaultCameraPos = _cameraPose;
        // Fall time follows from height and gravity as sqrt(2 * 4.905 / 9.81) = 1 s, which keeps
        // the timings in the fall test simple.
        _loader._jellyStartY = 9.81f / 2f; // half the gravity: a fall of exactly one second
        _loader._jellyDropAnimationDelay = 0.25f;
        _loader._injectionSim = _dye = JellyInjectionSimBuilder.build(Scenes.ActiveScene);
        loaderGo.SetActive(true);
        Frames(1);
    }

    [Fact]
    public void The_level_is_announced_before_the_sky_ground_and_camera_are_set_and_before_the_fall()
    {
        var seen = new List<string>();
        // The text is built inside the handler, so it freezes the scene as listeners see it: the
        // jelly is already raised to its start height, while sky, ground and camera are untouched.
        // The same properties are read again after the call returns.
        _loader.addListener(Events.LEVEL_LOADED, (_, e) => seen.Add(
            $"loaded {e.data}; sky {RenderSettings.Skybox?.Name ?? "none"}; ground {_ground.SharedMaterial?.Name ?? "none"}; " +
            $"camera at start {_camera.Transform.Position == Vector3.Zero}; jelly y {_jelly.Transform.Position.Y:0.###}"));
        _loader.loadCurrentLevel();
        Assert.Equal(new[] { "loaded 7; sky none; ground none; camera at start True; jelly y 4.905" }, seen);
        Assert.Same(_levelSky, RenderSettings.Skybox);
        Assert.Same(_levelGround, _ground.SharedMaterial);
        Assert.Equal(_cameraPose.Position, _camera.Transform.Position);
        Assert.True(Quat.Angle(_cameraPose.Rotation, _camera.Transform.Rotation) < 0.01f);
        Assert.Same(_level, _loader.currentLevelData);
    }

    [Fact]
    public void The_jelly_falls_for_one_second_after_the_delay_accelerating_then_wobbles_and_thuds()
    {
        Assert.Equal(1f, _loader.fallTime(), 4);
        _loader.loadCurrentLevel();
        var landing = JellyAudioManager.instance!._dropEffect!;
        Seconds(0.25f);
        Assert.Equal(4.905f, _jelly.Transform.Position.Y, 2); // still waiting
        // Half of the one-second fall. A quarter of the height is covered, so y should be near
        // 4.905 * 0.75 = 3.68. The speed there is about 4.9 units per second, or 0.08 per frame,
        // so the 0.15 margin allows nearly two frames of drift.
        Seconds(0.5f);
        float halfway = _jelly.Transform.Position.Y;
        Assert.InRange(halfway, 4.905f * 0.75f - 0.15f, 4.905f * 0.75f + 0.15f); // in-quad: a quarter of the way at half time
        Assert.False(landing.IsPlaying);
        // No vertex moves by itself during the fall; the wobble starts with the landing.
        Assert.All(_jelly.vertices, v => Assert.Equal(Vector3.Zero, v.speed));
        Seconds(0.5f);
        Assert.Equal(Vector3.Zero, _jelly.Transform.Position);
        Assert.True(landing.IsPlaying);
        Assert.Contains(_jelly.vertices, v => v.speed != Vector3.Zero);
    }

    [Fact]
    public void Loading_again_leaves_exactly_one_container_named_after_the_new_index()
    {
        _loader.loadLevel(_level, 3);
        _loader.loadLevel(_level, 4);
        // No frame passes between the two loads, so the first container must leave the children
        // within the second call.
        var containers = _loader.Transform.Children.Select(c => c.GameObject.Name).ToArray();
        Assert.Equal(new[] { "Level4" }, containers);
        Assert.Same(_loader.currentLevelParent, _loader.Transform.Children[0].GameObject);
    }

    [Fact]
    public void Every_mechanic_is_initialised_in_order_before_the_first_is_activated()
    {
        var order = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var m = new GameObject("m" + i).AddComponent<LevelCycleTests.TestMechanic>();
            // Raised beforehand so that the reset to False by initialisation is visible.
            m.readyToComplete = true;
            _loader._mechanics.Add(m);
        }
        _loader.addListener(Events.LEVEL_LOADED, (_, _) =>
            order.Add(string.Join(",", _loader._mechanics.Select(m => $"{m.readyToComplete}/{((LevelCycleTests.TestMechanic)m).activations.Count}"))));
        _loader.loadCurrentLevel();
        // One entry covers both mechanics at the time of the announcement: each has its ready flag
        // cleared and has had exactly one setActive call.
        Assert.Equal(new[] { "False/1,False/1" }, order);
    }

    [Fact]
    public void The_dye_is_cleared_to_the_levels_colour_on_the_next_tick_not_during_the_load()
    {
        // A marker value that survives the load and is replaced in the next frame, which dates the
        // clearing without looking at any pixels.
        _dye.currentVelocityDisposition = -1f; // clearing starts the injection, which resets this
        _loader.loadCurrentLevel();
        Assert.Equal(-1f, _dye.currentVelocityDisposition);
        Frames(1);
        Assert.Equal(_dye.Settings.velocityDissipation, _dye.currentVelocityDisposition);
    }
}
