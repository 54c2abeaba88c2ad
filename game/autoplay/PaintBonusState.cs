using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib.AI;

/// <summary>
/// The scripted player's bonus painting: it holds the injector on the jelly and slides it round for a
/// while, lifts, then taps the "Done" button where it is drawn.
/// </summary>
public sealed class PaintBonusState : PaintAutoplayState
{
    public const float PaintSeconds = 2.5f;

    private readonly int _afterDone;
    private float _time;
    private bool _tapping;

    public PaintBonusState(int stateId, IFSM owner, Context context, int afterDoneState) : base(stateId, owner, context) =>
        _afterDone = afterDoneState;

    public override void onEnter()
    {
        _time = 0f;
        _tapping = false;
    }

    public override void onUpdate()
    {
        var bonus = paint?.bonus;
        if (bonus == null || bonus.currentState != MechanicState.ACTIVE || !bonus.bonusLevel)
        {
            _context.lift();
            go(_afterDone);
            return;
        }
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (_time == 0f) _context.down(centre);
        _time += Time.DeltaTime;
        if (_time < PaintSeconds)
        {
            float a = _time * 2.5f;
            _context.moveTo(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Screen.Width * 0.1f));
            return;
        }
        if (_context.fingerDown)
        {
            // the finger comes up from the jelly, or from the button it has just pressed
            _context.lift();
            if (_tapping) go(_afterDone);
            return;
        }
        var done = bonus._panel?.GetComponentsInChildren<Button>().FirstOrDefault();
        var rect = done?.GetComponent<RectTransform>();
        if (rect == null || !done!.GameObject.ActiveInHierarchy) return;
        _context.down(rect.ScreenRect.Center);
        _tapping = true;
    }
}
