using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The shaping panel: besides the base panel it shows the target shape's outline, which fades in half a
/// second after the panel appears and fades out when it goes. The outline is a raw image whose colour is
/// the outline material's colour.
/// </summary>
public class UIMeshManipulation : UIMechanicPanel
{
    public const float OutlineDelay = 0.5f;
    public const float OutlineFadeDuration = 1f;

    public RawImage? _outlineImage;
    public Engine.Color _initialOutlineColor;

    protected override void Awake()
    {
        base.Awake();
        if (_outlineImage is null) return;
        _initialOutlineColor = _outlineImage.Color;
        _outlineImage.Alpha = 0f;
    }

    public override void show()
    {
        base.show();
        if (_outlineImage is null) return;
        _outlineImage.DOKill();
        _outlineImage.Color = _initialOutlineColor.WithAlpha(0f);
        _outlineImage.DOFade(_initialOutlineColor.A, OutlineFadeDuration).SetDelay(OutlineDelay);
    }

    public override void hide()
    {
        base.hide();
        if (_outlineImage is null) return;
        _outlineImage.DOKill();
        _outlineImage.DOFade(0f, OutlineFadeDuration);
    }
}
