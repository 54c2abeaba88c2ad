/*
 * Tests the event bus: who hears a global, local or propagated event, in which order, and what
 * happens when handlers fail, come, go or send again during a delivery. Listener components
 * register under the PING key and note what they receive as text such as "a:1", which the tests
 * compare. Events go out through the extension methods on components or straight to the Dispatcher
 * instance. Failures inside handlers are caught and logged by the bus, so those tests read Logs,
 * while a wrong kind of sender throws to the caller.
 */
using Engine;
using TestSupport;
using VelmoLib;

namespace VelmoLib.Tests;

public class DispatcherTests : EngineTest
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Got = new();
        public string Id = "";
        /// <summary>
        /// Runs inside the delivery, after the event was noted, so a test can add, remove or send
        /// from within a handler.
        /// </summary>
        public Action<object, Event<int>>? Extra;

        public void onPing(object sender, Event<int> e)
        {
            Got.Add($"{Id}:{e.data}");
            Extra?.Invoke(sender, e);
        }

        public void onOther(object sender, Event<int> e) => Got.Add($"{Id}.other:{e.data}");

        public void onBoom(object sender, Event<int> e) => throw new InvalidOperationException("boom");

        public void onFloat(object sender, Event<float> e) => Got.Add($"{Id}.float");
    }

    /// <summary>
    /// Passing an object puts several listeners on it, which matters because the bus groups
    /// handlers by object.
    /// </summary>
    private static Listener Make(string id, GameObject? go = null)
    {
        go ??= new GameObject(id);
        var l = go.AddComponent<Listener>();
        l.Id = id;
        return l;
    }

    /// <summary>
    /// Looked up at each use rather than kept, so it follows whatever the current instance is.
    /// </summary>
    private static Dispatcher Bus => Dispatcher.instance!;

    private static readonly EventKey<int> PING = new("PING");

    // the same name with another payload type: only a key mistake can make it, the bus still copes
    private static readonly EventKey<float> PING_AS_FLOAT = new("PING");

    private static void Ping(Component sender, int value = 1, bool local = false) =>
        sender.dispatchEvent(PING, value, local);

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removing_once_leaves_one()
    {
        var a = Make("a");
        a.addListener(PING, a.onPing);
        a.addListener(PING, a.onPing);
        Ping(a);
        Assert.Equal(new[] { "a:1", "a:1" }, a.Got);
        // Writing a.onPing makes a new delegate here, so removal has to go by equality, which for
        // delegates means the same target and method, not by reference.
        a.removeListener(PING, a.onPing); // a freshly built handler for the same method
        a.Got.Clear();
        Ping(a);
        Assert.Equal(new[] { "a:1" }, a.Got);
    }

    /// <summary>
    /// The two listeners sit on two objects and make two entries. An entry goes away with its last
    /// handler, and the event name with its last entry, so a later send finds nothing to do.
    /// </summary>
    [Fact]
    public void Removal_empties_entries_and_ignores_unknown_handlers()
    {
        var a = Make("a");
        var b = Make("b");
        a.addListener(PING, a.onPing);
        b.addListener(PING, b.onPing);
        a.removeListener(PING, a.onOther); // never added: nothing changes
        Assert.Equal(2, Bus.listenerCount(PING));
        a.removeListener(PING, a.onPing);
        Assert.Equal(1, Bus.listenerCount(PING));
        b.removeListener(PING, b.onPing);
        Assert.False(Bus.hasListeners(PING));
        Ping(a); // nobody listens: nothing happens, nothing is logged
        Assert.DoesNotContain(Logs.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// listenerCount counts objects, not handlers: two components on one object count as 1. a was
    /// put on the object first, but b registered first and so is called first.
    /// </summary>
    [Fact]
    public void Components_of_one_object_share_an_entry_in_registration_order()
    {
        var go = new GameObject("shared");
        var a = Make("a", go);
        var b = Make("b", go);
        var log = new List<string>();
        a.Extra = (_, _) => log.Add("a");
        b.Extra = (_, _) => log.Add("b");
        b.addListener(PING, b.onPing);
        a.addListener(PING, a.onPing);
        Assert.Equal(1, Bus.listenerCount(PING));
        Ping(a);
        Assert.Equal(new[] { "b", "a" }, log);
    }

    /// <summary>
    /// a has two handlers in one list, and c sits on another object. The exception ends a's list at
    /// the failing handler, is logged once, and the bus goes on to c.
    /// </summary>
    [Fact]
    public void A_failing_handler_skips_the_rest_of_its_list_only()
    {
        var go = new GameObject("x");
        var a = Make("a", go);
        var c = Make("c");
        a.addListener(PING, a.onBoom);
        a.addListener(PING, a.onPing); // same list, after the failing one
        c.addListener(PING, c.onPing);
        Ping(c);
        Assert.Empty(a.Got);
        Assert.Equal(new[] { "c:1" }, c.Got);
        Assert.Single(Logs.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// a's handler takes b off while the bus is still delivering. b is then not called, which costs
    /// one logged error, and c after it still gets the event.
    /// </summary>
    [Fact]
    public void Removing_a_later_listener_during_dispatch_logs_once_and_others_still_run()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        a.Extra = (_, _) => b.removeListener(PING, b.onPing);
        a.addListener(PING, a.onPing);
        b.addListener(PING, b.onPing);
        c.addListener(PING, c.onPing);
        Ping(a);
        Assert.Equal(new[] { "a:1" }, a.Got);
        Assert.Empty(b.Got);
        Assert.Equal(new[] { "c:1" }, c.Got);
        Assert.Single(Logs.Errors);
    }

    [Fact]
    public void Listeners_added_during_dispatch_are_reached_from_the_next_dispatch()
    {
        var a = Make("a");
        var late = Make("late");
        a.Extra = (_, _) => late.addListener(PING, late.onPing);
        a.addListener(PING, a.onPing);
        Ping(a, 1);
        Assert.Empty(late.Got);
        // Without this, the second send would register late once more.
        a.Extra = null;
        Ping(a, 2);
        Assert.Equal(new[] { "late:2" }, late.Got);
    }

    /// <summary>
    /// The nested send is finished before the outer one goes on to b. So a notes 1, 2, 3 on the way
    /// in, and b gets 3, 2, 1 on the way out.
    /// </summary>
    [Fact]
    public void Handlers_can_dispatch_again_while_delivering()
    {
        var a = Make("a");
        var b = Make("b");
        a.Extra = (_, e) => { if (e.data < 3) Ping(a, e.data + 1); };
        a.addListener(PING, a.onPing);
        b.addListener(PING, b.onPing);
        Ping(a, 1);
        Assert.Equal(new[] { "a:1", "a:2", "a:3" }, a.Got);
        Assert.Equal(new[] { "b:3", "b:2", "b:1" }, b.Got);
    }

    public enum Route { Global, Local, Propagate }

    [Theory]
    [InlineData(Route.Global)]
    [InlineData(Route.Local)]
    [InlineData(Route.Propagate)]
    public void Sending_a_value_payload_through_its_key_allocates_nothing(Route route)
    {
        var parent = Make("parent");
        var sender = Make("sender");
        sender.Transform.SetParent(parent.Transform);
        var others = Enumerable.Range(0, 6).Select(i => Make("other " + i)).ToList();
        long sum = 0;
        // Eight objects listen: six others, the parent and the sender. The handler added to the
        // bus below makes nine that a global send reaches; a local send reaches just the sender's,
        // and a propagated one just the parent's.
        foreach (var l in others.Append(parent).Append(sender)) l.addListener(PING, (_, e) => sum += e.data);
        Bus.add(PING, (_, e) => sum += e.data); // a global listener too
        void send()
        {
            switch (route)
            {
                case Route.Global: sender.dispatchEvent(PING, 2); break;
                case Route.Local: sender.dispatchEvent(PING, 2, localPropagation: true); break;
                case Route.Propagate: sender.propagateEvent(PING, 2); break;
            }
        }

        Assert.Equal(0, TestSupport.Allocations.PerBatch(send, framesPerBatch: 50, warmUpFrames: 5));
        int reached = route == Route.Global ? 9 : 1;
        // The measurement runs 5 warm-up sends and 5 batches of 50, which is 255 sends of the
        // value 2. Global gives 2 x 9 x 255 = 4590, the other routes 510. The sum guards against a
        // send that allocates nothing because it delivers nothing.
        Assert.Equal(2L * reached * (5 + 5 * 50), sum); // every listener it reaches still hears every send
    }

    /// <summary>A pooled effect listens while it is handed out and stops when it goes back: that costs nothing once it came and went.</summary>
    [Fact]
    public void A_sole_listener_coming_and_going_allocates_nothing()
    {
        var a = Make("a");
        // Built once outside the measured part, since turning the method into a delegate allocates
        // by itself.
        EventHandler<int> handler = a.onPing;
        void comeAndGo()
        {
            a.addListener(PING, handler);
            a.removeListener(PING, handler);
        }
        Assert.Equal(0, TestSupport.Allocations.PerBatch(comeAndGo, framesPerBatch: 50, warmUpFrames: 5));
        Assert.False(Bus.hasListeners(PING));
        // After 255 rounds of coming and going, registering must still work and deliver once.
        a.addListener(PING, handler);
        Ping(a, 3);
        Assert.Equal(new[] { "a:3" }, a.Got);
    }

    [Fact]
    public void A_record_kept_by_a_listener_is_not_the_next_dispatchs()
    {
        // listeners read the payload while they are called; one that keeps the record finds it emptied
        // rather than carrying the next event's payload in its place
        var a = Make("a");
        var kept = new List<Event<int>>();
        var seen = new List<int>();
        a.addListener(PING, (_, e) => { kept.Add(e); seen.Add(e.data); });
        Ping(a, 4);
        Ping(a, 5);
        // The values were copied out during the calls; the kept records still have their name, but
        // their payload has gone back to 0.
        Assert.Equal(new[] { 4, 5 }, seen);
        Assert.All(kept, e => Assert.Equal("PING", e.eventName));
        Assert.All(kept, e => Assert.Equal(0, e.data));
    }

    /// <summary>
    /// Two sends fail on the sender before they deliver, and one handler throws in the middle of a
    /// delivery. After each kind of failure the same key must carry the next payload correctly.
    /// </summary>
    [Fact]
    public void A_failure_while_sending_through_a_key_leaves_the_key_usable()
    {
        var a = Make("a");
        var seen = new List<int>();
        a.addListener(PING, (_, e) => seen.Add(e.data));
        Assert.Throws<NullReferenceException>(() => Bus.dispatch("not a component", PING, 1, true));
        Assert.Throws<NullReferenceException>(() => Bus.propagate("not a component", PING, 2));
        // Registered after the noting handler, so 3 is noted before the exception ends the list.
        a.addListener(PING, (_, e) => { if (e.data == 3) throw new InvalidOperationException("three"); });
        Ping(a, 3);
        Ping(a, 6);
        Assert.Equal(new[] { 3, 6 }, seen);
        Assert.Single(Logs.Errors, e => e.Contains("three"));
    }

    /// <summary>
    /// A local send stays with the sender's own object: neither another object nor a handler added
    /// to the bus without an object hears it. The global send of 8 then reaches both.
    /// </summary>
    [Fact]
    public void Local_dispatch_reaches_only_the_senders_object_and_global_handlers_only_globally()
    {
        var go = new GameObject("me");
        var me = Make("me", go);
        var other = Make("other");
        me.addListener(PING, me.onPing);
        other.addListener(PING, other.onPing);
        var global = new List<int>();
        Bus.add(PING, (_, e) => global.Add(e.data));

        Ping(me, 7, local: true);
        Assert.Equal(new[] { "me:7" }, me.Got);
        Assert.Empty(other.Got);
        Assert.Empty(global);

        Ping(me, 8);
        Assert.Equal(new[] { 8 }, global);
        Assert.Equal(new[] { "other:8" }, other.Got);
    }

    /// <summary>
    /// The walk goes up from the child and ends at the first object that listens, so the
    /// grandparent hears nothing. The handler is given the parent's Transform as sender, not the
    /// child that sent the event.
    /// </summary>
    [Fact]
    public void Propagation_stops_at_the_nearest_listening_parent_which_is_the_sender_seen()
    {
        var grand = Make("grand");
        var parent = Make("parent");
        var child = Make("child");
        parent.Transform.SetParent(grand.Transform);
        child.Transform.SetParent(parent.Transform);
        object? seen = null;
        parent.Extra = (s, _) => seen = s;
        grand.addListener(PING, grand.onPing);
        parent.addListener(PING, parent.onPing);
        child.propagateEvent(PING, 5);
        Assert.Equal(new[] { "parent:5" }, parent.Got);
        Assert.Empty(grand.Got);
        Assert.Same(parent.Transform, seen);
    }

    /// <summary>
    /// Both keys have the name PING, so the float handler would land in the list that already holds
    /// an int handler. The add throws, and the int handler must go on working.
    /// </summary>
    [Fact]
    public void A_handler_of_another_payload_type_cannot_join_an_entry()
    {
        var a = Make("a");
        a.addListener(PING, a.onPing);
        Assert.ThrowsAny<ArgumentException>(() => a.addListener(PING_AS_FLOAT, a.onFloat));
        Ping(a);
        Assert.Equal(new[] { "a:1" }, a.Got);
    }

    /// <summary>
    /// Here the two payload types sit on different objects, so both registrations succeed and the
    /// mismatch shows at delivery. a comes first, is skipped with one logged error, and b is still
    /// served.
    /// </summary>
    [Fact]
    public void A_listener_of_another_payload_type_is_logged_and_skipped()
    {
        var a = Make("a");
        var b = Make("b");
        a.addListener(PING_AS_FLOAT, a.onFloat);
        b.addListener(PING, b.onPing);
        Ping(b);
        Assert.Empty(a.Got);
        Assert.Equal(new[] { "b:1" }, b.Got);
        Assert.Single(Logs.Errors);
    }

    /// <summary>
    /// The sender is passed as a plain object, so a string compiles, but both routes need the
    /// sender's game object and fail while running.
    /// </summary>
    [Fact]
    public void Local_dispatch_from_a_non_component_is_a_null_reference()
    {
        Make("a").addListener(PING, (_, _) => { });
        Assert.Throws<NullReferenceException>(() => Bus.dispatch("not a component", new Event<int>("PING", 1), true));
        Assert.Throws<NullReferenceException>(() => Bus.propagate("not a component", new Event<int>("PING", 1)));
    }

    [Fact]
    public void Extension_operations_do_nothing_once_the_bus_was_destroyed()
    {
        var a = Make("a");
        a.addListener(PING, a.onPing);
        EngineObject.DestroyImmediate(Dispatcher.instance!.GameObject);
        Assert.True(Dispatcher.instance == null);
        Ping(a);
        a.addListener(PING, a.onPing);
        Assert.Empty(a.Got);
        // Neither the send nor the add may bring a new bus to life, which could otherwise happen
        // while a scene is being torn down.
        Assert.Empty(EngineObject.FindObjectsByType<Dispatcher>());
    }

    [Fact]
    public void Event_text_names_the_payload_type_and_library_events_carry_their_class_name()
    {
        // Single is the runtime's name for float.
        Assert.Equal("Event with type of data Single", new Event<float>("X", 1f).ToString());
        var e = new VelmoLib.GenericEvents.GoldGainedEvent(12);
        Assert.Equal("GoldGainedEvent", e.eventName);
        Assert.Equal(12, e.data);
        Assert.Equal(0, new VelmoLib.GenericEvents.LoadCompleteEvent().data);
        Assert.Equal("GoldGainedEvent", VelmoLib.GenericEvents.GoldGainedEvent.Key.name);
    }
}
