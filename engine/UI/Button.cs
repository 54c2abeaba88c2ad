namespace Engine.UI;

/// <summary>
/// A push button: a press that starts on it and ends on it clicks it (a press and release inside one frame
/// too). While pressed its target graphic takes the pressed tint and the element shrinks a little; a
/// non-interactable button takes presses (nothing under it reacts) but shows the disabled tint and never
/// clicks. Opacity groups above it with <see cref="CanvasGroup.Interactable"/> off make it non-interactable.
/// </summary>
public sealed class Button : Behaviour
{
    public Graphic? TargetGraphic { get; set; }

    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.86f, 1f);
    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.78f, 0.55f);

    /// <summary>The element's scale while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Called once per click, after the press ended on the button.</summary>
    public event Action? OnClick;

    /// <summary>Whether a press that started on this button is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and under no group that switches interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
            return true;
        }
    }

    /// <summary>Clicks the button as a press would: nothing when it is not interactable or not active.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return false;
        try { OnClick?.Invoke(); }
        catch (Exception e) { Log.Error($"[Button::Click] '{Name}': {e.GetType().Name}: {e.Message}"); }
        return true;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        ApplyLook(1f);
    }

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        float target = IsPressed && IsInteractable ? PressedScale : 1f;
        if (rect is not null)
        {
            // eases towards the target in about a tenth of a second, in real time
            float k = 1f - MathF.Exp(-Time.UnscaledDeltaTime * 30f);
            rect.FeedbackScale += (target - rect.FeedbackScale) * k;
        }
        ApplyLook(target);
    }

    private void ApplyLook(float scale)
    {
        if (TargetGraphic is { } g)
            g.Tint = !IsInteractable ? DisabledTint : IsPressed ? PressedTint : NormalTint;
        if (scale == 1f && GameObjectOrNull?.GetComponent<RectTransform>() is { } r && !IsActiveAndEnabled) r.FeedbackScale = 1f;
    }
}
