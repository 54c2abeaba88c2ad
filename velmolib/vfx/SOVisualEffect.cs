using System.Numerics;
using Engine;

namespace VelmoLib;

/// <summary>
/// A data asset that plays a set of effects: for every template of <see cref="statusEffects"/> it takes an
/// effect of the template's type from the factory of <see cref="_factoryType"/>, hands it to the caller's
/// callback and plays it.
/// </summary>
public class SOVisualEffect : BaseScriptableObject
{
    public const string MissingComponent = "[SOVisualEffect::selfPlay] VFX does not have VFXComponent! Add one.";

    public FactoryType _factoryType = FactoryType.VFX;
    /// <summary>Template objects, each carrying a <see cref="VFXComponent"/> on itself or a child (only their types are read).</summary>
    public GameObject[] statusEffects = Array.Empty<GameObject>();
    public IFactory? _VFXFactory;

    /// <summary>Plays the effects for a world point; duration and scale are not used by the base.</summary>
    public virtual void selfPlay(Vector3 position, float duration, float scaleMultiplier, Action<VFXComponent>? callback) =>
        playAll(callback);

    /// <summary>Plays the effects for a screen-space point.</summary>
    public virtual void selfPlay(Vector2 uiPosition, Action<VFXComponent>? callback) => playAll(callback);

    private void playAll(Action<VFXComponent>? callback)
    {
        var producer = FactoryProducer.instance ?? throw new InvalidOperationException("[SOVisualEffect::selfPlay] There is no FactoryProducer in the scene.");
        _VFXFactory = producer.getFactory(_factoryType);
        foreach (var template in statusEffects)
        {
            var c = EngineObject.IsAlive(template) ? template.GetComponentInChildren<IPooledObject>(includeInactive: true) : null;
            if (c is null)
            {
                // that template cannot be played; the others still are
                Log.Error(MissingComponent);
                continue;
            }
            var e = _VFXFactory.getEntity(c.entityType);
            var v = e.GetComponentInChildren<VFXComponent>(includeInactive: true);
            if (v is null)
            {
                Log.Error(MissingComponent);
                continue;
            }
            callback?.Invoke(v);
            v.play();
        }
    }
}
