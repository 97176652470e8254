/*
 * Checks the MessagingManager bus: named channels that each hold event listeners by integer id and
 * a queue of messages. Events go straight to listeners inside the DispatchEvent call, while
 * messages wait until someone dequeues them. The constructor resets the game, creates a host,
 * captures the log, fetches the bus singleton and creates the "ui" channel that most tests use.
 * Listeners write to `calls`, whose order and text show who was called and with what. The bus is
 * shared static state, so Dispose resets the game again.
 */
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.Messaging;
using Quillmoth.Messaging.EventSystem;
using Quillmoth.Messaging.QueuedMessage;
using Tinker;
using Bus = Quillmoth.Messaging.MessagingManager;

namespace Game.Tests.Messaging;

[Collection("Engine")]
public sealed class MessagingManagerTests : IDisposable
{
    const string Ui = "ui";
    readonly LogCapture log;
    readonly Bus bus;
    readonly List<string> calls = new();

    public MessagingManagerTests()
    {
        GameReset.ResetAll();
        // The host only has to exist; no test here runs a frame, because the bus does its work
        // within each call.
        _ = new HeadlessHost();
        log = new LogCapture();
        bus = Bus.Instance;
        // Created up front so that using "ui" does not log the warning for unknown channels, which
        // one test counts.
        bus.CreateChannel(Ui);
    }

    public void Dispose() => GameReset.ResetAll();

    /// <summary>
    /// Writes name:type:data, with -1 for a missing event and "none" for missing data:
    /// "a:5:payload" for a full event, "a:-1:none" for null. Each call returns a new delegate that
    /// equals no other, so a test that unregisters must keep the one it registered.
    /// </summary>
    Action<SimpleEvent?> Listener(string name) => e => calls.Add(name + ":" + (e?.m_Type ?? -1) + ":" + (e?.m_Data ?? "none"));

    [Fact]
    public void The_bus_is_one_persistent_singleton()
    {
        Assert.Same(bus, Bus.Instance);
        Assert.Equal("(Singleton) MessagingManager", bus.Owner.Name);
    }

    [Fact]
    public void Dispatch_stamps_the_event_with_its_id_and_calls_listeners_in_registration_order()
    {
        bus.RegisterEvent(Ui, 5, Listener("a"));
        bus.RegisterEvent(Ui, 5, Listener("b"));
        bus.RegisterEvent(Ui, 6, Listener("other"));
        var evt = new SimpleEvent("payload");
        bus.DispatchEvent(Ui, 5, evt);
        Assert.Equal(5, evt.m_Type);
        Assert.Equal(["a:5:payload", "b:5:payload"], calls);

        calls.Clear();
        // A null event is passed on as it is: there is nothing to stamp, but the listeners still
        // run.
        bus.DispatchEvent(Ui, 5, null);
        Assert.Equal(["a:-1:none", "b:-1:none"], calls);
    }

    [Fact]
    public void String_ids_and_their_hash_reach_the_same_listeners()
    {
        // A string id is turned into its hash, so both registrations share one id and each of the
        // two dispatches reaches both listeners, giving four calls.
        bus.RegisterEvent(Ui, "Opened", Listener("by-name"));
        bus.RegisterEvent(Ui, Bus.Hash("Opened"), Listener("by-id"));
        bus.DispatchEvent(Ui, Bus.Hash("Opened"), new SimpleEvent());
        bus.DispatchEvent(Ui, "Opened", new SimpleEvent());
        int id = Bus.Hash("Opened");
        Assert.Equal(NameHash.Of("Opened"), id);
        Assert.Equal([$"by-name:{id}:none", $"by-id:{id}:none", $"by-name:{id}:none", $"by-id:{id}:none"], calls);
    }

    [Fact]
    public void Dispatching_an_id_without_listeners_leaves_the_event_untouched()
    {
        // The id is stamped only when listeners exist. Id 99 has none, so the 42 set here
        // survives.
        var evt = new SimpleEvent { m_Type = 42 };
        bus.DispatchEvent(Ui, 99, evt);
        Assert.Equal(42, evt.m_Type);
        Assert.Empty(calls);
    }

    [Fact]
    public void Register_single_leaves_exactly_its_listener()
    {
        bus.RegisterEvent(Ui, 1, Listener("a"));
        bus.RegisterEvent(Ui, 1, Listener("b"));
        // Replaces both earlier listeners of id 1 instead of joining them.
        bus.RegisterSingleEvent(Ui, 1, Listener("only"));
        bus.DispatchEvent(Ui, 1, new SimpleEvent());
        Assert.Equal(["only:1:none"], calls);
        Assert.Single(bus.GetChannel(Ui).EventList[1]);
    }

    [Fact]
    public void Unregistering_removes_the_first_equal_listener_and_the_id_with_its_last_one()
    {
        var a = Listener("a");
        bus.RegisterEvent(Ui, 3, a);
        bus.RegisterEvent(Ui, 3, a);
        bus.UnregisterEvent(Ui, 3, a);
        // One of the two equal entries is left, so the id stays. Removing the second takes the id
        // out of EventList as well.
        Assert.True(bus.GetChannel(Ui).EventList.ContainsKey(3));
        bus.UnregisterEvent(Ui, 3, a);
        Assert.False(bus.GetChannel(Ui).EventList.ContainsKey(3));
        bus.UnregisterEvent(Ui, 3, a); // nothing left: no error
        bus.DispatchEvent(Ui, 3, new SimpleEvent());
        Assert.Empty(calls);
    }

    [Fact]
    public void Changes_made_by_listeners_during_a_dispatch_count_from_the_next_dispatch()
    {
        var late = Listener("late");
        // Assigned only after the first listener is registered. The lambda captures the variable,
        // not its value, so it finds the real delegate when it runs.
        Action<SimpleEvent?>? victim = null;
        bus.RegisterEvent(Ui, 1, _ =>
        {
            calls.Add("first");
            bus.RegisterEvent(Ui, 1, late);
            bus.UnregisterEvent(Ui, 1, victim!);
        });
        victim = Listener("victim");
        bus.RegisterEvent(Ui, 1, victim);

        bus.DispatchEvent(Ui, 1, null);
        // The dispatch works through the listeners as they stood at its start: "victim" still runs
        // although it was just removed, and "late" has to wait.
        Assert.Equal(["first", "victim:-1:none"], calls);

        calls.Clear();
        // The first listener was an inline lambda held in no variable, so it is fetched from the
        // list. Left in place, it would register "late" once more on the next dispatch.
        bus.UnregisterEvent(Ui, 1, bus.GetChannel(Ui).EventList[1][0]);
        bus.DispatchEvent(Ui, 1, null);
        Assert.Equal(["late:-1:none"], calls);
    }

    [Fact]
    public void A_throwing_listener_stops_the_dispatch_and_the_bus_keeps_working()
    {
        bus.RegisterEvent(Ui, 1, _ => throw new InvalidOperationException("listener failed"));
        bus.RegisterEvent(Ui, 1, Listener("after"));
        Assert.Throws<InvalidOperationException>(() => bus.DispatchEvent(Ui, 1, null));
        Assert.Empty(calls);

        // A dispatch from inside a listener runs to its end within the outer one. Doing this after
        // the exception shows that the failed dispatch left nothing blocked.
        bus.RegisterEvent(Ui, 2, _ => bus.DispatchEvent(Ui, 3, new SimpleEvent("nested")));
        bus.RegisterEvent(Ui, 3, Listener("inner"));
        bus.DispatchEvent(Ui, 2, null);
        Assert.Equal(["inner:3:nested"], calls);
    }

    [Fact]
    public void Unknown_channel_names_are_created_with_one_warning()
    {
        const string Warning = "Channel lobby not found. Maybe its missing registering.";
        // The first use creates "lobby" and logs the warning; the calls after it find the channel,
        // so the log holds one entry.
        bus.QueueMessage("lobby", new SimpleMessage());
        Assert.True(bus.HasQueueItems("lobby"));
        bus.RegisterEvent("lobby", 1, Listener("x"));
        Assert.Equal([Warning], log.Of(LogKind.Warning));
        Assert.Equal("lobby", bus.GetChannels()["lobby"].Name);

        // Creating by name never warns.
        bus.CreateChannel("quiet");
        bus.DispatchEvent("quiet", 1, null);
        bus.RemoveChannel("quiet");
        Assert.True(bus.GetChannels().ContainsKey("quiet"));
        Assert.Single(log.Of(LogKind.Warning));
    }

    [Fact]
    public void Messages_come_out_oldest_first_and_an_empty_queue_refuses_to_dequeue()
    {
        bus.QueueMessage(Ui, new SimpleBroadcast(1));
        bus.QueueMessage(Ui, new SimpleBroadcast(2, "two"));
        Assert.Equal(1, bus.DequeueMessage(Ui).m_Type);
        var second = bus.DequeueMessage(Ui);
        Assert.Equal((2, "two"), (second.m_Type, second.m_Data));
        Assert.False(bus.HasQueueItems(Ui));
        // Dequeuing from an empty queue throws rather than returning null, so callers need to ask
        // HasQueueItems first.
        Assert.Throws<InvalidOperationException>(() => bus.DequeueMessage(Ui));
    }

    [Fact]
    public void Clearing_a_channel_drops_listeners_and_messages_of_that_channel_only()
    {
        bus.RegisterEvent(Ui, 1, Listener("ui"));
        bus.QueueMessage(Ui, new SimpleMessage());
        // CreateChannel returns the channel, so the listener can be registered on it directly,
        // without naming the channel again.
        bus.CreateChannel("game").RegisterEvent(1, Listener("game"));
        bus.ClearChannel(Ui);
        Assert.Empty(bus.GetChannel(Ui).EventList);
        Assert.False(bus.HasQueueItems(Ui));
        bus.DispatchEvent(Ui, 1, null);
        bus.DispatchEvent("game", 1, null);
        Assert.Equal(["game:-1:none"], calls);
    }

    [Fact]
    public void The_explorer_hook_hears_each_registration_change_and_each_called_listener()
    {
        var heard = new List<Delegate?>();
        MessagingExplorerHelper.m_ActionCaller = d => heard.Add(d);
        var a = Listener("a");
        bus.RegisterEvent(Ui, 1, a);
        bus.RegisterSingleEvent(Ui, 2, a);
        bus.DispatchEvent(Ui, 1, null);
        bus.UnregisterEvent(Ui, 1, a);
        // Registration changes report null and a called listener reports itself: register,
        // register single, the call of `a`, unregister.
        Assert.Equal([null, null, a, null], heard);
    }

    [Fact]
    public void A_channel_made_without_a_name_is_unnamed_and_offers_the_bus_operations()
    {
        // Built directly and not through the bus, yet string ids are hashed the same way: the
        // event arrives stamped with Bus.Hash("go").
        var channel = new Channel();
        Assert.Equal("unnamed", channel.Name);
        channel.RegisterEvent("go", Listener("go"));
        channel.DispatchEvent("go", new SimpleEvent());
        channel.QueueMessage(new SimpleMessage());
        Assert.True(channel.HasQueuedItens());
        Assert.IsType<SimpleMessage>(channel.Dequeue());
        Assert.Equal([$"go:{Bus.Hash("go")}:none"], calls);
    }
}
