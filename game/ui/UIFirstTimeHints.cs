using System.Numerics;
using Engine;
using Engine.UI;
using VelmoLib;

/// <summary>
/// The first time the player meets a step, an animated hand shows its gesture over the things drawn on
/// the screen: it taps a tool on the rack and then presses the jelly and sweeps it (shaping), takes a box and holds it
/// over the jelly (pouring), holds the popper on the jelly and sweeps it across (popping), holds the dye
/// injector in the jelly and moves it about (bonus painting), taps the jelly (tap-tap). It goes as soon
/// as the player makes the gesture — a tool pressed and swept over the jelly, the first candy pours, the first ball pops,
/// the injector paints, the first tap lands — and that gesture is then learnt for good
/// (<see cref="LearntHints"/>). The hand is only drawn: it takes no press, so it never stands in the way,
/// and it draws no random numbers, so it changes nothing of what the game does.
/// </summary>
public class UIFirstTimeHints : Behaviour
{
    /// <summary>How long a step plays before its hand shows (the rack and the boxes arrive first).</summary>
    public const float ShowDelay = 1.2f;
    /// <summary>Seconds of one pass of the hand's gesture; it repeats until the gesture is made.</summary>
    public const float Loop = 2.4f;
    public const float HandScale = 1.5f;

    public RectTransform? _hand;
    public Image? _handImage;
    public RectTransform? _ripple;
    public Image? _rippleImage;
    public Canvas? _canvas;

    private FirstTimeHint? _hint;
    private readonly bool[] _learnt = new bool[5];
    private float _time;
    private bool _shapingHolds;
    // how far the finger has swept the held tool over the jelly while pressing, this showing
    private float _shapingSwept;

    /// <summary>The sweep (pixels of pressed travel with a tool) that shows the shaping gesture is learnt: a press alone shapes little.</summary>
    public const float ShapingSweep = 80f;

    /// <summary>The hint on screen now (none while hidden).</summary>
    public FirstTimeHint? shown { get; private set; }

    /// <summary>Where the fingertip points now, in window pixels (while a hint is shown).</summary>
    public Vector2 fingertip { get; private set; }

    protected override void OnEnable()
    {
        this.addListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
        this.addListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void OnDisable()
    {
        this.removeListener(Events.GAME_MECHANIC_CHANGED, onStepChanged);
        this.removeListener(Events.LEVEL_COMPLETE, onLevelComplete);
    }

    protected override void Start()
    {
        hide();
        // a scripted or recorded run has no hints at all: nothing of them runs
        if (!LearntHints.showHints) Enabled = false;
    }

    private void onStepChanged(object sender, Event<GameMechanics> e)
    {
        // the step itself is read from the active mechanic when the frame runs (the bonus painting shares its kind)
        _hint = null;
        _time = 0f;
        hide();
    }

    private void onLevelComplete(object sender, Event<int> e)
    {
        _hint = null;
        hide();
    }

    protected override void Update()
    {
        var step = LearntHints.showHints ? UISafeAreaLayout.activeStep() : null;
        if (step is null)
        {
            hide();
            return;
        }
        if (_hint is null)
        {
            _hint = hintFor(step);
            if (_hint is { } h) _learnt[(int)h] = LearntHints.isLearnt(h);
            _time = 0f;
            _shapingHolds = false;
            _shapingSwept = 0f;
        }
        if (_hint is not { } hint || _learnt[(int)hint]) return;
        if (gestureMade(step, hint, ref _shapingSwept))
        {
            _learnt[(int)hint] = true;
            LearntHints.learn(hint);
            hide();
            return;
        }
        // a step that has reached its goal (by any way) needs no more showing; its button is up now
        if (step.readyToComplete)
        {
            hide();
            return;
        }
        _time += Time.DeltaTime;
        if (_time < ShowDelay || Camera.Main is not { } camera || !animate(step, hint, _time - ShowDelay, camera))
        {
            hide();
            return;
        }
        shown = hint;
    }

    private static FirstTimeHint? hintFor(BaseMechanic step) => step switch
    {
        MeshManipulationMechanic => FirstTimeHint.SHAPE,
        PaintDropMechanic => FirstTimeHint.POUR,
        PaintPopMechanic => FirstTimeHint.POP,
        PaintingBonusStep { bonusLevel: true } => FirstTimeHint.PAINT,
        TapTapMechanic => FirstTimeHint.TAP,
        _ => null,
    };

    /// <summary>Whether the player has just made the step's gesture, read from what the mechanics show.</summary>
    private static bool gestureMade(BaseMechanic step, FirstTimeHint hint, ref float shapingSwept)
    {
        switch (step, hint)
        {
            case (MeshManipulationMechanic shaping, FirstTimeHint.SHAPE):
                // pressing and sweeping the tool over the jelly, not only a press
                if (shaping.currentManipulator is not { state: ManipulatorState.MANIPULATING }) return false;
                shapingSwept += Input.Frame.Drag.Length();
                return shapingSwept >= ShapingSweep;
            case (PaintDropMechanic drop, FirstTimeHint.POUR):
                return drop.spawnedParticles > 0;
            case (PaintPopMechanic pop, FirstTimeHint.POP):
                return pop.particlesPopped > 0;
            case (PaintingBonusStep bonus, FirstTimeHint.PAINT):
                return bonus._painting?._injector is { injectDuration: > 0f };
            case (TapTapMechanic tap, FirstTimeHint.TAP):
                return tap.tapCount > 0;
            default:
                return false;
        }
    }

    // ---- the hand's gestures ----

    /// <summary>Poses the hand for the step at time t of its gesture; false when what it points at is not on the screen.</summary>
    private bool animate(BaseMechanic step, FirstTimeHint hint, float t, Camera camera)
    {
        if (UISafeAreaLayout.jellyRect(camera) is not { } jelly) return false;
        float u = t % Loop / Loop;
        var centre = jelly.Center;
        switch (hint)
        {
            case FirstTimeHint.SHAPE when step is MeshManipulationMechanic shaping:
                if (shaping.currentManipulator is null)
                {
                    // tap the middle tool of the rack
                    _shapingHolds = false;
                    var tool = restingTool(shaping, camera);
                    if (tool is not { } at) return false;
                    return tapAt(at, u);
                }
                // a tool is in hand: press the jelly and sweep it back and forth
                if (!_shapingHolds)
                {
                    _shapingHolds = true;
                    _time = ShowDelay;
                    u = 0f;
                }
                return sweep(jelly, u);
            case FirstTimeHint.POUR when step is PaintDropMechanic drop:
                if (restingBox(drop, camera) is not { } box) return false;
                // take the box and carry it over the jelly, then hold it there
                return carry(box, new Vector2(centre.X, jelly.Top + jelly.Height * 0.2f), u, wiggle: true);
            case FirstTimeHint.POP:
            case FirstTimeHint.PAINT:
                // hold on the jelly and sweep across it
                return sweep(jelly, u);
            case FirstTimeHint.TAP:
                return tapAt(centre, (u * 2f) % 1f);
            default:
                return false;
        }
    }

    private static Vector2? restingTool(MeshManipulationMechanic shaping, Camera camera)
    {
        var tools = shaping._manipulators;
        for (int k = 0; k < tools.Count; k++)
        {
            // the middle one first, then outwards
            int i = (tools.Count - 1) / 2 + (k % 2 == 1 ? (k + 1) / 2 : -(k / 2));
            if (i < 0 || i >= tools.Count || tools[i] == null || tools[i].state != ManipulatorState.INACTIVE) continue;
            if (SafeArea.drawnRect(tools[i].Transform, camera) is { } r && onScreen(r.Center)) return r.Center;
        }
        return null;
    }

    private static Vector2? restingBox(PaintDropMechanic drop, Camera camera)
    {
        if (drop._toolsParent is not { } row) return null;
        for (int i = 0; i < row.ChildCount; i++)
            if (row.GetChild(i).GameObject.GetComponent<PaintParticleBox>() is { selected: false } box
                && SafeArea.drawnRect(box.Transform, camera) is { } r && onScreen(r.Center))
                return r.Center;
        return null;
    }

    private static bool onScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height;

    /// <summary>Comes in from below right, taps, and goes.</summary>
    private bool tapAt(Vector2 at, float u)
    {
        var from = at + new Vector2(70f, 90f) * SafeArea.scaleFactor * 2f;
        if (u < 0.35f) return pose(Vector2.Lerp(from, at, smooth(u / 0.35f)), 1f, fade(u, 0f, 0.12f), 0f);
        if (u < 0.55f)
        {
            float press = MathF.Sin((u - 0.35f) / 0.2f * MathF.PI);
            return pose(at, 1f - 0.15f * press, 1f, (u - 0.35f) / 0.2f);
        }
        return pose(Vector2.Lerp(at, from, smooth((u - 0.55f) / 0.45f) * 0.4f), 1f, 1f - fade(u, 0.7f, 1f), 0f);
    }

    /// <summary>Presses at one place, drags to another and holds there.</summary>
    private bool carry(Vector2 from, Vector2 to, float u, bool wiggle)
    {
        if (u < 0.15f) return pose(from, 1f - 0.15f * smooth(u / 0.15f), fade(u, 0f, 0.08f), u / 0.15f);
        if (u < 0.55f) return pose(Vector2.Lerp(from, to, smooth((u - 0.15f) / 0.4f)), 0.85f, 1f, 0f);
        var hold = wiggle ? to + new Vector2(10f * MathF.Sin((u - 0.55f) * 25f), 0f) * SafeArea.scaleFactor * 2f : to;
        return pose(hold, 0.85f, 1f - fade(u, 0.85f, 1f), 0f);
    }

    /// <summary>Presses at the jelly's left, sweeps to its right and back while held.</summary>
    private bool sweep(UIRect jelly, float u)
    {
        float y = jelly.Top + jelly.Height * 0.45f;
        var left = new Vector2(jelly.Left + jelly.Width * 0.25f, y);
        var right = new Vector2(jelly.Left + jelly.Width * 0.75f, y);
        if (u < 0.15f) return pose(left, 1f - 0.15f * smooth(u / 0.15f), fade(u, 0f, 0.08f), u / 0.15f);
        if (u < 0.85f)
        {
            float s = (u - 0.15f) / 0.7f;
            float across = 0.5f - 0.5f * MathF.Cos(s * 2f * MathF.PI);
            var at = Vector2.Lerp(left, right, across) + new Vector2(0f, -jelly.Height * 0.12f * MathF.Sin(s * 2f * MathF.PI));
            return pose(at, 0.85f, 1f, 0f);
        }
        return pose(left, 0.85f, 1f - fade(u, 0.85f, 1f), 0f);
    }

    private static float smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private static float fade(float u, float from, float to) => Math.Clamp((u - from) / (to - from), 0f, 1f);

    /// <summary>Puts the fingertip at a pixel with a press scale and an opacity; a ripple grows from the tip while it presses (0..1, 0: none).</summary>
    private bool pose(Vector2 tip, float scale, float alpha, float ripple)
    {
        if (_hand is null || _handImage is null) return false;
        float s = _canvas?.ScaleFactor ?? SafeArea.scaleFactor;
        fingertip = tip;
        _hand.GameObject.SetActive(true);
        _hand.AnchoredPosition = new Vector2(tip.X / s, (Screen.Height - tip.Y) / s);
        _hand.Transform.LocalScale = new Vector3(scale * HandScale, scale * HandScale, 1f);
        _handImage.Alpha = alpha;
        if (_ripple is not null && _rippleImage is not null)
        {
            bool on = ripple > 0f && ripple < 1f;
            _ripple.GameObject.SetActive(on);
            if (on)
            {
                _ripple.AnchoredPosition = _hand.AnchoredPosition;
                _ripple.Transform.LocalScale = new Vector3(0.4f + 1.2f * ripple, 0.4f + 1.2f * ripple, 1f);
                _rippleImage.Alpha = 0.55f * (1f - ripple) * alpha;
            }
        }
        return true;
    }

    private void hide()
    {
        shown = null;
        if (_hand is not null) _hand.GameObject.SetActive(false);
        if (_ripple is not null) _ripple.GameObject.SetActive(false);
    }
}
