using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The button that moves on to the next mechanic: it slides in from the right when its panel's mechanic is
/// ready, and a press sends "NEXT_MECHANIC_PRESSED" once and takes it away again. Each entry starts one
/// slide distance right of the resting place.
/// </summary>
public class UINextMechanicButton : Behaviour
{
    public const float MoveDuration = 0.5f;

    public Button? _button;
    public float _showAnimationMoveDistance = 300f;
    public Vector3 _initialPosition;

    public Button? button => _button;

    protected override void Awake()
    {
        _initialPosition = Transform.LocalPosition;
        if (_button is null) return;
        _button.OnClick += onClick;
        _button.Interactable = false;
        _button.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_button is not null) _button.OnClick -= onClick;
    }

    public void show()
    {
        if (_button is null) return;
        _button.GameObject.SetActive(true);
        _button.Interactable = true;
        Transform.DOKill();
        // every entry starts one slide right of the resting place (not a further slide from where the last
        // exit left it), so the layout can keep the whole entry inside the window
        Transform.LocalPosition = _initialPosition + new Vector3(_showAnimationMoveDistance, 0, 0);
        Transform.DOLocalMove(_initialPosition, MoveDuration);
    }

    public void hide()
    {
        if (_button is null) return;
        _button.Interactable = false;
        _button.GameObject.SetActive(false);
        Transform.DOKill();
        Transform.DOLocalMove(_initialPosition + new Vector3(_showAnimationMoveDistance, 0, 0), MoveDuration);
    }

    public void onClick()
    {
        this.dispatchEvent(Events.NEXT_MECHANIC_PRESSED, 0, false);
        hide();
    }
}
