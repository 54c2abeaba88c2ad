using System.Numerics;
using Engine.UI;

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
        selfPlay(position, duration, scaleMultiplier, setText);
    }

    public void selfPlay(string text, Vector2 uiPosition)
    {
        _text = text;
        selfPlay(uiPosition, setText);
    }

    /// <summary>The first text of the effect shows the asset's text.</summary>
    private void setText(VFXComponent effect)
    {
        var label = effect.GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null) label.Value = _text;
    }
}
