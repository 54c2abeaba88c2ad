using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The shaping panel: besides the base panel it shows the target shape's outline, which fades in half a
/// second after the panel appears and fades out when it goes. The outline is a raw image whose colour is
/// the outline material's colour. With a match meter, the ready moment plays on the jelly before the next
/// button slides in.
/// </summary>
public class UIMeshManipulation : UIMechanicPanel
{
    public const float OutlineDelay = 0.5f;
    public const float OutlineFadeDuration = 1f;

    public RawImage? _outlineImage;
    public Engine.Color _initialOutlineColor;
    /// <summary>The match meter; with it, readiness first plays its moment on the jelly, then the next button comes.</summary>
    public UIShapeMatch? _match;

    protected override void Awake()
    {
        base.Awake();
        if (_outlineImage is null) return;
        _initialOutlineColor = _outlineImage.Color;
        _outlineImage.Alpha = 0f;
    }

    public override void show()
    {
        // a ready moment of an earlier shaping never shows this one's button
        Tweens.Kill(this);
        base.show();
        if (_outlineImage is null) return;
        _outlineImage.DOKill();
        _outlineImage.Color = _initialOutlineColor.WithAlpha(0f);
        _outlineImage.DOFade(_initialOutlineColor.A, OutlineFadeDuration).SetDelay(OutlineDelay);
    }

    public override void onReadyToComplete()
    {
        if (_match is null)
        {
            base.onReadyToComplete();
            return;
        }
        _match.celebrate();
        Tweens.DelayedCall(UIShapeMatch.ReadyMomentDuration, () =>
        {
            // the step may have been left meanwhile
            if (state == UIMechanicPanelState.ACTIVE && !IsDestroyed) base.onReadyToComplete();
        }).SetTarget(this);
    }

    public override void hide()
    {
        base.hide();
        if (_outlineImage is null) return;
        _outlineImage.DOKill();
        _outlineImage.DOFade(0f, OutlineFadeDuration);
    }
}
