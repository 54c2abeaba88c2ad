/*
 * Runs on enable: it takes the sprite from a button's target image, or else from the object's own
 * image, and fit trims the side that is too long for it. The fraction left of that side is stored
 * in _exchangeRate, which UIVFXComponent multiplies into its scale; it starts at (1, 1).
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>
/// Shrinks a widget in one direction to its sprite's aspect ratio, keeping its anchors, and tells others
/// by how much through <see cref="exchangeRate"/>.
/// </summary>
public class UIAspectRatioFitter : Behaviour
{
    public RectTransform? _rectTransform;
    public Texture? _texture;
    public Vector4 _textureRect;
    public float textureAspectRatio;
    public float rectAspectRatio;
    public Vector2 _exchangeRate = Vector2.One;

    public Vector2 exchangeRate() => _exchangeRate;

    protected override void OnEnable()
    {
        _rectTransform = GetComponent<RectTransform>();
        var image = GetComponent<Button>() is { TargetGraphic: Image bi } ? bi : GetComponent<Image>();
        if (image is null || _rectTransform is null)
        {
            Log.Warning("[UIAspectRatioFitter::Start] image is not active: " + Name);
            return;
        }
        if (image.Sprite is not { } sprite) return;
        _textureRect = sprite.Rect;
        fit();
    }

    private void fit()
    {
        var rect = _rectTransform!;
        var size = rect.Size;
        if (_textureRect.W <= 0 || size.Y <= 0) return;
        textureAspectRatio = _textureRect.Z / _textureRect.W;
        rectAspectRatio = size.X / size.Y;
        // A rectangle that was already fitted stops here when enabled again, so the rate stored by
        // the earlier fit survives.
        if (MathF.Abs(textureAspectRatio - rectAspectRatio) < 0.01f) return;
        // Too wide: a 200x100 rectangle with a square sprite gets target 100, rate X 0.5 and loses
        // 100 of width.
        if (textureAspectRatio < rectAspectRatio)
        {
            float target = size.Y * textureAspectRatio;
            _exchangeRate.X = target / size.X;
            rect.SizeDelta -= new Vector2(size.X - target, 0);
        }
        else
        {
            float target = size.X / textureAspectRatio;
            _exchangeRate.Y = target / size.Y;
            rect.SizeDelta -= new Vector2(0, size.Y - target);
        }
    }
}
