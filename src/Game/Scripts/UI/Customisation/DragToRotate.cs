using System.Numerics;
using Tinker;

/// <summary>
/// Turns the preview car while a finger or the mouse drags over it; the A and D keys (or the pad's
/// shoulders) turn it too, for players without a pointer.
/// </summary>
public sealed class DragToRotate : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float KeyDegreesPerSecond = 120f;

    public Transform? horizontalRotator;
    public Transform? verticalRotator;
    public Vector2 defaultRotation = new(-30f, 0f);
    public FloatRange horizontalLimits = new(-360f, 360f);
    public FloatRange verticalLimits = new(-360f, 360f);
    public float horizontalDragMultiplier = 1f;
    public float verticalDragMultiplier = 1f;
    public bool invertHorizontal;
    public bool invertVertical;
    public int pointerCount;
    float yaw, pitch;

    /// <summary>Degrees the car is turned: the rotators' angles are kept here, not read back from Euler angles.</summary>
    public float Yaw => yaw;

    protected override void OnEnable()
    {
        pointerCount = 0;
        yaw = defaultRotation.X;
        pitch = defaultRotation.Y;
        Apply();
    }

    public void OnPointerEnter(PointerEventData eventData) => pointerCount++;

    public void OnPointerExit(PointerEventData eventData) => pointerCount = Math.Max(0, pointerCount - 1);

    protected override void OnUpdate()
    {
        float keys = (Input.GetKey(Key.D) ? 1f : 0f) - (Input.GetKey(Key.A) ? 1f : 0f);
        if (keys != 0f) Turn(keys * KeyDegreesPerSecond * Clock.UnscaledDelta, 0f);
        if (pointerCount <= 0) return;
        var touches = InputHelper.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Moved) continue;
            float dx = touch.DeltaPosition.X * horizontalDragMultiplier * 800f / Math.Max(1, Screen.Width);
            float dy = touch.DeltaPosition.Y * verticalDragMultiplier * 600f / Math.Max(1, Screen.Height);
            Turn(invertHorizontal ? -dx : dx, invertVertical ? -dy : dy);
        }
    }

    void Turn(float dYaw, float dPitch)
    {
        // The angles are kept as numbers rather than read back from the rotation, whose Euler form wraps to
        // 0..360 and would snap a limited turn to its far limit.
        yaw = Math.Clamp(yaw + dYaw, horizontalLimits.MinValue, horizontalLimits.MaxValue);
        pitch = Math.Clamp(pitch + dPitch, verticalLimits.MinValue, verticalLimits.MaxValue);
        Apply();
    }

    void Apply()
    {
        if (horizontalRotator != null) horizontalRotator.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        if (verticalRotator != null && verticalRotator != horizontalRotator) verticalRotator.LocalEulerAngles = new Vector3(pitch, 0f, 0f);
    }
}
