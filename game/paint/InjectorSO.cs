using Engine;
using Engine.Storage;

/// <summary>A dye injector tool: its nozzles in order and how long it must stay on the jelly before dye flows (and sinks in).</summary>
public sealed class InjectorSO
{
    public const string DefaultAssetPath = "data/paint/injector.json";

    public List<SubInjectorSO> _subInjectors = new();
    public float _injectionDelay = 0.4f;

    public IReadOnlyList<SubInjectorSO> subInjectors => _subInjectors;
    public float injectionDelay => _injectionDelay;

    /// <summary>The shipped tool; a broken file is reported and gives a tool with one plain nozzle.</summary>
    public static InjectorSO loadDefault()
    {
        var so = new InjectorSO();
        try
        {
            DataAssetJson.ApplyFile(Assets.PathOf(DefaultAssetPath), so);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"[InjectorSO::loadDefault] {e.Message}; the injector gets one plain nozzle.");
            so._subInjectors = new() { new SubInjectorSO() };
        }
        return so;
    }
}
