/*
 * Pins down the calling rules of EventSlot with zero, one and two arguments: order, duplicates,
 * removal, changes during a trigger and exceptions. Each test builds its own slot, adds listeners
 * that write to `calls`, triggers the slot and compares the text in order. Triggers are
 * synchronous, so the list is complete when Trigger returns and no engine host is needed.
 */
using Quillmoth.Events;

namespace Game.Tests.Messaging;

public class EventSlotTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty every
    /// time.
    /// </summary>
    readonly List<string> calls = new();

    [Fact]
    public void Typed_triggers_call_parameterless_listeners_first_then_typed_ones_in_registration_order()
    {
        var one = new EventSlot<int>();
        // Typed and plain listeners are added alternately, so the result shows the grouping:
        // typed1, plain1, typed2, plain2 run as plain1, plain2, typed1, typed2.
        one.AddListener((int v) => calls.Add("typed1:" + v));
        one.AddListener(() => calls.Add("plain1"));
        one.AddListener((int v) => calls.Add("typed2:" + v));
        one.AddListener(() => calls.Add("plain2"));
        one.Trigger(7);
        Assert.Equal(["plain1", "plain2", "typed1:7", "typed2:7"], calls);

        calls.Clear();
        var two = new EventSlot<string, int>();
        two.AddListener((string s, int v) => calls.Add("typed:" + s + v));
        two.AddListener(() => calls.Add("plain"));
        two.Trigger("a", 2);
        Assert.Equal(["plain", "typed:a2"], calls);

        // The parameterless trigger of a typed slot calls only the parameterless listeners.
        calls.Clear();
        one.Trigger();
        Assert.Equal(["plain1", "plain2"], calls);
    }

    [Fact]
    public void A_listener_added_twice_runs_twice_and_removal_takes_the_first_entry_only()
    {
        var slot = new EventSlot();
        // Kept in a variable because removal needs a delegate equal to the one that was added.
        Action a = () => calls.Add("a");
        slot.AddListener(a);
        slot.AddListener(() => calls.Add("b"));
        slot.AddListener(a);
        slot.Trigger();
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // The entries go from a, b, a to b, a: the first match leaves and the later duplicate
        // keeps its place.
        slot.RemoveListener(a);
        slot.Trigger();
        Assert.Equal(["b", "a"], calls);
    }

    [Fact]
    public void Removing_or_triggering_before_any_listener_does_nothing()
    {
        // There is nothing to assert: the test passes as long as none of these calls throws on a
        // slot that never had a listener.
        var slot = new EventSlot<int>();
        slot.RemoveListener(() => { });
        slot.RemoveListener((int _) => { });
        slot.Trigger();
        slot.Trigger(1);
        var two = new EventSlot<int, int>();
        two.RemoveListener((int _, int _) => { });
        two.Trigger(1, 2);
    }

    [Fact]
    public void A_listener_added_during_a_trigger_runs_in_the_same_pass()
    {
        var slot = new EventSlot();
        slot.AddListener(() =>
        {
            calls.Add("first");
            // The check holds only in the first call, when `calls` contains just "first". The new
            // entry lands at index 1, and the walk reaches it because it sees the list grow.
            if (calls.Count == 1) slot.AddListener(() => calls.Add("late"));
        });
        slot.Trigger();
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_during_a_trigger_shifts_the_next_one_past_the_walk()
    {
        // The walk goes by index: removing the current entry moves its successor into the slot already visited.
        var slot = new EventSlot<int>();
        // Declared before the lambda is assigned, so the lambda can capture the variable and
        // remove itself through it.
        Action<int>? self = null;
        self = _ =>
        {
            calls.Add("self");
            slot.RemoveListener(self!);
        };
        slot.AddListener(self);
        slot.AddListener((int _) => calls.Add("skipped this time"));
        slot.AddListener((int _) => calls.Add("last"));
        // At index 0 "self" runs and leaves, "skipped this time" moves from 1 to 0, and the walk
        // goes on at index 1, which now holds "last".
        slot.Trigger(0);
        Assert.Equal(["self", "last"], calls);

        // The skipped listener was passed over, not lost: the second trigger calls it.
        calls.Clear();
        slot.Trigger(0);
        Assert.Equal(["skipped this time", "last"], calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_trigger_and_reaches_the_caller()
    {
        var slot = new EventSlot<int>();
        slot.AddListener(() => calls.Add("plain"));
        // The plain listener has already run when this one throws, and "after" is never reached,
        // so one bad listener silences those behind it.
        slot.AddListener((int _) => throw new InvalidOperationException("bad listener"));
        slot.AddListener((int _) => calls.Add("after"));
        var error = Assert.Throws<InvalidOperationException>(() => slot.Trigger(1));
        Assert.Equal("bad listener", error.Message);
        Assert.Equal(["plain"], calls);
    }

    [Fact]
    public void Slots_serve_through_their_register_and_trigger_interfaces()
    {
        var slot = new EventSlot<bool>();
        IEventRegister<bool> register = slot;
        IEventTrigger<bool> trigger = slot;
        // Boolean text is capitalised in .NET, hence the expected "True". The second trigger adds
        // nothing because the listener was removed through the same slot.
        Action<bool> listener = v => calls.Add(v.ToString());
        register.AddListener(listener);
        trigger.Trigger(true);
        register.RemoveListener(listener);
        trigger.Trigger(false);
        Assert.Equal(["True"], calls);
    }
}
