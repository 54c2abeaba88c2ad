using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// An opacity group: its <see cref="Alpha"/> multiplies the alpha of every element below it (groups
/// nest and multiply). A group can switch off presses below it (<see cref="BlocksRaycasts"/>) or make the
/// buttons below it non-interactable. Elements whose group alpha is 0 take no press: what cannot be seen
/// cannot be touched.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => UISystem.SetLaidOut(ref _alpha, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether elements below it can be hit by presses at all.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => UISystem.SetLaidOut(ref _blocksRaycasts, value); }

    /// <summary>Whether buttons below it react to presses (false: they still take the press, but never click).</summary>
    public bool Interactable { get; set; } = true;

    protected override void OnEnable() => UISystem.InvalidateLayout();

    protected override void OnDisable() => UISystem.InvalidateLayout();

    internal override void DestroyedByEngine() => UISystem.InvalidateLayout();
}
