/*
 * Plays clips through an Animator in a headless host and checks the events they call on the
 * object's components and the property values their curves write. Each test builds objects and a
 * clip, puts the clip in a controller whose first state plays, steps the host by frames of a
 * chosen length and reads the result. xUnit makes a new instance per test, so each constructor
 * resets the engine's static state and subscribes to the log before creating the host. Expected
 * values follow from frame count times frame length.
 */
using System.Numerics;
using Tinker.Testing;

namespace Tinker.Tests.Animation;

/// <summary>Receives animation events and writes them down.</summary>
public sealed class EventLog : Component
{
    public readonly List<string> Calls = new();

    public void Hit() => Calls.Add("Hit");
    public void Say(string text) => Calls.Add("Say " + text);
    /// <summary>
    /// Private, yet a test expects "Count 7", so event lookup has to find non-public methods too.
    /// Making it public would weaken that check.
    /// </summary>
    void Count(int n) => Calls.Add("Count " + n);
    /// <summary>
    /// The invariant culture keeps the point in "Weigh 2.5" on machines whose own culture writes a
    /// comma.
    /// </summary>
    internal void Weigh(float kg) => Calls.Add("Weigh " + kg.ToString(System.Globalization.CultureInfo.InvariantCulture));
    /// <summary>
    /// Switches state from inside an event call, while the animator is still working through the
    /// frame's events. The target is the spare state that Play adds.
    /// </summary>
    public void Jump() => Owner.GetComponent<Animator>()!.Play("Other");
    public void Boom() => throw new InvalidOperationException("boom");
}

public sealed class SecondListener : Component
{
    public int Hits;
    void Hit() => Hits++;
}

/// <summary>
/// The shared collection name makes xUnit run these tests one after another with the other "Engine"
/// classes, which they need because the log and the engine reset are static.
/// </summary>
[Collection("Engine")]
public class AnimationEventTests
{
    readonly HeadlessHost host;
    readonly List<(string Message, LogKind Kind)> log = new();
    readonly SceneObject rig;
    readonly EventLog events;

    public AnimationEventTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => log.Add((message, kind));
        host = new HeadlessHost();
        rig = new SceneObject("rig");
        events = rig.AddComponent<EventLog>();
    }

    Animator Play(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Main", clip);
        c.AddState("Other", new AnimationClip("other") { Length = 1f });
        var animator = rig.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void Each_event_fires_once_as_playback_crosses_it_with_its_argument()
    {
        // Frames end at 0.25, 0.5 and 0.75, so the calls split into 1, 2 and 1. The event at 0
        // shows that the clip's start counts as crossed in the first frame, and the two at 0.3
        // must arrive in the order they were added.
        var clip = new AnimationClip("clip") { Length = 1f }
            .AddEvent(0f, "Hit")
            .AddEvent(0.3f, "Say", "hello")
            .AddEvent(0.3f, "Count", 7)
            .AddEvent(0.6f, "Weigh", 2.5f);
        Play(clip);
        host.RunFrames(1, 0.25f);
        Assert.Equal(["Hit"], events.Calls);
        host.RunFrames(1, 0.25f);
        Assert.Equal(["Hit", "Say hello", "Count 7"], events.Calls);
        host.RunFrames(10, 0.25f); // past the end of a clip that does not loop
        Assert.Equal(["Hit", "Say hello", "Count 7", "Weigh 2.5"], events.Calls);
    }

    [Fact]
    public void A_long_frame_that_jumps_past_several_events_still_calls_each_once_in_order()
    {
        var clip = new AnimationClip("clip") { Length = 1f }
            .AddEvent(0.1f, "Count", 1)
            .AddEvent(0.2f, "Count", 2)
            .AddEvent(0.3f, "Count", 3);
        Play(clip);
        // This one frame ends at about 0.333, past all three events. The next three run to about
        // 1.33, beyond the clip's end, and must add nothing.
        host.RunFrames(1, 1f / 3f);
        host.RunFrames(3, 1f / 3f);
        Assert.Equal(["Count 1", "Count 2", "Count 3"], events.Calls);
    }

    [Fact]
    public void Looping_clip_calls_its_events_on_every_loop_including_loops_skipped_within_one_frame()
    {
        // The times are binary fractions, so frame sums are exact. The first frame crosses 0.0625,
        // 0.125, 0.1875 and 0.25 and stops right on 0.3125, which must already fire the fifth
        // call. The next frame ends at 0.375, the end of the third loop, and adds the sixth.
        var clip = new AnimationClip("loop") { Length = 0.125f, Loop = true }
            .AddEvent(0.0625f, "Hit")
            .AddEvent(0.125f, "Say", "end");
        Play(clip);
        host.RunFrames(1, 0.3125f); // 2.5 loops in one frame
        Assert.Equal(["Hit", "Say end", "Hit", "Say end", "Hit"], events.Calls);
        host.RunFrames(1, 0.0625f);
        Assert.Equal(6, events.Calls.Count);
        Assert.Equal("Say end", events.Calls[^1]);
    }

    [Fact]
    public void Event_reaches_every_component_that_has_the_method_and_a_missing_receiver_warns_once()
    {
        var second = rig.AddComponent<SecondListener>();
        // Four frames make two loops of 0.5 s, so "Hit" falls due at 0.25 and 0.75 and
        // "NobodyHasThis" at 0.3 and 0.8. Two misses must still give one warning.
        var clip = new AnimationClip("loop") { Length = 0.5f, Loop = true }
            .AddEvent(0.25f, "Hit")
            .AddEvent(0.3f, "NobodyHasThis");
        Play(clip);
        host.RunFrames(4, 0.25f);
        Assert.Equal(2, events.Calls.Count);
        Assert.Equal(2, second.Hits);
        Assert.Single(log, l => l.Kind == LogKind.Warning && l.Message.Contains("NobodyHasThis"));
    }

    [Fact]
    public void Event_that_switches_state_stops_the_old_clips_later_events()
    {
        // Both events lie inside the one 0.25 s frame, so "Hit" is already due when "Jump" changes
        // the state. The animator has to notice the change between the two calls.
        var clip = new AnimationClip("clip") { Length = 1f }
            .AddEvent(0.1f, "Jump")
            .AddEvent(0.2f, "Hit");
        var animator = Play(clip);
        host.RunFrames(1, 0.25f);
        Assert.Equal("Other", animator.CurrentStateName);
        Assert.Empty(events.Calls);
    }

    [Fact]
    public void Engine_operations_are_never_event_receivers()
    {
        // "Play" is a real method of the Animator on this object and would switch to "Other" if
        // called. The refusal shows in the unchanged state, the live object and one warning per
        // name.
        var clip = new AnimationClip("clip") { Length = 1f }
            .AddEvent(new AnimationEvent(0.1f, "Play") { StringParameter = "Other" })
            .AddEvent(0.2f, "OnDestroy");
        var animator = Play(clip);
        host.RunFrames(1, 0.25f);
        Assert.Equal("Main", animator.CurrentStateName);
        Assert.False(rig.IsDestroyed);
        Assert.Equal(2, log.Count(l => l.Kind == LogKind.Warning));
    }

    [Fact]
    public void Event_that_throws_is_logged_and_playback_goes_on()
    {
        // Both events fall in one frame, so the exception must be caught around the single call.
        // If it ended the event pass, "Hit" would be lost.
        var clip = new AnimationClip("clip") { Length = 1f }.AddEvent(0.1f, "Boom").AddEvent(0.2f, "Hit");
        Play(clip);
        host.RunFrames(1, 0.25f);
        Assert.Equal(["Hit"], events.Calls);
        Assert.Contains(log, l => l.Kind == LogKind.Exception && l.Message.Contains("boom"));
    }
}

[Collection("Engine")]
public class AnimationClipTests
{
    readonly HeadlessHost host;
    readonly List<string> warnings = new();

    public AnimationClipTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => { if (kind == LogKind.Warning) warnings.Add(message); };
        host = new HeadlessHost();
    }

    /// <summary>
    /// Binding paths are relative to the object passed in, and "" means that object itself.
    /// </summary>
    static Animator Run(SceneObject o, AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState("Main", clip);
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        return animator;
    }

    [Fact]
    public void Clip_drives_properties_of_the_object_and_of_child_paths()
    {
        var shared = new Material(Color.White);
        var root = new SceneObject("root");
        var body = new SceneObject("Body", root.Transform);
        var wheel = new SceneObject("Wheel", body.Transform);
        var flag = new SceneObject("Flag", root.Transform);
        var wheelRenderer = wheel.AddComponent<MeshRenderer>();
        wheelRenderer.Material = shared;
        var other = new SceneObject("other").AddComponent<MeshRenderer>();
        other.Material = shared;
        root.Transform.LocalPosition = new Vector3(5, 0, 7);

        // At 0.5 s the linear channels are halfway: y 1, scale 2, angle 45, alpha 0.5. The step
        // channel still holds 1 at 0.25 and reaches 0 at its key at 0.5, which switches the flag
        // off.
        var clip = new AnimationClip("drive")
            .Bind("", AnimatedProperty.LocalPositionY, Curve.Linear(0, 0, 1, 2))
            .Bind("Body", AnimatedProperty.LocalScaleX, Curve.Linear(0, 1, 1, 3))
            .Bind("Body/Wheel", AnimatedProperty.LocalEulerZ, Curve.Linear(0, 0, 1, 90))
            .Bind("Body/Wheel", AnimatedProperty.ColourA, Curve.Linear(0, 1, 1, 0))
            .Bind("Flag", AnimatedProperty.Active, new Curve(CurveMode.Step, new(0, 1), new(0.5f, 0)));
        Run(root, clip);

        host.RunFrames(1, 0.25f);
        Assert.True(flag.ActiveSelf);
        host.RunFrames(1, 0.25f);
        Assert.Equal(new Vector3(5, 1, 7), root.Transform.LocalPosition); // only y is animated
        Assert.Equal(new Vector3(2, 1, 1), body.Transform.LocalScale);
        Assert.Equal(45f, wheel.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, wheelRenderer.Material!.Colour.A, 4);
        Assert.False(flag.ActiveSelf);
        // The animated renderer got its own material; the other user of the shared one is untouched.
        Assert.NotSame(shared, wheelRenderer.Material);
        Assert.Equal(1f, shared.Colour.A);
        Assert.Same(shared, other.Material);

        host.RunFrames(4, 0.25f); // clamped at the end of a clip that does not loop
        Assert.Equal(2f, root.Transform.LocalPosition.Y);
        Assert.Equal(0f, wheelRenderer.Material.Colour.A);
    }

    [Fact]
    public void Prepared_clips_play_as_bound_later_and_a_clip_whose_path_is_missing_waits_for_its_play()
    {
        var root = new SceneObject("root");
        var body = new SceneObject("Body", root.Transform);
        var animator = Run(root, new AnimationClip("grow").Bind("Body", AnimatedProperty.LocalScaleX, Curve.Linear(0, 1, 1, 3)));
        var later = new AnimatorController();
        later.AddState("Main", new AnimationClip("lift").Bind("Arm", AnimatedProperty.LocalPositionY, Curve.Linear(0, 0, 1, 4)));
        var other = new SceneObject("other");
        var second = other.AddComponent<Animator>();
        second.Controller = later;

        // Preparing must not settle a missing path for good: "Arm" is created after the call and
        // still has to move, without a warning. After 0.5 s the scale is 1 + 2 * 0.5 and the
        // height 4 * 0.5, both 2.
        animator.Prepare();
        second.Prepare(); // "Arm" is not there yet
        var arm = new SceneObject("Arm", other.Transform);
        host.RunFrames(2, 0.25f);

        Assert.Equal(2f, body.Transform.LocalScale.X, 4);
        Assert.Equal(2f, arm.Transform.LocalPosition.Y, 4);
        Assert.Empty(warnings);
    }

    [Fact]
    public void One_euler_channel_past_ninety_degrees_keeps_the_other_angles()
    {
        var o = new SceneObject("flip");
        o.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        Run(o, new AnimationClip("flip").Bind("", AnimatedProperty.LocalEulerX, Curve.Linear(0, 0, 1, 180)));
        host.RunFrames(3, 0.25f);
        // Three frames give X = 180 * 0.75 = 135. Past ninety degrees, a rotation read back as
        // Euler angles can come out as a different triple, so re-reading the angles each frame
        // could lose the 30 on Y.
        var expected = Transform.FromEuler(new Vector3(135, 30, 0));
        // A quaternion and its negation are the same rotation, hence the absolute value; a result
        // near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.LocalRotation)) > 0.9999f);
        host.RunFrames(1, 0.25f);
        expected = Transform.FromEuler(new Vector3(180, 30, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Looping_clip_wraps_its_pose()
    {
        var o = new SceneObject("spin");
        Run(o, new AnimationClip("bob") { Loop = true }.Bind("", AnimatedProperty.LocalPositionY, Curve.Linear(0, 0, 1, 4)));
        // 1.25 s wraps to 0.25 s, where the curve gives 4 * 0.25 = 1. Without wrapping, y would
        // stay at 4.
        host.RunFrames(5, 0.25f);
        Assert.Equal(1f, o.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Missing_path_warns_once_and_the_other_channels_still_play()
    {
        var o = new SceneObject("o");
        var clip = new AnimationClip("c")
            .Bind("Nowhere", AnimatedProperty.LocalPositionX, Curve.Linear(0, 0, 1, 1))
            .Bind("", AnimatedProperty.LocalPositionX, Curve.Linear(0, 0, 1, 1));
        Run(o, clip);
        host.RunFrames(4, 0.25f);
        Assert.Equal(1f, o.Transform.LocalPosition.X);
        Assert.Single(warnings, w => w.Contains("Nowhere"));
    }

    [Fact]
    public void Rebind_finds_children_added_after_the_first_frame_and_image_colour_is_animated()
    {
        var o = new SceneObject("o");
        var animator = Run(o, new AnimationClip("c") { Loop = true }.Bind("Late", AnimatedProperty.ColourR, Curve.Linear(0, 0, 1, 1)));
        host.RunFrames(1, 0.25f);
        var late = new SceneObject("Late", o.Transform).AddComponent<Image>();
        host.RunFrames(1, 0.25f);
        Assert.Equal(1f, late.Colour.R); // not bound yet
        // Rebinding also starts playback over: the next frame reads 0.25, while time carried on
        // from 0.5 would give 0.75.
        animator.Rebind();
        host.RunFrames(1, 0.25f);
        Assert.Equal(0.25f, late.Colour.R, 4);
    }

    [Fact]
    public void Channels_added_to_a_clip_in_use_take_effect()
    {
        var o = new SceneObject("o");
        var clip = new AnimationClip("c") { Length = 1f };
        Run(o, clip);
        host.RunFrames(1, 0.25f);
        // The clip has already played a frame with no channels, so the animator must notice the
        // change by itself. Time is kept: at 0.5 s the curve gives 4 * 0.5 = 2.
        clip.Bind("", AnimatedProperty.LocalScaleY, Curve.Linear(0, 0, 1, 4));
        host.RunFrames(1, 0.25f);
        Assert.Equal(2f, o.Transform.LocalScale.Y, 4);
    }
}
