/*
 * Checks how InputManager turns finger strokes, mouse drags and key presses into swipe directions.
 * The constructor resets the game and subscribes the swipes list to the manager, so a test reads
 * its result from that list. Stroke tests feed the manager directly through Begin and Move, which
 * fix position, movement and time exactly. Key and mouse tests set Input.Source first and then let
 * the host run frames, so the polling is covered too. The last tests cover the emulated fingers of
 * InputHelper and the separate DistanceTouchManager.
 */
using System.Numerics;
using LaneRacer.Testing;
using Tinker;
using static InputManager;

namespace Game.Tests.Race;

/// <summary>
/// Screen, Input and InputHelper hold static state that these tests change. xUnit runs the classes
/// of one collection one after another, so they do not overlap with others in it.
/// </summary>
[Collection("Engine")]
public class SwipeTests
{
    const float Frame = 1f / 60f;
    readonly HeadlessHost host;
    readonly InputManager manager;
    readonly List<SwipeDirections> swipes = new();

    public SwipeTests()
    {
        GameReset.ResetAll();
        host = new HeadlessHost();
        manager = new SceneObject("Input").AddComponent<InputManager>();
        manager.swipeCompleteListeners += swipes.Add;
    }

    /// <summary>Reports mouse buttons held at a fixed position, which the test script cannot do for buttons 1 and 2.</summary>
    sealed class HeldButton(int button, Vector2 position) : IInputSource
    {
        public void Poll(InputSnapshot snapshot)
        {
            snapshot.MouseButtons[button] = true;
            snapshot.MousePosition = position;
        }
    }

    static Touch At(int finger, Vector2 position, TouchPhase phase, Vector2 delta = default, float dt = Frame) => new()
    {
        FingerId = finger, Position = position, RawPosition = position, DeltaPosition = delta, DeltaTime = dt, Phase = phase,
    };

    /// <summary>Moves a finger by a delta from where it is, as the frame loop would report it.</summary>
    Vector2 Move(Vector2 from, Vector2 delta, float dt = Frame, int finger = 0)
    {
        // The touch is reported where the move ends. Callers that chain moves must keep the
        // returned position, or the next move starts from the old one.
        manager.TouchMoved(At(finger, from + delta, TouchPhase.Moved, delta, dt));
        return from + delta;
    }

    void Begin(Vector2 at, int finger = 0) => manager.TouchBegan(At(finger, at, TouchPhase.Began));

    /// <summary>
    /// Matches atan2(x, y) in degrees with negative results raised by 360: (-1, 0) gives -90, so
    /// 270. A vector too short to have a direction, such as 1e-16, gives 0 rather than 90.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(1, 1, 45)]
    [InlineData(-1, 1, 315)]
    [InlineData(-1, -1, 225)]
    [InlineData(0, 0, 0)]
    [InlineData(1e-16, 0, 0)]
    public void The_swipe_angle_runs_clockwise_from_straight_up(double x, double y, float expected)
    {
        Assert.Equal(expected, GetSwipeAngle(new Vector2((float)x, (float)y)), 3);
    }

    /// <summary>
    /// A direction owns a quarter turn that includes its lower bound but not its upper one: Right
    /// runs from 45 to just under 135. Up wraps through zero, from 315 to 360 and from 0 to 45.
    /// </summary>
    [Theory]
    [InlineData(0f, SwipeDirections.Up)]
    [InlineData(44.99f, SwipeDirections.Up)]
    [InlineData(45f, SwipeDirections.Right)]
    [InlineData(134.99f, SwipeDirections.Right)]
    [InlineData(135f, SwipeDirections.Down)]
    [InlineData(224.99f, SwipeDirections.Down)]
    [InlineData(225f, SwipeDirections.Left)]
    [InlineData(314.99f, SwipeDirections.Left)]
    [InlineData(315f, SwipeDirections.Up)]
    [InlineData(359.99f, SwipeDirections.Up)]
    public void Each_boundary_angle_belongs_to_the_direction_clockwise_of_it(float angle, SwipeDirections expected)
    {
        Assert.Equal(expected, GetSwipeDirection(angle));
    }

    // On a 250 dpi screen a swipe must travel 250 / 3.3 ≈ 75.8 px from touch-down at 2.5 inches per second or more
    // (625 px/s); on 256 dpi that speed is 640 px/s, which a 160 px move in a quarter second makes exactly.
    [Theory]
    [InlineData(250, 0, 80, Frame, SwipeDirections.Up)]
    [InlineData(250, 0, -80, Frame, SwipeDirections.Down)]
    [InlineData(250, -80, 0, Frame, SwipeDirections.Left)]
    [InlineData(250, 80, 0, Frame, SwipeDirections.Right)]
    [InlineData(250, 60, 60, Frame, SwipeDirections.Right)]
    [InlineData(250, -60, 60, Frame, SwipeDirections.Up)]
    [InlineData(250, -60, -60, Frame, SwipeDirections.Left)]
    [InlineData(250, 60, -60, Frame, SwipeDirections.Down)]
    [InlineData(250, 0, 76, Frame, SwipeDirections.Up)]
    [InlineData(250, 0, 75, Frame, null)]
    [InlineData(250, 0, 80, 1f, null)]
    [InlineData(256, 0, 160, 0.25f, SwipeDirections.Up)]
    [InlineData(256, 0, 159.5f, 0.25f, null)]
    [InlineData(250, 0, 80, 0f, null)]
    [InlineData(250, 0, 0, 0f, null)]
    public void One_stroke_from_touch_down_swipes_only_when_long_and_fast_enough(float dpi, float dx, float dy, float dt, SwipeDirections? expected)
    {
        Screen.SetDpi(dpi);
        Begin(new Vector2(400, 300));

        // 75 px is fast but short of 75.8, 80 px in a second is long but slow, and 159.5 px in a
        // quarter second makes 638 px/s, below 640. A time step of zero gives no swipe even over
        // 80 px. The diagonal (60, 60) is 84.9 px long, and its 45 degrees count as Right.
        Move(new Vector2(400, 300), new Vector2(dx, dy), dt);

        Assert.Equal(expected.HasValue ? [expected.Value] : [], swipes);
    }

    [Fact]
    public void A_stroke_gathered_over_several_frames_swipes_once_it_is_long_enough()
    {
        Screen.SetDpi(250);
        var at = new Vector2(100, 100);
        Begin(at);
        // Three moves make 60 px, fast enough at 1200 px/s but too short. The fourth makes 80 px
        // and fires.
        for (int i = 0; i < 3; i++) at = Move(at, new Vector2(0, 20));
        Assert.Empty(swipes);

        at = Move(at, new Vector2(0, 20));
        for (int i = 0; i < 5; i++) at = Move(at, new Vector2(0, 20));

        Assert.Equal([SwipeDirections.Up], swipes);
    }

    [Fact]
    public void An_L_shaped_fast_stroke_swipes_up_then_right()
    {
        Screen.SetDpi(250);
        var at = new Vector2(100, 100);
        Begin(at);

        at = Move(at, new Vector2(0, 80));
        at = Move(at, new Vector2(0, 80));
        // A right angle ends the upward swipe although the finger stays down and fast, which lets
        // a second one be recognised without a new touch-down.
        at = Move(at, new Vector2(80, 0));
        Move(at, new Vector2(80, 0));

        Assert.Equal([SwipeDirections.Up, SwipeDirections.Right], swipes);
    }

    [Fact]
    public void A_gentle_turn_keeps_the_swipe_going_without_a_second_one()
    {
        Screen.SetDpi(250);
        var at = new Vector2(100, 100);
        Begin(at);

        at = Move(at, new Vector2(0, 80));
        // This step points 32 degrees off straight up and the next one 45. On its own 45 would
        // count as Right, but turns this small leave the running swipe active.
        at = Move(at, new Vector2(50, 80));
        Move(at, new Vector2(80, 80));

        Assert.Equal([SwipeDirections.Up], swipes);
    }

    [Fact]
    public void After_a_swipe_a_pause_and_a_slow_move_raise_nothing_but_a_new_fast_stroke_does()
    {
        Screen.SetDpi(250);
        var at = new Vector2(100, 100);
        Begin(at);
        at = Move(at, new Vector2(0, 80));

        // At 2 px/s the running swipe ends. The 50 moves after it cover 100 px, enough distance,
        // but at 120 px/s they are too slow to start another.
        at = Move(at, new Vector2(0, 2), dt: 1f);
        for (int i = 0; i < 50; i++) at = Move(at, new Vector2(0, 2));
        Assert.Equal([SwipeDirections.Up], swipes);

        Move(at, new Vector2(0, 80));
        Assert.Equal([SwipeDirections.Up, SwipeDirections.Up], swipes);
    }

    [Fact]
    public void A_second_swipe_measures_its_distance_from_where_the_first_one_fired()
    {
        Screen.SetDpi(250);
        var at = new Vector2(100, 100);
        Begin(at);
        at = Move(at, new Vector2(0, 80));
        at = Move(at, new Vector2(0, 1), dt: 1f);

        // The finger is now 131 px from touch-down but 51 px from where the first swipe fired, and
        // nothing fires. The next 30 px bring the second distance to 81, past the 75.8 px limit.
        at = Move(at, new Vector2(0, 50));
        Assert.Equal([SwipeDirections.Up], swipes);

        Move(at, new Vector2(0, 30));
        Assert.Equal([SwipeDirections.Up, SwipeDirections.Up], swipes);
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_ids_past_the_tenth_are_ignored()
    {
        Screen.SetDpi(250);
        Begin(new Vector2(100, 100), finger: 0);
        Begin(new Vector2(500, 100), finger: 1);

        Move(new Vector2(100, 100), new Vector2(0, 80), finger: 0);
        Move(new Vector2(500, 100), new Vector2(-80, 0), finger: 1);
        // Valid ids run from 0 to MAX_TOUCHES - 1. Strokes long and fast enough to swipe are sent
        // with the ids just outside that range and must be dropped without an exception.
        Begin(new Vector2(0, 0), finger: MAX_TOUCHES);
        Move(new Vector2(0, 0), new Vector2(0, 80), finger: MAX_TOUCHES);
        Move(new Vector2(0, 0), new Vector2(0, 80), finger: -1);

        Assert.Equal([SwipeDirections.Up, SwipeDirections.Left], swipes);
    }

    [Fact]
    public void A_lift_off_that_finishes_a_fast_stroke_still_swipes()
    {
        Screen.SetDpi(250);
        Begin(new Vector2(100, 100));

        // No TouchMoved comes first: the whole 80 px arrive with the lift-off, so TouchEnded has
        // to judge the movement too.
        manager.TouchEnded(At(0, new Vector2(20, 100), TouchPhase.Ended, new Vector2(-80, 0)));

        Assert.Equal([SwipeDirections.Left], swipes);
    }

    [Fact]
    public void Without_listeners_a_recognised_swipe_is_dropped()
    {
        // Delegates with the same target and method compare equal, so this removes the handler the
        // constructor added.
        manager.swipeCompleteListeners -= swipes.Add;
        Begin(new Vector2(100, 100));

        Move(new Vector2(100, 100), new Vector2(0, 300));
        manager.Up();

        Assert.Empty(swipes);
        // Shows that the stroke was recognised, so the empty list comes from the missing listener
        // and not from a stroke that failed.
        Assert.True(manager.swipeActive[0]);
    }

    [Theory]
    [InlineData(Key.W, SwipeDirections.Up)]
    [InlineData(Key.S, SwipeDirections.Down)]
    [InlineData(Key.A, SwipeDirections.Left)]
    [InlineData(Key.D, SwipeDirections.Right)]
    [InlineData(Key.UpArrow, SwipeDirections.Up)]
    [InlineData(Key.DownArrow, SwipeDirections.Down)]
    [InlineData(Key.LeftArrow, SwipeDirections.Left)]
    [InlineData(Key.RightArrow, SwipeDirections.Right)]
    [InlineData(Key.GamepadDPadUp, SwipeDirections.Up)]
    [InlineData(Key.GamepadDPadRight, SwipeDirections.Right)]
    public void Each_key_raises_its_direction_once_on_the_frame_it_is_pressed(Key key, SwipeDirections expected)
    {
        Input.Source = new InputScript().Press(key, frames: 5);

        host.RunFrames(1);
        Assert.Equal([expected], swipes);
        host.RunFrames(6);
        Assert.Equal([expected], swipes);
    }

    [Fact]
    public void Keys_pressed_in_the_same_frame_raise_up_then_right()
    {
        // D is scripted before W, yet Up comes first: the order does not follow the script.
        Input.Source = new InputScript().Press(Key.D).Press(Key.W);

        host.RunFrames(2);

        Assert.Equal([SwipeDirections.Up, SwipeDirections.Right], swipes);
    }

    [Fact]
    public void A_keyboard_key_and_its_arrow_held_together_count_once()
    {
        Input.Source = new InputScript().Press(Key.W).Press(Key.UpArrow);

        host.RunFrames(2);

        Assert.Equal([SwipeDirections.Up], swipes);
    }

    [Theory]
    [InlineData(false, 0, 200, SwipeDirections.Up)]
    [InlineData(false, -300, 0, SwipeDirections.Left)]
    [InlineData(true, 0, -200, SwipeDirections.Down)]
    [InlineData(true, 300, 10, SwipeDirections.Right)]
    public void A_mouse_drag_swipes_once_through_the_frame_loop(bool emulation, float dx, float dy, SwipeDirections expected)
    {
        if (emulation) InputHelper.Init();
        var from = new Vector2(640, 360);
        Input.Source = new InputScript().Swipe(from, from + new Vector2(dx, dy), frames: 6);

        // After two of the drag's six frames the button is still down, so one touch with id 0
        // exists. The ten frames after that run past the release, which must clear it.
        host.RunFrames(2);
        Assert.Single(InputHelper.touches);
        Assert.Equal(0, InputHelper.touches[0].FingerId);
        host.RunFrames(10);

        Assert.Equal([expected], swipes);
        Assert.Empty(InputHelper.touches);
    }

    [Fact]
    public void The_emulated_right_and_middle_buttons_add_a_mirrored_finger()
    {
        InputHelper.Init();
        Input.Source = new HeldButton(1, new Vector2(100, 200));
        host.RunFrames(2);

        var right = InputHelper.GetTouches(worldStartOnly: false);
        // The held button's number becomes a finger id, and the mirrored finger takes id 0. The
        // right button mirrors across the width alone: 1280 - 100 = 1180. The middle button
        // mirrors both ways, so y becomes 720 - 200 = 520.
        Assert.Equal([(1, new Vector2(100, 200)), (0, new Vector2(1180, 200))], right.Select(t => (t.FingerId, t.Position)));
        Assert.All(right, t => Assert.Equal(TouchPhase.Stationary, t.Phase));

        Input.Source = new HeldButton(2, new Vector2(100, 200));
        host.RunFrames(1);

        var middle = InputHelper.GetTouches(worldStartOnly: true);
        Assert.Equal([(2, new Vector2(100, 200)), (0, new Vector2(1180, 520))], middle.Select(t => (t.FingerId, t.Position)));
        Assert.All(middle, t => Assert.Equal(TouchPhase.Began, t.Phase));
    }

    [Fact]
    public void The_distance_recogniser_reports_the_stroke_back_to_where_it_began()
    {
        var distance = new SceneObject("Distance").AddComponent<DistanceTouchManager>();
        var vectors = new List<Vector2>();
        distance.swipeMoveListeners += vectors.Add;

        distance.TouchBegan(At(0, new Vector2(100, 100), TouchPhase.Began));
        distance.TouchMoved(At(0, new Vector2(130, 160), TouchPhase.Moved, new Vector2(30, 60)));
        distance.TouchEnded(At(0, new Vector2(130, 160), TouchPhase.Ended));

        // Start minus end: (100, 100) - (130, 160). The three calls together yield one vector.
        Assert.Equal([new Vector2(-30, -60)], vectors);
    }
}
