using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// The scripted player shoots the balls in the jelly: once the popper has flown in, it slides the finger
/// (down, firing) so that the popper's beam crosses the nearest ball still in the jelly, lifts, and does
/// it again, until the paint-pop mechanic is ready.
/// </summary>
public sealed class PaintPopState : PaintAutoplayState
{
    public const int SlideFrames = 6;
    public const int HoldFrames = 2;
    public const float SettleSeconds = 0.8f;

    private readonly int _afterReady;
    private readonly int _bonus;
    private float _activeFor;
    private int _frame = -1;
    private Vector2 _from;
    private Vector2 _slide;

    /// <param name="bonusState">Where to go when the bonus painting step plays instead (none: -1).</param>
    public PaintPopState(int stateId, IFSM owner, Context context, int afterReadyState, int bonusState = -1) : base(stateId, owner, context)
    {
        _afterReady = afterReadyState;
        _bonus = bonusState;
    }

    public override void onEnter()
    {
        _activeFor = 0f;
        _frame = -1;
    }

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

        if (_frame < 0)
        {
            if (!aim(parts, pop)) return;
            _context.down(_from);
            _frame = 0;
            return;
        }
        _frame++;
        if (_frame <= SlideFrames) _context.moveTo(_from + _slide * _frame / SlideFrames);
        else if (_frame > SlideFrames + HoldFrames)
        {
            _context.lift();
            _frame = -1;
        }
    }

    /// <summary>Plans a stroke from the middle of the screen that carries the beam over the nearest ball (as far as the screen allows).</summary>
    private bool aim(PaintBuilder.Parts parts, PaintPopMechanic pop)
    {
        var beam = parts.popper.Transform.Position;
        PaintParticle? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var ball in pop.jellyParticles)
        {
            if (ball.state != PaintBallParticleState.ON_JELLY) continue;
            var d = ball.Transform.Position - beam;
            float flat = d.X * d.X + d.Z * d.Z;
            if (flat < best)
            {
                best = flat;
                nearest = ball;
            }
        }
        if (nearest == null) return false;
        _from = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        var slide = pop.pointerDeltaFor(nearest.Transform.Position - beam);
        _slide = new Vector2(Math.Clamp(slide.X, -Screen.Width * 0.45f, Screen.Width * 0.45f), Math.Clamp(slide.Y, -Screen.Height * 0.4f, Screen.Height * 0.4f));
        return true;
    }
}
