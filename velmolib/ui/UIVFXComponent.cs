/*
 * Computes a local scale once in Start from the screen size divided by the reference resolution,
 * then applies the optional fitter's rate and _initialScale. Z is fixed at 1.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>Sizes a screen-space effect to the screen resolution against a reference resolution.</summary>
public class UIVFXComponent : Behaviour
{
    public Vector3 _initialScale = Vector3.One;
    public UIAspectRatioFitter? _aspectFitter;
    public bool _useCustomRatio;
    public Vector2 _uiVFXReferenceResolution = new(750, 1334);
    public RectTransform? _rectTransform;

    protected override void OnEnable() => _rectTransform = GetComponent<RectTransform>();

    protected override void Start() => onInitialize();

    public virtual void onInitialize() => Transform.LocalScale = scaleFor(Screen.Width, Screen.Height);

    /// <summary>The local scale for a screen of the given size.</summary>
    public Vector3 scaleFor(float w, float h)
    {
        float sx = w / _uiVFXReferenceResolution.X;
        float sy = h / _uiVFXReferenceResolution.Y;
        if (_useCustomRatio)
        {
            // One factor serves both axes. At 1500x1334 the factors are 2 and 1 and the smaller,
            // 1, is used; at 750x2001 the ratio is 0.375, so the larger of 1 and 1.5 is used.
            float s = w / h >= 0.5f ? MathF.Min(sx, sy) : MathF.Max(sx, sy);
            sx = sy = s;
        }
        if (_aspectFitter is not null)
        {
            var r = _aspectFitter.exchangeRate();
            sx *= r.X;
            sy *= r.Y;
        }
        return new Vector3(sx * _initialScale.X, sy * _initialScale.Y, 1f);
    }
}
