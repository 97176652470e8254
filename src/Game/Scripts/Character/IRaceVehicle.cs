/// <summary>What the run controller and the track builder ask of the player's vehicle during a run.</summary>
public interface IRaceVehicle
{
    /// <summary>The vehicle mode in force.</summary>
    VehicleProfile? CurrentProfile { get; }

    bool IsFlying { get; }

    /// <summary>Shows or hides the vehicle's whole object.</summary>
    void SetVehicleActive(bool active);

    void SetCharacter(Poolable? character, Poolable? car, Poolable? pet);

    void TransformVehicle(VehicleProfile profile);

    void TransformVehicleToDefault();

    /// <summary>Puts the character back to driving after a crash on the tutorial stretch.</summary>
    void ResetCharacter();

    /// <summary>Returns the character, car and pet to their pools.</summary>
    void PoolItems();

    void PlaceAtOrigin();
}
