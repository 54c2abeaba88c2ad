using System.Numerics;
using Engine;
using VelmoLib.AI;

/// <summary>
/// Base of the scripted player's paint states: what they play on (the paint mechanics' pieces) and the
/// finger they play with, moved through the same input path as a person's (press, slide, lift, in pixels
/// from the top left). Each state says which state follows it by id, so any player machine can chain them.
/// </summary>
public abstract class PaintAutoplayState : State
{
    /// <summary>The pieces and the finger the states share.</summary>
    public sealed class Context
    {
        public Func<PaintParts?> paint = () => null;
        public Action<Vector2> press = _ => { };
        public Action<Vector2> moveTo = _ => { };
        public Action release = () => { };
        public bool fingerDown;

        public void down(Vector2 at)
        {
            press(at);
            fingerDown = true;
        }

        public void lift()
        {
            if (fingerDown) release();
            fingerDown = false;
        }

        /// <summary>A finger on the engine's scripted input (tests and the app's scripted player).</summary>
        public static Context onScriptedInput(ScriptedInput input, Func<PaintParts?> paint) => new()
        {
            paint = paint,
            press = input.PointerDownAt,
            moveTo = input.PointerMoveTo,
            release = input.PointerRelease,
        };

        /// <summary>The finger of the game's scripted player, on the paint pieces of its scene.</summary>
        public static Context of(AutoPlayer player)
        {
            PaintParts? found = null;
            return new Context
            {
                paint = () => found is not null && EngineObject.IsAlive(found.drop) ? found : found = inScene(),
                press = player.press,
                moveTo = player.moveTo,
                release = player.release,
            };
        }
    }

    /// <summary>
    /// The play of the paint-drop mechanic for a player machine: pick a box, pour; once ready, on to
    /// <paramref name="nextState"/> (the player's tap on the next button). Ids from <paramref name="firstId"/> on.
    /// </summary>
    public static IReadOnlyList<State> dropPlay(IFSM owner, int firstId, Context context, int nextState) =>
    [
        new PaintPickBoxState(firstId, owner, context, pourState: firstId + 1, afterReadyState: nextState),
        new PaintPourState(firstId + 1, owner, context, pickState: firstId, afterReadyState: nextState),
    ];

    /// <summary>
    /// The play of the paint-pop mechanic: shoot until ready, then on to <paramref name="nextState"/>; should
    /// the bonus painting step be playing instead, paint and tap "Done", then on to <paramref name="afterBonusState"/>.
    /// </summary>
    public static IReadOnlyList<State> popPlay(IFSM owner, int firstId, Context context, int nextState, int afterBonusState) =>
    [
        new PaintPopState(firstId, owner, context, afterReadyState: nextState, bonusState: firstId + 1),
        new PaintBonusState(firstId + 1, owner, context, afterBonusState),
    ];

    /// <summary>The play of the bonus painting step: paint a while, tap "Done", then on to <paramref name="afterDoneState"/>.</summary>
    public static IReadOnlyList<State> bonusPlay(IFSM owner, int firstId, Context context, int afterDoneState) =>
    [
        new PaintBonusState(firstId, owner, context, afterDoneState),
    ];

    /// <summary>
    /// The paint pieces as the scripted player sees them: the paint mechanics in the scene and what they
    /// hold (none without both paint mechanics). The player lives across scenes and looks at whichever is up.
    /// </summary>
    public static PaintParts? inScene()
    {
        var drop = EngineObject.FindFirstObjectByType<PaintDropMechanic>();
        var pop = EngineObject.FindFirstObjectByType<PaintPopMechanic>();
        if (drop == null || pop == null || pop._paintPopper == null) return null;
        var bonus = EngineObject.FindFirstObjectByType<PaintingBonusStep>();
        return new PaintParts
        {
            drop = drop,
            pop = pop,
            popper = pop._paintPopper,
            paintBalls = drop._paintBallsParent!,
            bonus = bonus,
            painting = bonus?._painting,
            injector = bonus?._painting?._injector,
        };
    }

    protected readonly Context _context;

    protected PaintAutoplayState(int stateId, IFSM owner, Context context) : base(stateId, owner) => _context = context;

    protected PaintParts? paint => _context.paint();

    /// <summary>Where a world point shows on the screen; none without a camera or behind it.</summary>
    protected static Vector2? screenOf(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera == null) return null;
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : null;
    }

    protected void go(int stateId) => _owner.switchState(stateId);
}
