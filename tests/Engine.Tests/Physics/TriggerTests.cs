/*
 * Checks when trigger colliders report enter and exit, and to whom. Body makes an object with one
 * collider and a Recorder, tests move or change it, and Frames lets the engine find contacts and
 * call the handlers, so a change shows in the recorded events only after a frame has run. The
 * expected lists pin the rules: one enter and one exit per contact on both sides, and no contact
 * without a trigger, within one object or between ignored layers.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Physics;

public class TriggerTests : EngineTest
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Holds verb and partner's name in call order, so comparing whole lists catches repeated,
        /// missing and misordered events at once.
        /// </summary>
        public readonly List<string> Events = new();

        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// A shape name other than "box" or "mesh" falls through to a sphere.
    /// </summary>
    private static (GameObject go, Recorder rec) Body(string name, Vector3 at, bool trigger, string shape = "sphere")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        Collider c = shape switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "mesh" => go.AddComponent<MeshCollider>(),
            _ => go.AddComponent<SphereCollider>(),
        };
        // A mesh collider has no shape until it gets a mesh. This single slanted triangle has
        // corners at opposite ends of the unit cube, so its bounds match those of a unit box.
        if (c is MeshCollider mc)
            mc.SharedMesh = new Mesh { Vertices = [new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)], Triangles = [0, 1, 2] };
        c.IsTrigger = trigger;
        return (go, go.AddComponent<Recorder>());
    }

    [Theory]
    [InlineData("sphere", "sphere")]
    [InlineData("box", "sphere")]
    [InlineData("sphere", "box")]
    [InlineData("box", "box")]
    [InlineData("box", "mesh")]
    public void EnterAndExitOnceEachOnBothSides(string areaShape, string visitorShape)
    {
        var (_, area) = Body("Area", Vector3.Zero, trigger: true, areaShape);
        var (visitor, rec) = Body("Visitor", new Vector3(5, 0, 0), trigger: false, visitorShape);
        Frames(2);
        Assert.Empty(area.Events);

        visitor.Transform.Position = new Vector3(0.7f, 0, 0);
        Frames(5);
        // Still overlapping, only deeper: movement inside the area must not add a second enter.
        visitor.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        Frames(5);
        Assert.Equal(["enter Visitor"], area.Events);
        Assert.Equal(["enter Area"], rec.Events);

        visitor.Transform.Position = new Vector3(0, 6, 0);
        Frames(5);
        Assert.Equal(["enter Visitor", "exit Visitor"], area.Events);
        Assert.Equal(["enter Area", "exit Area"], rec.Events);
    }

    /// <summary>A trigger volume swept over colliders that stay put (a tool's beam over resting balls) meets each of them.</summary>
    [Theory]
    [InlineData("box", "sphere", false)]
    [InlineData("box", "sphere", true)]
    [InlineData("sphere", "box", false)]
    [InlineData("box", "box", true)]
    public void AMovingTriggerEntersCollidersThatStayPut(string areaShape, string restingShape, bool areaUnderAMovingParent)
    {
        var (area, rec) = Body("Area", new Vector3(-3, 0, 0), trigger: true, areaShape);
        var parent = new GameObject("Carrier");
        if (areaUnderAMovingParent) area.Transform.SetParent(parent.Transform, true);
        var resting = new List<GameObject>();
        // Resting places are 0, 2.5 and 5, far enough apart for the area to leave one before it
        // meets the next.
        for (int i = 0; i < 3; i++) resting.Add(Body("Ball" + i, new Vector3(i * 2.5f, 0, 0), trigger: false, restingShape).go);
        Frames(2);
        Assert.Empty(rec.Events);

        // sweep in small steps, the way a finger carries a tool
        for (int step = 1; step <= 60; step++)
        {
            // Runs from -3 to -3 + 60 × 0.14 = 5.4, which is past the first two but still over the
            // one at 5. That is why the expected events end with an enter and only two of the
            // resting objects are checked for an exit.
            var to = new Vector3(-3f + step * 0.14f, 0, 0);
            // The carrier starts at the origin, so its offset is the target minus the area's start
            // at -3. The area's own local position stays the same, so the contact is found only if
            // a parent's movement counts.
            if (areaUnderAMovingParent) parent.Transform.Position = to - new Vector3(-3, 0, 0);
            else area.Transform.Position = to;
            Frames(1);
        }
        Assert.Equal(["enter Ball0", "exit Ball0", "enter Ball1", "exit Ball1", "enter Ball2"], rec.Events);
        Assert.All(resting.Take(2), b => Assert.Equal(["enter Area", "exit Area"], b.GetComponent<Recorder>()!.Events));
    }

    [Fact]
    public void TurnedBoxesTouchOnlyWhereTheyReallyOverlap()
    {
        // two unit boxes whose axis-aligned bounds overlap but whose turned volumes do not
        var (a, area) = Body("A", Vector3.Zero, trigger: true, "box");
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        // A is a diamond |x| + |z| <= 0.707 seen from above; B's nearest corner (0.4, 0.4) lies outside it
        var (b, _) = Body("B", new Vector3(0.9f, 0, 0.9f), trigger: false, "box");
        // B's corner gives 0.4 + 0.4 = 0.8, beyond 0.707, yet A's bounds reach 0.707 on each axis
        // and B begins at 0.4, so a test of bounds alone would report an enter here. After the
        // move the sum is 0.6, a true overlap.
        Frames(1);
        Assert.Empty(area.Events);
        b.Transform.Position = new Vector3(0.8f, 0, 0.8f); // corner (0.3, 0.3) is inside
        Frames(1);
        Assert.Equal(["enter B"], area.Events);
    }

    [Fact]
    public void NoContactBetweenTwoSolidCollidersOrOnOneObject()
    {
        var (_, a) = Body("A", Vector3.Zero, trigger: false);
        var (_, b) = Body("B", new Vector3(0.1f, 0, 0), trigger: false);
        // Placed far from the other two so that its trigger sphere can meet only the solid box on
        // the same object.
        var (self, selfRec) = Body("Self", new Vector3(20, 0, 0), trigger: true);
        self.AddComponent<BoxCollider>();
        Frames(3);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
        Assert.Empty(selfRec.Events);
    }

    /// <summary>
    /// With a trigger on both sides the pair qualifies twice over, yet each side must hear of it
    /// once.
    /// </summary>
    [Fact]
    public void TwoTriggersTouchOnce()
    {
        var (_, a) = Body("A", Vector3.Zero, trigger: true);
        var (_, b) = Body("B", new Vector3(0.5f, 0, 0), trigger: true);
        Frames(3);
        Assert.Equal(["enter B"], a.Events);
        Assert.Equal(["enter A"], b.Events);
    }

    [Fact]
    public void DisablingOrDestroyingAColliderEndsItsContactOnce()
    {
        var (_, area) = Body("Area", Vector3.Zero, trigger: true);
        var (v1, r1) = Body("One", new Vector3(0.3f, 0, 0), trigger: false);
        var (v2, _) = Body("Two", new Vector3(-0.3f, 0, 0), trigger: false);
        Frames(1);
        Assert.Equal(["enter One", "enter Two"], area.Events);

        v1.GetComponent<SphereCollider>()!.Enabled = false;
        Frames(3);
        Assert.Equal(["enter One", "enter Two", "exit One"], area.Events);
        // The disabled collider's own object is told of the exit too, not just the area that is
        // still active.
        Assert.Equal(["enter Area", "exit Area"], r1.Events);

        EngineObject.Destroy(v2);
        Frames(3);
        // The exit carries the name of the destroyed object, and the extra frames show that it is
        // not repeated.
        Assert.Equal(["enter One", "enter Two", "exit One", "exit Two"], area.Events);
    }

    [Fact]
    public void IgnoredLayerPairsDoNotTouchAndFailingHandlersAreLogged()
    {
        var (areaGo, area) = Body("Area", Vector3.Zero, trigger: true);
        var (visitor, _) = Body("Visitor", new Vector3(0.2f, 0, 0), trigger: false);
        areaGo.Layer = 3;
        visitor.Layer = 7;
        Engine.Physics.IgnoreLayerCollision(3, 7);
        Frames(2);
        Assert.Empty(area.Events);
        // Lifted with the layers swapped, so the pair has no order. Neither object moves: the
        // overlap that was there all along begins as a contact in the next frame.
        Engine.Physics.IgnoreLayerCollision(7, 3, false);
        visitor.AddComponent<Thrower>();
        Frames(1);
        // The visitor's handler throws during this same contact, and the area must still get its
        // event.
        Assert.Equal(["enter Visitor"], area.Events);
        Assert.Contains(Logs.Errors, e => e.StartsWith("[Thrower::OnTriggerEnter]"));
    }

    /// <summary>
    /// The class name is part of the log prefix that the test looks for, so renaming it breaks that
    /// assertion.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
