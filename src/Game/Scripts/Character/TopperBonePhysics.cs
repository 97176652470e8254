using System.Numerics;
using Tinker;

/// <summary>
/// Makes the car's roof topper sway: a damped spring that leans it against the car's sideways and
/// vertical movement and toward an outside push (the backward lean while sliding). Switching the
/// component off freezes the sway; switching it on starts again from upright.
/// </summary>
public sealed class TopperBonePhysics : Component
{
    /// <summary>A steady push on the tip, in the car's space: z leans it back or forward, x sideways.</summary>
    public Vector3 Force;
    public float stiffness = 90f;
    public float damping = 9f;
    /// <summary>Degrees of lean per unit of acceleration felt.</summary>
    public float inertia = 0.9f;
    public float forceLean = 40f;
    public float maxLean = 35f;

    Vector3 lastPosition, lastVelocity;
    Vector2 lean, leanSpeed;
    bool primed;

    protected override void OnEnable()
    {
        lean = leanSpeed = Vector2.Zero;
        primed = false;
        Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnLateUpdate()
    {
        float dt = Clock.Delta;
        if (dt <= 0f) return;
        var position = Transform.Position;
        var velocity = primed ? (position - lastPosition) / dt : Vector3.Zero;
        var acceleration = primed ? (velocity - lastVelocity) / dt : Vector3.Zero;
        lastPosition = position;
        lastVelocity = velocity;
        primed = true;

        // The tip lags behind the car: moving right leans it left, rising leans it back a little.
        var goal = new Vector2(
            Force.Z * forceLean - acceleration.Y * inertia * 0.3f,
            acceleration.X * inertia + Force.X * forceLean);
        var spring = (goal - lean) * stiffness - leanSpeed * damping;
        leanSpeed += spring * dt;
        lean += leanSpeed * dt;
        lean = Vector2.Clamp(lean, new Vector2(-maxLean), new Vector2(maxLean));
        Transform.LocalRotation = Transform.FromEuler(new Vector3(-lean.X, 0f, lean.Y));
    }
}
