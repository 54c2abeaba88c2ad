using System.Numerics;

namespace VelmoLib;

/// <summary>An effect asset that also carries a text for its effects.</summary>
public class TextVisualEffectSO : SOVisualEffect
{
    public string _text = "";

    public override void selfPlay(Vector3 position, float duration, float scaleMultiplier, Action<VFXComponent>? callback) =>
        base.selfPlay(position, duration, scaleMultiplier, callback);

    public override void selfPlay(Vector2 uiPosition, Action<VFXComponent>? callback) => base.selfPlay(uiPosition, callback);

    public void selfPlay(string text, Vector3 position, float duration, float scaleMultiplier)
    {
        _text = text;
        selfPlay(position, duration, scaleMultiplier, null);
    }

    public void selfPlay(string text, Vector2 uiPosition)
    {
        _text = text;
        selfPlay(uiPosition, null);
    }
}
