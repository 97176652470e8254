using Tinker;

/// <summary>
/// An invisible volume on a track segment that does one thing when the car drives into it. It fires once,
/// then stays disarmed until its segment is laid again.
/// </summary>
public abstract class Trigger : Component
{
    /// <summary>The volume has fired and is disarmed.</summary>
    public bool triggered;

    /// <summary>Laid on a segment again: armed.</summary>
    protected override void OnEnable() => triggered = false;

    /// <summary>Something entered the volume; only the car, and only once, sets it off.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!triggered && IsCar(other)) OnTriggered();
    }

    /// <summary>The volume's action. Each override disarms first, through the base.</summary>
    public virtual void OnTriggered() => triggered = true;

    /// <summary>Whether the collider belongs to the car itself, not to its magnet or another part.</summary>
    public static bool IsCar(Collider other) => other.Owner.GetComponent<CarController>() != null;

    protected static CarController? Car => CarController.HasInstance ? CarController.Instance : null;
}
