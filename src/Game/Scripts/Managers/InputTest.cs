using System.Globalization;
using System.Numerics;
using Tinker;

/// <summary>
/// The swipe test screen: the screen's size and density, and for every touch and finished swipe the speed,
/// distance and angle that the swipe recogniser works with. The last three swipes are kept on screen.
/// </summary>
public sealed class InputTest : Component
{
    public Label? reportedScreenSize;
    public Label? reportedDPI;
    public Label? currentTouch;
    public Label? lastTouch;
    public Label? oldestTouch;
    InputManager? subscribed;

    protected override void OnStart()
    {
        Set(reportedScreenSize, string.Format(CultureInfo.InvariantCulture, "Resolution: {0} x {1} ", Screen.Width, Screen.Height));
        Set(reportedDPI, "DPI: " + InputManager.DPI.ToString(CultureInfo.InvariantCulture));
        subscribed = InputManager.Instance;
        if (subscribed != null) subscribed.swipeCompleteListeners += OnSwipe;
    }

    // The screen can be closed long before the swipe recogniser goes: it must not be called after that.
    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.swipeCompleteListeners -= OnSwipe;
        subscribed = null;
    }

    protected override void OnUpdate()
    {
        if (Input.TouchCount == 0) return;
        var (speed, distance, angle) = Measure(Input.GetTouch(0));
        Set(currentTouch, string.Format(CultureInfo.InvariantCulture, "Speed: {0:0.00}\nDistance: {1:0.00}\nAngle {2:0.00}", speed, distance, angle));
    }

    void OnSwipe(InputManager.SwipeDirections direction)
    {
        var (speed, distance, angle) = Input.TouchCount > 0 ? Measure(Input.GetTouch(0)) : (0f, 0f, 0f);
        Set(currentTouch, string.Format(CultureInfo.InvariantCulture, "Speed: {0:0.00}\nDistance: {1:0.00}\nAngle {2:0.00}\n Direction: {3}",
            speed, distance, angle, direction));
        Set(oldestTouch, lastTouch?.Text ?? "");
        Set(lastTouch, currentTouch?.Text ?? "");
        Set(currentTouch, "");
    }

    /// <summary>Inches per second, pixels from the swipe's start, and degrees; a touch without time or a screen without density moves at 0.</summary>
    public static (float Speed, float Distance, float Angle) Measure(Touch touch)
    {
        float dpi = InputManager.DPI;
        float speed = touch.DeltaTime > 0f && dpi > 0f ? touch.DeltaPosition.Length() / dpi / touch.DeltaTime : 0f;
        var start = InputManager.Instance?.swipePositionStart[0] ?? touch.Position;
        float distance = Vector2.Distance(start, touch.Position);
        float angle = touch.DeltaPosition == Vector2.Zero ? 0f : InputManager.GetSwipeAngle(touch.DeltaPosition);
        return (speed, distance, angle);
    }

    static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
