using System.Collections;
using Ospreyvale;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>The transformation into a boost vehicle and back, and the pet boarding the car.</summary>
public partial class CarController
{
    // ---- transformation ----

    public void TransformVehicle(VehicleProfile profile)
    {
        // A transformation already under way is completed first, so one vehicle is left and one routine runs.
        FinishTransformation();
        if (!Owner.ActiveInHierarchy) return;
        transformRoutine = StartRoutine(TransformRoutine(profile));
    }

    public void TransformVehicleToDefault()
    {
        if (defaultProfile != null) TransformVehicle(defaultProfile);
    }

    /// <summary>The overlay that plays the change, over the race screens.</summary>
    static void ShowTransformationOverlay()
    {
        var panels = Ospreyvale.PanelManager.HasInstance ? Ospreyvale.PanelManager.Instance : null;
        if (panels?.GetPanel<TransformationPanel>() != null) panels.ShowPanel<TransformationPanel>(false);
    }

    IEnumerator TransformRoutine(VehicleProfile profile)
    {
        var old = CurrentProfile;
        CurrentProfile = profile;
        IsTransforming = true;
        ResetAnimation();
        SlideComplete();
        currentMotion = Motions.Driving;

        if (old is { flying: true } && !profile.flying)
        {
            Fall();
            while (currentMotion == Motions.Falling) yield return null;
        }
        ShowTransformationOverlay();
        yield return QuarterSecond;

        GameEventBroadcaster.BroadcastEvent(Events.Transform);
        if (profile.clearObstacles && SegmentManager.HasInstance)
        {
            var track = SegmentManager.Instance!;
            float speed = profile.zone?.Speed ?? track.TargetSpeed;
            track.ClearObstacles(SegmentManager.BOOST_GAP_SECONDS * speed);
        }
        if (currentVehicle != null)
        {
            currentVehicle.ShowShadow(false);
            currentVehicle.ShowTrail(false);
            currentVehicle.SetTopperBonePhysics(false);
        }
        OVAudioManager.Play("Transform", CarSounds);
        // Into a boost vehicle, or down from the sky: a cheer; back from a ground boost vehicle: a crash cry.
        if (profile != defaultProfile || old is { flying: true }) PlayMomentVoice(CharacterInfo.VoiceLineMoment.Transform, "Select", 0f);
        else PlayMomentVoice(CharacterInfo.VoiceLineMoment.TransformCrash, "Crash", 0f);

        animator?.SetTrigger(AnimNames.DISASSEMBLE);
        BuildTransformVehicle(profile);
        yield return OneSecond;

        var character = currentCharacter?.GetComponent<Animator>();
        SetCharacterController(profile);
        SeatRiders(transformVehicle);
        character?.SetTrigger(AnimNames.ASSEMBLE);
        yield return OneSecond;

        transformRoutine = null;
        CompleteTransformation(profile);
    }

    void BuildTransformVehicle(VehicleProfile profile)
    {
        PoolAndForget(ref transformVehicle);
        var made = ObjectPool.LoadPrefab(profile.vehiclePrefab, ModelRoot);
        if (made is not Vehicle vehicle)
        {
            if (made != null) made.Pool();
            OVLog.LogError("CarController: vehicle profile " + profile.Name + " has no vehicle template");
            return;
        }
        transformVehicle = vehicle;
        vehicle.ConfigureForCharacter(false);
        var a = vehicle.Animator;
        a?.SetTrigger(AnimNames.ASSEMBLE);
        a?.SetBool(VehicleAnimations.IS_VEHICLE, true);
        vehicle.ShowShadow(false);
        vehicle.ShowTrail(false);
    }

    /// <summary>The end of a transformation: the new vehicle takes over from the old one.</summary>
    void CompleteTransformation(VehicleProfile profile)
    {
        SetCharacterController(profile);
        if (transformVehicle != null)
        {
            PoolAndForget(ref currentVehicle);
            currentVehicle = transformVehicle;
            transformVehicle = null;
            carPoolable = currentVehicle as VehicleCar;
            currentVehicle.ShowShadow(true);
            SyncAnimators(currentVehicle);
            SeatRiders(currentVehicle);
            // The engine loop starts again with the new vehicle's sound.
            StopEngine();
            if (carPoolable != null)
            {
                carPoolable.SetTopperBonePhysics(true);
                // The new vehicle was built without a trail: the character's chosen one goes on it now.
                CarCustomiser.SetTrail(carPoolable, TrailManager.GetCurrentTrail(CharacterManager.CurrentCharacter));
                carPoolable.ShowTrail(true);
            }
        }
        else if (currentVehicle != null)
        {
            // No new vehicle could be made: the old one drives on in the new mode.
            currentVehicle.ShowShadow(true);
            currentVehicle.ShowTrail(true);
        }
        IsTransforming = false;
    }

    /// <summary>Completes a running transformation at once; nothing when none runs.</summary>
    void FinishTransformation()
    {
        if (transformRoutine == null) return;
        StopRoutine(transformRoutine);
        transformRoutine = null;
        var profile = CurrentProfile;
        if (profile == null) return;
        if (transformVehicle == null && (currentVehicle == null || currentVehicle.PrefabRef != profile.vehiclePrefab))
            BuildTransformVehicle(profile);
        CompleteTransformation(profile);
    }

    /// <summary>Drops a running transformation and the vehicle it was building.</summary>
    void StopTransformation()
    {
        if (transformRoutine != null) StopRoutine(transformRoutine);
        transformRoutine = null;
    }

    // ---- the pet boards ----

    /// <summary>
    /// The chosen character's pet runs to the car; swipes count once it has jumped in. The wait lives on the
    /// persistent routine host, since the car itself is still switched off while the character is confirmed.
    /// </summary>
    public void PetStartsRunningNearCar()
    {
        m_petHasJumpedIntoTheCar = false;
        if (World.Live(petRoutine)) petRoutine!.Stop();
        petRoutine = CoroutineHelper.Instance.StartRoutine(PetBoards());
    }

    IEnumerator PetBoards()
    {
        yield return Wait.Seconds(TIME_TILL_PET_JUMPS_IN_CAR);
        m_petHasJumpedIntoTheCar = true;
        petRoutine = null;
    }
}
