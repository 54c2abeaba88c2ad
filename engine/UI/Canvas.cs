using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen-space layer of interface elements. Its children are laid out in reference units of a
/// portrait 1080x1920 screen, scaled so that the whole reference fits the window (the narrower side of a
/// portrait window matches; a landscape window keeps the reference height inside it and gains width).
/// Canvases draw in ascending <see cref="SortOrder"/> (equal orders in the order they were enabled), and
/// presses are tested from the top canvas down.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private int _sortOrder;
    private Vector2 _referenceResolution = DefaultReferenceResolution;

    public Vector2 ReferenceResolution { get => _referenceResolution; set => UISystem.SetLaidOut(ref _referenceResolution, value); }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            UISystem.MarkOrderDirty();
        }
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = UISystem.ScreenSize;
            float rw = ReferenceResolution.X <= 0 ? 1 : ReferenceResolution.X;
            float rh = ReferenceResolution.Y <= 0 ? 1 : ReferenceResolution.Y;
            return MathF.Max(1e-4f, MathF.Min(w / rw, h / rh));
        }
    }

    /// <summary>The canvas's size in reference units: the window divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = UISystem.ScreenSize;
            float s = ScaleFactor;
            return new Vector2(w / s, h / s);
        }
    }

    internal long EnableSerial { get; private set; }

    protected override void OnEnable()
    {
        EnableSerial = UISystem.NextSerial();
        UISystem.Register(this);
    }

    protected override void OnDisable() => UISystem.Unregister(this);
}
