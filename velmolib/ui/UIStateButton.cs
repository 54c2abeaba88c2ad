/*
 * Holds a boolean that setState writes to the image and reports to onStateChange. Clicks reach
 * onButtonClick through the subscription made in Awake and removed in OnDestroy, and it calls
 * setState with the opposite value.
 */
using Engine;
using Engine.Audio;
using Engine.UI;

namespace VelmoLib.UI;

/// <summary>A two-state button: each click plays its sound and flips the state, showing the "on" or "off" sprite.</summary>
public class UIStateButton : Behaviour
{
    public Sprite? _on;
    public Sprite? _off;
    public Image? _buttonImage;
    public Button? _button;
    public AudioSource? _audioSource;
    public BasicAudioSO? _basicAudioSO;
    public Action<bool>? onStateChange;
    public bool _state;

    public bool state => _state;

    protected override void Awake()
    {
        if (_button is not null) _button.OnClick += onButtonClick;
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.OnClick -= onButtonClick;
    }

    /// <summary>
    /// The field and sprite change before the callback, so a handler reading state sees the new
    /// value. Setting the same value again still notifies.
    /// </summary>
    public void setState(bool state)
    {
        _state = state;
        if (_buttonImage is not null) _buttonImage.Sprite = state ? _on : _off;
        onStateChange?.Invoke(state);
    }

    public void onButtonClick()
    {
        if (_basicAudioSO is not null && _audioSource is not null) _basicAudioSO.play(_audioSource);
        setState(!_state);
    }
}
