using System.Numerics;
using Engine;
using Engine.UI;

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

    /// <summary>
    /// Plays the effects for a world point: an effect's interface part is placed over the main camera's view
    /// of the point, relative to the screen's centre (y up). Duration and scale are not used by the base.
    /// </summary>
    public virtual void selfPlay(Vector3 position, float duration, float scaleMultiplier, Action<VFXComponent>? callback)
    {
        Vector2? anchored = null;
        if (Camera.Main is { } cam)
        {
            var s = cam.WorldToScreenPoint(position);
            // screen points count rows from the top; interface positions count up from the bottom
            anchored = new Vector2(s.X - Screen.Width / 2, Screen.Height - s.Y - Screen.Height / 2);
        }
        playAll(callback, anchored);
    }

    /// <summary>Plays the effects with their interface part at the given anchored position.</summary>
    public virtual void selfPlay(Vector2 uiPosition, Action<VFXComponent>? callback) => playAll(callback, uiPosition);

    private void playAll(Action<VFXComponent>? callback, Vector2? anchored)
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
            if (anchored is { } a) placeInterface(e, a);
            v.play();
        }
    }

    /// <summary>The first interface rectangle of the effect that is not its canvas takes the position.</summary>
    private static void placeInterface(GameObject effect, Vector2 anchored)
    {
        foreach (var rect in effect.GetComponentsInChildren<RectTransform>(includeInactive: true))
        {
            if (rect.GameObject.Name == "Canvas") continue;
            rect.AnchoredPosition = anchored;
            return;
        }
    }
}
