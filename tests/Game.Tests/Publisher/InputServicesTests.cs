/*
 * Exercises the input stack from raw touches to gestures, scene object hits, the back button and
 * the splash screen. Gesture tests share one manual clock between the touch service and the
 * gesture service, and Frame advances it, so hold times are exact and independent of real time.
 * Gesture listeners write into the list seen, which makes the order of events testable. The back
 * button and splash tests instead run a headless host with scripted key presses.
 */
using System.Numerics;
using Quillmoth.Core;
using Quillmoth.Inputs;
using Quillmoth.UI;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class InputServicesTests : PublisherFixture
{
    /// <summary>
    /// Fixes the screen at 1080 by 1920 and lets the tests set the time, so limits that depend on
    /// either do not vary with the machine.
    /// </summary>
    sealed class ManualTime : InputGestureSettings
    {
        public float Time;
        public override float CurrentTime => Time;
        public override float ScreenWidth => 1080;
        public override float ScreenHeight => 1920;
    }

    /// <summary>
    /// Takes its time from the same clock as the gestures; two clocks could disagree about how long
    /// a touch was held.
    /// </summary>
    sealed class ManualInput(ManualTime clock) : InputService
    {
        protected override float Now => clock.Time;
    }

    readonly ManualTime clock = new();
    readonly ManualInput touches;
    readonly InputGestureService gestures;
    readonly List<string> seen = new();

    public InputServicesTests()
    {
        touches = new ManualInput(clock);
        gestures = new InputGestureService(touches, clock);
        gestures.Pressed.AddListener(t => seen.Add("pressed " + t.index));
        gestures.Released.AddListener(t => seen.Add("released " + t.index));
        gestures.Tapped.AddListener(t => seen.Add("tapped " + t.index));
        gestures.LongPressed.AddListener(t => seen.Add("long " + t.index));
        gestures.DragBegan.AddListener(t => seen.Add("drag " + t.index));
        gestures.PinchBegan.AddListener(t => seen.Add("pinch " + t.Length));
        gestures.OnPinchEnded.AddListener(() => seen.Add("pinch ended"));
    }

    /// <summary>One frame: the touch service's update (ending last frame's releases), the changes, then the gestures.</summary>
    void Frame(float time, Action? changes = null)
    {
        clock.Time = time;
        // Runs before the changes, so a touch released in this frame is still Released when the
        // gestures look at it and turns Ended one frame later. The other order would end it before
        // the gestures saw the release.
        foreach (var t in touches.ActiveTouches)
            if (t.phase == Quillmoth.Inputs.TouchPhase.Released) t.phase = Quillmoth.Inputs.TouchPhase.Ended;
        changes?.Invoke();
        gestures.Update();
    }

    /// <summary>
    /// 0.2 seconds and 10 pixels make a tap. Holding for 0.3 seconds or moving 60 pixels each rules
    /// it out on its own.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10f, true)]
    [InlineData(0.3f, 10f, false)]
    [InlineData(0.2f, 60f, false)]
    public void A_quick_short_touch_is_a_tap(float held, float moved, bool tapped)
    {
        Frame(0f, () => touches.CreateTouch(1, new Vector2(100, 100)));
        Frame(held / 2, () => touches.Move(1, new Vector2(100 + moved, 100)));
        Frame(held, () => touches.Release(1, new Vector2(100 + moved, 100)));
        var expected = new List<string> { "pressed 1" };
        // The move of 60 pixels passes the drag limit and 10 does not, so the drag is expected
        // between press and release.
        if (moved > 54) expected.Add("drag 1");
        expected.Add("released 1");
        if (tapped) expected.Add("tapped 1");
        Assert.Equal(expected, seen);
        // One further frame ends the released touch, after which the service must have dropped it.
        Frame(held + 0.1f);
        Assert.Empty(touches.ActiveTouches);
    }

    [Fact]
    public void Holding_still_is_one_long_press_and_holding_far_from_the_start_is_none()
    {
        Frame(0f, () => { touches.CreateTouch(1, new Vector2(100, 100)); touches.CreateTouch(2, new Vector2(500, 500)); });
        Frame(0.5f, () => { touches.Move(1, new Vector2(100, 100)); touches.Move(2, new Vector2(560, 500)); });
        // Finger 1 drifts by one pixel and still counts as still, while finger 2 stays 60 pixels
        // from its start. The eight further frames show that a long press is reported once and not
        // in each frame.
        for (float t = 1f; t < 3f; t += 0.25f) Frame(t, () => { touches.Move(1, new Vector2(101, 100)); touches.Move(2, new Vector2(560, 500)); });
        Assert.Single(seen, "long 1");
        Assert.DoesNotContain("long 2", seen);
    }

    [Fact]
    public void A_pinch_starts_when_a_finger_moves_past_the_threshold_and_ends_when_one_lifts()
    {
        Frame(0f, () => { touches.CreateTouch(1, new Vector2(400, 900)); touches.CreateTouch(2, new Vector2(600, 900)); });
        Frame(0.1f, () => { touches.Move(1, new Vector2(400, 900)); touches.Move(2, new Vector2(600, 900)); });
        Assert.DoesNotContain("pinch 2", seen);
        Frame(0.2f, () => { touches.Move(1, new Vector2(400, 900)); touches.Move(2, new Vector2(700, 900)); });
        Assert.Contains("pinch 2", seen);
        // The fingers are now 300 apart, and that distance is the base, not the 200 they started
        // with, so the value begins at 1.
        Assert.Equal(1f, gestures.GetPinchValue(), 3);
        Frame(0.3f, () => { touches.Move(1, new Vector2(400, 900)); touches.Move(2, new Vector2(892, 900)); });
        // The distance grew from 300 to 492. Those 192 pixels are a tenth of the 1920 pixel screen
        // height, which gives 1.1, whereas the ratio 492 / 300 would give 1.64.
        Assert.Equal(1.1f, gestures.GetPinchValue(), 3);
        Frame(0.4f, () => touches.Release(2, new Vector2(892, 900)));
        Frame(0.5f, () => touches.Move(1, new Vector2(400, 900)));
        Assert.Equal("pinch ended", seen[^1]);
    }

    [Fact]
    public void A_touch_first_seen_moving_or_lifting_counts_as_started_there()
    {
        // Moving or releasing an unknown id creates the touch at that position, while asking for
        // an unknown id throws.
        touches.Move(7, new Vector2(10, 10));
        Assert.Equal(Quillmoth.Inputs.TouchPhase.Began, touches.GetTouch(7).phase);
        touches.Release(8, new Vector2(20, 20));
        Assert.Equal(Quillmoth.Inputs.TouchPhase.Released, touches.GetTouch(8).phase);
        Assert.Equal(new Vector2(20, 20), touches.GetTouch(8).startPosition);
        Assert.Throws<KeyNotFoundException>(() => touches.GetTouch(9));
    }

    sealed class Listener(string name, List<string> calls) : IHardwareButtonListener
    {
        public void BackButton() => calls.Add(name);
        /// <summary>
        /// The text ends up in the exception message, where the test reads which listener was on
        /// top.
        /// </summary>
        public override string ToString() => name;
    }

    [Fact]
    public void The_back_button_goes_to_the_top_listener_and_a_mismatched_pop_throws_but_still_pops()
    {
        var host = new HeadlessHost();
        var input = new InputScript();
        Input.Source = input;
        var service = HardwareButtonService.Instance;
        var calls = new List<string>();
        var (a, b) = (new Listener("a", calls), new Listener("b", calls));
        service.PushListener(a);
        service.PushListener(b);
        input.Press(Key.Escape);
        host.RunFrames(2);
        Assert.Equal(["b"], calls);

        // The mismatched pop removes b before it throws, as the stack view "a-" and the count of 1
        // show. A caller that catches the error must not pop again for b.
        var error = Assert.Throws<InvalidOperationException>(() => service.PopListener(a));
        Assert.Equal("HardwareButtonService::PopListener - The top listener ('b') is not the same parameter object ('a'), Stack view: a-", error.Message);
        Assert.Equal(1, service.Count);
        service.PopListener(a);
        Assert.Equal("HardwareButtonService::PopListener - No listeners reside in the stack.", Assert.Throws<InvalidOperationException>(() => service.PopListener(a)).Message);
    }

    [Fact]
    public void The_splash_sequencer_shows_each_group_then_fades_it_and_a_tap_skips_to_the_fade()
    {
        var host = new HeadlessHost();
        var input = new InputScript();
        Input.Source = input;
        var buttons = HardwareButtonService.Instance;
        // Registered before the splash starts, so that it can find the service and push itself as
        // a listener, which the count of 1 confirms.
        ServiceContainer.AddService<IHardwareButtonService>(buttons);
        var splash = new SceneObject("Splash").AddComponent<SplashScreen>();
        splash.splashGroups = Enumerable.Range(0, 3).Select(i => new SceneObject("Group " + i).AddComponent<CanvasGroup>()).ToArray();
        int completed = 0;
        splash.Complete += () => completed++;
        host.RunFrames(1);
        Assert.Equal(1, buttons.Count);
        Assert.Equal(0, splash.Current);
        Assert.False(splash.splashGroups[1].Owner.ActiveSelf);

        // Covers one full group, four seconds shown and one and a half fading, with a tenth to
        // spare.
        host.RunSeconds(4f + 1.5f + 0.1f);
        Assert.Equal(1, splash.Current);
        input.Press(Key.Space);
        // One frame takes in the key press. The 1.6 seconds that follow are enough for the fade
        // but not for the four second display, so the group moves on only if the press skipped it.
        host.RunFrames(1);
        host.RunSeconds(1.6f);
        Assert.Equal(2, splash.Current);
        splash.BackButton();
        host.RunSeconds(1.6f);
        // After the last group Current goes to -1, Complete has fired once and the splash has
        // taken itself off the button stack.
        Assert.Equal(-1, splash.Current);
        Assert.Equal(1, completed);
        Assert.Equal(0, buttons.Count);
        // A press after the last group changes nothing.
        input.Press(Key.Space);
        host.RunSeconds(2f);
        Assert.Equal(1, completed);
        Assert.All(splash.splashGroups, g => Assert.False(g.Owner.ActiveSelf));
    }

    sealed class Target : Component, IRaycastTarget
    {
        public readonly List<string> Calls = new();
        public void OnPressed() => Calls.Add("pressed");
        public void OnReleased() => Calls.Add("released");
        public void OnTapped() => Calls.Add("tapped");
        public void OnDrag(TouchInfo touchInfo) => Calls.Add("drag");
    }

    [Fact]
    public void A_tap_on_a_scene_object_reaches_its_targets_and_a_tap_on_nothing_reaches_none()
    {
        Screen.SetSize(1080, 1920);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Owner.Tag = "MainCamera";
        var box = new SceneObject("Box");
        // Ten units along z puts the box under the middle of the 1080 by 1920 screen, where the
        // touch lands.
        box.Transform.Position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var target = box.AddComponent<Target>();
        Physics.Simulate(0f);
        var raycasts = new InputRaycastService(gestures);
        var hits = new List<string>();
        raycasts.RaycastTapped.AddListener(o => hits.Add("tapped " + o?.Name));
        raycasts.RaycastLongPressed.AddListener(o => hits.Add("long " + (o?.Name ?? "nothing")));

        var middle = new Vector2(540, 960);
        Frame(0f, () => touches.CreateTouch(1, middle));
        Assert.Same(box, raycasts.CurrentObject);
        Frame(0.1f, () => touches.Release(1, middle));
        // The target gets a drag call even though the finger never moved, so OnDrag must cope with
        // a touch that has not left its start.
        Assert.Equal(["pressed", "drag", "released", "tapped"], target.Calls);
        Assert.Equal(["tapped Box"], hits);

        Frame(1f, () => touches.CreateTouch(2, new Vector2(10, 10)));
        Assert.Null(raycasts.CurrentObject);
        Frame(2.1f, () => touches.Move(2, new Vector2(10, 10)));
        // A long press on empty space is still reported, with a null object, so listeners have to
        // handle null.
        Assert.Equal("long nothing", hits[^1]);
        raycasts.RemoveGestureListeners();
        Frame(2.2f, () => touches.Release(2, new Vector2(10, 10)));
        Assert.Equal(4, target.Calls.Count);
    }
}
