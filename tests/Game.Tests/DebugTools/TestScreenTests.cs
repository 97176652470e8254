/*
 * Checks the frame-rate label and the swipe and age-gate test screens by instantiating their
 * registered templates in a headless host. The constructor resets the game, registers its content
 * and installs a scripted input source; each test then opens a screen, runs frames or raises
 * input, and reads the labels. The formatting, placement and speed arithmetic is also called
 * directly, without a screen. Clock, screen and input are static, which is why the class runs in
 * the "Engine" collection.
 */
using System.Numerics;
using Game.Tests.Support;
using LaneRacer;
using LaneRacer.Templates;
using LaneRacer.Testing;
using Tinker;
using ZQV;

namespace Game.Tests.DebugTools;

/// <summary>The frame-rate label and the two test screens from their real templates.</summary>
[Collection("Engine")]
public sealed class TestScreenTests
{
    readonly LogCapture log;
    readonly HeadlessHost host;
    readonly InputScript input = new();

    public TestScreenTests()
    {
        // The order counts: the reset comes first so that it cannot undo the content registration,
        // screen size and input source set after it.
        GameReset.ResetAll();
        GameContent.Register();
        log = new LogCapture();
        Screen.SetSize(1280, 720);
        host = new HeadlessHost();
        Tinker.Input.Source = input;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The template must already be registered, since a path that is not found is not handled here,
    /// and the component must sit on the template's root object.
    /// </summary>
    static T Open<T>(string path) where T : Component => World.Instantiate(TemplateRegistry.Find(path)!).GetComponent<T>()!;

    [Theory]
    [InlineData(0f, "-- fps")]
    [InlineData(float.NaN, "-- fps")]
    [InlineData(float.PositiveInfinity, "-- fps")]
    [InlineData(1f / 30f, "30 fps")]
    [InlineData(1f / 59.6f, "60 fps")]
    public void The_frame_rate_text_never_shows_infinity_or_nan(float smoothed, string text) =>
        Assert.Equal(text, FPSDisplay.Format(smoothed));

    [Fact]
    public void The_frame_rate_converges_on_a_steady_frame_time_and_stands_still_while_paused()
    {
        var display = Open<FPSDisplay>(DebugMenuTemplates.FrameRatePath);
        // One frame is too early for a settled average, so just the absence of "Infinity" is
        // checked; the exact text is checked after 150 more.
        host.RunFrames(1, 1f / 30f);
        Assert.DoesNotContain("Infinity", display.label!.Text, StringComparison.Ordinal);
        host.RunFrames(150, 1f / 30f);
        Assert.Equal("30 fps", display.label.Text);
        // With the clock stopped, frames at twice the rate must not pull the text towards 60.
        Clock.Scale = 0f;
        host.RunFrames(60, 1f / 60f);
        Assert.Equal("30 fps", display.label.Text);
    }

    [Fact]
    public void The_frame_rate_label_sits_where_its_size_says_on_a_full_hd_screen()
    {
        Assert.Equal(43, FPSDisplay.FontSizeFor(1080));
        var (x, y, width, _) = FPSDisplay.Placement(1920, 1080);
        // The y value counts down from the top edge, while the rectangle read from the screen
        // below counts up from the bottom.
        Assert.Equal((320f, 1026f, 1920f), (x, y, width));

        Screen.SetSize(1920, 1080);
        var display = Open<FPSDisplay>(DebugMenuTemplates.FrameRatePath);
        host.RunFrames(2);
        var rect = display.label!.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(43f, display.label.FontSize);
        Assert.Equal(320f, rect.XMin, 1);
        // 1026 pixels down from the top is 54 up from the bottom.
        Assert.Equal(54f, rect.YMax, 1);
    }

    [Fact]
    public void The_swipe_screen_keeps_the_last_three_swipes_and_lets_go_of_the_recogniser_when_closed()
    {
        var recogniser = new SceneObject("InputManager").AddComponent<InputManager>();
        var test = Open<InputTest>(DebugMenuTemplates.SwipeTestPath);
        host.RunFrames(1);
        Assert.Equal("Resolution: 1280 x 720 ", test.reportedScreenSize!.Text);
        Assert.StartsWith("DPI: ", test.reportedDPI!.Text);

        // After three swipes lastTouch holds the newest and oldestTouch the one before it, so Left
        // is in neither.
        recogniser.Left();
        recogniser.Up();
        recogniser.Right();
        Assert.EndsWith("Direction: Right", test.lastTouch!.Text);
        Assert.EndsWith("Direction: Up", test.oldestTouch!.Text);
        Assert.Equal("", test.currentTouch!.Text);

        // Destruction takes effect at once. The label object can still be read, and its text must
        // not follow the next swipe, which shows that the screen no longer listens.
        World.DestroyNow(test.Owner);
        recogniser.Down();
        Assert.EndsWith("Direction: Right", test.lastTouch.Text);
    }

    [Fact]
    public void A_touch_without_time_or_a_screen_without_density_has_no_speed_rather_than_nan()
    {
        // A screen that reports no density is read as the usual desktop one.
        Screen.SetDpi(0f);
        var touch = new Touch { Position = new Vector2(300, 300), DeltaPosition = new Vector2(30, 0), DeltaTime = 0f };
        var (speed, distance, angle) = InputTest.Measure(touch);
        Assert.True(float.IsFinite(speed) && float.IsFinite(distance) && float.IsFinite(angle));
        Assert.Equal(0f, speed);
        // A move straight to the right measures 90 degrees, so zero does not point right as it
        // would with a plain Atan2(y, x).
        Assert.Equal(90f, angle, 2);
        touch.DeltaTime = 0.5f;
        // Pixels become inches before the division by time: 30 pixels over the fallback density,
        // divided by 0.5 seconds.
        Assert.Equal(30f / Screen.FallbackDpi / 0.5f, InputTest.Measure(touch).Speed, 3);
    }

    [Fact]
    public void Space_opens_one_gate_at_a_time_and_its_answer_is_logged()
    {
        var test = Open<AgeGateTest>(DebugMenuTemplates.AgeGateTestPath);
        host.RunFrames(1);
        input.Press(Key.Space);
        host.RunFrames(2);
        var gate = test.AgeGateInstance;
        input.Press(Key.Space);
        host.RunFrames(2);
        Assert.Same(gate, test.AgeGateInstance);
        // Inactive objects are searched as well, so a second gate that exists but is hidden would
        // also fail the test.
        Assert.Single(Scenes.FindAll<AgeGateLogic>(includeInactive: true));

        var logic = gate!.GetComponentInChildren<AgeGateLogic>(includeInactive: true)!;
        Assert.True(logic.isBeingPresented);
        // The answer comes with the fourth digit; no separate confirmation follows.
        foreach (int digit in new[] { 1, 9, 8, 0 }) logic.AddNumber(digit);
        Assert.Contains("Success", log.Of(LogKind.Log));
        Assert.Equal("Last answer: Success", test.result!.Text);

        // Answered, the gate is done with: the next press opens a fresh one.
        input.Press(Key.Space);
        host.RunFrames(2);
        Assert.NotSame(gate, test.AgeGateInstance);
    }
}
