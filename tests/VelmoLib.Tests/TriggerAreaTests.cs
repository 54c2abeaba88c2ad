/*
 * Moves a ball into and out of a trigger box and checks the events a TriggerArea sends, both by
 * propagation to a parent and by global dispatch. Scene builds the zone under a parent whose
 * Catcher notes the events in order, and the test then moves the ball and runs frames for the
 * physics to notice. A last test covers an area that has no collider.
 */
using System.Numerics;
using Engine;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests;

public class TriggerAreaTests : EngineTest
{
    private sealed class Catcher : Behaviour
    {
        public readonly List<string> got = new();
        public object? sender;

        public void listen(string enter, string exit)
        {
            // The sender is kept for the entry only; it is what tells the two dispatch routes
            // apart.
            this.addListener(new EventKey<Collider>(enter), (s, e) => { got.Add("enter " + e.data.GameObject.Name); sender = s; });
            this.addListener(new EventKey<Collider>(exit), (s, e) => got.Add("exit " + e.data.GameObject.Name));
        }
    }

    private (TriggerArea area, Catcher parent, Transform ball) Scene(bool global)
    {
        var parent = new GameObject("zone parent").AddComponent<Catcher>();
        var zone = new GameObject("zone");
        zone.Transform.SetParent(parent.Transform);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2);
        // The collider is added first because the area needs one by the time it starts.
        var area = zone.AddComponent<TriggerArea>();
        area._useGlobalDispatch = global;
        parent.listen(TriggerArea.DefaultEnterEvent, TriggerArea.DefaultExitEvent);
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>();
        // The box reaches 1 from its centre, so at 10 the ball starts well outside.
        ball.Transform.Position = new Vector3(10, 0, 0);
        return (area, parent, ball.Transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_and_leaving_send_one_event_each_with_the_other_collider(bool global)
    {
        var (area, parent, ball) = Scene(global);
        Frames(2);
        ball.Position = Vector3.Zero;
        Frames(3);
        // A move inside the box must not count as a second entry.
        ball.Position = new Vector3(0, 0.3f, 0);
        Frames(3);
        ball.Position = new Vector3(10, 0, 0);
        Frames(3);
        Assert.Equal(new[] { "enter ball", "exit ball" }, parent.got);
        Assert.Same(area.GetComponent<BoxCollider>(), area.triggerCollider);
        // propagation reaches the listening parent with its node as sender; a global event keeps the area
        Assert.Same(global ? area : parent.Transform, parent.sender);
    }

    [Fact]
    public void Without_a_collider_the_area_fails_when_it_starts()
    {
        new GameObject("bare").AddComponent<TriggerArea>();
        Frames(1);
        // The failure at start shows up as a logged error; it does not come out of Frames as an
        // exception.
        Assert.Contains(Logs.Errors, e => e.Contains("[TriggerArea::Start] TriggerArea MUST have a collider!"));
    }
}
