using System.Numerics;
using Engine;
using Engine.Templates;
using VelmoLib;

/// <summary>
/// The paint's pooled effects: a burst or a splash in a paint colour, handed out by the scene's effect
/// factory (and so by its object pool, which makes a new one only when every earlier one is still
/// playing). Without an effect factory in the scene nothing is shown.
/// </summary>
public static class PaintEffects
{
    public const string BurstTemplate = "templates/paint_burst.json";
    public const string SplashTemplate = "templates/paint_splash.json";
    public const string PressTemplate = "templates/press_puff.json";
    public const string PourTemplate = "templates/pour_sprinkle.json";
    public const string TapTemplate = "templates/tap_splash.json";
    public const string FinaleTemplate = "templates/finale_burst.json";

    private static readonly (VFXType type, string path)[] templates =
    [
        (VFXType.PaintBurst, BurstTemplate), (VFXType.PaintSplash, SplashTemplate), (VFXType.PressPuff, PressTemplate),
        (VFXType.PourSprinkle, PourTemplate), (VFXType.TapSplash, TapTemplate), (VFXType.FinaleBurst, FinaleTemplate),
    ];

    /// <summary>
    /// Plays the effect of that type at a world point in the colour (its drops a little lighter to a
    /// little darker; its systems named "Glint…" keep their own colours).
    /// </summary>
    public static ParticleVFX? play(VFXType type, Vector3 position, Color color)
    {
        var producer = FactoryProducer.instance;
        if (producer == null || ObjectPool.instance == null) return null;
        IFactory factory;
        try
        {
            factory = producer.getFactory(FactoryType.VFX);
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
        // a template left out when the scene was built (its file was named then) is a missing picture, never a stop
        if (_leftOut.Contains(type)) return null;
        GameObject entity;
        try
        {
            entity = factory.getEntity((int)type);
        }
        catch (KeyNotFoundException e)
        {
            if (_leftOut.Add(type)) Log.Warning($"[PaintEffects::play] {e.Message} The {type} effect is not shown.");
            return null;
        }
        var effect = entity.GetComponent<ParticleVFX>();
        if (effect == null) return null;
        effect.Transform.Position = position;
        foreach (var system in effect.systems)
        {
            // glints keep their own light colours; the drops take the paint's
            if (system.GameObject.Name.StartsWith("Glint", StringComparison.Ordinal)) continue;
            system.StartColor = Color.Lerp(color, Color.White, 0.25f);
            system.StartColorB = Color.Lerp(color, Color.Black, 0.15f);
        }
        effect.play();
        return effect;
    }

    // the effect types without a template: left out at the install (the loader said why) or found missing once
    private static readonly HashSet<VFXType> _leftOut = new();

    static PaintEffects() => World.Resetting += _leftOut.Clear;

    /// <summary>
    /// The scene's effect pieces for the paint: the object pool, the effect factory with the burst and
    /// splash templates, and the factory registry; pieces the scene already has are reused, and a
    /// template that cannot be loaded, or has no effect on its root, is left out (its loader names the
    /// file and the field in one line) and is simply not shown.
    /// </summary>
    public static VFXFactory install(Scene? scene)
    {
        var go = new GameObject("Paint Effects", scene);
        go.SetActive(false);
        if (ObjectPool.instance == null) go.AddComponent<ObjectPool>();
        var factory = EngineObject.FindFirstObjectByType<VFXFactory>() ?? go.AddComponent<VFXFactory>();
        var entries = factory._vfxData.ToList();
        foreach (var (type, path) in templates)
        {
            if (TemplateLoader.Load<ParticleVFX>(path) is not null && TemplateLoader.Load(path) is { } template)
            {
                entries.Add(new VFXFactoryEntity(type, template));
                _leftOut.Remove(type);
            }
            else if (!entries.Any(e => e.type == type)) _leftOut.Add(type);
        }
        factory._vfxData = entries.ToArray();
        var producer = FactoryProducer.instance ?? go.AddComponent<FactoryProducer>();
        if (!producer._factories.Any(f => f.type == FactoryType.VFX))
            producer._factories = producer._factories.Append(new FactoryItem(FactoryType.VFX, factory.GameObject)).ToArray();
        go.SetActive(true);
        // the level's effects are made now, under the scene build's cover, not in the middle of play
        foreach (var (type, _) in templates)
            if (!_leftOut.Contains(type)) factory.prepareAhead(type);
        return factory;
    }
}
