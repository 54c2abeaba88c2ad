using Engine;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>
/// A three-state switch: selected shows the "on" sprite and hides the text, unselected shows the "off"
/// sprite and the text, disabled hides the image and the text and takes no clicks. A click reports the
/// current state again; the owner decides what comes next.
/// </summary>
public class UISwitch : Behaviour
{
    public Sprite? _on;
    public Sprite? _off;
    public Button? _button;
    public Text? _text;
    public Action<UISwitchState>? onStateChange;
    public UISwitchState _state = UISwitchState.Selected;

    public UISwitchState state => _state;

    public Button? button => _button;

    /// <summary>The image the switch shows its sprite on: the button's target graphic.</summary>
    private Image? image => _button?.TargetGraphic as Image;

    protected override void Awake()
    {
        if (_button is not null) _button.OnClick += onSwitchClick;
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.OnClick -= onSwitchClick;
    }

    public void setState(UISwitchState state)
    {
        switch (state)
        {
            case UISwitchState.Disabled:
                if (image is not null) image.Enabled = false;
                if (_button is not null) _button.Interactable = false;
                if (_text is not null) _text.Enabled = false;
                break;
            case UISwitchState.Unselected:
                if (image is not null) { image.Sprite = _off; image.Enabled = true; }
                if (_button is not null) _button.Interactable = true;
                if (_text is not null) _text.Enabled = true;
                break;
            case UISwitchState.Selected:
                if (image is not null) { image.Sprite = _on; image.Enabled = true; }
                if (_button is not null) _button.Interactable = true;
                if (_text is not null) _text.Enabled = false;
                break;
        }
        _state = state;
        onStateChange?.Invoke(state);
    }

    public void onSwitchClick() => setState(_state);
}
