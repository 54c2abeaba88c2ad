/*
 * Checks that a behaviour with an unset never-null field logs one error and receives neither its
 * start nor its updates. Made builds a Rig or a TurntableRig with one chosen field left null,
 * Frames lets the engine reach the start, and the asserts compare Logs.Errors with the counters on
 * the rig. The last test asks BuilderFields.Of for the owed fields directly, without building an
 * object.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// A behaviour whose builder left one of its never-null collaborators unset stops at its start with one
/// error naming the behaviour and the field, instead of failing later somewhere else.
/// </summary>
public class BuilderFieldsTests : EngineTest
{
    public class Rig : Behaviour
    {
        public Transform Target = null!;
        public Transform? Optional;
        /// <summary>
        /// Still null when the check is made; the attribute keeps it off the list of owed fields,
        /// and Start fills it.
        /// </summary>
        [SetLater("the rig takes it at its start")] public Transform Later = null!;
        private Transform _hidden = null!;
        public Transform Prop { get; set; } = null!;
        public readonly List<int> Made = new();
        public int Starts, Updates;

        public void Hand(Transform t) => _hidden = t;

        protected override void Start()
        {
            Starts++;
            Later = Transform;
            _ = _hidden.Position + Target.Position + Prop.Position;
        }

        protected override void Update() => Updates++;
    }

    public sealed class TurntableRig : Rig
    {
        public Transform Own = null!;
    }

    /// <summary>
    /// The component joins an active object before its fields are set. That works because the check
    /// waits for the start, which comes with the next frame.
    /// </summary>
    private static Rig Made(bool derived, string leaveOut)
    {
        var go = new GameObject("rig");
        Rig r = derived ? go.AddComponent<TurntableRig>() : go.AddComponent<Rig>();
        var t = new GameObject("part").Transform;
        if (leaveOut != "Target") r.Target = t;
        if (leaveOut != "_hidden") r.Hand(t);
        if (leaveOut != "Prop") r.Prop = t;
        if (derived && leaveOut != "Own") ((TurntableRig)r).Own = t;
        return r;
    }

    [Theory]
    // kind of rig, field left out ("" none), the field the error names
    [InlineData(false, "", null)]
    [InlineData(false, "Target", "Target")]
    [InlineData(false, "_hidden", "_hidden")]
    [InlineData(false, "Prop", "Prop")]
    [InlineData(true, "", null)]
    [InlineData(true, "Own", "Own")]
    [InlineData(true, "Target", "Target")]
    public void A_missing_collaborator_stops_the_behaviour_at_its_start_with_one_error(bool derived, string leaveOut, string? named)
    {
        var rig = Made(derived, leaveOut);
        Frames(3);
        if (named is null)
        {
            Assert.Empty(Logs.Errors);
            // Three frames give one start and three updates, so the first update shares a frame
            // with the start.
            Assert.Equal((1, 3), (rig.Starts, rig.Updates));
            return;
        }
        string type = derived ? nameof(TurntableRig) : nameof(Rig);
        Assert.Equal(new[] { $"[{type}] field '{named}' was not set by its builder ('rig' does not start)" }, Logs.Errors);
        Assert.Equal((0, 0), (rig.Starts, rig.Updates));
    }

    [Fact]
    public void The_check_waits_until_the_behaviour_first_goes_live_and_is_made_once()
    {
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var rig = Made(false, "Target");
        rig.Transform.SetParent(holder.Transform);
        Frames(2);
        Assert.Empty(Logs.Errors); // built and not yet shown: nothing has been asked of it
        holder.SetActive(true);
        Frames(2);
        // Switching off and on again would give a repeated check its chance to log a second error.
        rig.Enabled = false;
        Frames(1);
        rig.Enabled = true;
        Frames(2);
        Assert.Single(Logs.Errors);
        Assert.Equal(0, rig.Starts);

        // set before it goes live, the same field passes
        var late = Made(false, "Target");
        // No frame has run since Made, so the start is still pending and the field can be filled
        // in time.
        late.GameObject.SetActive(false);
        late.Target = holder.Transform;
        late.GameObject.SetActive(true);
        Frames(2);
        Assert.Single(Logs.Errors);
        Assert.Equal(1, late.Starts);
    }

    [Fact]
    public void Only_never_null_reference_fields_the_builder_owes_are_listed()
    {
        var names = BuilderFields.Of(typeof(TurntableRig)).Select(f => f.name).Order().ToArray();
        // Optional is nullable, Later carries the attribute and the counters are ints, so all four
        // stay out. Prop is listed under its property name.
        Assert.Equal(new[] { "Made", "Own", "Prop", "Target", "_hidden" }.Order(), names);
    }
}
