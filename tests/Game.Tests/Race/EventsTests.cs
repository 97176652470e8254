/*
 * Pins down how the static event broadcaster treats its listeners: registration order, duplicates,
 * changes during a broadcast and listeners that throw. Recorders write into one shared list, so
 * the order across several listeners can be compared in a single assertion. The constructor resets
 * the game before each test, because registrations are static and would otherwise carry over. The
 * last test is separate and checks the bits of a camera layer mask.
 */
using LaneRacer.Testing;
using Tinker;
using static GameEventBroadcaster;

namespace Game.Tests.Race;

[Collection("Engine")]
public class EventsTests
{
    readonly List<string> heard = new();

    public EventsTests() => GameReset.ResetAll();

    sealed class Recorder(string name, List<string> heard) : GameEventListener
    {
        /// <summary>
        /// Runs inside the broadcast, after the event has been noted, so a test can change the
        /// registrations or throw halfway through. Null does nothing.
        /// </summary>
        public Action<GameEvents>? During;

        public void OnEventTriggered(GameEvents trigger)
        {
            heard.Add(name + ":" + trigger);
            During?.Invoke(trigger);
        }
    }

    /// <summary>Listens only while enabled, and unregisters again when destroyed, as pooled obstacles do.</summary>
    sealed class EnabledListener : Component, GameEventListener
    {
        public readonly List<GameEvents> Heard = new();
        public void OnEventTriggered(GameEvents trigger) => Heard.Add(trigger);
        protected override void OnEnable() => RegisterListener(this);
        protected override void OnDisable() => UnregisterListener(this);
        /// <summary>
        /// Destroying a disabled listener unregisters it a second time, after OnDisable has already
        /// done so.
        /// </summary>
        protected override void OnDestroy() => UnregisterListener(this);
    }

    [Fact]
    public void Listeners_hear_each_event_in_registration_order()
    {
        RegisterListener(new Recorder("a", heard));
        RegisterListener(new Recorder("b", heard));
        RegisterListener(new Recorder("c", heard));

        BroadcastEvent(GameEvents.StartGame);
        BroadcastEvent(GameEvents.GameOver);

        Assert.Equal(["a:StartGame", "b:StartGame", "c:StartGame", "a:GameOver", "b:GameOver", "c:GameOver"], heard);
    }

    [Fact]
    public void Broadcasting_to_nobody_and_unregistering_a_stranger_change_nothing()
    {
        BroadcastEvent(GameEvents.PauseGame);
        var a = new Recorder("a", heard);
        RegisterListener(a);
        // The stranger has the same type and list as a normal listener but was never registered;
        // removing it must leave "a" in place.
        UnregisterListener(new Recorder("stranger", heard));

        BroadcastEvent(GameEvents.ResumeGame);

        Assert.Equal(["a:ResumeGame"], heard);
    }

    [Fact]
    public void A_listener_registered_twice_hears_twice_and_one_unregistration_removes_its_later_entry()
    {
        var a = new Recorder("a", heard);
        RegisterListener(a);
        RegisterListener(new Recorder("b", heard));
        RegisterListener(a);

        BroadcastEvent(GameEvents.Transform);
        Assert.Equal(["a:Transform", "b:Transform", "a:Transform"], heard);

        heard.Clear();
        // The list is a, b, a. Removing the last match leaves a, b; removing the first would leave
        // b, a and fail on order.
        UnregisterListener(a);
        BroadcastEvent(GameEvents.Transform);
        Assert.Equal(["a:Transform", "b:Transform"], heard);
    }

    [Fact]
    public void Changes_made_during_a_broadcast_apply_from_the_next_broadcast()
    {
        var late = new Recorder("late", heard);
        var leaver = new Recorder("leaver", heard);
        var first = new Recorder("first", heard);
        bool changed = false;
        first.During = _ =>
        {
            // The second broadcast calls this again; without the flag "late" would be registered
            // twice.
            if (changed) return;
            changed = true;
            RegisterListener(late);
            UnregisterListener(leaver);
        };
        RegisterListener(first);
        RegisterListener(leaver);

        BroadcastEvent(GameEvents.StartCharacterSelect);
        // The broadcast under way keeps the listeners it began with: "leaver" still hears it and
        // "late" does not yet.
        Assert.Equal(["first:StartCharacterSelect", "leaver:StartCharacterSelect"], heard);

        heard.Clear();
        BroadcastEvent(GameEvents.ConfirmCharacterSelect);
        Assert.Equal(["first:ConfirmCharacterSelect", "late:ConfirmCharacterSelect"], heard);
    }

    [Fact]
    public void A_failing_listener_stops_the_broadcast_and_the_raiser_sees_the_failure()
    {
        var thrower = new Recorder("thrower", heard) { During = _ => throw new InvalidOperationException("boom") };
        RegisterListener(thrower);
        RegisterListener(new Recorder("after", heard));

        var e = Assert.Throws<InvalidOperationException>(() => BroadcastEvent(GameEvents.CompleteBoost));

        Assert.Equal("boom", e.Message);
        // The exception reaches the caller and "after" hears nothing, so a listener must not throw
        // if those behind it are to be told.
        Assert.Equal(["thrower:CompleteBoost"], heard);
    }

    [Fact]
    public void A_disabled_then_destroyed_listener_unregisters_twice_without_touching_the_others()
    {
        var gone = new SceneObject("gone").AddComponent<EnabledListener>();
        var kept = new SceneObject("kept").AddComponent<EnabledListener>();
        var host = new HeadlessHost();

        // Switching off comes first, then destruction, so both unregister calls really happen; the
        // second finds nothing and must not remove "kept".
        gone.Owner.SetActive(false);
        World.DestroyNow(gone.Owner);
        host.RunFrames(1);
        BroadcastEvent(GameEvents.PauseGame);

        Assert.Empty(gone.Heard);
        Assert.Equal([GameEvents.PauseGame], kept.Heard);
    }

    [Fact]
    public void The_culling_mask_without_the_player_holds_exactly_the_listed_layers()
    {
        int[] layers = [0, 1, 2, 4, 8, 9, 10, 12, 13, 14, 15, 17];
        // The sum of 1 << n over the listed layers: 23 for 0, 1, 2 and 4, 1792 for 8 to 10, 61440
        // for 12 to 15 and 131072 for 17.
        Assert.Equal(194327, LayerNames.NO_PLAYER);
        // All 32 bits are tried, so an extra layer fails as well as a missing one. Comparing with
        // != 0 matters for layer 31, whose bit makes the int negative.
        for (int layer = 0; layer < 32; layer++)
            Assert.Equal(layers.Contains(layer), (LayerNames.NO_PLAYER & (1 << layer)) != 0);
        // Shifts bind tighter than |, so this joins three single-layer bits, none of which may be
        // in the mask.
        Assert.Equal(0, LayerNames.NO_PLAYER & (1 << LayerNames.PLAYER | 1 << LayerNames.UI | 1 << LayerNames.UI_3D));
    }
}
