using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// Turns finger strokes, keys and remote-control directions into the four swipe directions.
/// It runs in and out of a run; listeners decide whether a swipe matters.
/// </summary>
[UpdateOrder(UpdateOrders.InputManager)]
[Tinker.ResetsStaticState(nameof(Reset), Order = 2180)]
public class InputManager : Singleton<InputManager>
{
    public enum SwipeDirections
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        /// <summary>Never recognised; tutorial volumes use it to clear a hint.</summary>
        Clear = 4,
    }

    public delegate void SwipeCompleteListener(SwipeDirections direction);

    /// <summary>
    /// One handler's place among the swipe listeners that is taken and given up once however often it is asked,
    /// so a prompt or widget shown again never adds a second copy and a hide always removes it.
    /// </summary>
    public sealed class SwipeSubscription(SwipeCompleteListener handler)
    {
        bool listening;

        public void Listen(bool on)
        {
            var input = Instance;
            if (input == null || on == listening) return;
            listening = on;
            if (on) input.swipeCompleteListeners += handler;
            else input.swipeCompleteListeners -= handler;
        }
    }
    public delegate void SwipeMoveListener(Vector2 delta);

    public const int MAX_TOUCHES = 10;
    /// <summary>Inches per second below which an active swipe ends.</summary>
    public const float swipeDeactivateSpeed = 0.25f;
    /// <summary>Inches per second at or above which a swipe can start.</summary>
    public const float swipeActivateSpeed = 2.5f;
    public const float swipeActivateSpeedTV = 1.5f;
    /// <summary>Degrees of turn below which an active swipe goes on.</summary>
    public const float swipeRemainActiveAngle = 70f;

    const float FallbackDpi = 250f;
    // A swipe has to travel a little under a third of an inch from where the finger came down.
    const float MinimumTravelDivisor = 3.3f;
    const float AxisThreshold = 0.5f;
    const int LagFrameRate = 15;

    static float dpi = -1f;

    /// <summary>Called with each recognised swipe, in the order the handlers were added.</summary>
    public event SwipeCompleteListener? swipeCompleteListeners;
    // Listeners may subscribe, but this recogniser reports whole swipes only and never raises it.
#pragma warning disable CS0067
    public event SwipeMoveListener? swipeMoveListeners;
#pragma warning restore CS0067

    public readonly bool[] swipeActive = new bool[MAX_TOUCHES];
    public readonly float[] swipeActivatedAngle = new float[MAX_TOUCHES];
    public readonly Vector2[] swipePositionStart = new Vector2[MAX_TOUCHES];
    public float m_inputDelay = 0.2f;
    public float m_lastInputTime;

    /// <summary>Set by the settings panel while the licensor's policy window is up.</summary>
    public bool PauseHighLight { get; set; }
    /// <summary>While true the panel stack ignores the back key.</summary>
    public bool ShowingPrivacyPolicy { get; set; }

    /// <summary>Screen dots per inch, measured once.</summary>
    public static float DPI
    {
        get
        {
            if (dpi < 0f)
            {
                float measured = Screen.Dpi;
                dpi = float.IsFinite(measured) && measured > 0f ? measured : FallbackDpi;
            }
            return dpi;
        }
    }

    /// <summary>Degrees clockwise from straight up (y up): 0 up, 90 right, 180 down, 270 left.</summary>
    public static float GetSwipeAngle(Vector2 direction)
    {
        double x = direction.X, y = direction.Y;
        double length = Math.Sqrt(x * x + y * y);
        if (length < 1e-15) return 0f;
        double fromUp = Math.Acos(Math.Clamp(y / length, -1.0, 1.0)) * (180.0 / Math.PI);
        return (float)(x < 0 ? 360.0 - fromUp : fromUp);
    }

    /// <summary>The direction an angle falls in; a boundary belongs to the quadrant clockwise of it.</summary>
    public static SwipeDirections GetSwipeDirection(float angle) =>
        angle >= 315f || angle < 45f ? SwipeDirections.Up
        : angle < 135f ? SwipeDirections.Right
        : angle < 225f ? SwipeDirections.Down
        : SwipeDirections.Left;

    public void Up() => Raise(SwipeDirections.Up);
    public void Down() => Raise(SwipeDirections.Down);
    public void Left() => Raise(SwipeDirections.Left);
    public void Right() => Raise(SwipeDirections.Right);

    protected override void OnUpdate()
    {
        var touches = InputHelper.touches;
        int count = Math.Min(touches.Count, MAX_TOUCHES);
        for (int i = 0; i < count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began: TouchBegan(touch); break;
                case TouchPhase.Moved: TouchMoved(touch); break;
                case TouchPhase.Ended: TouchEnded(touch); break;
            }
        }

        if (Input.GetKeyDown(Key.W) || Input.GetButtonDown("DPadUp")) Raise(SwipeDirections.Up);
        if (Input.GetKeyDown(Key.S) || Input.GetButtonDown("DPadDown")) Raise(SwipeDirections.Down);
        if (Input.GetKeyDown(Key.A) || Input.GetButtonDown("DPadLeft")) Raise(SwipeDirections.Left);
        if (Input.GetKeyDown(Key.D) || Input.GetButtonDown("DPadRight")) Raise(SwipeDirections.Right);
    }

    public virtual void TouchBegan(Touch touch)
    {
        if (!HasSlot(touch.FingerId)) return;
        swipeActive[touch.FingerId] = false;
        swipePositionStart[touch.FingerId] = touch.Position;
    }

    public virtual void TouchMoved(Touch touch)
    {
        int f = touch.FingerId;
        if (!HasSlot(f)) return;
        float speed = touch.DeltaPosition.Length() / DPI / touch.DeltaTime;
        if (!float.IsFinite(speed)) return;
        float angle = GetSwipeAngle(touch.DeltaPosition);

        if (swipeActive[f])
            swipeActive[f] = speed > swipeDeactivateSpeed && AngleBetween(angle, swipeActivatedAngle[f]) < swipeRemainActiveAngle;

        if (!swipeActive[f] && speed >= swipeActivateSpeed &&
            Vector2.Distance(swipePositionStart[f], touch.Position) >= DPI / MinimumTravelDivisor)
        {
            swipeActive[f] = true;
            swipeActivatedAngle[f] = angle;
            swipePositionStart[f] = touch.Position;
            Raise(GetSwipeDirection(angle));
        }
    }

    /// <summary>A lift-off can still finish a stroke that was fast enough.</summary>
    public virtual void TouchEnded(Touch touch) => TouchMoved(touch);

    /// <summary>Remote-control directions through the axes, at most one every <see cref="m_inputDelay"/> seconds.</summary>
    public void UpdateTVOS()
    {
        if (InputHelper.touchCount > 0 || Clock.Time - m_lastInputTime < m_inputDelay) return;
        float vertical = Input.GetAxis("Vertical"), horizontal = Input.GetAxis("Horizontal");
        SwipeDirections direction;
        if (vertical > AxisThreshold) direction = SwipeDirections.Up;
        else if (vertical < -AxisThreshold) direction = SwipeDirections.Down;
        else if (horizontal < -AxisThreshold) direction = SwipeDirections.Left;
        else if (horizontal > AxisThreshold) direction = SwipeDirections.Right;
        else return;
        m_lastInputTime = (float)Clock.Time;
        Raise(direction);
    }

    /// <summary>Switches between a laggy 15 frames per second and an unlimited rate, to try input under lag.</summary>
    public void ToggleLag() => Clock.TargetFrameRate = Clock.TargetFrameRate == LagFrameRate ? -1 : LagFrameRate;

    /// <summary>Meant to give the first child button the UI focus; the event system has no selection to set yet.</summary>
    public void HighlightTamrixButton() { }

    public void PressTamrixBackButton() { }

    void Raise(SwipeDirections direction) => swipeCompleteListeners?.Invoke(direction);

    // Finger ids index the per-finger arrays; a platform numbering past them is ignored rather than trusted.
    static bool HasSlot(int fingerId) => fingerId is >= 0 and < MAX_TOUCHES;

    static float AngleBetween(float a, float b) => 180f - Math.Abs(Math.Abs(a - b) - 180f);

    internal static void Reset() => dpi = -1f;
}

/// <summary>A plain recogniser that reports each moving finger's stroke, from where it is back to where it began.</summary>
public class DistanceTouchManager : Singleton<DistanceTouchManager>
{
    public const float swipeDistance = 100f;
    public const float swipeRemainActiveAngle = 120f;

    public event InputManager.SwipeMoveListener? swipeMoveListeners;

    public readonly Vector2[] touchStartPos = new Vector2[InputManager.MAX_TOUCHES];

    public static float GetSwipeAngle(Vector2 direction) => InputManager.GetSwipeAngle(direction);

    protected override void OnUpdate()
    {
        var touches = InputHelper.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began: TouchBegan(touch); break;
                case TouchPhase.Moved: TouchMoved(touch); break;
                case TouchPhase.Ended: TouchEnded(touch); break;
            }
        }
    }

    public virtual void TouchBegan(Touch touch)
    {
        if (touch.FingerId is >= 0 and < InputManager.MAX_TOUCHES) touchStartPos[touch.FingerId] = touch.Position;
    }

    public virtual void TouchMoved(Touch touch)
    {
        if (touch.FingerId is >= 0 and < InputManager.MAX_TOUCHES)
            swipeMoveListeners?.Invoke(touchStartPos[touch.FingerId] - touch.Position);
    }

    public virtual void TouchEnded(Touch touch) { }
}
