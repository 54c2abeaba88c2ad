using Engine;
using Engine.Tweening;
using TestSupport;

namespace Engine.Tests;

/// <summary>
/// An object handed out again (kept hidden from an earlier use, or made ahead and never shown) takes the
/// place in the frame loop that a newly made object would take at the same moment: the same frame of its
/// first update, the same order of updates against every other behaviour, no second Start.
/// </summary>
public class PlaceAsNewTests : EngineTest
{
    private static readonly List<string> Calls = new();

    public PlaceAsNewTests() => Calls.Clear();

    private sealed class Rec : Behaviour
    {
        public string Id = "";
        protected override void Start() => Calls.Add($"{Time.FrameCount}:{Id}.S");
        protected override void Update() => Calls.Add($"{Time.FrameCount}:{Id}.U");
        protected override void LateUpdate() => Calls.Add($"{Time.FrameCount}:{Id}.L");
    }

    public enum Moment { MidUpdate, MidLateUpdate, TweenCallback }

    public enum Source { Reused, MadeAhead }

    /// <summary>Hands out at one frame from its Update, its LateUpdate or a tween callback it starts.</summary>
    private sealed class Trigger : Behaviour
    {
        public int atFrame;
        public Moment moment;
        public Action handOut = () => { };

        protected override void Update()
        {
            Calls.Add($"{Time.FrameCount}:T.U");
            if (Time.FrameCount != atFrame) return;
            if (moment == Moment.MidUpdate) handOut();
            if (moment == Moment.TweenCallback) Tweens.DelayedCall(0f, handOut);
        }

        protected override void LateUpdate()
        {
            if (Time.FrameCount == atFrame && moment == Moment.MidLateUpdate) handOut();
        }
    }

    // the effect-like object: a root and a child, each with its own behaviour
    private static GameObject MakePiece()
    {
        var root = new GameObject("piece");
        root.AddComponent(new Rec { Id = "x1" });
        var child = new GameObject("piece part");
        child.Transform.SetParent(root.Transform);
        child.AddComponent(new Rec { Id = "x2" });
        return root;
    }

    private const int HandOutFrame = 4;

    /// <summary>
    /// Runs the layout A, [piece], T, Z (the piece before or after the trigger), the trigger handing out the
    /// piece at a set frame; with <paramref name="source"/> null the piece does not exist until the trigger
    /// makes it. Returns the calls from the hand-out frame on.
    /// </summary>
    private static List<string> Run(Source? source, Moment moment, bool pieceAfterTrigger)
    {
        World.Reset();
        Calls.Clear();
        new GameObject("A").AddComponent(new Rec { Id = "a" });
        GameObject? piece = null;
        Action makeEarly = () =>
        {
            if (source is null) return;
            piece = MakePiece();
            if (source == Source.MadeAhead) piece.SetActive(false);
        };
        if (!pieceAfterTrigger) makeEarly();
        var trigger = new GameObject("T").AddComponent(new Trigger { atFrame = HandOutFrame, moment = moment });
        if (pieceAfterTrigger) makeEarly();
        new GameObject("Z").AddComponent(new Rec { Id = "z" });
        trigger.handOut = () =>
        {
            Calls.Add($"{Time.FrameCount}:handout");
            if (source is null)
            {
                MakePiece();
                return;
            }
            piece!.SetActive(true);
            World.PlaceAsNew(piece);
        };
        // a reused piece has played once and is hidden before the hand-out
        World.Step(2, Frame);
        if (source == Source.Reused) piece!.SetActive(false);
        World.Step(HandOutFrame + 2 - Time.FrameCount, Frame);
        int from = Calls.FindIndex(c => c.StartsWith($"{HandOutFrame}:", StringComparison.Ordinal));
        return Calls.Skip(from).Where(c => !c.EndsWith(".S", StringComparison.Ordinal) || c.Contains(":x")).ToList();
    }

    public static TheoryData<Source, Moment, bool> Cases()
    {
        var data = new TheoryData<Source, Moment, bool>();
        foreach (var s in Enum.GetValues<Source>())
            foreach (var m in Enum.GetValues<Moment>())
                foreach (var after in new[] { false, true })
                    data.Add(s, m, after);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_handed_out_again_updates_like_a_new_one(Source source, Moment moment, bool pieceAfterTrigger)
    {
        var asNew = Run(null, moment, pieceAfterTrigger);
        var handedOut = Run(source, moment, pieceAfterTrigger);
        // a reused piece started long ago: only a made-ahead one (never started) starts now, like a new one
        if (source == Source.Reused) asNew.RemoveAll(c => c.EndsWith(".S", StringComparison.Ordinal));
        Assert.Equal(asNew, handedOut);
        // the new piece does not update in its hand-out frame, and updates after Z from the next frame on
        Assert.DoesNotContain($"{HandOutFrame}:x1.U", handedOut);
        var next = handedOut.Where(c => c.StartsWith($"{HandOutFrame + 1}:", StringComparison.Ordinal) && c.EndsWith(".U", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "a", "T", "z", "x1", "x2" }.Select(id => $"{HandOutFrame + 1}:{id}.U"), next);
    }

    [Fact]
    public void A_reused_piece_starts_once_and_slots_it_left_do_not_shift_the_loop()
    {
        var piece = MakePiece();
        new GameObject("Z").AddComponent(new Rec { Id = "z" });
        Frames(2);
        for (int i = 0; i < 3; i++)
        {
            piece.SetActive(false);
            piece.SetActive(true);
            World.PlaceAsNew(piece);
            Frames(1);
        }
        Assert.Equal(1, Calls.Count(c => c.EndsWith("x1.S", StringComparison.Ordinal)));
        // every frame Z updated, and the piece came after it once moved
        for (int f = 1; f <= Time.FrameCount; f++) Assert.Contains($"{f}:z.U", Calls);
        Assert.Equal(new[] { "z", "x1", "x2" }.Select(id => $"{Time.FrameCount}:{id}.U"), Calls.Where(c => c.StartsWith($"{Time.FrameCount}:", StringComparison.Ordinal) && c.EndsWith(".U", StringComparison.Ordinal)));
    }
}
