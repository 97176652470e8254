using System.Numerics;
using Tinker;

/// <summary>A pickup that is knocked flying when the car hits it; the flight is its collect effect.</summary>
public class PhysicsCollectable : Collectable
{
    const int TorqueRange = 500;

    public Body? body;
    /// <summary>Bounds of the impulse the hit gives, axis by axis.</summary>
    public Vector3 forceMin;
    public Vector3 forceMax;

    public override void OnCollect()
    {
        if (collected) return;
        if (animator != null) animator.Enabled = false;
        if (body != null)
        {
            body.IsKinematic = false;
            body.WakeUp();
            body.AddForce(new Vector3(
                Rng.Range(forceMin.X, forceMax.X),
                Rng.Range(forceMin.Y, forceMax.Y),
                Rng.Range(forceMin.Z, forceMax.Z)), ForceMode.Impulse);
            body.AddTorque(new Vector3(
                Rng.Range(-TorqueRange, TorqueRange),
                Rng.Range(-TorqueRange, TorqueRange),
                Rng.Range(-TorqueRange, TorqueRange)));
        }
        base.OnCollect();
    }

    public override void OnPooled()
    {
        if (animator != null) animator.Enabled = true;
        if (body != null)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Transform.LocalPosition = Vector3.Zero;
            body.Transform.LocalRotation = Quaternion.Identity;
        }
        base.OnPooled();
    }

    /// <summary>Ends the flight at once and completes the collection.</summary>
    public void ForceCollect()
    {
        StopAllRoutines();
        OnCollectComplete();
    }
}

/// <summary>On the flying part of a <see cref="PhysicsCollectable"/>: its first impact finishes the collection.</summary>
public class PhysicsCollectOnCollide : Component
{
    public Collectable? collectable;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!World.Live(collectable)) return;
        collectable!.StopAllRoutines();
        collectable.OnCollectComplete();
    }
}
