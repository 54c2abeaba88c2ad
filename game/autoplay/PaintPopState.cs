using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The scripted player shoots the balls in the jelly as a person does: once the popper has flown in, it
/// puts the finger down on a ball where it is drawn and, keeping the finger down, sweeps it from ball to
/// ball (the beam follows the finger and bursts what it crosses); now and then it lifts and presses again,
/// until the paint-pop mechanic is ready.
/// </summary>
public sealed class PaintPopState : PaintAutoplayState
{
    public const float SettleSeconds = 0.8f;
    /// <summary>Longest slide of the finger per frame, in pixels.</summary>
    public const float MaxSlidePerFrame = 14f;
    /// <summary>Seconds of one sweep before the finger lifts and presses again.</summary>
    public const float SweepSeconds = 3f;

    private readonly int _afterReady;
    private readonly int _bonus;
    private float _activeFor;
    private float _sweptFor;
    private Vector2 _finger;

    /// <param name="bonusState">Where to go when the bonus painting step plays instead (none: -1).</param>
    public PaintPopState(int stateId, IFSM owner, Context context, int afterReadyState, int bonusState = -1) : base(stateId, owner, context)
    {
        _afterReady = afterReadyState;
        _bonus = bonusState;
    }

    public override void onEnter()
    {
        _activeFor = 0f;
        _sweptFor = 0f;
    }

    public override void onExit() => _context.lift();

    public override void onUpdate()
    {
        var parts = paint;
        var pop = parts?.pop;
        if (parts == null || pop == null || pop.currentState != MechanicState.ACTIVE)
        {
            _activeFor = 0f;
            if (_bonus >= 0 && parts?.bonus is { bonusLevel: true } b && b.currentState == MechanicState.ACTIVE) go(_bonus);
            return;
        }
        if (pop.readyToComplete)
        {
            _context.lift();
            go(_afterReady);
            return;
        }
        _activeFor += Time.DeltaTime;
        if (_activeFor < SettleSeconds) return;

        var from = _context.fingerDown ? _finger : new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (nearestDrawnBall(parts, from) is not { } ball)
        {
            _context.lift();
            return;
        }
        if (!_context.fingerDown || _sweptFor > SweepSeconds)
        {
            if (_context.fingerDown)
            {
                _context.lift(); // a frame up before the next press
                _sweptFor = 0f;
                return;
            }
            _finger = ball;
            _context.down(ball);
            return;
        }
        _sweptFor += Time.DeltaTime;
        var slide = ball - _finger;
        if (slide.Length() > MaxSlidePerFrame) slide = Vector2.Normalize(slide) * MaxSlidePerFrame;
        _finger += slide;
        _context.moveTo(_finger);
    }

    /// <summary>The screen point of the drawn ball on the jelly nearest to a pixel (balls off the screen do not count).</summary>
    private static Vector2? nearestDrawnBall(PaintParts parts, Vector2 near)
    {
        Vector2? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var ball in DrawnBalls.ballsOn(parts.paintBalls))
        {
            if (screenOf(ball.Transform.Position) is not { } at || !AutoPlayer.onScreen(at)) continue;
            float d = Vector2.DistanceSquared(at, near);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }
        return best;
    }
}

/// <summary>What a player sees of the balls: those that rest on the jelly (drawn and not bursting).</summary>
public static class DrawnBalls
{
    public static IEnumerable<PaintParticle> ballsOn(Transform? paintBalls)
    {
        if (paintBalls == null) yield break;
        foreach (var ball in paintBalls.GameObject.GetComponentsInChildren<PaintParticle>())
            if (ball.state == PaintBallParticleState.ON_JELLY) yield return ball;
    }
}
