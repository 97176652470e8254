using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>Every frame: the topper, the idle wave and the engine loop.</summary>
public partial class CarController
{
    // ---- every frame ----

    protected override void OnUpdate()
    {
        float dt = Clock.Delta;
        var topper = carPoolable?.topperBonePhysics;
        if (topper != null)
        {
            var goal = new Vector3(0f, 0f, -topperSlideForce);
            topper.Force = Damping.Approach(topper.Force, goal, Damping.ExactShare(TopperForceRate, dt));
        }
        UpdateIdleWave(dt);
        PlayCarSound();
        EndSlideWhenDue();
    }

    /// <summary>The engine loop: on while the run is driven, quieter in the air and silent while transforming.</summary>
    protected virtual void PlayCarSound()
    {
        var game = GameManager.Instance;
        if (game == null || !game.IsGameRunning)
        {
            StopEngine();
            return;
        }
        if (carRunningSound == null)
        {
            // One try per vehicle mode, so a missing sound is not asked for every frame.
            if (engineTriedFor == CurrentProfile) return;
            engineTriedFor = CurrentProfile;
            var engine = EngineSound(CurrentProfile) ?? EngineSound(defaultProfile);
            carRunningSound = engine?.Play(loop: true);
            if (carRunningSound == null) return;
            carRunningVolume = carRunningSound.Volume;
        }
        float goal = IsTransforming ? 0f : IsMidAir ? carRunningVolume * 0.5f : carRunningVolume;
        float v = carRunningSound.Volume;
        carRunningSound.Volume = Damping.Approach(v, goal, Damping.ExactShare(EngineVolumeRate, Clock.Delta));
    }

    void StopEngine()
    {
        carRunningSound?.Stop();
        carRunningSound = null;
        engineTriedFor = null;
    }

    /// <summary>A profile's engine loop, written "bank/group"; null when it has none.</summary>
    static OVAudioItem? EngineSound(VehicleProfile? profile) => ParseAudioItem(profile?.engineSound);

    /// <summary>A profile's "bank/group" sound text as an item; null when either half is missing.</summary>
    internal static OVAudioItem? ParseAudioItem(string? item)
    {
        int slash = item?.IndexOf('/') ?? -1;
        if (item == null || slash <= 0 || slash == item.Length - 1) return null;
        return new OVAudioItem(item[..slash], item[(slash + 1)..]);
    }

    void UpdateIdleWave(float dt)
    {
        int waves = CurrentProfile?.waveTypes ?? 0;
        if (currentMotion != Motions.Driving || Crashed || IsTransforming || waves <= 0)
        {
            timeSinceLastWave = 0f;
            return;
        }
        timeSinceLastWave += dt;
        if (timeSinceLastWave < timeBetweenWaves) return;
        timeBetweenWaves = Rng.Range(minTimeBetweenWaves, maxTimeBetweenWaves);
        animator?.SetInteger(AnimNames.VARIANT, Rng.Range(0, waves));
        animator?.SetTrigger(AnimNames.INTERACT);
        timeSinceLastWave = 0f;
    }
}
