/*
 * Recognises gestures by checking each active touch record's phase, age and travel against the
 * limits in the settings. UpdateGestures takes one snapshot of the touches, raises the
 * single-finger events from it and passes the same array to UpdatePinch. Run it once for each
 * update of the input service: a record keeps its Began or Released phase until that service moves
 * it on, so a second run would raise the event again.
 */
using System.Numerics;
using Quillmoth.Events;
using Tinker;

namespace Quillmoth.Inputs;

public interface IInputGestureSettings
{
    float TapTimeThreshold { get; }
    float HoldTimeThreshold { get; }
    float LongHoldTimeThreshold { get; }
    float DragBeginThreshold { get; }
    float ScreenHeight { get; }
    float ScreenWidth { get; }
    float CurrentTime { get; }
}

public class InputGestureSettings : IInputGestureSettings
{
    public float TapTimeThreshold => 0.25f;
    public float HoldTimeThreshold => 1f;
    public float LongHoldTimeThreshold => 2f;
    /// <summary>
    /// Five percent of the shorter screen side, so portrait and landscape share one limit: 1920 by
    /// 1080 gives 54.
    /// </summary>
    public float DragBeginThreshold => 0.05f * MathF.Min(ScreenWidth, ScreenHeight);
    public virtual float ScreenHeight => Screen.Height;
    public virtual float ScreenWidth => Screen.Width;
    /// <summary>
    /// Has to run on the same clock as the records' startTime, because the hold check subtracts one
    /// from the other.
    /// </summary>
    public virtual float CurrentTime => (float)Clock.RealTimeSinceStartup;
}

public interface IInputGestureService : IUpdatable
{
    void UpdateGestures();
    IEventRegister<TouchInfo> Pressed { get; }
    IEventRegister<TouchInfo> Released { get; }
    IEventRegister<TouchInfo> Tapped { get; }
    IEventRegister<TouchInfo> LongPressed { get; }
    IEventRegister<TouchInfo> DragBegan { get; }
    IEventRegister<TouchInfo[]> PinchBegan { get; }
    IEventRegister OnPinchEnded { get; }
    float GetPinchValue();
    TouchInfo GetTouch(int uniqueIndex);
    IInputService GetInputService();
}

/// <summary>Press, release, tap, long press, drag start and pinch, read from the touch records.</summary>
public class InputGestureService(IInputService inputService, IInputGestureSettings inputGestureSettings) : IInputGestureService
{
    readonly EventSlot<TouchInfo> onPressed = new(), onReleased = new(), onTapped = new(), onLongPressed = new(), onDragBegan = new();
    readonly EventSlot<TouchInfo[]> onPinchBegan = new();
    readonly EventSlot onPinchEnded = new();
    readonly List<TouchInfo> longPresses = new();
    bool pinching;
    float pinchZero, pinchDistance;

    public IEventRegister<TouchInfo> Pressed => onPressed;
    public IEventRegister<TouchInfo> Released => onReleased;
    public IEventRegister<TouchInfo> Tapped => onTapped;
    public IEventRegister<TouchInfo> LongPressed => onLongPressed;
    public IEventRegister<TouchInfo> DragBegan => onDragBegan;
    public IEventRegister<TouchInfo[]> PinchBegan => onPinchBegan;
    public IEventRegister OnPinchEnded => onPinchEnded;

    /// <summary>
    /// Starts at 1 and changes by the gained distance as a share of the screen height: from 300 to
    /// 570 on a height of 1080 gives 270 / 1080 + 1 = 1.25.
    /// </summary>
    public float GetPinchValue() => (pinchDistance - pinchZero) / inputGestureSettings.ScreenHeight + 1f;
    public TouchInfo GetTouch(int uniqueIndex) => inputService.GetTouch(uniqueIndex);
    public IInputService GetInputService() => inputService;

    public void Update() => UpdateGestures();

    public void UpdateGestures()
    {
        var touches = inputService.ActiveTouches;
        float now = inputGestureSettings.CurrentTime;
        float drag = inputGestureSettings.DragBeginThreshold;
        foreach (var touch in touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    onPressed.Trigger(touch);
                    break;
                case TouchPhase.Stationary or TouchPhase.Moved:
                    // The distance runs straight from start to current position, so a finger that
                    // wandered off and came back still counts as held.
                    if (now - touch.startTime >= inputGestureSettings.HoldTimeThreshold && !longPresses.Contains(touch)
                        && Vector2.Distance(touch.startPosition, touch.currentPosition) < drag)
                    {
                        longPresses.Add(touch);
                        onLongPressed.Trigger(touch);
                    }
                    if (touch.phase == TouchPhase.Moved && touch.totalDistance > drag) TrackDrag(touch);
                    break;
                case TouchPhase.Released:
                    onReleased.Trigger(touch);
                    // Raised after the release event; InputRaycastService needs that order to know
                    // which object was tapped.
                    if (touch.endTime - touch.startTime < inputGestureSettings.TapTimeThreshold && touch.totalDistance <= drag) onTapped.Trigger(touch);
                    // The record is reused for the finger's next press, which could not raise a
                    // long press if it stayed listed.
                    longPresses.Remove(touch);
                    break;
            }
        }
        UpdatePinch(touches, drag);
    }

    void TrackDrag(TouchInfo touch)
    {
        var previous = touch.currentPosition - touch.deltaPosition;
        // A count of 1 means that just the press point is stored; the point added below keeps the
        // drag from beginning twice.
        if (touch.pathPositions.Count == 1)
        {
            onDragBegan.Trigger(touch);
            touch.pathPositions.Add(previous);
            return;
        }
        // A point is kept only while the finger carries on the way it was going, so the path keeps its turns.
        var heading = Direction(touch.currentPosition - touch.pathPositions[^1]);
        var step = Direction(touch.deltaPosition);
        // A missing direction counts as 0 degrees. The clamp keeps a dot product rounded past 1
        // from turning into NaN, which would drop the point. With the last point at (0,0) and the
        // finger at (100,0), a step of (-10,0) gives 180 and stores nothing, while (10,0) gives 0
        // and stores (90,0).
        float angle = heading == Vector2.Zero || step == Vector2.Zero ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(heading, step), -1f, 1f)) * 180f / MathF.PI;
        if (angle < 90f) touch.pathPositions.Add(previous);
    }

    /// <summary>
    /// Normalising a zero vector would divide by zero and give NaN.
    /// </summary>
    static Vector2 Direction(Vector2 v) => v.LengthSquared() > 0f ? Vector2.Normalize(v) : Vector2.Zero;

    void UpdatePinch(TouchInfo[] touches, float drag)
    {
        if (touches.Length == 2 && !pinching)
        {
            foreach (var touch in touches)
            {
                if (touch.phase != TouchPhase.Moved || Vector2.Distance(touch.startPosition, touch.currentPosition) <= drag) continue;
                pinching = true;
                onPinchBegan.Trigger(touches);
                pinchZero = pinchDistance = Vector2.Distance(touches[0].currentPosition, touches[1].currentPosition);
                // Leaving here keeps one pinch from beginning twice when both fingers have moved.
                return;
            }
        }
        else if (touches.Length == 2)
        {
            pinchDistance = Vector2.Distance(touches[0].currentPosition, touches[1].currentPosition);
        }
        else if (pinching)
        {
            // Reached with any count other than two, so a third finger ends the pinch as well.
            pinching = false;
            onPinchEnded.Trigger();
        }
    }
}
