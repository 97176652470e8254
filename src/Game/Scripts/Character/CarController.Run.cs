using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>What the run controller asks of the vehicle: start, stop, the character and its pooled parts.</summary>
public partial class CarController
{
    // ---- what the run controller asks of the vehicle ----

    public void SetVehicleActive(bool active) => Owner.SetActive(active);

    public void PlaceAtOrigin() => Transform.Position = Vector3.Zero;

    /// <summary>
    /// Seats the character, car and pet for a run. Parts not handed over are taken from the pools: the current
    /// character's figure and pet (the default ones without a current character) and the default profile's vehicle.
    /// </summary>
    public void SetCharacter(Poolable? character, Poolable? car, Poolable? pet)
    {
        PoolItems();
        var root = ModelRoot;
        var info = CharacterManager.CurrentCharacter;
        character ??= ObjectPool.LoadPrefab(info?.characterModel ?? defaultCharacterTemplate, root);
        pet ??= ObjectPool.LoadPrefab(info?.m_pet ?? defaultPetTemplate, root);
        car ??= ObjectPool.LoadPrefab(defaultProfile?.vehiclePrefab, root);

        if (character != null)
        {
            Seat(character, root, resetRotation: true);
            currentCharacter = character;
        }
        if (pet != null)
        {
            Seat(pet, root, resetRotation: false);
            m_currentPet = pet;
            m_petAnimator = pet.GetComponent<Animator>();
        }
        SetCharacterController(defaultProfile);
        if (car is Vehicle vehicle)
        {
            Seat(vehicle, root, resetRotation: true);
            currentVehicle = vehicle;
            vehicle.ConfigureForCharacter(true);
            carPoolable = vehicle as VehicleCar;
        }
        else if (car != null)
        {
            OVLog.LogError("CarController: " + car.Name + " is not a vehicle");
            car.Pool();
        }
        SyncAnimators(currentVehicle);
        SeatRiders(currentVehicle);
        magnet?.SetAbility();
        ResetCharacter();
    }

    /// <summary>Returns the vehicle, character, pet and any half-built boost vehicle to their pools.</summary>
    public void PoolItems()
    {
        StopTransformation();
        crashParticle?.Stop();
        PoolAndForget(ref currentVehicle);
        PoolAndForget(ref transformVehicle);
        PoolAndForget(ref currentCharacter);
        PoolAndForget(ref m_currentPet);
        carPoolable = null;
        m_petAnimator = null;
        animator?.SetAnimators();
    }

    /// <summary>Back to driving in the middle lane in the normal car, as after a crash on the tutorial stretch.</summary>
    public void ResetCharacter()
    {
        StopTransformation();
        PoolAndForget(ref transformVehicle);
        CurrentProfile = defaultProfile;
        Crashed = false;
        IsTransforming = false;
        currentMotion = Motions.Driving;
        targetLane = Lanes.Middle;
        Transform.Rotation = Quaternion.Identity;
        ModelRoot.LocalRotation = Quaternion.Identity;
        airTime = 0f;
        jumpInputBlocked = false;
        timeBetweenWaves = Rng.Range(minTimeBetweenWaves, maxTimeBetweenWaves);
        crashParticle?.Stop();
        SlideComplete();
        SetCharacterController(defaultProfile);

        if (defaultProfile?.vehiclePrefab != null && (currentVehicle == null || currentVehicle.PrefabRef != defaultProfile.vehiclePrefab))
        {
            PoolAndForget(ref currentVehicle);
            carPoolable = null;
            if (ObjectPool.LoadPrefab(defaultProfile.vehiclePrefab, ModelRoot) is Vehicle fresh)
            {
                currentVehicle = fresh;
                carPoolable = fresh as VehicleCar;
                fresh.ConfigureForCharacter(true);
                SyncAnimators(fresh);
                SeatRiders(fresh);
            }
        }
        if (currentVehicle != null)
        {
            // A crash hid them; the car drives on, so they come back.
            currentVehicle.ShowShadow(true);
            currentVehicle.ShowTrail(true);
        }
        carPoolable?.SetTopperBonePhysics(true);
        crashParticle?.Stop(clear: true);
        ResetAnimation();
    }

    void ResetAnimation()
    {
        if (currentVehicle == null || currentCharacter == null || animator == null) return;
        topperSlideForce = 0f;
        foreach (var trigger in ResetTriggers) animator.ResetTrigger(trigger);
        animator.SetBool(AnimNames.SLIDING, false);
        animator.SetBool(AnimNames.CRASHED, false);
        animator.SetBool(AnimNames.IS_MID_AIR, false);
    }

    static readonly string[] ResetTriggers =
    [
        AnimNames.SWITCH_LEFT, AnimNames.SWITCH_RIGHT, AnimNames.FALL, AnimNames.LAND, AnimNames.JUMP, AnimNames.SLIDE,
        AnimNames.CRASH, AnimNames.MENU, AnimNames.UNLOCK_BUILD, AnimNames.UNLOCK_BUILD_DELAY, AnimNames.INTERACT,
        AnimNames.ASSEMBLE, AnimNames.DISASSEMBLE, AnimNames.TRICK,
    ];
}
