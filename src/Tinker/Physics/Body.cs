using System.Numerics;

namespace Tinker;

/// <summary>How <see cref="Body.AddForce"/> and <see cref="Body.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>A change of momentum, applied at once.</summary>
    Impulse,
    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of velocity, applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Makes an object and the colliders below it a moving body. A kinematic body goes where it is told
/// (<see cref="MovePosition"/>, <see cref="MoveRotation"/>) at the next physics step and is never pushed; a dynamic
/// body falls, takes forces and impulses, and is pushed out of the solids it runs into. Contacts of the body's
/// colliders are also reported to the components of the body's own object.
/// </summary>
public sealed class Body : Component
{
    bool isKinematic;
    float mass = 1f;
    bool hasTargetPosition, hasTargetRotation;
    Vector3 targetPosition;
    Quaternion targetRotation = Quaternion.Identity;
    Vector3 pendingAcceleration, pendingAngularAcceleration;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            pendingAcceleration = pendingAngularAcceleration = Vector3.Zero;
            IsSleeping = false;
        }
    }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive.");
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Spin is capped at this many radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>World velocity. For a kinematic body, measured from its last step's move.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A sleeping dynamic body stands still until woken by <see cref="WakeUp"/>, a force or a move.</summary>
    public bool IsSleeping { get; private set; }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The body's transform goes here at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        targetPosition = position;
        hasTargetPosition = true;
        IsSleeping = false;
    }

    /// <summary>The body's transform turns to this at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        targetRotation = Quaternion.Normalize(rotation);
        hasTargetRotation = true;
        IsSleeping = false;
    }

    /// <summary>Pushes a dynamic body; kinematic bodies ignore forces.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        IsSleeping = false;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Spins a dynamic body. Its rotational inertia is taken as that of a unit cube of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        IsSleeping = false;
        float inertia = mass / 6f;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += torque / inertia; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity = CapSpin(AngularVelocity + torque / inertia); break;
            case ForceMode.VelocityChange: AngularVelocity = CapSpin(AngularVelocity + torque); break;
        }
    }

    public void Sleep()
    {
        if (isKinematic) return;
        IsSleeping = true;
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
    }

    public void WakeUp() => IsSleeping = false;

    // ---- driven by the physics step ----

    internal bool Registered;
    internal bool InWorldList;
    internal Vector3 LastStepPosition;
    internal readonly List<Collider> StepColliders = new();

    internal bool IsDynamicAndAwake => !isKinematic && !IsSleeping;

    internal float InverseMass => isKinematic ? 0f : 1f / mass;

    internal void Step(float dt, Vector3 gravity)
    {
        var transform = Transform;
        if (hasTargetPosition) transform.Position = targetPosition;
        if (hasTargetRotation) transform.Rotation = targetRotation;
        hasTargetPosition = hasTargetRotation = false;

        if (isKinematic)
        {
            var now = transform.Position;
            Velocity = dt > 0f ? (now - LastStepPosition) / dt : Vector3.Zero;
            LastStepPosition = now;
            return;
        }

        if (!IsSleeping)
        {
            var v = Velocity + ((UseGravity ? gravity : Vector3.Zero) + pendingAcceleration) * dt;
            Velocity = v / (1f + MathF.Max(0f, Drag) * dt);
            var w = (AngularVelocity + pendingAngularAcceleration * dt) / (1f + MathF.Max(0f, AngularDrag) * dt);
            AngularVelocity = CapSpin(w);

            transform.Position += Velocity * dt;
            if (AngularVelocity != Vector3.Zero)
            {
                var spin = new Quaternion(AngularVelocity * (0.5f * dt), 0f) * transform.Rotation;
                var q = transform.Rotation;
                transform.Rotation = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
            }
        }
        pendingAcceleration = pendingAngularAcceleration = Vector3.Zero;
        LastStepPosition = transform.Position;
    }

    Vector3 CapSpin(Vector3 w)
    {
        float max = MathF.Max(0f, MaxAngularVelocity);
        float len = w.Length();
        return len > max && len > 0f ? w * (max / len) : w;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable()
    {
        LastStepPosition = Transform.Position;
        PhysicsWorld.Register(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);
}
