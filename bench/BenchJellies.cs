using Engine;

/// <summary>Soft bodies for the jelly benchmarks: the shipped tuning, and bodies already wobbling.</summary>
public static class BenchJellies
{
    /// <summary>The shipped soft-body tuning (the assets copied beside the benchmarks).</summary>
    public static JellyParametersSO Parameters() =>
        JellyParametersSO.fromFile(Path.Combine(AppContext.BaseDirectory, "assets", "data", "jelly_parameters.json"));

    /// <summary>A jelly going from the initial to the final shape, fixed in place, dropped and stepped 10 frames.</summary>
    public static ElasticMesh Make(Mesh initial, Mesh final, JellyParametersSO parameters)
    {
        var jelly = new GameObject("Jelly").AddComponent<ElasticMesh>();
        jelly._jellyParams = parameters;
        jelly.init(initial, final);
        jelly.setPositionFix(40f);
        jelly.dropEffect(2f, 1.5f);
        for (int i = 0; i < 10; i++) jelly.step(1f / 60f);
        return jelly;
    }
}
